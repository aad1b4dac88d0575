using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.UI.Popups;

/// <summary>How to play: once by itself over a new player's first board, skippable; from home and settings whenever asked; and the board's clock switch beside it in settings.</summary>
public class HowToPlayTests
{
    private static List<BundleInfo> TwoLevels() => BoardFixture.TestBundle(BoardFixture.FourPieces, BoardFixture.FourPieces);

    // a player who has not seen the page yet
    private static SceneFixture NewPlayer(string? folder = null) =>
        new(TwoLevels(), folder, beforeBuild: stage => stage.Services.Preferences.SetInt(HowToPlayPopup.SeenKey, 0));

    private static Popup Page(SceneFixture f) => f.Popups.GetPopupById(PopupIds.HowToPlay)!;

    private static bool IsOpen(SceneFixture f) => Page(f).state is Popup.State.Shown or Popup.State.Showing;

    [Theory]
    // Escape, the cross and Got it each skip it
    [InlineData("escape")]
    [InlineData("button_close")]
    [InlineData("button_ok")]
    public void A_new_player_meets_the_page_once_over_the_first_board_and_may_skip_it(string skip)
    {
        var f = NewPlayer();
        try
        {
            f.Settle();
            f.Tap("play_button");
            f.Settle();
            Assert.Equal(ScreenIds.Game, f.Screens.CurrentScreenId);
            Assert.True(IsOpen(f));
            // the board waits under it: a drag does not reach a piece
            f.Board.PlaceSolved(0);
            Assert.Empty(f.Board.Placed);
            if (skip == "escape") f.Escape();
            else f.Tap(Page(f).SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == skip));
            f.Settle();
            Assert.False(IsOpen(f));
            f.Board.PlaceSolved(0);
            Assert.Single(f.Board.Placed);

            // not again: the next board, nor after a relaunch
            f.Board.ClickReset();
            f.Scene.StartLevel("test", 2);
            f.Settle();
            Assert.False(IsOpen(f));
            f = f.Relaunch(TwoLevels());
            f.Settle();
            f.Scene.StartLevel("test", 1);
            f.Settle();
            Assert.False(IsOpen(f));
        }
        finally { f.Dispose(); }
    }

    [Fact]
    public void A_player_with_progress_is_not_shown_it_unasked()
    {
        using var first = new SceneFixture(TwoLevels());
        first.Settle();
        first.Scene.StartLevel("test", 1);
        first.Settle();
        first.SolveByDragging();
        first.Settle(3f);
        first.Close();
        // an older player whose preferences never had the page
        using var f = NewPlayer(first.Folder);
        f.Settle();
        f.Scene.StartLevel("test", 2);
        f.Settle();
        Assert.False(IsOpen(f));
    }

    [Theory]
    [InlineData("home")]
    [InlineData("settings")]
    public void The_page_opens_from_home_and_from_settings_with_the_rule_and_the_controls(string from)
    {
        using var f = new SceneFixture(TwoLevels());
        f.Settle();
        if (from == "settings")
        {
            f.Tap("settings_button");
            f.Settle();
            f.Tap("button_how_to_play");
        }
        else f.Tap("how_to_play_button");
        f.Settle();
        Assert.True(IsOpen(f));
        var texts = string.Join(" ", Page(f).SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text.Replace('\n', ' ')));
        foreach (var words in new[] { "Fill the square", "may not cross", "never turn", "Drag a piece", "Tab or 1–9", "Ctrl+Z", "d-pad", "50 coins" })
            Assert.Contains(words, texts);
        // closed, what it was opened over is there again
        f.Escape();
        f.Settle();
        Assert.False(IsOpen(f));
        if (from == "settings") Assert.Equal(Popup.State.Shown, f.Popups.GetPopupById(PopupIds.Settings)!.state);
    }

    [Fact]
    public void The_board_s_clock_is_off_by_default_and_its_switch_is_kept_in_the_preferences()
    {
        var f = new SceneFixture(TwoLevels());
        try
        {
            f.Settle();
            f.Scene.StartLevel("test", 1);
            f.Settle();
            var clock = f.Find("board_clock").FindChild("time")!;
            Assert.False(clock.ActiveSelf);

            f.Screens.Home();
            f.Settle();
            f.Tap("settings_button");
            f.Settle();
            // by the keys: Tab to the switch, Enter flips it
            var focus = f.Run.Stage.Focus;
            for (var i = 0; i < 12 && (focus.Current as Component)?.Name != "toggle_clock"; i++) f.Run.PressKey(Key.Tab);
            f.Run.PressKey(Key.Enter);
            f.Settle();
            Assert.True(PlayRecord.ShowClock(f.Run.Stage));
            f.Escape();
            f.Settle();

            f = f.Relaunch(TwoLevels());
            f.Settle();
            Assert.True(PlayRecord.ShowClock(f.Run.Stage));
            f.Scene.StartLevel("test", 1);
            f.Settle(Look.SwipeSeconds);
            f.Run.Idle(65);
            f.Run.Frames();
            var label = f.Find("board_clock").FindChild("time")!.GetComponent<TextLabel>()!;
            Assert.True(label.SceneObject.ActiveInHierarchy);
            // a resting window wakes to move the clock on: it reads the same as the record
            Assert.Equal(PlayRecord.FormatTime(PlayRecord.Live!.Elapsed), label.Text);
            Assert.True(PlayRecord.Live.Elapsed >= 65);
        }
        finally { f.Dispose(); }
    }
}
