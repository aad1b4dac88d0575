/*
 * Plays the board with a simulated pointer and checks two things: where a piece sits relative to
 * the pointer, and how its picture glides after a release. The record (Placed, InTray,
 * gridPosition) changes at the drop, while the image needs more time to arrive, so tests read the
 * record first and then advance the runner with Seconds or Frames to see the picture catch up.
 * GlidingCount tells how many pictures are still under way. The pointer id decides between mouse
 * and finger behaviour.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>The board under a mouse: pieces keep their grab point, and moves glide instead of jumping.</summary>
public class MouseAndGlideTests
{
    private const string Pack = "test";
    /// <summary>
    /// Pointer ids: the negative one is treated as a mouse and keeps the grab point, 0 is a touch
    /// and lifts the piece.
    /// </summary>
    private const int Mouse = -1, Finger = 0;

    /// <summary>
    /// Screen size of one grid unit. Subtracting two board points cancels the board's own offset,
    /// so the result can be added to any screen point.
    /// </summary>
    private static Vector2 Cell(BoardFixture f) => f.BoardPoint(Vector2.One) - f.BoardPoint(Vector2.Zero);

    /// <summary>
    /// The distance may equal the tolerance, which by default is half a screen unit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The points lie inside the column but off its centre (0.5, 2). At y = 3.7 a piece that
    /// centred itself on the pointer would shift by 1.7 cells and land elsewhere.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.7f, false)]
    [InlineData(0.5f, 3.7f, true)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.2f, 2.0f, true)]
    public void A_click_without_movement_leaves_a_placed_piece_where_it_is(float gx, float gy, bool inOneFrame)
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(2); // the 1 × 4 column at (0, 0)
        var history = f.Area.HistoryCount;
        var at = f.BoardPoint(new Vector2(gx, gy));
        if (inOneFrame)
        {
            // Both events are queued before a frame runs, so press and release are handled in the
            // same frame with no drag frame between them.
            f.Runner.Stage.Input.Add(PointerAction.Down, Mouse, at);
            f.Runner.Stage.Input.Add(PointerAction.Up, Mouse, at);
            f.Runner.Frames();
        }
        else f.Runner.Click(at, Mouse);

        Assert.True(f.Piece(2).isOnBoard);
        Assert.Equal(Vector2.Zero, f.Piece(2).gridPosition);
        Assert.Equal(Vector2.Zero, f.Placed[2]);
        // A click that moves nothing must not become a history step, or the next undo would appear
        // to do nothing.
        Assert.Equal(history, f.Area.HistoryCount);
        Assert.Equal(0, f.Area.GlidingCount);
        Assert.Equal(1f, f.Piece(2).polygonImage.Color.a);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_piece_held_by_the_mouse_keeps_its_grab_point_and_lands_where_the_preview_showed_then_settles()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(3); // the 3 × 1 bar at (1, 3)
        var image = f.Piece(3).polygonImage;
        var cell = Cell(f);
        // The bar covers x 1 to 4 and y 3 to 4 with its centre at (2.5, 3.5), so this grab is well
        // left of the centre.
        var from = f.BoardPoint(new Vector2(1.3f, 3.6f));
        f.Runner.PointerDown(from, Mouse);
        Assert.True(f.Area.IsDragging);
        // before any movement the preview already shows where it would land: where it lay
        Assert.True(f.Area.Ghost!.polygonImage.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector2(1, 3), f.Area.Ghost.gridPosition);
        // The grabbed point in the image's own coordinates. It has to stay the same for as long as
        // the mouse holds the piece.
        var held = image.Rect.ScreenToLocal(from);

        // a little right and a little over a cell down: the same point of the piece stays under the pointer
        var to = from + new Vector2(0.4f * cell.X, -1.2f * cell.Y);
        // The last step has i / 6f = 1, so the drag ends exactly on the target and the release
        // adds no movement.
        for (var i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            f.Runner.PointerMove(p, Mouse);
            AssertNear(held, image.Rect.ScreenToLocal(p), 1e-2f);
        }
        var ghost = f.Area.Ghost!;
        Assert.True(ghost.polygonImage.SceneObject.ActiveInHierarchy);
        // The bar's corner has moved from (1, 3) to (1.4, 1.8), which snaps to (1, 2).
        Assert.Equal(new Vector2(1, 2), ghost.gridPosition);
        Assert.Equal(Color.White, ghost.polygonImage.Tint);

        f.Runner.PointerUp(to, Mouse);
        Assert.Equal(new Vector2(1, 2), f.Placed[3]);
        Assert.Equal(new Vector2(1, 2), f.Piece(3).gridPosition);
        // still on its way into the snapped place, then there within about a tenth of a second
        var snapped = f.BoardPoint(new Vector2(1, 2) + f.Data(3).gridBounds.Size * 0.5f);
        Assert.Equal(1, f.Area.GlidingCount);
        // The piece was let go 0.4 cells right and 0.2 below its place, about 0.45 of a cell away,
        // and must not have jumped there.
        Assert.True(Vector2.Distance(snapped, image.Rect.Position) > 10f);
        f.Runner.Seconds(0.12f);
        AssertNear(snapped, image.Rect.Position);
        Assert.Equal(0, f.Area.GlidingCount);
        Assert.Equal(1f, image.Color.a);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_finger_still_lifts_the_piece_above_itself()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(3);
        var from = f.BoardPoint(new Vector2(1.3f, 3.6f));
        f.Runner.PointerDown(from, Finger);
        var r = f.Piece(3).polygonImage.Rect;
        // Both positions are compared in the area's local space. The piece's centre sits straight
        // above the finger by half the image's height, and the grab point 1.2 cells left of the
        // centre is not kept.
        var pointer = f.Area.Rect.ScreenToLocal(from);
        AssertNear(pointer + new Vector2(0, r.Size.Y * 0.5f), r.AnchoredPosition, 1e-2f);
    }

    [Fact]
    public void A_refused_drop_glides_back_to_its_tray_cell_easing_out()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var image = f.Piece(2).polygonImage;
        // The marker stands for the piece's tray cell, which is where the picture has to come to
        // rest.
        var marker = f.Piece(2).polygonContainerMarker!.Rect;
        // Taken before the drag, because the piece must return to its tray scale as well as to its
        // place.
        var atRest = image.Rect.LossyScale;
        // A point beyond the board's upper edge, where no placement is possible and the drop is
        // refused.
        var above = f.Board.LocalToScreen(new Vector2(0, f.Board.Size.Y * 0.5f + 60));
        f.Runner.Drag(f.TrayPoint(2), above, pointerId: Mouse);

        // the record is back in the tray at once; the picture follows
        Assert.True(f.InTray(2));
        Assert.False(f.Placed.ContainsKey(2));
        Assert.Equal(1, f.Area.GlidingCount);
        // Measured right after the drop, so that the progress below can be given as a share of the
        // whole way.
        var start = Vector2.Distance(marker.Position, image.Rect.Position);
        Assert.True(start > 100f);
        f.Runner.Seconds(0.1f);
        // Between 2% and 30% of the way is left after 0.1 s. At an even pace over the full 0.22 s
        // about 55% would be left, so the range demands a fast start.
        Assert.InRange(Vector2.Distance(marker.Position, image.Rect.Position) / start, 0.02f, 0.3f);
        f.Runner.Seconds(0.12f);
        AssertNear(marker.Position, image.Rect.Position);
        AssertNear(atRest, image.Rect.LossyScale, 1e-3f);
        Assert.Equal(0, f.Area.GlidingCount);
        // The finished glide leaves no animation component behind on the image.
        Assert.Empty(image.SceneObject.Components.OfType<UIAnimation>());
    }

    [Fact]
    public void A_press_during_a_glide_meets_the_piece_where_the_glide_ends()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var image = f.Piece(2).polygonImage;
        var above = f.Board.LocalToScreen(new Vector2(0, f.Board.Size.Y * 0.5f + 60));
        f.Runner.Drag(f.TrayPoint(2), above, pointerId: Mouse);
        Assert.Equal(1, f.Area.GlidingCount);

        // pressed on its cell's centre mid-glide: held at its centre, as if it had arrived
        var cellCentre = f.TrayPoint(2);
        // The press ends the glide and puts the picture at its end. Were the grab taken from the
        // picture's place in flight, that offset would stay for the whole drag.
        f.Runner.PointerDown(cellCentre, Mouse);
        Assert.True(f.Area.IsDragging);
        Assert.Equal(0, f.Area.GlidingCount);
        AssertNear(cellCentre, image.Rect.Position);
        var moved = cellCentre + new Vector2(30, 140);
        f.Runner.PointerMove(moved, Mouse);
        f.Runner.Frames(3);
        // Held at its centre, the piece has its position equal to the pointer's.
        AssertNear(moved, image.Rect.Position);
        f.Runner.PointerUp(moved, Mouse);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_new_board_ends_every_glide_so_pooled_images_come_back_still()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var above = f.Board.LocalToScreen(new Vector2(0, f.Board.Size.Y * 0.5f + 60));
        f.Runner.Drag(f.TrayPoint(2), above, pointerId: Mouse);
        Assert.Equal(1, f.Area.GlidingCount);
        // The reset comes while the refused piece is still in flight, which is what leaves a glide
        // to be ended.
        f.ClickReset();
        Assert.Equal(0, f.Area.GlidingCount);
        f.Runner.Frames(2);
        // Inactive objects are included to reach images waiting in the pool. A playing color
        // animation is allowed; any other kind would move or scale an image when it is used again.
        foreach (var image in SceneObject.FindAll<PolygonImage>(includeInactive: true))
            Assert.DoesNotContain(image.SceneObject.Components.OfType<UIAnimation>(), a => a.IsPlaying && a.type != UIAnimation.Type.Color);
        for (var i = 0; i < f.Area.PolygonObjects.Count; i++) Assert.True(f.InTray(i));
    }
}
