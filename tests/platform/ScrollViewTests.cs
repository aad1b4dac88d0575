/*
 * Checks how a ScrollView turns drags, flicks, wheel turns and a set position into movement of its
 * content, and how rows still take presses. ListScene builds viewport, grid and rows and runs
 * frames before a test touches them. A test then drives the pointer through Ui.Run and reads
 * Content.AnchoredPosition.Y, which grows as the list moves up. With 2000 of content in a 500
 * viewport, it goes from 0 at the top to 1500 at the bottom. ScrollViewDragStartTests builds its
 * own scene without a grid and sends the pointer moves one by one.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class ScrollViewTests
{
    // a 400 × 500 viewport over a one-column list of 20 rows of 100 (2000 tall), content anchored at the top
    private sealed class ListScene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly ScrollView Scroll;
        public readonly RectElement Content;
        public readonly List<Vector2> Changes = new();

        public ListScene()
        {
            var view = Ui.Box("scroll", Vector2.Zero, new Vector2(400, 500));
            Scroll = view.AddComponent<ScrollView>();
            var content = new SceneObject("content", view);
            Content = content.Rect;
            // Anchors and pivot both lie on the top edge, so AnchoredPosition.Y is the distance
            // scrolled and added height grows downwards.
            Content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeDelta = Vector2.Zero;
            var grid = content.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(400, 100);
            grid.SetFixedColumns(1);
            // The content has no height of its own; the grid sets it to 20 × 100 = 2000, and the
            // scroll range of 1500 depends on that.
            grid.FitContentHeight = true;
            for (var i = 0; i < 20; i++) Ui.Box("row" + i, Vector2.Zero, new Vector2(10, 10), content);
            Scroll.Content = Content;
            Scroll.ValueChanged += p => Changes.Add(p);
            Ui.Run.Frames();
        }

        public Vector2 Centre => Ui.Screen(Vector2.Zero);
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Dragging_up_scrolls_the_content_and_reports_the_position()
    {
        using var s = new ListScene();
        Assert.Equal(2000, s.Content.Size.Y, 3);
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition, 4);

        // A glide after the release would carry the content on, and the exact 150 below would not
        // hold.
        s.Scroll.Inertia = false;
        s.Ui.Run.Drag(s.Centre, s.Centre + new Vector2(0, 150), steps: 5);
        s.Ui.Run.Frames();

        Assert.Equal(150, s.Content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(s.Changes);
        // 150 of the 1500 range is 0.1, so the last reported value has gone from 1 at the top to
        // 0.9.
        Assert.Equal(1f - 150f / 1500f, s.Changes[^1].Y, 3);
    }

    [Fact]
    public void A_flick_keeps_gliding_and_slows_to_a_stop()
    {
        using var s = new ListScene();
        s.Ui.Run.Drag(s.Centre, s.Centre + new Vector2(0, 200), steps: 4);
        var afterDrag = s.Content.AnchoredPosition.Y;
        s.Ui.Run.Frames(5);
        var gliding = s.Content.AnchoredPosition.Y;
        // The pointer is already up, so these further 20 units have to come from inertia.
        Assert.True(gliding > afterDrag + 20);
        s.Ui.Run.Seconds(5);
        // Velocity must reach exact zero, not just a small value; the comparison of resting places
        // below has no tolerance either.
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        var rest = s.Content.AnchoredPosition.Y;
        s.Ui.Run.Frames(10);
        Assert.Equal(rest, s.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Touching_a_row_stops_a_glide()
    {
        using var s = new ListScene();
        s.Content.SceneObject.GetChild(3).AddComponent<Button>();
        s.Ui.Run.Drag(s.Centre, s.Centre + new Vector2(0, 200), steps: 4);
        // Two frames leave the glide under way, so the press has something to stop.
        s.Ui.Run.Frames(2);
        Assert.NotEqual(Vector2.Zero, s.Scroll.Velocity);

        s.Ui.Run.PointerDown(s.Centre);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        var held = s.Content.AnchoredPosition;
        // The pointer is still down: holding it without moving must neither resume the glide nor
        // shift the content.
        s.Ui.Run.Frames(5);
        Assert.Equal(held, s.Content.AnchoredPosition);
        s.Ui.Run.PointerUp(s.Centre);
    }

    /// <summary>
    /// Three notches move 240, so one is worth 80. By that, -100 asks for 8000 and is held at 1500.
    /// </summary>
    [Theory]
    [InlineData(-3f, 240f)]    // wheel down three notches
    [InlineData(3f, 0f)]       // already at the top: stays
    [InlineData(-100f, 1500f)] // far past the end: stops at the last row
    public void The_wheel_scrolls_within_the_ends(float notches, float expectedY)
    {
        using var s = new ListScene();
        s.Ui.Run.Wheel(s.Centre, notches);
        Assert.Equal(expectedY, s.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Dragging_past_the_top_stops_at_the_top()
    {
        using var s = new ListScene();
        s.Ui.Run.Drag(s.Centre, s.Centre - new Vector2(0, 300), steps: 3);
        // The test leaves open whether the content overshoots during the pull; after 30 frames it
        // has to be at 0.
        s.Ui.Run.Frames(30);
        Assert.Equal(0f, s.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_button_in_the_list_still_clicks_and_a_drag_over_it_scrolls_instead()
    {
        using var s = new ListScene();
        var clicks = 0;
        var row = s.Content.SceneObject.GetChild(0);
        row.AddComponent<Button>().Clicked += () => clicks++;
        s.Ui.Run.Frames();
        // Taken before any scrolling, so the click and the drag both begin on the same point of
        // row 0.
        var rowCentre = row.Rect.Position;

        s.Ui.Run.Click(rowCentre);
        Assert.Equal(1, clicks);
        s.Ui.Run.Drag(rowCentre, rowCentre + new Vector2(0, 120), steps: 4);
        // The release that ends a drag must not count as a click, so the total stays at 1.
        Assert.Equal(1, clicks);
        // Inertia is left on here, hence a lower bound and not exactly 120.
        Assert.True(s.Content.AnchoredPosition.Y > 100);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content()
    {
        using var s = new ListScene();
        // 1 is the top and 0 the bottom, so Y = (1 - value) × 1500: 0 gives 1500 and 0.5 gives
        // 750.
        s.Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1500f, s.Content.AnchoredPosition.Y, 2);
        s.Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(750f, s.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_pressed()
    {
        using var s = new ListScene();
        // The recorded events are static, so those left by an earlier test have to go first.
        PointerRecorder.Events.Clear();
        var last = s.Content.SceneObject.GetChild(19);
        last.AddComponent<ClickOnly>();
        s.Ui.Run.Frames();
        s.Ui.Run.Click(last.Rect.Position); // far below the viewport
        Assert.Empty(PointerRecorder.Events);
    }
}

public class ScrollViewDragStartTests
{
    [Fact]
    public void Small_moves_before_the_drag_threshold_still_move_the_content()
    {
        using var ui = new UiFixture();
        var view = ui.Box("scroll", Vector2.Zero, new Vector2(400, 500));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Inertia = false;
        // 3000 in a 500 viewport leaves 2500 to scroll, so a move of 30 meets neither end.
        var content = ui.Box("content", Vector2.Zero, new Vector2(400, 3000), view);
        content.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.Rect;
        ui.Run.Frames();
        var start = ui.Screen(Vector2.Zero);

        ui.Run.PointerDown(start);
        // Ten moves of 3, so the first ones come before a drag is recognised; a final 30 shows
        // that their distance is not lost.
        for (var y = 3; y <= 30; y += 3) ui.Run.PointerMove(start + new Vector2(0, y));
        ui.Run.PointerUp(start + new Vector2(0, 30));

        Assert.Equal(30f, content.Rect.AnchoredPosition.Y, 2);
    }
}
