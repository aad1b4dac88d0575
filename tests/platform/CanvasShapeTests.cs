using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>The canvas turns wide past its threshold, scaled so the whole area of its shape is in the window.</summary>
public class CanvasShapeTests
{
    public static TheoryData<int, int, CanvasShape, float> Windows => new()
    {
        { 540, 960, CanvasShape.Portrait, 0.5f },
        { 720, 1280, CanvasShape.Portrait, 2f / 3f },
        { 900, 1600, CanvasShape.Portrait, 0.8333333f },
        { 300, 320, CanvasShape.Portrait, 1f / 6f },
        // square-ish windows keep the tall layout: just under the threshold, and at it
        { 1000, 960, CanvasShape.Portrait, 0.5f },
        { 1100, 1000, CanvasShape.Portrait, 0.5208333f },
        { 1101, 1000, CanvasShape.Landscape, 0.5734375f },
        { 1000, 560, CanvasShape.Landscape, 0.5185185f },
        { 1280, 720, CanvasShape.Landscape, 2f / 3f },
        { 1600, 900, CanvasShape.Landscape, 0.8333333f },
        { 1920, 1080, CanvasShape.Landscape, 1f },
        { 3840, 2160, CanvasShape.Landscape, 2f },
        // wider than 16:9: the height decides
        { 2560, 1080, CanvasShape.Landscape, 1f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_s_aspect_chooses_the_shape_and_the_whole_area_fits(int width, int height, CanvasShape shape, float scale)
    {
        using var ui = new UiFixture(new Vector2(width, height));
        Assert.Equal(shape, ui.Canvas.Shape);
        Assert.Equal(Canvas.ResolutionOf(shape), ui.Canvas.Size);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // the canvas's corners are inside the window and it touches two of its sides
        var drawn = ui.Canvas.Size * ui.Canvas.ScaleFactor;
        Assert.True(drawn.X <= width + 0.01f && drawn.Y <= height + 0.01f);
        Assert.True(MathF.Abs(drawn.X - width) < 0.01f || MathF.Abs(drawn.Y - height) < 0.01f);
    }

    [Fact]
    public void A_resize_says_so_only_when_it_crosses_the_threshold()
    {
        using var ui = new UiFixture(new Vector2(540, 960));
        var heard = new List<CanvasShape>();
        ui.Canvas.ShapeChanged += heard.Add;
        foreach (var size in new Vector2[] { new(720, 1280), new(1600, 900), new(1920, 1080), new(1000, 960), new(900, 1600), new(1280, 720) })
        {
            ui.Run.Stage.ScreenSize = size;
            Assert.Equal(Canvas.ShapeFor(size), ui.Canvas.Shape);
        }
        Assert.Equal(new[] { CanvasShape.Landscape, CanvasShape.Portrait, CanvasShape.Landscape }, heard);
    }
}
