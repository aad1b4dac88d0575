/*
 * Checks how a rect's anchors, pivot, offsets, scale, rotation and parent combine into its size
 * and its place on screen. The tests build small trees under a UiFixture's canvas and compare the
 * results with values worked out by hand. Canvas coordinates start at the window's centre with y
 * upwards, and the canvas scale turns them into screen pixels; world positions are already in
 * those pixels. Several tests pass a window size to fix that scale, since their expected numbers
 * depend on it.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class LayoutMathTests
{
    private static void Near(Vector2 expected, Vector2 actual, int digits = 3)
    {
        // Compared per axis after rounding to the given number of decimals, which absorbs the
        // float error of chained transforms.
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
    }

    // parent 400 × 200 centred on the canvas; the child's size, and the anchor point its anchored position starts from
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 380f, 190f, 0f, 0f)]     // stretched with margins
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -5f, 50f, 30f, 50f, 30f, -200f, 100f)]       // top-left anchor and pivot
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 40f, 40f, 40f, 40f, 200f, -100f)]         // bottom-right
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 200f, 200f, -200f, 0f)]       // left half
    public void Size_and_position_follow_anchors_pivot_and_offsets(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float sizeX, float sizeY, float localX, float localY)
    {
        using var ui = new UiFixture();
        var parent = ui.Box("parent", Vector2.Zero, new Vector2(400, 200));
        var child = new SceneObject("child", parent).Rect;
        // The size is the anchors' span of the parent plus SizeDelta: stretched over 400 with -20
        // gives 380. The position starts from the point the pivot picks between the anchors, so
        // the left half with pivot x 0 starts at -200.
        child.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        child.Pivot = new Vector2(pivX, pivY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sdX, sdY);

        Near(new Vector2(sizeX, sizeY), child.Size);
        // The row's last pair is just the anchor point, so the anchored position is added here:
        // top-left gives (-200 + 10, 100 - 5) = (-190, 95).
        Near(new Vector2(localX + posX, localY + posY), child.LocalPosition);
    }

    [Fact]
    public void Offsets_pin_the_corners_to_the_anchors()
    {
        using var ui = new UiFixture();
        var parent = ui.Box("parent", Vector2.Zero, new Vector2(400, 200));
        var child = new SceneObject("child", parent).Rect;
        child.SetAnchors(Vector2.Zero, Vector2.One);
        // Off centre on purpose: the corners must depend on the anchors and offsets alone,
        // wherever the pivot lies.
        child.Pivot = new Vector2(0.25f, 0.75f);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // The parent's 400 by 200 less 10 + 30 across and 20 + 40 up.
        Near(new Vector2(360, 140), child.Size);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the bottom left, (-200 + 10, -100 + 20), and corner 2 the top right, (200 -
        // 30, 100 - 40), both turned into screen pixels.
        Near(ui.Screen(new Vector2(-190, -80)), corners[0]);
        Near(ui.Screen(new Vector2(170, 60)), corners[2]);
        // Reading both back shows that setting OffsetMax left OffsetMin where it was.
        Near(new Vector2(10, 20), child.OffsetMin);
        Near(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Nested_scales_and_rotation_multiply_down_the_tree()
    {
        using var ui = new UiFixture(new Vector2(540, 960)); // canvas scale 0.5
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        var a = ui.Box("a", new Vector2(100, 0), new Vector2(200, 200));
        a.Rect.LocalScale = new Vector2(2, 2);
        var b = ui.Box("b", new Vector2(50, 0), new Vector2(100, 100), a);
        b.Rect.Rotation = 90;
        b.Rect.LocalScale = new Vector2(3, 1);

        // LossyScale includes the canvas's 0.5 and a's 2; dividing them out leaves b's own scale.
        Near(new Vector2(3, 1), b.Rect.LossyScale / 0.5f / 2f);
        // b's local (10, 0) is rotated to (0, 30) by its scale and turn, then ×2, placed at a's (50, 0), ×0.5 on screen
        var expected = new Vector2(270, 480) + 0.5f * (new Vector2(100, 0) + 2 * (new Vector2(50, 0) + new Vector2(0, 30)));
        // This comes to (370, 510). The uneven scale tells the order apart: turning before scaling
        // would leave (0, 10) instead of (0, 30) and end at (370, 490).
        Near(expected, b.Rect.TransformPoint(new Vector2(10, 0)));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 37f, -12f)]
    [InlineData(33f, 1.5f, 0.75f, -80f, 44f)]
    [InlineData(-120f, 0.4f, 2f, 5f, 5f)]
    public void Screen_to_local_and_back_returns_the_same_point(float rotation, float sx, float sy, float x, float y)
    {
        using var ui = new UiFixture(new Vector2(700, 900));
        var parent = ui.Box("parent", new Vector2(-60, 80), new Vector2(300, 300));
        // The parent is turned too, so the inverse has to undo a chain of rotations and not just
        // the child's own.
        parent.Rect.Rotation = rotation / 2;
        var child = ui.Box("child", new Vector2(20, -10), new Vector2(100, 60), parent);
        child.Rect.Rotation = rotation;
        child.Rect.LocalScale = new Vector2(sx, sy);
        child.Rect.Pivot = new Vector2(0.2f, 0.9f);

        // (350, 450) is the middle of the 700 by 900 window; x and y are pixels from there, and
        // the point may lie outside the child.
        var screen = new Vector2(350 + x, 450 + y);
        var local = child.Rect.ScreenToLocal(screen);
        Near(screen, child.Rect.LocalToScreen(local));
    }

    [Fact]
    public void The_canvas_refits_when_the_window_is_resized()
    {
        using var ui = new UiFixture(new Vector2(540, 960));
        var box = ui.Box("top", new Vector2(0, 860), new Vector2(200, 200));
        // 860 canvas units at scale 0.5 are 430 pixels above the window's middle at 480.
        Near(new Vector2(270, 480 + 430), box.Rect.Position);

        // The position is read straight after the size is set, with no frame run in between, so
        // the refit must not wait for one.
        ui.Run.Stage.ScreenSize = new Vector2(1000, 960); // wider, short of turning wide: still scaled by height, centred
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        Near(new Vector2(500, 480 + 430), box.Rect.Position);

        ui.Run.Stage.ScreenSize = new Vector2(500, 480); // shorter
        Assert.Equal(0.25f, ui.Canvas.ScaleFactor, 5);
        // The scale halves with the height, so the same 860 units are now 215 pixels above a
        // middle of 240.
        Near(new Vector2(250, 240 + 215), box.Rect.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_when_asked_and_the_local_values_otherwise()
    {
        using var ui = new UiFixture();
        var a = ui.Box("a", new Vector2(-200, 0), new Vector2(100, 100));
        var b = ui.Box("b", new Vector2(300, 100), new Vector2(100, 100));
        b.Rect.LocalScale = new Vector2(2, 2);
        var item = ui.Box("item", new Vector2(10, 20), new Vector2(40, 40), a);
        var before = item.Rect.Position;

        item.SetParent(b, worldPositionStays: true);
        // Item sits 490 left of b and 80 below it, which b's scale of 2 turns into (-245, -40) in
        // b's own units.
        Near(before, item.Rect.Position);
        // Under a parent scaled by 2, a local scale of 0.5 keeps the item at the size it had.
        Near(new Vector2(0.5f, 0.5f), item.Rect.LocalScale);

        item.SetParent(a, worldPositionStays: false);
        // The local scale is carried over unchanged, so under the unscaled a the item now appears
        // at half its first size.
        Near(new Vector2(0.5f, 0.5f), item.Rect.LocalScale);
        Assert.Equal(a, item.Parent);
    }
}
