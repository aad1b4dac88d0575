/*
 * Checks how popups are laid out and how some of their controls answer: line breaks, gaps between
 * text and buttons, the settings switches, the mail fallback and the shop card behind the deposit
 * panel. Tests open a popup by id through the scene fixture, which also runs its zoom to the end,
 * and only then measure or tap. Positions come back in screen pixels while sizes are in canvas
 * units, so the two are brought together with the canvas scale factor. The wrapping test needs no
 * scene and calls the wrapping function directly.
 */
using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Popups;

/// <summary>Cards whose parts must not collide or leave a word stranded, as drawn for a player.</summary>
public class PopupLayoutTests
{
    [Theory]
    [InlineData("first-steps")]
    [InlineData("mosaic")]
    [InlineData("stained-glass")]
    [InlineData("labyrinth")]
    public void The_pack_offer_breaks_its_message_into_even_lines_that_fit(string packId)
    {
        using var s = new SceneFixture();
        // The offer names both the bundle and the pack, so the bundle is found through the pack it
        // holds.
        var bundle = s.Game.BundleInfos.First(b => b.packInfos.Any(p => p.packId == packId));
        var pack = bundle.packInfos.First(p => p.packId == packId);
        s.Open(PopupIds.PurchasePack, new object[] { bundle, pack });
        var message = s.Popup<PurchasePackPopup>(PopupIds.PurchasePack).messageText!;

        var lines = message.Text.Split('\n');
        // Joining the lines with spaces must give back the whole sentence, so a break may replace
        // a space but never drop or split a word.
        Assert.Equal($"Unlock pack {bundle.bundleName} - {pack.packName} for:", string.Join(" ", lines));
        // Measured with the label's own font and size, since a count of letters says little about
        // the width of a line.
        foreach (var line in lines)
            Assert.True(message.Font.MeasureWidth(line, message.FontSize) <= message.Rect.SizeDelta.X, $"'{line}' is wider than the card");
        // A space in each line means at least two words in it, so no word is left alone. A message
        // that fits on one line has nothing to strand.
        if (lines.Length > 1) Assert.All(lines, line => Assert.Contains(' ', line));
        Assert.All(lines, line => Assert.False(line.StartsWith('-'), $"'{line}' starts with the dash"));
    }

    /// <summary>
    /// Each row gives a popup id, the data it opens with and the name of the lowest thing shown
    /// above the buttons. The two PuzzleComplete rows differ in that name because a card without
    /// coins ends at its record line.
    /// </summary>
    public static TheoryData<string, object[]?, string> CardsWithButtonsUnderText => new()
    {
        { PopupIds.NotEnoughCoins, null, "body" },
        // the stars still needed are its last line
        { PopupIds.NotEnoughStars, NotEnoughStarsPopup.InData(7), "needed" },
        // a first daily solve shows its coins over the buttons; an endless one has none, and no hole where they would be
        { PopupIds.PuzzleComplete, PuzzleCompletePopup.InData("Daily", "Streak 1 · best 1", 10, ("home", "Home"), ("endless", "Endless")), "coins" },
        { PopupIds.PuzzleComplete, PuzzleCompletePopup.InData("Endless · 4 pieces", "1 puzzle of this size solved", 0, ("home", "Home"), ("next", "Next")), "record" },
    };

