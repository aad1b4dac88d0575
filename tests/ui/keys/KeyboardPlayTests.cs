using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Keys;

/// <summary>The game played without a mouse: keys, then a gamepad, from a fresh folder.</summary>
public class KeyboardPlayTests
{
    /// <summary>What a player presses: a piece taken, a grid step, a press or drop.</summary>
    internal sealed record Controls(Action Pick, Action<Vector2> Step, Action Press, Action Back);

    internal static Controls Keyboard(SceneFixture f) => new(
        () => f.Run.PressKey(Key.Tab),
        d => f.Run.PressKey(d.X > 0 ? Key.ArrowRight : d.X < 0 ? Key.ArrowLeft : d.Y > 0 ? Key.ArrowUp : Key.ArrowDown),
        () => f.Run.PressKey(Key.Enter),
        () => f.Run.PressKey(Key.Escape));

    internal static Controls Gamepad(SceneFixture f) => new(
        () => f.Run.PressPad(PadButton.Y),
        d => f.Run.PressPad(d.X > 0 ? PadButton.DPadRight : d.X < 0 ? PadButton.DPadLeft : d.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown),
        () => f.Run.PressPad(PadButton.A),
        () => f.Run.PressPad(PadButton.B));

    /// <summary>Takes each tray piece in turn, steps it to its solved place and drops it there.</summary>
    internal static void SolveWith(SceneFixture f, Controls c)
    {
        var area = f.Board.Area;
        var count = area.PolygonObjects.Count;
        for (var placed = 0; placed < count; placed++)
        {
            c.Pick();
            var held = area.KeyHeld;
            Assert.NotNull(held);
            Assert.True(held!.polygonImage.SceneObject.ActiveInHierarchy);
            var target = area.ActiveLevelData!.PolygonDatas[held.index].gridBounds.Min;
            var steps = 0;
            while (area.keyGridPosition != target && steps++ < 64)
            {
                var d = target - area.keyGridPosition;
                c.Step(d.X != 0 ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y)));
            }
            Assert.Equal(target, area.keyGridPosition);
            // the drag's preview shows where it lands, in the piece's own colour
            Assert.True(area.Ghost!.polygonImage.SceneObject.ActiveSelf);
            Assert.False(area.previewRefused);
            c.Press();
            Assert.Null(area.KeyHeld);
            if (placed < count - 1) Assert.True(held.isOnBoard);
        }
    }

    [Fact]
    public void A_whole_level_by_keys_only_from_a_fresh_folder_then_Next_with_Enter()
    {
        using var f = new SceneFixture();
        f.Settle();
        var keys = Keyboard(f);
        // home opens with Play in focus: Enter plays
        keys.Press();
        f.Settle();
        Assert.Equal("game", f.Screens.CurrentScreenId);
        Assert.Equal("first-steps_0", f.Game.ActiveLevelData!.Id);

        SolveWith(f, keys);
        Assert.Equal("1", f.Scene.StarsText.Text);
        var complete = f.Popups.GetPopupById(PopupIds.LevelComplete)!;
        Assert.Same(complete, Assert.Single(f.Popups.activePopups));
        var next = f.Find("button_next_level").GetComponent<Button>()!;
        Assert.True(f.Run.Until(() => f.Run.Stage.Focus.IsInReach(next), 600));
        // the keys finished the board, so the ring is on Next already
        Assert.Same(next, f.Run.Stage.Focus.RingTarget);
        // the popup refuses the back key; Enter is Next
        keys.Back();
        f.Settle();
        Assert.Same(complete, Assert.Single(f.Popups.activePopups));
        keys.Press();
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.Equal("first-steps_1", f.Game.ActiveLevelData!.Id);
        // the popup's ring goes with it: the board had the keys before it
        Assert.False(f.Run.Stage.Focus.RingVisible);

        // Escape on the board with nothing in hand is the back key
        keys.Back();
        f.Settle();
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        // the list comes in with the ring out of sight; the first key shows it on the level to play next
        Assert.False(f.Run.Stage.Focus.RingVisible);
        f.Run.PressKey(Key.Tab);
        var cell = ((Component)f.Run.Stage.Focus.Current!).GetComponent<LevelListItem>()!;
        Assert.Equal("playable", cell.State);
        Assert.Equal("2", cell.levelNumberText!.Text);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_whole_level_by_gamepad_buttons_with_the_stick_moving_a_piece_too()
    {
        using var f = new SceneFixture();
        f.Settle();
        var pad = Gamepad(f);
        pad.Press();
        f.Settle();
        Assert.Equal("first-steps_0", f.Game.ActiveLevelData!.Id);

        // the stick steps the held piece once, then again while held past the first repeat
        var area = f.Board.Area;
        pad.Pick();
        var start = area.keyGridPosition;
        f.Run.HoldStick(new Vector2(0f, -0.9f), 0.1f);
        Assert.Equal(start.Y - 1, area.keyGridPosition.Y);
        f.Run.HoldStick(new Vector2(0f, 0.9f), StickRepeater.FirstRepeatSeconds + StickRepeater.RepeatSeconds * 0.5f);
        Assert.Equal(start.Y + 1, area.keyGridPosition.Y);
        // B lets the piece go back to the tray; Y then takes it again
        pad.Back();
        Assert.Null(area.KeyHeld);
        Assert.Equal("game", f.Screens.CurrentScreenId);

        SolveWith(f, pad);
        var next = f.Find("button_next_level").GetComponent<Button>()!;
        Assert.True(f.Run.Until(() => f.Run.Stage.Focus.IsInReach(next), 600));
        pad.Press();
        f.Settle();
        Assert.Equal("first-steps_1", f.Game.ActiveLevelData!.Id);
        // X shows the hint's price, a second X buys it
        var coins = f.Currency.GetAmount(CurrencyManager.Coins);
        f.Run.PressPad(PadButton.X);
        Assert.Empty(area.HintPolygonObjects);
        f.Run.PressPad(PadButton.X);
        Assert.Single(area.HintPolygonObjects);
        Assert.Equal(coins - f.Game.HintCoinCost, f.Currency.GetAmount(CurrencyManager.Coins));
        // B is the back key
        pad.Back();
        f.Settle();
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        SceneFixture.AssertNoErrors();
    }
}
