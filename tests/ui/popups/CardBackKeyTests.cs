/*
 * Checks the back key around the cards that follow a finished board, in two phases. Once a card is
 * up, Escape must leave it open, shake its container and put the focus ring on its main button,
 * which Enter then presses. Between the last piece and the card's appearance, Escape must have no
 * such effect.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Popups;

/// <summary>The cards that end a board refuse the back key, but answer it: a nudge, and the ring on the way on.</summary>
public class CardBackKeyTests
{
    /// <summary>
    /// Each row is a popup id, its input and the button expected to take the ring. The first two
    /// differ only in the second flag, which moves the ring from button_next_level to
    /// button_back_to_packs.
    /// </summary>
    public static TheoryData<string, object[], string> Cards => new()
    {
        { PopupIds.LevelComplete, LevelCompletePopup.InData(false, false, 3, 3, 10, 100), "button_next_level" },
        { PopupIds.LevelComplete, LevelCompletePopup.InData(false, true, 3, 3, 10, 100), "button_back_to_packs" },
        { PopupIds.PuzzleComplete, PuzzleCompletePopup.InData("Daily", "Streak 1 · best 1", 0, ("home", "Home"), ("endless", "Endless")), "button_right" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Escape_on_a_finished_card_nudges_it_and_rings_its_main_button(string id, object[] data, string main)
    {
        using var f = new SceneFixture();
        f.Scene.StartLevel("first-steps", 1);
        f.Settle();
        f.Open(id, data);
        var popup = f.Popup(id);
        var card = popup.animContainer!;
        var home = card.AnchoredPosition;

        f.Escape();
        // Three frames land inside the shake, while the card is off its resting place; 0.6 seconds
        // later it must be exactly back.
        f.Run.Frames(3);
        Assert.Equal(Popup.State.Shown, popup.state);
        Assert.Equal(ScreenIds.Game, f.Screens.CurrentScreenId);
        Assert.True(card.SceneObject.GetComponent<Shake>()?.IsRunning, "the card did not nudge");
        Assert.NotEqual(home, card.AnchoredPosition);
        Assert.Equal(main, f.Run.Stage.Focus.RingTarget?.SceneObject.Name);
        f.Run.Seconds(0.6f);
        Assert.Equal(home, card.AnchoredPosition);

        // the ring is where Enter presses
        var closed = false;
        popup.callback = (_, _) => closed = true;
        f.Run.PressKey(Key.Enter);
        f.Settle(0.5f);
        Assert.True(closed);
    }

    [Fact]
    public void Escape_while_the_finished_board_is_still_on_show_moves_nothing()
    {
        using var f = new SceneFixture();
        f.Scene.StartLevel("first-steps", 1);
        f.Settle();
        var popup = f.Popup(PopupIds.LevelComplete);
        f.SolveByDragging();
        f.Run.Frames(2);
        f.Escape();
        f.Run.Frames(2);
        Assert.Equal(0f, popup.CG.Alpha);
        // The component is absent, not just stopped, so no nudge was even begun.
        Assert.Null(popup.animContainer!.SceneObject.GetComponent<Shake>());
        Assert.Null(f.Run.Stage.Focus.RingTarget);
    }
}
