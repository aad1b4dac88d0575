/*
 * Covers hints from the button press to the pulsing shape on the board: which pieces can be
 * hinted, what a hint costs, how it looks and sounds, and what a reset leaves of it. Most tests
 * press the button and so need coins, which they give or take away first; the one on looks calls
 * DisplayHint directly and needs none. Hints are kept in HintPolygonObjects, apart from the
 * pieces, but both borrow their images from one pool.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Board;

public class HintTests
{
    // the pieces of BoardFixture.FourPieces
    private const string Pack = "test";

    /// <summary>
    /// Gives null when no live animation is on the image and throws when there are two, so a pulse
    /// started twice fails the test. Destroyed animations still listed are passed over.
    /// </summary>
    private static UIAnimation? Pulse(GameArea.PolygonObject hint) =>
        hint.polygonImage.SceneObject.GetComponents<UIAnimation>().SingleOrDefault(a => !a.IsDestroyed);

    [Fact]
    public void Hints_skip_pieces_lying_at_their_solved_place()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        // Far more than four hints cost, so the refusal of the fourth click below cannot come from
        // a lack of coins.
        f.Managers.Currency.Give(CurrencyManager.Coins, 1000);
        f.PlaceSolved(2);
        // the bar laid along the bottom, where it does not belong, can still be hinted
        f.DragFromTray(3, f.DropPoint(3, new Vector2(1, 0)));
        Assert.Equal(new Vector2(1, 0), f.Placed[3]);

        f.ClickHint();
        f.ClickHint();
        f.ClickHint();
        // Sorted because the order in which pieces are hinted is not part of the rule.
        var hinted = f.Area.HintPolygonObjects.Select(h => h.index).OrderBy(i => i).ToArray();
        Assert.Equal(new[] { 0, 1, 3 }, hinted);
        var coins = f.Managers.Currency.GetAmount(CurrencyManager.Coins);

        // nothing is left to hint: no charge, nothing shown
        f.ClickHint();
        Assert.Equal(3, f.Area.HintPolygonObjects.Count);
        Assert.Equal(coins, f.Managers.Currency.GetAmount(CurrencyManager.Coins));
    }

    [Fact]
    public void A_hint_lies_at_the_solved_place_above_the_pieces_and_pulses_between_its_opacities()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.PlaceSolved(1);
        // These are set before DisplayHint, which starts the pulse. With a linear curve the alpha
        // goes from 0.3 through 0.55 at half a second to 0.8 at one second, and is back at 0.3
        // after two.
        f.Area.hintMinAlpha = 0.3f;
        f.Area.hintMaxAlpha = 0.8f;
        f.Area.hintAnimDuration = 1f;
        f.Area.hintAnimCurve = EasingCurve.Linear(0, 0, 1, 1);
        f.Area.DisplayHint(1);
        var hint = Assert.Single(f.Area.HintPolygonObjects);
        Assert.Same(f.Area.polygonHintsContainer!.SceneObject, hint.polygonImage.SceneObject.Parent);
        Assert.Equal(new Vector2(1, 0), hint.gridPosition);
        // at the same place on the screen as the piece lying there
        Assert.Equal(f.Piece(1).polygonImage.Rect.Position, hint.polygonImage.Rect.Position);
        Assert.Equal(0.3f, hint.polygonImage.Color.a, 3);
        f.Runner.Seconds(0.5f);
        Assert.Equal(0.55f, hint.polygonImage.Color.a, 1);
        f.Runner.Seconds(0.5f);
        Assert.Equal(0.8f, hint.polygonImage.Color.a, 1);
        f.Runner.Seconds(1f);
        Assert.Equal(0.3f, hint.polygonImage.Color.a, 1);
        // the hint neither blocks nor is picked: the piece under it still comes away
        f.Runner.Drag(f.BoardPoint(new Vector2(3.5f, 2f)), new Vector2(3, 3));
        Assert.True(f.InTray(1));
    }

    [Fact]
    public void Reset_puts_every_piece_back_and_keeps_the_hints()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        f.Managers.Currency.Give(CurrencyManager.Coins, 1000);
        f.ClickHint();
        f.ClickHint();
        f.PlaceSolved(0);
        f.PlaceSolved(3);
        // Noted before the reset, to be compared with the hints that are there after it.
        var hinted = f.Area.HintPolygonObjects.Select(h => h.index).OrderBy(i => i).ToArray();
        var pool = f.Area.polygonImagePool!;

        f.ClickReset();
        f.Runner.Frames(1);
        Assert.Empty(f.Placed);
        for (var i = 0; i < f.Area.PolygonObjects.Count; i++) Assert.True(f.InTray(i));
        Assert.Equal(hinted, f.Area.HintPolygonObjects.Select(h => h.index).OrderBy(i => i).ToArray());
        foreach (var h in f.Area.HintPolygonObjects) Assert.NotNull(Pulse(h));
        // no stray markers, no image lent twice, no leftover pulse on an image now used as a piece
        Assert.Equal(4, f.Area.polygonContainer!.SceneObject.ChildCount);
        // Four pieces and two hints hold six images. A higher count means that a reset borrowed
        // new images without returning the old ones.
        Assert.Equal(4 + 2, pool.PoolObjects.Count(p => !p.isInPool));
        foreach (var piece in f.Area.PolygonObjects) Assert.Null(Pulse(piece));

        // the same again: nothing piles up
        f.ClickReset();
        f.Runner.Frames(1);
        Assert.Equal(4 + 2, pool.PoolObjects.Count(p => !p.isInPool));
        Assert.Equal(2, f.Area.HintPolygonObjects.Count);
    }

    [Fact]
    public void A_hint_that_cannot_be_paid_changes_nothing_on_the_board()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        // Spends the whole balance, so even the cheapest hint is out of reach.
        f.Managers.Currency.TrySpend(CurrencyManager.Coins, f.Managers.Currency.GetAmount(CurrencyManager.Coins));
        f.ClickHint();
        Assert.Empty(f.Area.HintPolygonObjects);
        Assert.Contains(f.Popups.Calls, c => c.Id == "not_enough_coins");
    }

    [Fact]
    public void A_bought_hint_plays_its_sound_and_one_that_cannot_be_paid_plays_none()
    {
        using var f = BoardFixture.WithFourPieces();
        f.StartLevel(Pack, 0);
        var sounds = f.Managers.Sound.playingAudioSources;
        // Looks only at sounds playing now, so it turns false again once the sound has ended.
        bool HintSound() => sounds.Any(p => p.soundInfo.id == "hint-used");

        // Giving the price first keeps the amount to spend from going below zero. With 20 coins
        // and a price of 50, the balance goes to 70, 20 are spent and 50 remain: enough for
        // exactly one hint.
        f.Managers.Currency.Give(CurrencyManager.Coins, f.Game.hintCoinCost);
        f.Managers.Currency.TrySpend(CurrencyManager.Coins, f.Managers.Currency.GetAmount(CurrencyManager.Coins) - f.Game.hintCoinCost);
        f.ClickHint();
        Assert.Single(f.Area.HintPolygonObjects);
        Assert.True(HintSound());

        // Without this wait the first hint's sound could be taken for one played by the refused
        // click.
        f.Runner.Until(() => !HintSound());
        f.ClickHint();
        Assert.Single(f.Area.HintPolygonObjects);
        Assert.False(HintSound());
    }

    [Fact]
    public void The_hint_price_is_written_once_when_the_screen_is_set_up()
    {
        using var f = BoardFixture.WithFourPieces();
        Assert.Equal("50", f.Screen.hintCostText!.Text);
        // The price changes after the screen was set up, and starting a level does not write the
        // label again, so it still reads 50.
        f.Game.hintCoinCost = 10;
        f.StartLevel(Pack, 0);
        Assert.Equal("50", f.Screen.hintCostText.Text);
    }
}