    [Theory]
    [MemberData(nameof(CardsWithButtonsUnderText))]
    public void A_card_s_buttons_sit_close_under_its_last_line(string id, object[]? data, string lowest)
    {
        using var s = new SceneFixture();
        s.Open(id, data);
        var popup = s.Popup(id);
        // Control finds hidden parts too, so the check after it is needed: a hidden part has a
        // place but nothing a player could see.
        var part = popup.Control(lowest);
        Assert.True(part.ActiveInHierarchy, $"{lowest} is not shown");
        // Centres are measured in pixels and sizes in canvas units, so the distance between
        // centres is divided by this before sizes are taken from it.
        var scale = s.Scene.Canvas.ScaleFactor;
        // the text's own lines, not the box it is laid in
        var partHalf = part.GetComponent<TextLabel>() is { } label ? label.PreferredSize.Y * 0.5f : part.Rect.SizeDelta.Y * 0.5f;
        var buttons = popup.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.Name.StartsWith("button_", StringComparison.Ordinal) && b.SceneObject.ActiveInHierarchy).ToList();
        // An empty list would let the loop below pass without having measured anything.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            // From the distance between centres, half of each height is taken away. With centres
            // 120 units apart, text 40 high and a button 80 high, the gap is 120 - 20 - 40 = 60,
            // which is within the limits.
            var apart = MathF.Abs(SceneFixture.Centre(part.Rect).Y - SceneFixture.Centre(button.Rect).Y) / scale;
            var gap = apart - partHalf - button.Rect.SizeDelta.Y * 0.5f;
            // The lower limit keeps text and buttons from crowding each other, the upper one
            // catches a hole left in the card.
            Assert.InRange(gap, 24f, 100f);
        }
    }

    [Fact]
    public void Wrapping_keeps_a_long_line_whole_when_it_fits_and_evens_out_two()
    {
        // One unit to a letter, so the limits below can be checked by counting characters.
        static float Measure(string t) => t.Length;
        // 13 characters fit in 20, so nothing is broken.
        Assert.Equal(new[] { "one two three" }, PopupFrame.Wrap("one two three", Measure, 20));
        // 13 do not fit in 8, but "one two" is 7 and "three" is 5.
        Assert.Equal(new[] { "one two", "three" }, PopupFrame.Wrap("one two three", Measure, 8));
        // The whole is 17 long. "Classic -" at 9 and "Stained" at 7 both fit in 10. Breaking
        // before the dash would fit as well, but would start a line with it.
        Assert.Equal(new[] { "Classic -", "Stained" }, PopupFrame.Wrap("Classic - Stained", Measure, 10));
    }

    [Fact]
    public void The_granted_coins_amount_starts_clear_of_the_coin()
    {
        using var s = new SceneFixture();
        s.Open(PopupIds.RewardGranted, new object[] { 100 });
        var popup = s.Popup<RewardAdGrantedPopup>(PopupIds.RewardGranted);
        var coin = popup.coinObject!.Rect;
        var amount = popup.amountText!;
        Assert.Equal("x 100", amount.Text);
        // Both edges are turned into screen positions before they are compared, as the coin and
        // the amount each have a local space of their own. The limit of 8 units is scaled to
        // pixels to match.
        var coinRight = coin.TransformPoint(new System.Numerics.Vector2(coin.LocalRect.XMax, 0)).X;
        var textLeft = amount.Rect.TransformPoint(new System.Numerics.Vector2(amount.Rect.LocalRect.x, 0)).X;
        Assert.True(textLeft - coinRight >= 8f * s.Scene.Canvas.ScaleFactor, $"the amount starts {textLeft - coinRight} px right of the coin");
    }
}

public class SettingsSwitchTests
{
    [Fact]
    public void A_switch_that_is_on_fills_its_track_and_one_turned_off_shows_it_bare()
    {
        using var s = new SceneFixture();
        s.Open(PopupIds.Settings);
        var music = s.Popup<SettingsPopup>(PopupIds.Settings).musicToggle!;
        Assert.True(music.IsOn);
        // The fill's opacity is what shows the state, so it is checked beside the value. After a
        // tap it needs the 0.4 seconds to fade all the way.
        Assert.Equal(1f, music.onFill!.Color.a);
        s.Tap(music);
        s.Run.Seconds(0.4f);
        Assert.False(music.IsOn);
        Assert.Equal(0f, music.onFill.Color.a);
        // on again: a tap on the side the knob goes to
        var track = music.Rect;
        // 20 units in from the right end, which is still on the track.
        s.Run.Click(track.TransformPoint(new System.Numerics.Vector2(track.LocalRect.XMax - 20f, 0f)));
        s.Run.Seconds(0.4f);
        Assert.True(music.IsOn);
        Assert.Equal(1f, music.onFill.Color.a);
    }
}

