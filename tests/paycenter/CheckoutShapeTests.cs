using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI.Screens;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>
/// The payment page's panel in windows of both shapes: tall it fills the window; wide it is a centred card
/// of a page's proportion, not a page stretched across the window; its close button is in the window, as
/// big as a finger needs, and closes the page by the pointer, as Escape does by the keys.
/// </summary>
public class CheckoutShapeTests
{
    public static TheoryData<int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, bool>();
        foreach (var size in WindowSizeTests.Sizes.Append(new Vector2(2560, 1080)))
            foreach (var byKeys in new[] { false, true }) cases.Add((int)size.X, (int)size.Y, byKeys);
        return cases;
    }

    private static Rect Box(Component c) => Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(c.Rect);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_page_stands_in_a_panel_of_its_shape_and_its_close_button_closes_it(int width, int height, bool byKeys)
    {
        using var scene = new PayCenterScene(screen: new Vector2(width, height));
        var closed = 0;
        scene.LGo.OpenWebView(scene.Sandbox.Origin + "/sandbox/pay/1", new[] { "done=1" }, () => closed++);
        scene.Run.Frames(2);
        scene.Run.Stage.ForceLayout();
        var page = Box(scene.LGo.webView_item!.PageImage!);
        var close = Box(scene.LGo.btn_close_web!);
        var window = new Rect(0, 0, width, height);
        var at = $"at {width}×{height}";
        Assert.True(Inside(page, window), $"{at}: the page {page} is not inside the window");
        Assert.True(Inside(close, window), $"{at}: the close button {close} is not inside the window");
        var canvas = Canvas.ScaleFor(new Vector2(width, height));
        Assert.True(MathF.Min(close.width, close.height) / canvas >= Look.TouchTarget - 0.5f, $"{at}: the close button is under a finger's size");
        Assert.True(close.y >= page.YMax - 0.5f, $"{at}: the close button is over the page");
        if (Canvas.ShapeFor(new Vector2(width, height)) == CanvasShape.Landscape)
        {
            // a page as wide as the tall canvas at most, not stretched across the wide one, and centred
            Assert.True(page.width / canvas <= Canvas.ReferenceResolution.X + 0.5f, $"{at}: the page is {page.width / canvas:0} units wide");
            Assert.True(page.width <= page.height * 1.5f, $"{at}: the page {page} is stretched wide");
            Assert.True(MathF.Abs(page.Center.X - width * 0.5f) < 1f, $"{at}: the page {page} is not centred");
        }
        else Assert.True(page.width / canvas >= Canvas.ReferenceResolution.X - 0.5f, $"{at}: the page {page} does not fill the tall canvas");

        if (byKeys) scene.Run.PressKey(Key.Escape);
        else scene.Tap(scene.LGo.btn_close_web!);
        Assert.Equal(1, closed);
        Assert.False(scene.LGo.IsWebViewShown);
    }

    private static bool Inside(Rect box, Rect window) =>
        box.x >= window.x - 0.5f && box.y >= window.y - 0.5f && box.XMax <= window.XMax + 0.5f && box.YMax <= window.YMax + 0.5f;
}
