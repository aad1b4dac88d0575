using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>Popups opened one over another: closing either leaves the focus in what is still on top.</summary>
public class FocusScopeTests
{
    private static string Current(UiFixture ui) => ui.Run.Stage.Focus.Current is Component c ? c.SceneObject.Name : "";

    private static SceneObject Dialog(UiFixture ui, string name, Vector2 button)
    {
        var dialog = new SceneObject(name, ui.Canvas.SceneObject);
        dialog.Rect.Stretch();
        dialog.AddComponent<Image>(); // its backdrop takes every tap under it
        ui.Box(name + "_ok", button, new Vector2(200, 100), dialog).AddComponent<Button>().SceneObject.AddComponent<FirstFocus>();
        return dialog;
    }

    [Theory]
    // the one below closes first: the focus stays on the top one's button, and goes back to the opener at the end
    [InlineData("a", "b_ok", "b", "opener")]
    // the top one closes first: the focus goes back to the one below it
    [InlineData("b", "a_ok", "a", "opener")]
    public void Closing_one_of_two_popups_leaves_the_focus_on_what_is_still_open(string firstClosed, string thenFocused, string lastClosed, string finallyFocused)
    {
        using var ui = new UiFixture();
        var opener = ui.Box("opener", new Vector2(0, 500), new Vector2(200, 100)).AddComponent<Button>();
        ui.Run.Frames();
        var focus = ui.Run.Stage.Focus;
        focus.Focus(opener);
        var dialogs = new Dictionary<string, SceneObject> { ["a"] = Dialog(ui, "a", new Vector2(0, 300)) };
        focus.OpenScope(dialogs["a"]);
        ui.Run.PressKey(Key.Tab);
        Assert.Equal("a_ok", Current(ui));
        dialogs["b"] = Dialog(ui, "b", Vector2.Zero);
        focus.OpenScope(dialogs["b"]);
        ui.Run.PressKey(Key.Tab);
        Assert.Equal("b_ok", Current(ui));

        void Close(string name)
        {
            focus.CloseScope(dialogs[name]);
            dialogs[name].SetActive(false);
            ui.Run.Seconds(FocusNavigator.OutOfReachGraceSeconds * 3);
        }
        Close(firstClosed);
        Assert.Equal(thenFocused, Current(ui));
        ui.Run.PressKey(Key.Tab);
        Assert.Equal(thenFocused, Current(ui));
        Close(lastClosed);
        Assert.Equal(finallyFocused, Current(ui));
    }
}
