using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

/// <summary>
/// A window of another proportion than its canvas shape's: the header still runs along the window's
/// top, from its left edge to its right, and a board screen still gives the tray as much room as the board.
/// </summary>
public class FilledWindowTests
{
    [Theory]
    [InlineData(1200, 1000)] // a little wider than the threshold: laid out wide, taller than 16:9
    [InlineData(1000, 1000)] // square: laid out tall, wider than 9:16
    [InlineData(2560, 1080)] // wider than 16:9
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void The_header_runs_along_the_window_s_top_and_the_tray_keeps_its_room(int width, int height)
    {
        using var f = new SceneFixture(screenSize: new Vector2(width, height));
        f.Tap("levels_button");
        f.Settle();
        var back = f.Find("back_button").Rect.WorldBounds();
        var coins = f.Find("coins").Rect.WorldBounds();
        // world boxes count up from the window's foot; a header a canvas's margin from the corners
        var edge = MathF.Min(width, height) * 0.12f;
        Assert.True(back.x <= edge && height - back.YMax <= edge, $"the back button {back} is away from the top left of {width}x{height}");
        Assert.True(width - coins.XMax <= edge, $"the coins {coins} are away from the right of {width}x{height}");

        f.TapBack();
        f.Settle();
        f.Tap("play_button");
        f.Settle();
        var area = f.Scene.GameScreen.SceneObject.FindChild("game_area")!;
        var board = area.FindChild("board")!.Rect.WorldBounds();
        var tray = area.FindChild("polygon_container")!.Rect.WorldBounds();
        Assert.True(board.x >= 0 && board.XMax <= width && board.y >= 0 && board.YMax <= height, $"the board {board} leaves {width}x{height}");
        if (Canvas.ShapeFor(new Vector2(width, height)) == CanvasShape.Landscape)
            Assert.True(tray.width >= board.width - 1, $"the tray {tray} is narrower than the board {board}");
        SceneFixture.AssertNoErrors();
    }
}
