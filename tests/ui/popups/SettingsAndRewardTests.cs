/*
 * Plays through the settings popup and the popups that give or sell something, checking the saved
 * state behind them as well as what is drawn. The switches are tapped as a player would, then
 * compared with the sound manager or the play record, and a relaunch shows that the choice was
 * kept. For rewards the balance changes first and the coin label follows when the flying coins
 * land, so the two are checked separately. Results of the pack offer come back through its close
 * callback.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.UI.Popups;

public class SettingsPopupTests
{
    /// <summary>
    /// Looks through the whole scene, so the settings popup should be open before the switch is
    /// used.
    /// </summary>
    private static ToggleSlider Toggle(SceneFixture s, string name) => s.Find("toggle_" + name).GetComponent<ToggleSlider>()!;

    // the switch's off end, where a player taps to turn it off
    private static Vector2 OffEnd(ToggleSlider t) => t.Rect.TransformPoint(new Vector2(-t.Rect.Size.X * 0.35f, 0));

    public static TheoryData<string, string> RowParts() => new()
    {
        { "music", "label" },
        { "music", "icon" },
        { "sound", "label" },
        { "sound", "icon" },
        { "clock", "label" },
        { "clock", "icon" },
    };

    [Theory]
    [MemberData(nameof(RowParts))]
    public void A_click_on_a_rows_name_or_icon_flips_its_switch_as_the_switch_does_and_one_on_its_volume_does_not(string row, string part)
    {
        using var s = new SceneFixture();
        s.Tap("settings_button");
        s.Run.Seconds(0.4f);
        var toggle = Toggle(s, row);
        var manager = s.Sound;
        // the clock's switch starts off; the others on
        var start = toggle.IsOn;
        // Reads the setting itself and not the switch, so a switch that moved without changing
        // anything would be caught.
        bool Setting() => row switch { "music" => manager.IsMusicOn, "sound" => manager.IsSoundEffectsOn, _ => PlayRecord.ShowClock(s.Run.Stage) };
        var rowObject = s.Find("row_" + row);
        Assert.Equal(row != "clock", start);
        // The second tap further down brings the switch back, which shows that one click flips it
        // once and not twice.
        s.Tap(rowObject.FindChild(part)!.Rect);
        Assert.Equal(!start, toggle.IsOn);
        Assert.Equal(!start, Setting());
        s.Tap(rowObject.FindChild(part)!.Rect);
        Assert.Equal(start, toggle.IsOn);
        Assert.Equal(start, Setting());
        // the volume under the name is a control of its own
        if (rowObject.FindChild("volume_" + row) is { } volume)
        {
            // Lands to the right of the volume's origin. The row takes clicks on its name and
            // icon, and this one must not be counted as one of them.
            s.Run.Click(volume.Rect.TransformPoint(new Vector2(volume.Rect.Size.X * 0.2f, 0)));
            Assert.Equal(start, toggle.IsOn);
        }
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Switching_music_and_sound_off_is_heard_at_once_and_kept_for_the_next_launch()
    {
        using var first = new SceneFixture();
        first.Tap("settings_button");
        first.Run.Seconds(0.4f);
        var music = Toggle(first, "music");
        Assert.True(music.IsOn);
        // Taps the off end and not the centre, the same spot a player aims for. Both switches then
        // get time to settle.
        first.Run.Click(OffEnd(music));
        first.Run.Click(OffEnd(Toggle(first, "sound")));
        first.Run.Seconds(0.4f);

        var sound = first.Sound;
        Assert.False(sound.IsMusicOn);
        Assert.False(sound.IsSoundEffectsOn);
        // Switching music off has to stop the loop already playing, not just keep the next one
        // from starting.
        Assert.Empty(sound.loopingAudioSources);
        first.Tap(first.Popup("settings"), "button_close");
        first.Run.Seconds(0.4f);
        Assert.Empty(first.Popups.activePopups);

        // Starts the game again from what the first run saved. Nothing set in memory alone would
        // survive this.
        using var second = first.Relaunch();
        Relaunched(second);
    }

    private static void Relaunched(SceneFixture second)
    {
        // Checked before the settings are opened, so the manager must have read the saved values
        // by itself at launch.
        var manager = second.Scene.Managers.Sound;
        Assert.False(manager.IsMusicOn);
        Assert.False(manager.IsSoundEffectsOn);
        Assert.Empty(manager.loopingAudioSources);
        second.Tap("settings_button");
        second.Run.Seconds(0.4f);
        // the switches start showing what was saved, and starting them does not turn the music back on
        Assert.False(Toggle(second, "music").IsOn);
        Assert.False(Toggle(second, "sound").IsOn);
        Assert.False(manager.IsMusicOn);

        // Taps the on end, the mirror of OffEnd. Music must start again at once, with one loop and
        // not two.
        second.Run.Click(Toggle(second, "music").Rect.TransformPoint(new Vector2(Toggle(second, "music").Rect.Size.X * 0.35f, 0)));
        Assert.True(manager.IsMusicOn);
        Assert.Single(manager.loopingAudioSources);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Contact_us_opens_a_mail_naming_the_player_and_the_version_is_shown()
    {
        using var s = new SceneFixture();
        s.Open("settings");
        var settings = s.Popup("settings");
        s.Tap(settings, "button_contact");

        // The cast relies on the fixture using a recording opener by default, so no mail program
        // is started.
        var link = Assert.Single(((RecordingLinkOpener)s.Run.Services.Links).Opened);
        Assert.StartsWith("mailto:", link);
        // The body is escaped for the link, so the colon after User_ID appears as %3A.
        Assert.Contains("User_ID%3A" + s.Scene.Managers.Save.user_id, link);
        Assert.Equal("Version " + s.Run.Services.AppVersion, settings.Control("version").GetComponent<TextLabel>()!.Text);
    }
}

public class RewardPopupTests
{
    /// <summary>
    /// In development the grant of 100 takes the starting 150 to 250. Otherwise the balance stays
    /// and no granted popup appears.
    /// </summary>
    [Theory]
    [InlineData(false, 150, false)]
    [InlineData(true, 250, true)]
    public void The_reward_button_grants_only_in_development_and_the_coins_fly_when_the_popup_closes(bool development, int coinsAfter, bool granted)
    {
        using var s = new SceneFixture();
        var button = s.Popup<Popup>("not_enough_coins").GetComponentInChildren<RewardAdButton>(includeInactive: true)!;
        // Both the flag and the active state are set before the popup opens, and the button is
        // searched for among inactive objects because the popup is still closed.
        button.testInEditor = development;
        button.SceneObject.SetActive(true);
        s.Open("not_enough_coins");

        s.Tap(s.Popup("not_enough_coins"), "button_reward");
        s.Run.Seconds(0.4f);

        Assert.Equal(coinsAfter, s.Scene.Managers.Currency.GetAmount("coins"));
        var grantedPopup = s.Popup<RewardAdGrantedPopup>("reward_granted");
        // One comparison serves both cases: shown when granted, not shown when refused.
        Assert.Equal(granted, grantedPopup.state == Popup.State.Shown);
        if (!granted) return;
        Assert.Equal("x 100", grantedPopup.amountText!.Text);
        Assert.Equal("150", s.Scene.CoinsText.Text); // held back until the coins land

        s.Tap(grantedPopup, "button_collect");
        s.Run.Frames(2);
        // The 100 coins fly as ten, and they start only after the popup has been told to close.
        Assert.Equal(10, s.FlyingCoins());
        s.Run.Seconds(2f);
        Assert.Equal(0, s.FlyingCoins());
        Assert.Equal("250", s.Scene.CoinsText.Text);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void A_reward_the_provider_refuses_is_logged_and_grants_nothing()
    {
        using var s = new SceneFixture();
        var button = s.Popup<Popup>("not_enough_coins").GetComponentInChildren<RewardAdButton>(includeInactive: true)!;
        // Plays the provider's answer directly, with no popup open and no tap. False must leave
        // the balance at its starting 150.
        button.CompleteMethod(false);
        Assert.True(Log.Contains(LogLevel.Info, "NO REWARD"));
        Assert.Equal(150, s.Scene.Managers.Currency.GetAmount("coins"));
    }

    [Fact]
    public void The_pack_offer_names_the_pack_and_its_price_and_hands_the_pack_back()
    {
        using var s = new SceneFixture();
        var offer = PopupCatalog.FirstPackForCoins(s.Game)!.Value;
        var data = PurchasePackPopup.InData(offer.Bundle, offer.Pack);
        object[]? result = null;
        // Starts as true so that the false checked after the unlock can only have come from the
        // callback.
        var cancelled = true;
        s.Open("purchase_pack", data, (c, d) => (cancelled, result) = (c, d));
        var popup = s.Popup<PurchasePackPopup>("purchase_pack");

        // The message is wrapped to fit the card, so its line breaks are turned back into spaces
        // before comparing.
        Assert.Equal("Unlock pack Classic - Mosaic for:", popup.messageText!.Text.Replace("\n", " "));
        Assert.Equal("x 500", popup.amountText!.Text);
        s.Tap(popup, "button_unlock");
        Assert.False(cancelled);
        Assert.Same(data[1], Assert.Single(result!));

        // dismissed with the back key: cancelled, nothing handed back
        s.Run.Seconds(0.4f);
        s.Open("purchase_pack", data, (c, d) => (cancelled, result) = (c, d));
        s.Run.PressBack();
        // The first round left false and a pack in these variables, so true and null show that the
        // callback ran a second time.
        Assert.True(cancelled);
        Assert.Null(result);
    }
}
