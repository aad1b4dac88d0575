/*
 * Plays a 2 × 2 level to its end with the first two squares swapped, then tries the hint button
 * and a drag on the closed board. Both tests start from FinishedTheOtherWay, which itself asserts
 * that input is off, so neither can pass on a board still in play.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>A board finished by a tiling other than the level's own, in the pause before the next level.</summary>
public class CompletedBoardTests
{
    // four unit squares on a 2 × 2 board: any order of them tiles it
    private static readonly float[] Square = { 0, 0, 1, 0, 0, 1, 1, 0, 1, 1, 0, 1 };
    /// <summary>
    /// SquareAt(1, 0) yields 1, 0, 1, 1 and then the twelve shared numbers: the triangles keep
    /// coordinates from 0 to 1 wherever the square belongs.
    /// </summary>
    private static float[] SquareAt(float x, float y) => new[] { x, y, 1, 1 }.Concat(Square).ToArray();

    private static BoardFixture FinishedTheOtherWay()
    {
        var level = BoardFixture.LevelText(2, SquareAt(0, 0), SquareAt(1, 0), SquareAt(0, 1), SquareAt(1, 1));
        var f = new BoardFixture(BoardFixture.TestBundle(level, level));
        f.StartLevel("test", 0);
        f.DragFromTray(0, f.DropPoint(0, new Vector2(1, 0)));
        f.DragFromTray(1, f.DropPoint(1, new Vector2(0, 0)));
        f.PlaceSolved(2);
        f.PlaceSolved(3);
        Assert.False(f.Area.AcceptsInput);
        return f;
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(10)]
    public void A_hint_pressed_on_it_costs_nothing_shows_nothing_and_opens_no_popup(int coins)
    {
        using var f = FinishedTheOtherWay();
        var currency = f.Managers.Currency;
        // Emptying the balance first makes it exactly 1000 or 10, above and below the hint price
        // of 50.
        currency.TrySpend(CurrencyManager.Coins, currency.GetAmount(CurrencyManager.Coins));
        currency.Give(CurrencyManager.Coins, coins);
        var popups = f.Popups.Manager.activePopups.Count;
        f.ClickHint();
        Assert.Equal(coins, currency.GetAmount(CurrencyManager.Coins));
        Assert.Empty(f.Area.HintPolygonObjects);
        Assert.Equal(popups, f.Popups.Manager.activePopups.Count);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void It_takes_no_more_drags()
    {
        using var f = FinishedTheOtherWay();
        f.Runner.Drag(f.BoardPoint(new Vector2(0.5f, 0.5f)), f.BoardPoint(new Vector2(1.5f, 1.5f)), pointerId: -1);
        Assert.False(f.Area.IsDragging);
        // (0, 0) is where the swap put piece 1; its solved place is (1, 0).
        Assert.Equal(new Vector2(0, 0), f.Piece(1).gridPosition);
        Assert.True(f.Piece(1).isOnBoard);
        BoardFixture.AssertNoErrors();
    }
}
