using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>The canvas turns wide past its threshold, scaled so the whole area of its shape is in the window, and grows to fill it.</summary>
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
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // the shape's whole area is in the window and touches two of its sides
        var area = Canvas.ResolutionOf(shape) * ui.Canvas.ScaleFactor;
        Assert.True(area.X <= width + 0.01f && area.Y <= height + 0.01f);
        Assert.True(MathF.Abs(area.X - width) < 0.01f || MathF.Abs(area.Y - height) < 0.01f);
        // and the canvas is that area grown to the window, so what clings to an edge reaches the window's edge
        Assert.True(ui.Canvas.Size.X >= Canvas.ResolutionOf(shape).X && ui.Canvas.Size.Y >= Canvas.ResolutionOf(shape).Y);
        Assert.Equal(width, ui.Canvas.Size.X * ui.Canvas.ScaleFactor, 1);
        Assert.Equal(height, ui.Canvas.Size.Y * ui.Canvas.ScaleFactor, 1);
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
