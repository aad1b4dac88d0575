/*
 * Follows the first-board tip through the scene: when it shows, what dismisses it, and where it
 * stands while a piece is held by keys. Boards are reached through the home buttons or the Enter
 * key, as a player would reach them, and the tip is then read from the scene. Whether it was
 * already seen has to outlast both a new board and a relaunch, so those tests go on to a second
 * board and check that it stays hidden. The placement test compares vertical spans in world
 * coordinates after each move has settled.
 */
using ferrix.Tangrove;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

public class FirstBoardTipTests
{
    /// <summary>
    /// Takes the fixture as an argument because a relaunched game has its own tip; the component
    /// found in the first scene says nothing about the second.
    /// </summary>
    private static FirstBoardTip Tip(SceneFixture f) => f.Find("first_board_tip").GetComponent<FirstBoardTip>()!;

    [Fact]
    public void The_first_board_shows_the_tip_until_a_piece_is_dropped_and_never_again()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        f.Tap(f.Find("play_button").Rect);
        f.Settle();
        var tip = Tip(f);
        Assert.True(tip.IsShown);
        Assert.Equal(1f, tip.group!.Alpha);
        Assert.Equal(FirstBoardTip.Text, tip.SceneObject.FindChild("text")!.GetComponent<Quadrelle.Platform.TextLabel>()!.Text);

        // the tip lets the drag through to the piece under it
        f.Board.PlaceSolved(0);
        Assert.True(f.Board.Piece(0).isOnBoard);
        // Half a second lets the fade finish, so the alpha can be compared with exactly 0.
        f.Settle(0.5f);
        Assert.False(tip.IsShown);
        Assert.Equal(0f, tip.group.Alpha);

        // the same board again, and the next launch: no tip
        f.Scene.GameScreen.SetupGameArea();
        Assert.False(tip.IsShown);
        // Made from the first fixture while that one is still open. Using declarations dispose in
        // reverse order, so the relaunched game closes first.
        using var again = f.Relaunch();
        again.Run.Frames();
        again.Tap(again.Find("play_button").Rect);
        again.Settle();
        Assert.False(Tip(again).IsShown);
        Assert.Equal(0f, Tip(again).group!.Alpha);
    }

    [Fact]
    public void A_player_who_began_with_an_endless_puzzle_is_not_told_again_on_the_next_one()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        f.Tap(f.Find("endless_button").Rect);
        f.Settle();
        f.Tap(f.Find("size_4").Rect);
        Quadrelle.Tests.Puzzles.MadePuzzleTests.WaitForPuzzle(f.Run);
        var tip = Tip(f);
        Assert.True(tip.IsShown);
        // the puzzle played by keys only: each piece taken, stepped to its place and dropped
        var polygons = f.Game.ActiveLevelData!.PolygonDatas;
        var grid = f.Game.ActiveLevelData.GridSize;
        // Relies on Tab taking the pieces in the order of PolygonDatas; in any other order the
        // steps would be worked out for the wrong piece.
        foreach (var p in polygons)
        {
            f.Run.PressKey(Quadrelle.Platform.Key.Tab);
            var b = p.gridBounds;
            // A piece taken by keys starts centred, rounded down, so the steps are its target
            // minus that start. On a grid of 4, a piece 2 wide starts at floor(1) = 1; with its
            // target at 2, dx is 1 and one ArrowRight is pressed. Upward is positive for dy.
            var dx = (int)(b.x - MathF.Floor((grid - b.width) / 2f));
            var dy = (int)(b.y - MathF.Floor((grid - b.height) / 2f));
            for (var i = 0; i < Math.Abs(dx); i++) f.Run.PressKey(dx > 0 ? Quadrelle.Platform.Key.ArrowRight : Quadrelle.Platform.Key.ArrowLeft);
            for (var i = 0; i < Math.Abs(dy); i++) f.Run.PressKey(dy > 0 ? Quadrelle.Platform.Key.ArrowUp : Quadrelle.Platform.Key.ArrowDown);
            f.Run.PressKey(Quadrelle.Platform.Key.Enter);
        }
        // Long enough to outlast the finished-board moment, so that the card's Next button can be
        // tapped.
        f.Settle(1.5f);
        Assert.False(tip.IsShown);
        f.Tap(f.Find("popup_puzzle_complete").FindChild("card/button_right")!.Rect); // Next
        // The next puzzle has to be on the board before the checks, or a hidden tip would prove
        // nothing.
        Quadrelle.Tests.Puzzles.MadePuzzleTests.WaitForPuzzle(f.Run);
        Assert.False(tip.IsShown);
        Assert.Equal(0f, tip.group!.Alpha);
    }

    [Fact]
    public void A_piece_held_by_keys_is_never_under_the_tip()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        f.Run.PressKey(Quadrelle.Platform.Key.Enter); // Play
        f.Settle();
        var tip = Tip(f);
        Assert.True(tip.IsShown);
        var area = f.Board.Area;
        // Relative to the start, the checks see the piece at 0, +1, +2, +1, 0, -1, -2 and -3 if no
        // step is held back, so the tip has to give way on both sides.
        var moves = new[] { Quadrelle.Platform.Key.ArrowUp, Quadrelle.Platform.Key.ArrowUp, Quadrelle.Platform.Key.ArrowDown, Quadrelle.Platform.Key.ArrowDown,
            Quadrelle.Platform.Key.ArrowDown, Quadrelle.Platform.Key.ArrowDown, Quadrelle.Platform.Key.ArrowDown, Quadrelle.Platform.Key.ArrowUp };
        var count = area.PolygonObjects.Count;
        for (var piece = 0; piece < count; piece++)
        {
            f.Run.PressKey(Quadrelle.Platform.Key.Tab);
            foreach (var key in moves)
            {
                // Each round checks before it presses, so the first one covers the piece just as
                // it was taken. The wait lets piece and tip come to rest.
                f.Settle(0.3f);
                var held = area.KeyHeld!;
                var (tipLow, tipHigh) = SpanY(tip.Rect);
                foreach (var part in new[] { held, area.Ghost! })
                {
                    var (low, high) = SpanY(part.polygonImage.Rect);
                    // Two spans overlap when each begins below the other's end; touching edges
                    // pass. A tip at 100..140 and a piece at 140..200 give 140 < 140, which is
                    // false. Only height counts, so a tip level with the piece but beside it fails
                    // too.
                    Assert.False(tipLow < high && low < tipHigh, $"the tip {tipLow}..{tipHigh} covers piece {held.index} (or its preview) at {low}..{high}");
                }
                // and it stays on the screen
                Assert.InRange(tipLow, 0f, f.Run.Stage.ScreenSize.Y);
                Assert.InRange(tipHigh, 0f, f.Run.Stage.ScreenSize.Y);
                f.Run.PressKey(key);
            }
        }
        // with the piece put back, the tip is across the board's middle again
        f.Run.PressKey(Quadrelle.Platform.Key.Escape);
        f.Settle(0.3f);
        var (boardLow, boardHigh) = SpanY(area.boardContainer!);
        var (l, h) = SpanY(tip.Rect);
        Assert.Equal((boardLow + boardHigh) * 0.5f, (l + h) * 0.5f, 1);
    }

    /// <summary>
    /// World bounds put pieces, tip and board into one coordinate space, whatever their parents.
    /// </summary>
    private static (float Low, float High) SpanY(Quadrelle.Platform.RectElement r)
    {
        var box = r.WorldBounds();
        return (box.y, box.YMax);
    }
}
