/*
 * Resizes the window while something is under way, an open popup, a scrolled list or a piece held
 * in the hand, and checks that the state survives and the layout suits the new size. Each test
 * sets up its state first, then changes the stage's ScreenSize and runs a single frame, so the new
 * layout has to be complete by then. Afterwards it carries the action through to its end, closing
 * the popup, opening a level or dropping the piece, to show that it still works.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI.Lists;
using Quadrelle.Tests.UI.Popups;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

/// <summary>The window resized, and turned between tall and wide, in the middle of things: nothing is lost and nothing jumps.</summary>
public class ResizeTests
{
    // tall, taller, wide, wider, and back
    private static readonly Vector2[] Turns = { new(720, 1280), new(1600, 900), new(1920, 1080), new(1000, 560), new(540, 960) };

    private static Rect Box(Component c) => Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(c.Rect);

    [Theory]
    [InlineData(PopupIds.Settings)]
    [InlineData(PopupIds.Shop)]
    [InlineData(PopupIds.NotEnoughCoins)]
    public void An_open_popup_stays_open_centred_in_the_window_with_the_focus_where_it_was(string id)
    {
        using var f = new SceneFixture(screenSize: new Vector2(540, 960));
        f.Settle();
        Keys.FocusTests.Open(f, id);
        var popup = f.Popup(id);
        f.Run.PressKey(Key.Tab);
        var focused = f.Run.Stage.Focus.Current;
        // Without a focused control the later check would compare null with null and pass for
        // nothing.
        Assert.NotNull(focused);
        foreach (var size in Turns)
        {
            f.Run.Stage.ScreenSize = size;
            f.Run.Frames(1);
            Assert.Equal(Popup.State.Shown, popup.state);
            Assert.Same(popup, Assert.Single(f.Popups.activePopups));
            Assert.Same(focused, f.Run.Stage.Focus.Current);
            Assert.Equal(Canvas.ShapeFor(size), popup.LaidOutFor);
            var card = Box(popup.animContainer!);
            Assert.True(card.x >= 0 && card.y >= 0 && card.XMax <= size.X + 0.5f && card.YMax <= size.Y + 0.5f, $"the card {card} leaves {size}");
            // Centred across the window to one decimal place: 360 for a width of 720, 800 for
            // 1600.
            Assert.Equal(size.X * 0.5f, card.Center.X, 1);
        }
        // and it still closes as it would have
        f.Escape();
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_scrolled_level_list_keeps_the_level_at_its_top_in_view_and_a_resize_within_a_shape_moves_nothing()
    {
        using var f = new SceneFixture(ListScreens.ThreeBundles(), screenSize: new Vector2(540, 960));
        f.OpenBundles();
        f.TurnRight();
        f.TurnRight();
        f.OpenPack("long");
        var list = f.Levels().levelListScrollRect!;
        // Negative wheel steps scroll down the list. The 40 used at the end is more than enough to
        // come back up, and the offset stops at 0.
        f.Run.Wheel(list.Rect.Position, -4f);
        f.Settle();
        var scrolled = f.ListOffset();
        Assert.True(scrolled > 300, $"scrolled to {scrolled}");
        // Finds the lowest level index whose cell is not cut by the top of the view. A cell
        // sticking out above counts as int.MaxValue and so loses to any other: with cells 12 to 30
        // and 12 to 14 cut, the result is 15.
        var top = f.Cells().Keys.Min(i => Box(f.Cells()[i]).YMax > Box(list).YMax ? int.MaxValue : i);

        // taller but as tall a shape: the same canvas, so the same offset and the same cells
        var inView = f.Cells().Keys.ToList();
        f.Run.Stage.ScreenSize = new Vector2(720, 1280);
        f.Run.Frames(1);
        Assert.Equal(scrolled, f.ListOffset());
        Assert.Equal(inView, f.Cells().Keys.ToList());

        // Turns wide and then tall again, so that the level must survive the change of columns in
        // both directions.
        foreach (var size in new Vector2[] { new(1600, 900), new(540, 960) })
        {
            f.Run.Stage.ScreenSize = size;
            f.Run.Frames(1);
            var cells = f.Cells();
            Assert.Contains(top, cells.Keys);
            // wholly in view, not cut by the view's top
            Assert.True(Box(cells[top]).YMax <= Box(list).YMax + 0.5f, $"level {top + 1} is cut off at {size}");
            // Counts the cells whose centres lie within a pixel of the kept level's height, which
            // is its row, and expects as many as the shape has columns.
            Assert.Equal(LevelListScreen.ColumnsFor(Canvas.ShapeFor(size)), cells.Keys.Count(i => MathF.Abs(Box(cells[i]).Center.Y - Box(cells[top]).Center.Y) < 1f));
        }
        // the list still scrolls, and back at the top its first level still opens
        f.Run.Wheel(list.Rect.Position, 40f);
        f.Settle();
        Assert.Equal(0f, f.ListOffset());
        f.Tap(f.Cells()[0]);
        f.Settle();
        Assert.Equal(ScreenIds.Game, f.Screens.CurrentScreenId);
        SceneFixture.AssertNoErrors();
    }

    [Theory]
    [InlineData(-1)] // the mouse
    [InlineData(0)]  // a finger
    public void A_piece_in_hand_when_the_window_turns_wide_is_still_held_and_lands_where_it_is_dropped(int pointer)
    {
        using var f = new SceneFixture(screenSize: new Vector2(540, 960));
        f.Scene.StartLevel("first-steps", 1);
        f.Settle();
        var board = f.Board;
        // One piece already on the board gives the resize something to keep besides the piece in
        // the hand.
        board.PlaceSolved(0);
        var press = board.TrayPoint(1);
        f.Run.PointerDown(press, pointer);
        f.Run.PointerMove(press + new Vector2(0, 40), pointer);
        // This is where the pointer stays during the resize, and the drop point below is worked
        // out from it.
        var over = board.BoardPoint(new Vector2(1, 1));
        f.Run.PointerMove(over, pointer);

        f.Run.Stage.ScreenSize = new Vector2(1600, 900);
        f.Run.Frames(1);
        Assert.Equal(CanvasShape.Landscape, f.Scene.Canvas.Shape);
        Assert.True(board.Area.IsDragging);
        Assert.Same(board.Piece(1), board.Area.activePolygonObject);
        Assert.True(board.Piece(0).isOnBoard);
        Assert.Equal(board.Data(0).gridBounds.Min, board.Placed[0]);

        // the piece's centre brought over its solved place on the wide board
        var piece = board.Piece(1).polygonImage.Rect;
        var solved = board.Data(1).gridBounds;
        // The held piece may sit away from the pointer, and piece.Position - over is that
        // distance. Taking it off the target puts the piece's centre on its solved place: if the
        // piece rides 30 above the pointer, the pointer goes 30 below the target. This holds only
        // while the pointer has not moved since the resize.
        var to = board.BoardPoint(solved.Min + solved.Size * 0.5f) - (piece.Position - over);
        f.Run.PointerMove(to, pointer);
        f.Run.PointerUp(to, pointer);
        Assert.False(board.Area.IsDragging);
        // A placement is recorded as the lowest corner of the piece's grid bounds, so it is
        // compared with Min and not with the centre aimed at.
        Assert.Equal(board.Data(1).gridBounds.Min, board.Placed[1]);
        SceneFixture.AssertNoErrors();
    }
}
