/*
 * Presses keys, pad buttons and the on-screen hint pill, and checks what each sequence costs. The
 * rule under test has two states: a key press on an unarmed pill arms it and shows the price, and
 * a confirming press while it is armed buys one hint and disarms it. Other keys, a timeout or a
 * new board also disarm it, whereas a click buys at once in either state. Results are read as the
 * change in coins, the hint pieces on the board and HintArmed.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>A key never spends coins on its own: the first hint key shows the price, a second one buys.</summary>
public class HintKeyTests
{
    // "wait" lets the first press time out; "pad:" presses a gamepad button; anything else is a key
    public static TheoryData<string[], int> Presses => new()
    {
        { new[] { "H" }, 0 },
        { new[] { "H", "H" }, 1 },
        { new[] { "H", "Enter" }, 1 },
        { new[] { "H", "Space" }, 1 },
        { new[] { "H", "H", "H" }, 1 },
        { new[] { "H", "H", "H", "H" }, 2 },
        { new[] { "H", "ArrowLeft", "H" }, 0 },
        { new[] { "H", "Tab", "Enter" }, 0 },
        { new[] { "H", "wait", "H" }, 0 },
        { new[] { "Enter" }, 0 },
        { new[] { "pad:X" }, 0 },
        { new[] { "pad:X", "pad:X" }, 1 },
        { new[] { "pad:X", "pad:A" }, 1 },
        { new[] { "pad:X", "pad:Y", "pad:X" }, 0 },
    };

    /// <summary>
    /// Four presses of H trace as arm, buy, arm, buy, hence two hints. In H, ArrowLeft, H the arrow
    /// disarms the pill, so the last H only arms it again and nothing is bought.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Hints_bought_by_keys(string[] presses, int bought)
    {
        using var f = KeyCursorTests.Open();
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        foreach (var p in presses)
        {
            // Waits a little past the configured time, so the row still holds if that time is
            // changed.
            if (p == "wait") f.Run.Seconds(f.Board.Screen.hintConfirmSeconds + 0.2f);
            else if (p.StartsWith("pad:", StringComparison.Ordinal)) f.Run.PressPad(Enum.Parse<PadButton>(p[4..]));
            else f.Run.PressKey(Enum.Parse<Key>(p));
        }
        Assert.Equal(coins - bought * f.Game.HintCoinCost, f.Currency.GetAmount(CurrencyManager.Coins));
        // Checked along with the coins, so neither a charge without a hint nor a hint without a
        // charge can pass.
        Assert.Equal(bought, f.Board.Area.HintPolygonObjects.Count);
        SceneFixture.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Enter_on_the_hint_pill_under_the_ring_asks_first_too(int enters, int bought)
    {
        using var f = KeyCursorTests.Open();
        var focus = f.Run.Stage.Focus;
        // Walks the focus ring down to the button row, then right to the hint pill. Four presses
        // bound each walk, so a changed layout ends in the Assert.Same below and not in an endless
        // loop.
        for (var i = 0; i < 4 && focus.Current is not Component { Name: "undo_button" }; i++) f.Run.PressKey(Key.ArrowDown);
        for (var i = 0; i < 4 && focus.Current is not Component { Name: "hint_button" }; i++) f.Run.PressKey(Key.ArrowRight);
        Assert.Same(f.Board.Screen.hintButton, focus.RingTarget);
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        for (var i = 0; i < enters; i++) f.Run.PressKey(Key.Enter);
        Assert.Equal(coins - bought * f.Game.HintCoinCost, f.Currency.GetAmount(CurrencyManager.Coins));
        // Presses alternate between arming and buying, so an odd count leaves the pill armed:
        // after three, one hint is bought and the price is showing again.
        Assert.Equal(enters % 2 == 1, f.Board.Screen.HintArmed);
    }

    [Fact]
    public void The_first_press_shows_the_price_on_the_pill_until_it_is_bought_or_taken_back()
    {
        using var f = KeyCursorTests.Open();
        var screen = f.Board.Screen;
        Assert.Equal(GameScreen.HintText, screen.hintLabel!.Text);
        // Read while the pill is unarmed, so the test compares with the actual colour and needs no
        // fixed value.
        var priceBack = screen.hintPriceBack!.Color;
        f.Run.PressKey(Key.H);
        Assert.True(screen.HintArmed);
        Assert.Equal(GameScreen.ConfirmHintText, screen.hintLabel.Text);
        Assert.NotEqual(priceBack, screen.hintPriceBack.Color);
        // the wait runs out: the pill reads as before
        f.Run.Seconds(screen.hintConfirmSeconds + 0.2f);
        Assert.False(screen.HintArmed);
        Assert.Equal(GameScreen.HintText, screen.hintLabel.Text);
        Assert.Equal(priceBack, screen.hintPriceBack.Color);

        // a click on the pill stays one click, and puts the pill back if a key had asked
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        f.Run.PressKey(Key.H);
        // Clicked while armed: exactly one hint is charged, and the pill must be disarmed in the
        // same call.
        f.Board.ClickHint();
        Assert.Equal(coins - f.Game.HintCoinCost, f.Currency.GetAmount(CurrencyManager.Coins));
        Assert.False(screen.HintArmed);
        Assert.Equal(GameScreen.HintText, screen.hintLabel.Text);
        // The same click from the unarmed state also buys straight away, which brings the total to
        // two.
        f.Board.ClickHint();
        Assert.Equal(coins - 2 * f.Game.HintCoinCost, f.Currency.GetAmount(CurrencyManager.Coins));
    }

    [Fact]
    public void A_first_press_left_waiting_does_not_carry_over_to_the_next_board()
    {
        using var f = KeyCursorTests.Open();
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        f.Run.PressKey(Key.H);
        f.Board.StartLevel("test", 1);
        // Has to stay shorter than hintConfirmSeconds; otherwise the timeout alone would disarm
        // the pill and the new board would not be what is tested.
        f.Settle(0.2f);
        f.Run.PressKey(Key.H);
        Assert.Equal(coins, f.Currency.GetAmount(CurrencyManager.Coins));
        // Unchanged coins and an armed pill together show that this H counted as a first press.
        // Had the arming carried over, it would have bought a hint and left the pill unarmed.
        Assert.True(f.Board.Screen.HintArmed);
    }
}
