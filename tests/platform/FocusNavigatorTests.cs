/*
 * Checks keyboard focus: which controls can be reached, in what order, and who sees a key first.
 * The helpers place buttons at canvas positions and read the order and current focus back as
 * object names. Tests run frames after building the controls, then send keys through the runner
 * and look at the stage's Focus. Three states matter throughout: the focused control, whether its
 * ring is showing, and the open scope that limits the reachable controls. Key handlers come before
 * all of that.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class FocusNavigatorTests
{
    private static Button MakeButton(UiFixture ui, string name, Vector2 at, Vector2? size = null, SceneObject? parent = null) =>
        ui.Box(name, at, size ?? new Vector2(200, 100), parent).AddComponent<Button>();

    /// <summary>
    /// The cast means that each focusable in the order has to be a Component.
    /// </summary>
    private static string[] Order(UiFixture ui) =>
        ui.Run.Stage.Focus.Order().Select(f => ((Component)f).SceneObject.Name).ToArray();

    /// <summary>
    /// Gives an empty string when nothing has the focus, so a failed comparison shows a name or a
    /// blank instead of throwing.
    /// </summary>
    private static string Current(UiFixture ui) => ui.Run.Stage.Focus.Current is Component c ? c.SceneObject.Name : "";

    [Fact]
    public void Reading_order_takes_rows_from_the_top_even_when_a_row_is_a_little_uneven_and_leaves_out_what_a_click_could_not_reach()
    {
        using var ui = new UiFixture();
        // Made before a-left, so plain creation order would give a wrong result.
        MakeButton(ui, "b-right", new Vector2(300, 400));
        MakeButton(ui, "a-left", new Vector2(-300, 420)); // a little higher, the same row
        MakeButton(ui, "c-below", new Vector2(0, 200));
        var off = MakeButton(ui, "off", new Vector2(0, 0));
        off.Interactable = false;
        var faded = new SceneObject("faded", ui.Canvas.SceneObject);
        faded.Rect.Stretch();
        // The zero alpha is on the parent; the button under it must drop out of the order as well.
        faded.AddComponent<OpacityGroup>().Alpha = 0f;
        MakeButton(ui, "invisible", new Vector2(0, -200), parent: faded);
        MakeButton(ui, "covered", new Vector2(0, -400));
        // something that takes the pointer lies over it, as a popup's backdrop does
        ui.Box("cover", new Vector2(0, -400), new Vector2(400, 200));
        MakeButton(ui, "outside", new Vector2(0, 2000));
        ui.Run.Frames();

        // Four buttons are left out, each for its own reason: not interactable, fully transparent,
        // covered, or outside the view.
        Assert.Equal(new[] { "a-left", "b-right", "c-below" }, Order(ui));
    }

    /// <summary>
    /// Each row gives the starting button, the key, its modifiers and the button expected to hold
    /// the focus afterwards. Tab wraps from f to a, while the arrows stay put at the two ends.
    /// </summary>
    public static TheoryData<string, Key, KeyModifiers, string> Moves() => new()
    {
        // a 3 × 2 grid: top row a b c, bottom row d e f; the focus starts on e
        { "e", Key.Tab, KeyModifiers.None, "f" },
        { "e", Key.Tab, KeyModifiers.Shift, "d" },
        { "f", Key.Tab, KeyModifiers.None, "a" },
        { "a", Key.Tab, KeyModifiers.Shift, "f" },
        { "e", Key.ArrowUp, KeyModifiers.None, "b" },
        { "b", Key.ArrowDown, KeyModifiers.None, "e" },
        { "e", Key.ArrowLeft, KeyModifiers.None, "d" },
        { "e", Key.ArrowRight, KeyModifiers.None, "f" },
        // past a row's end the arrows read on, and stop at the ends
        { "c", Key.ArrowRight, KeyModifiers.None, "d" },
        { "d", Key.ArrowLeft, KeyModifiers.None, "c" },
        { "b", Key.ArrowUp, KeyModifiers.None, "b" },
        { "f", Key.ArrowRight, KeyModifiers.None, "f" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Tab_walks_the_reading_order_round_and_the_arrows_go_to_the_nearest_that_way(string from, Key key, KeyModifiers mods, string to)
    {
        using var ui = new UiFixture();
        var buttons = new Dictionary<string, Button>();
        var names = "abcdef";
        // The remainder picks the column and i < 3 the upper row: i = 4 gives x = 0 and y = -200,
        // so e sits right below b.
        for (var i = 0; i < 6; i++)
            buttons[names[i].ToString()] = MakeButton(ui, names[i].ToString(), new Vector2((i % 3 - 1) * 300, i < 3 ? 200 : -200));
        ui.Run.Frames();
        var focus = ui.Run.Stage.Focus;
        focus.Focus(buttons[from]);
        // While the ring is hidden, the first Tab only shows it. Showing it here makes the key
        // under test move the focus.
        focus.ShowRing();
        ui.Run.PressKey(key, mods);
        Assert.Equal(to, Current(ui));
    }

    [Fact]
    public void The_first_key_shows_the_ring_on_the_marked_control_a_moved_mouse_hides_it_and_Enter_clicks()
    {
        using var ui = new UiFixture();
        MakeButton(ui, "first", new Vector2(0, 200));
        var marked = MakeButton(ui, "marked", new Vector2(0, -200));
        // The mark overrides the reading order, which would otherwise start at the higher button,
        // first.
        marked.SceneObject.AddComponent<FirstFocus>();
        var clicks = 0;
        marked.Clicked += () => clicks++;
        ui.Run.Frames();
        var focus = ui.Run.Stage.Focus;
        Assert.False(focus.RingVisible);
        ui.Run.PressKey(Key.Tab);
        Assert.True(focus.RingVisible);
        Assert.Equal("marked", Current(ui));
        // Moving the mouse hides the ring but keeps the focus, which is why the Space below still
        // reaches the marked button.
        ui.Run.PointerMove(new Vector2(5, 5));
        Assert.False(focus.RingVisible);
        Assert.Null(focus.RingTarget);
        // Unlike the first Tab, an activating key is not used up by showing the ring: it clicks
        // and shows the ring in one press.
        ui.Run.PressKey(Key.Space);
        Assert.Equal(1, clicks);
        Assert.True(focus.RingVisible);
    }

    [Fact]
    public void A_scope_opened_over_the_focus_starts_on_its_own_and_gives_the_focus_back_as_it_closes()
    {
        using var ui = new UiFixture();
        var opener = MakeButton(ui, "opener", new Vector2(0, 300));
        ui.Run.Frames();
        var focus = ui.Run.Stage.Focus;
        focus.Focus(opener);
        var dialog = new SceneObject("dialog", ui.Canvas.SceneObject);
        dialog.Rect.Stretch();
        dialog.AddComponent<Image>(); // its backdrop takes every tap under it
        MakeButton(ui, "ok", Vector2.Zero, parent: dialog).SceneObject.AddComponent<FirstFocus>();
        // Opened while opener has the focus, so the navigator has something to return to. From
        // here on the order holds only controls inside the dialog.
        focus.OpenScope(dialog);
        ui.Run.PressKey(Key.Tab);
        Assert.Equal("ok", Current(ui));
        Assert.Equal(new[] { "ok" }, Order(ui));
        // The scope is closed while the dialog is still active; the focus is checked only after
        // frames have run with the dialog hidden.
        focus.CloseScope(dialog);
        dialog.SetActive(false);
        ui.Run.Frames();
        Assert.Equal("opener", Current(ui));
    }

    [Fact]
    public void A_key_handler_takes_its_keys_before_focus_and_before_Escape_is_the_back_key()
    {
        using var ui = new UiFixture();
        var handler = ui.Box("handler", Vector2.Zero, new Vector2(10, 10)).AddComponent<TakesEscape>();
        ui.Run.Frames();
        var backs = 0;
        ui.Run.Stage.BackPressed += () => backs++;
        ui.Run.Stage.Focus.AddKeyHandler(handler);
        ui.Run.PressKey(Key.Escape);
        // The handler returned true, which ends the key's journey, so the back event is not
        // raised.
        Assert.Equal(0, backs);
        Assert.Equal(1, handler.Taken);
        // a handler on an inactive object is not asked
        handler.SceneObject.SetActive(false);
        ui.Run.PressKey(Key.Escape);
        // With the handler inactive the same key falls through to the back event, and the
        // handler's count stays at 1.
        Assert.Equal(1, backs);
        Assert.Equal(1, handler.Taken);
    }

    private sealed class TakesEscape : Component, IKeyHandler
    {
        public int Taken;

        /// <summary>
        /// Returning true takes the key away from focus and the back key; returning false passes it
        /// on.
        /// </summary>
        public bool OnKey(KeyPress key)
        {
            if (key.Key != Key.Escape) return false;
            Taken++;
            return true;
        }
    }
}
