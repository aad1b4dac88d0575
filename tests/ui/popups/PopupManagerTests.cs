/*
 * Checks the rules the popup manager keeps about which popups are open, in what order they close
 * and when a callback runs. Active popups form a stack with the newest last, and the back key goes
 * to the top one before the screen beneath gets it. A popup leaves that stack as soon as it starts
 * to hide, but its object stays active until the fade ends, which is why tests run 0.3 to 0.5
 * seconds before looking at the final state. Popups are opened either through the fixture's Open,
 * which waits for the zoom, or through Show, where the moment during the zoom matters.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.UI.Popups;

public class PopupManagerTests
{
    [Fact]
    public void The_back_key_closes_only_the_top_popup_then_the_next_then_leaves_the_game()
    {
        using var s = new SceneFixture();
        s.Open("settings");
        s.Open("not_enough_coins");
        var settings = s.Popup("settings");
        var coins = s.Popups.GetPopupById("not_enough_coins")!;

        // The top popup is off the stack at once, though still fading. The settings beneath must
        // not have taken the same key press.
        s.Run.PressBack();
        Assert.Equal(new[] { settings }, s.Popups.activePopups);
        Assert.Equal(Popup.State.Hidding, coins.state);
        s.Run.Seconds(0.4f);
        Assert.False(coins.SceneObject.ActiveSelf);
        Assert.Equal(Popup.State.Shown, settings.state);

        s.Run.PressBack();
        s.Run.Seconds(0.4f);
        Assert.Empty(s.Popups.activePopups);
        Assert.False(s.Run.Stage.QuitRequested);
        // with nothing open, the key is the screen's again: on the home screen a second press quits
        s.Run.PressBack();
        Assert.False(s.Run.Stage.QuitRequested);
        s.Run.PressBack();
        Assert.True(s.Run.Stage.QuitRequested);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_popup_that_refuses_the_back_key_swallows_it()
    {
        using var s = new SceneFixture();
        s.Scene.StartLevel("first-steps", 1);
        s.Run.Frames(2);
        // A copy, because the live stack could change along with the screen and would then be
        // equal to itself.
        var stack = s.Scene.Screens.BackStack.ToArray();
        s.Open("level_complete", new object[] { false, false, 3, 3, 10, 100 });

        s.Run.PressBack();
        s.Run.Seconds(0.5f);

        var popup = s.Popups.GetPopupById("level_complete")!;
        Assert.Equal(Popup.State.Shown, popup.state);
        Assert.Equal(new[] { popup }, s.Popups.activePopups);
        // The key must not slip past the popup to the screen: the game stays up and its back stack
        // is untouched.
        Assert.Equal("game", s.Scene.Screens.CurrentScreenId);
        Assert.Equal(stack, s.Scene.Screens.BackStack);
        Assert.False(s.Run.Stage.QuitRequested);
    }

    [Fact]
    public void A_callback_that_opens_another_popup_leaves_just_that_one_open()
    {
        using var s = new SceneFixture();
        var offer = PopupCatalog.FirstPackForCoins(s.Game)!.Value;
        var data = PurchasePackPopup.InData(offer.Bundle, offer.Pack);
        var results = new List<(bool, object[]?)>();
        // The callback runs while the offer is closing. Taking the offer off the stack must not
        // take the newly opened popup with it.
        s.Open("purchase_pack", data, (cancelled, outData) =>
        {
            results.Add((cancelled, outData));
            s.Popups.Show("not_enough_coins");
        });

        s.Tap(s.Popup("purchase_pack"), "button_unlock");
        s.Run.Seconds(0.4f);

        var (cancelled, outData) = Assert.Single(results);
        Assert.False(cancelled);
        // The unlock button hands back the very pack object the popup was opened with, the second
        // item of its data.
        Assert.Same(data[1], Assert.Single(outData!));
        Assert.Equal(new[] { s.Popups.GetPopupById("not_enough_coins") }, s.Popups.activePopups);
        Assert.False(s.Popups.GetPopupById("purchase_pack")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_closed_during_its_zoom_fades_out_at_the_size_it_reached()
    {
        using var s = new SceneFixture();
        var popup = s.Popup("settings");
        // Show is used without the fixture's wait, so that six frames later the popup is still
        // growing.
        s.Popups.Show("settings");
        s.Run.Frames(6);
        var scale = popup.animContainer!.LocalScale;
        var alpha = popup.CG.Alpha;
        // Makes sure the zoom is truly halfway. At either end the check on the size would say
        // nothing.
        Assert.InRange(scale.X, 0.05f, 0.99f);

        popup.Hide(true);
        s.Run.Frames(3);
        // The zoom has to stop when hiding starts, or the card would go on growing while it fades.
        Assert.Equal(scale, popup.animContainer.LocalScale);
        Assert.InRange(popup.CG.Alpha, 0.01f, alpha); // fading from where it was, never brighter
        s.Run.Seconds(0.3f);
        Assert.Equal(Popup.State.Hidden, popup.state);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Empty(s.Popups.activePopups);
    }

    [Fact]
    public void Shows_and_hides_out_of_turn_change_nothing_and_the_callback_runs_once()
    {
        using var s = new SceneFixture();
        var popup = s.Popups.GetPopupById("not_enough_stars")!;
        var calls = new List<string>();
        s.Popups.Show("not_enough_stars", null, (c, _) => calls.Add("first " + c));
        // again while it zooms in, then once it is up: the second callback is dropped
        s.Popups.Show("not_enough_stars", null, (c, _) => calls.Add("second " + c));
        s.Run.Seconds(0.4f);
        // Show on a popup that is already up answers false and leaves both the stack and the first
        // callback as they were.
        Assert.False(popup.Show(null, (c, _) => calls.Add("third " + c)));
        Assert.Equal(new[] { popup }, s.Popups.activePopups);

        // OK on this popup closes it as cancelled, hence "first True" below. The Hide(false) after
        // it comes during the fade and must neither change that result nor report a second one.
        s.Tap(popup, "button_ok");
        popup.Hide(false);
        s.Popups.Show("not_enough_stars"); // refused while it fades out
        s.Run.Seconds(0.4f);
        // Hiding a popup that is already hidden must not run the callback again.
        popup.Hide(true);

        Assert.Equal(new[] { "first True" }, calls);
        Assert.Empty(s.Popups.activePopups);
        Assert.Equal(Popup.State.Hidden, popup.state);
        // With nothing open there is nothing to close, which is reported as false.
        Assert.True(s.Popups.CloseActivePopup() == false);
    }

    [Fact]
    public void An_unknown_popup_id_is_logged_and_nothing_opens()
    {
        using var s = new SceneFixture();
        var called = false;
        // A callback is passed to show that it is dropped: a caller that waits for a result hears
        // nothing for an unknown id.
        s.Popups.Show("shop_of_wonders", new object[] { 1 }, (_, _) => called = true);
        s.Run.Seconds(0.4f);

        Assert.True(Log.Contains(LogLevel.Error, "[PopupController] Popup with id shop_of_wonders does not exist"));
        Assert.Empty(s.Popups.activePopups);
        Assert.False(called);
        Assert.Null(s.Popups.GetPopupById("Settings")); // ids match exactly
    }
}
