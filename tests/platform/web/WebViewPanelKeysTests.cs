using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform.Web;

/// <summary>The keys over a page shown in a panel, and the game's focus ring beside the page's own focus.</summary>
public class WebViewPanelKeysTests
{
    /// <summary>A page that only records the keys it is handed.</summary>
    private sealed class KeyPage : IWebView, IWebViewSurface
    {
        public readonly List<string> Keys = new();
        public event Action<string>? NavigationStarting { add { } remove { } }
        public event Action? Closed;
        public string Url => "http://127.0.0.1/";
        public bool InSystemBrowser => false;
        public bool IsClosed { get; private set; }
        public WebPageImage? LatestImage => null;

        public void Close()
        {
            IsClosed = true;
            Closed?.Invoke();
        }

        public void Dispose() { }
        public readonly List<(int W, int H)> Viewports = new();
        public void SetViewport(int width, int height) => Viewports.Add((width, height));
        public void PointerDown(Vector2 at, int clickCount) { }
        public void PointerMove(Vector2 at) { }
        public void PointerUp(Vector2 at, int clickCount) { }
        public void Wheel(Vector2 at, Vector2 delta) { }
        public void PressKey(string name, KeyModifiers modifiers) => Keys.Add(modifiers == KeyModifiers.None ? name : $"{modifiers}+{name}");
        public void TypeText(string text) { }
        public void SelectAll() { }
        public void CopySelection(Action<string> copied) { }
        public void Paste(string text) { }
    }

    private sealed class PanelScene : IDisposable
    {
        public readonly UiFixture Ui = new(new Vector2(540, 960));
        public readonly Button Close;
        public readonly Button Behind;
        public readonly WebViewPanel Panel;

        public PanelScene()
        {
            // a control behind the page, and one on the panel's own bar above it
            Behind = Ui.Box("behind", new Vector2(0, -300), new Vector2(300, 120)).AddComponent<Button>();
            var web = new SceneObject("web", Ui.Canvas.SceneObject);
            web.Rect.Stretch();
            Panel = web.AddComponent<WebViewPanel>();
            Panel.TopInset = 160;
            Close = Ui.Box("close", new Vector2(400, 880), new Vector2(112, 112), web).AddComponent<Button>();
            Ui.Run.Frames();
        }

        public void Dispose() => Ui.Dispose();
    }

    public static TheoryData<Key, KeyModifiers, string> Keys() => new()
    {
        { Key.Tab, KeyModifiers.None, "Tab" },
        { Key.Tab, KeyModifiers.Shift, "Shift+Tab" },
        { Key.ArrowLeft, KeyModifiers.Shift, "Shift+ArrowLeft" },
        { Key.End, KeyModifiers.Shift, "Shift+End" },
        { Key.Enter, KeyModifiers.None, "Enter" },
        // only Shift goes with a key: Alt or Super held would press something the page never asked for
        { Key.ArrowDown, KeyModifiers.Alt, "ArrowDown" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_over_the_page_reaches_it_with_Shift_held_or_not(Key key, KeyModifiers mods, string got)
    {
        using var s = new PanelScene();
        var page = new KeyPage();
        s.Panel.View = page;
        s.Ui.Run.Frames();
        s.Ui.Run.PressKey(key, mods);
        Assert.Equal(new[] { got }, page.Keys);
    }

    [Fact]
    public void A_window_resized_and_left_at_rest_gives_the_page_its_new_size_once_the_size_settles()
    {
        using var s = new PanelScene();
        var page = new KeyPage();
        s.Panel.View = page;
        s.Ui.Run.Frames(2);
        var tall = Assert.Single(page.Viewports);
        // turned wide, then nothing more: no input comes to wake the window
        s.Ui.Run.Stage.ScreenSize = new Vector2(1600, 900);
        s.Ui.Run.Idle(2f);
        var box = s.Panel.PageImage!.Rect.WorldBounds();
        Assert.Equal(((int)MathF.Round(box.width), (int)MathF.Round(box.height)), page.Viewports[^1]);
        Assert.NotEqual(tall, page.Viewports[^1]);
    }

    [Fact]
    public void The_game_ring_is_not_drawn_while_the_page_has_the_keys_and_is_the_game_ring_again_once_the_page_goes()
    {
        using var s = new PanelScene();
        var focus = s.Ui.Run.Stage.Focus;
        s.Panel.SceneObject.SetActive(false);
        s.Ui.Run.Frames();
        s.Ui.Run.PressKey(Key.Tab);
        Assert.Same(s.Behind, focus.RingTarget);

        // the page comes up over it: the page's own focus mark is the only one
        s.Panel.SceneObject.SetActive(true);
        var page = new KeyPage();
        s.Panel.View = page;
        // long enough for the focus to leave the covered control for the bar's close, which is in reach
        Assert.Null(focus.Resolve());
        s.Ui.Run.Seconds(2 * FocusNavigator.OutOfReachGraceSeconds);
        Assert.Same(s.Close, focus.Resolve());
        Assert.Null(focus.RingTarget);
        s.Ui.Run.PressKey(Key.Tab);
        s.Ui.Run.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Null(focus.RingTarget);
        Assert.Equal(new[] { "Tab", "Shift+Tab" }, page.Keys);

        // closed and put away, the ring is the game's again
        page.Close();
        s.Panel.SceneObject.SetActive(false);
        s.Ui.Run.Frames();
        Assert.Same(s.Behind, focus.RingTarget);
    }
}