public class ContactSupportTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contact_us_without_a_mail_program_shows_the_address_copied_to_the_clipboard(bool noMailProgram)
    {
        var links = new RecordingLinkOpener { Fails = noMailProgram };
        // The opener has to be in place before the scene is built, so that whatever takes it up
        // during the build gets this one.
        using var s = new SceneFixture(beforeBuild: stage => stage.Services.Links = links);
        s.Open(PopupIds.Settings);
        var settings = s.Popup<SettingsPopup>(PopupIds.Settings);
        s.Tap(settings, "button_contact");
        s.Run.Seconds(0.5f);
        // The attempt is recorded in both cases: a failing opener is still asked once, and the
        // popup comes as the answer to its failure.
        Assert.StartsWith("mailto:" + LConst.Email_Address, Assert.Single(links.Opened));

        var support = s.Popup<ContactSupportPopup>(PopupIds.ContactSupport);
        var clipboard = s.Run.Stage.Services.Clipboard.GetText();
        // When the mail opens, the fallback stays hidden and the player's clipboard is left alone.
        if (!noMailProgram)
        {
            Assert.Equal(Popup.State.Hidden, support.state);
            Assert.Equal("", clipboard);
            return;
        }
        // The address popup lies on top of the settings, which stay open beneath it. OK closes
        // just the top one.
        Assert.Same(support, s.Popups.activePopups[^1]);
        Assert.Equal(LConst.Email_Address, support.addressText!.Text);
        Assert.Equal(LConst.Email_Address, clipboard);
        s.Tap(support, "button_ok");
        s.Run.Seconds(0.5f);
        Assert.Same(settings, Assert.Single(s.Popups.activePopups));
    }
}

public class ShopStepBackTests
{
    [Fact]
    public void The_shop_card_steps_back_while_the_deposit_panel_is_up_and_returns_after()
    {
        using var s = new SceneFixture();
        s.Open(PopupIds.Shop);
        var shop = s.Popup(PopupIds.Shop);
        var card = shop.animContainer!.GetComponent<OpacityGroup>()!;
        Assert.Equal(1f, card.Alpha);
        // Shows first that the package can be reached, so that the opposite result below is due to
        // the panel and not to a wrong position.
        Assert.True(Takes(s, shop.Control("package_1")), "before");
        shop.ClickPakage(0);
        s.Run.Seconds(0.3f);
        Assert.True(s.Scene.Deposit.Panel.SceneObject.ActiveInHierarchy);
        // Being invisible is not enough: a card that still blocked the pointer would catch taps
        // meant for the panel.
        Assert.Equal(0f, card.Alpha);
        Assert.False(card.BlocksPointer);
        Assert.False(Takes(s, shop.Control("package_1")));

        s.Scene.Deposit.Panel.Hide();
        s.Run.Seconds(0.3f);
        // Hiding the panel is all it takes to bring the card back, so the shop has to notice that
        // by itself.
        Assert.Equal(1f, card.Alpha);
        Assert.True(card.Interactable);
        Assert.True(Takes(s, shop.Control("package_1")));
    }

    // a tap at the package's centre would reach the package
    private static bool Takes(SceneFixture s, SceneObject package)
    {
        // The topmost thing at that point may be a picture or label inside the package, so a hit
        // on a child counts. Hitting nothing counts as not reached.
        var hit = s.Run.Stage.Pointers.Raycast(SceneFixture.Centre(package.Rect))?.SceneObject;
        return hit != null && (hit == package || hit.IsChildOf(package));
    }
}
