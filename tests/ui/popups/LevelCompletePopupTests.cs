/*
 * Plays levels in a whole game scene and checks the card that follows a solved board: its star,
 * reward bar, flying coins and the buttons leading on. A test starts a level, lets two frames
 * pass, places the pieces with Solve and then waits, because the finished board is shown before
 * the card zooms in and its buttons can be tapped. StartAReplay brings the scene to a level
 * already finished once, and EndsWith closes a test by comparing the bar's width and following
 * Next. Level numbers given to StartLevel count from 1, while the suffix of a level id counts from
 * 0, so level 1 is "first-steps_0".
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.UI.Popups;

public class LevelCompletePopupTests
{
    /// <summary>
    /// The manager hands this popup over whether or not it is open, so a test can set it up before
    /// it is shown.
    /// </summary>
    private static LevelCompletePopup Popup(SceneFixture s) => s.Popup<LevelCompletePopup>("level_complete");

    // the finished board's moment, then the card's zoom
    private static void PastTheFinishedBoard(SceneFixture s) => s.Run.Seconds(s.Game.finishedBoardSeconds + 0.5f);

    // the first level finished once, then started again
    private static void StartAReplay(SceneFixture s)
    {
        // The first pass earns the star and one step of the reward bar. Next then opens the second
        // level, and the half second lets the card go before level 1 is started again.
        s.Scene.StartLevel("first-steps", 1);
        s.Run.Frames(2);
        s.Solve();
        PastTheFinishedBoard(s);
        s.Tap(Popup(s), "button_next_level");
        s.Run.Seconds(0.5f);
        s.Scene.StartLevel("first-steps", 1);
        s.Run.Frames(2);
    }

    [Fact]
    public void A_replayed_level_shows_the_star_at_once_the_bar_as_it_was_and_no_coins()
    {
        // The label is read after the replay has started and before it is solved, so the
        // comparison at the end covers just what the replay did.
        using var s = new SceneFixture();
        StartAReplay(s);
        var coins = s.Scene.CoinsText.Text;

        s.Solve();
        // A single frame is enough for the card's contents to be set, although the finished board
        // is still being shown. An animated star would not be at full size yet.
        s.Run.Frames(1);
        var popup = Popup(s);
        // earned before: dimmed at its size at once, and said so
        Assert.Equal(LevelCompletePopup.EarnedBeforeAlpha, popup.starImage!.Color.a);
        Assert.Equal(Vector2.One, popup.starImage.Rect.LocalScale);
        Assert.True(popup.alreadyEarnedText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Already earned", popup.alreadyEarnedText.Text);
        Assert.Null(UIAnimation.GetAnimation(popup.starImage, UIAnimation.Type.ScaleX));
        // The first completion left the bar at 1 of 10. A replay that counted would read "2 / 10"
        // here.
        Assert.Equal("1 / 10", popup.rewardProgressText!.Text);
        Assert.Equal("x100", popup.rewardCoinAmountText!.Text);

        // Long enough for the finished board, the zoom and any coin flight to have begun, so
        // finding no coins means that none were sent.
        s.Run.Seconds(4f);
        Assert.Equal(0, s.FlyingCoins());
        Assert.Equal(coins, s.Scene.CoinsText.Text);
        // A bar at 1 of 10 is a progress of 0.1, and the level after "first-steps_0" is
        // "first-steps_1".
        EndsWith(s, popup, 0.1f, "first-steps_1");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_star_stands_clear_of_the_title_over_it_and_of_the_lines_under_it_in_either_shape(int width, int height)
    {
        using var s = new SceneFixture(screenSize: new Vector2(width, height));
        // a replay: the star earned before, with its line under it
        StartAReplay(s);
        s.Solve();
        // The card must have finished its zoom, since boxes taken while it grows would be smaller
        // than those a player ends up seeing.
        s.Run.Seconds(2f);
        var popup = Popup(s);
        var star = Quadrelle.Tests.Puzzles.MadePuzzleTests.Box(popup.starImage!.Rect);
        var card = popup.animContainer!.SceneObject;
        // Measures the drawn letters and not the label's box, which may be taller than its text.
        var title = UI.Screens.WindowSizeTests.Ink(card.FindChild("title")!.GetComponent<TextLabel>()!);
        // a clear gap, in canvas units, between the star's tip and the title's letters
        var gap = (title.y - star.YMax) / s.Scene.Canvas.ScaleFactor;
        Assert.True(gap >= 16f, $"at {width}×{height}: the star {star} comes within {gap:0} units of the title {title}");
        // Takes the labels placed lower than the star's bottom edge. Hidden or empty ones draw
        // nothing and are left out.
        foreach (var label in card.GetComponentsInChildren<TextLabel>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0 && l.Rect.Position.Y < star.y))
        {
            // A label placed below the star can still have letters that reach up into it, so the
            // top of the ink is what counts.
            var ink = UI.Screens.WindowSizeTests.Ink(label);
            Assert.True(ink.YMax <= star.y, $"at {width}×{height}: \"{label.Text}\" {ink} reaches the star {star}");
        }
    }

    // the bar at its last progress, and Next leads on
    private static void EndsWith(SceneFixture s, LevelCompletePopup popup, float progress, string nextLevel)
    {
        // Needs a card that is up and has finished its animations: the width is compared to one
        // decimal place, and a tap made while coins fly is ignored.
        var bar = popup.rewardProgressBar!;
        Assert.Equal(bar.GetBarWidth(progress), bar.bar!.Size.X, 1);
        s.Tap(popup, "button_next_level");
        s.Run.Frames(2);
        Assert.Equal(nextLevel, s.Game.ActiveLevelData!.Id);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void The_completion_that_reaches_the_reward_flies_the_coins_and_waits_for_the_last_one()
    {
        using var s = new SceneFixture();
        // Five levels to a reward puts the payout on the fifth completion, and 25 coins do not
        // divide evenly among the flying ones. Both are set before the first level starts.
        s.Game.numLevelsForReward = 5;
        s.Game.numCoinsRewarded = 25;
        s.Scene.StartLevel("first-steps", 1);
        s.Run.Frames(2);
        // Four completions, each left through Next, end on the fifth level, whose id ends in 4.
        // The balance is still the starting 150, because no reward has been reached.
        for (var level = 1; level < 5; level++)
        {
            s.Solve();
            PastTheFinishedBoard(s);
            s.Tap(Popup(s), "button_next_level");
            s.Run.Seconds(0.5f);
        }
        Assert.Equal("first-steps_4", s.Game.ActiveLevelData!.Id);
        Assert.Equal("150", s.Scene.CoinsText.Text);

        s.Solve();
        // The balance holds the reward as soon as the board is solved, while the label on screen
        // stays at 150 until the coins land.
        var total = s.Scene.Managers.Currency.GetAmount("coins");
        Assert.Equal(175, total);
        var popup = Popup(s);
        // a fixed draw, so that no two coins land in the same frame
        popup.coinAnimationController!.Random = new Random(3);
        Assert.Equal("5 / 5", popup.rewardProgressText!.Text);
        Assert.Equal("x25", popup.rewardCoinAmountText!.Text);

        // Collects the label's text whenever it changes, so the list is the run of amounts a
        // player sees, without repeats.
        var shown = new List<string>();
        var mostInFlight = 0;
        var tappedEarly = false;
        for (var t = 0f; t < 6f; t += s.Run.Step)
        {
            // The one early tap waits until coins are in the air. Made before the flight, it would
            // not show that the buttons are held during it.
            if (!tappedEarly && t > 3.5f && s.FlyingCoins() > 0)
            {
                // while the coins fly the buttons do nothing
                s.Tap(popup, "button_next_level");
                tappedEarly = true;
                continue;
            }
            s.Run.Frames(1);
            mostInFlight = Math.Max(mostInFlight, s.FlyingCoins());
            if (shown.Count == 0 || shown[^1] != s.Scene.CoinsText.Text) shown.Add(s.Scene.CoinsText.Text);
        }

        // Without this the test could pass with the tap never made, and the unchanged level id
        // below would prove nothing.
        Assert.True(tappedEarly);
        Assert.Equal(3, mostInFlight); // 25 coins at 10 a coin
        // The three landings add 9, 8 and 8, which are the thirds of 25 rounded up: 8.33 to 9,
        // 16.67 to 17, then 25. The last one meets the true balance exactly.
        Assert.Equal(new[] { "150", "159", "167", "175" }, shown);
        Assert.Equal(0, s.FlyingCoins());
        // The early tap on Next has not moved the game on.
        Assert.Equal("first-steps_4", s.Game.ActiveLevelData!.Id);
        // the coin row's place now says what the coins added: no hole in the card
        Assert.Equal(0f, popup.rewardCoinContainer!.Alpha);
        Assert.Equal("+25 coins", popup.rewardAddedText!.Text);
        Assert.Equal(1f, popup.rewardAddedText.Color.a);
        Assert.False(popup.alreadyEarnedText!.SceneObject.ActiveInHierarchy);
        // 5 of 5 fills the bar, and with the coins landed the same button now works.
        EndsWith(s, popup, 1f, "first-steps_5");
    }

    [Fact]
    public void The_last_level_of_a_pack_offers_the_packs_and_the_level_list_leads_back()
    {
        using var s = new SceneFixture();
        var pack = s.Game.BundleInfos[0].packInfos[0];
        // Level numbers start at 1, so the count of levels is also the number of the last one.
        s.Scene.StartLevel(pack.packId, pack.LevelDatas.Count);
        s.Run.Frames(2);
        s.Solve();
        PastTheFinishedBoard(s);
        var popup = Popup(s);
        // No level follows in this pack, so the way back to the packs takes the place of Next.
        Assert.False(popup.nextLevelButton!.ActiveSelf);
        Assert.True(popup.backToMenuButton!.ActiveSelf);

        s.Tap(popup, "button_back_to_packs");
        s.Run.Seconds(0.5f);
        Assert.Equal("bundles", s.Scene.Screens.CurrentScreenId);
        // The finished game screen is not left in the stack, so going back from the packs leads
        // home and not into a solved board.
        Assert.Equal(new[] { "main" }, s.Scene.Screens.BackStack);

        s.Scene.StartLevel(pack.packId, 1);
        s.Run.Frames(2);
        s.Solve();
        PastTheFinishedBoard(s);
        s.Tap(popup, "button_levels");
        s.Run.Seconds(0.5f);
        Assert.Equal("pack_levels", s.Scene.Screens.CurrentScreenId);
    }

    [Theory]
    [InlineData(true)]  // a first completion: the bar grows
    [InlineData(false)] // a replay: the bar is set
    public void With_no_levels_per_reward_the_reward_bar_stays_within_its_track(bool firstTime)
    {
        using var s = new SceneFixture();
        // With zero as the divisor, a progress worked out as a share of the levels needed would be
        // infinite or not a number, and the bar's width with it.
        s.Game.numLevelsForReward = 0;
        s.Scene.StartLevel("first-steps", 1);
        s.Run.Frames(2);
        // The replay case finishes the level once, leaves by the level list and starts it again,
        // so the solve below is the second one.
        if (!firstTime)
        {
            s.Solve();
            s.Run.Seconds(4f);
            s.Tap(Popup(s), "button_levels");
            s.Run.Seconds(1f);
            s.Scene.StartLevel("first-steps", 1);
            s.Run.Frames(2);
        }
        s.Solve();
        s.Run.Seconds(4f);
        var bar = Popup(s).rewardProgressBar!;
        var width = bar.bar!.Size.X;
        Assert.True(float.IsFinite(width), $"the bar is {width} wide");
        // The narrowest the bar may be is its own minimum size, the widest is the area it fills.
        Assert.InRange(width, bar.minSize, bar.barFillArea!.Size.X);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Coins_given_in_one_coin_fly_one_each_when_the_scene_sets_no_share()
    {
        using var s = new SceneFixture();
        var popup = Popup(s);
        var controller = popup.coinAnimationController!;
        // Zero stands for a share that was not set. Play then lets each flying coin carry one, so
        // an amount of 3 sends three coins.
        controller.amountPerCoin = 0;
        var landed = new List<(int, int)>();
        // The card is opened directly, with no level solved, and the coins are sent by hand from
        // the coin on it.
        s.Open("level_complete", new object[] { false, false, 0, 0, 10, 0 });
        var coin = popup.coinRewardObject!;

        controller.Play(coin, 3, (done, total) => landed.Add((done, total)));
        s.Run.Frames(2);
        Assert.Equal(3, s.FlyingCoins());
        s.Run.Seconds(2f);
        // The callback runs at each landing with the number landed so far and the total, in rising
        // order.
        Assert.Equal(new[] { (1, 3), (2, 3), (3, 3) }, landed);
        Assert.Equal(0, s.FlyingCoins());

        // nothing to fly still tells the waiting popup that all has landed
        landed.Clear();
        controller.Play(coin, 0, (done, total) => landed.Add((done, total)));
        // No frame is run before this check, so the callback has to come from within Play itself.
        // A popup waiting for the last coin would otherwise wait for ever.
        Assert.Equal(new[] { (0, 0) }, landed);
    }
}
