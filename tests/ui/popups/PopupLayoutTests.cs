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
        var bundle = s.Game.BundleInfos.First(b => b.packInfos.Any(p => p.packId == packId));
        var pack = bundle.packInfos.First(p => p.packId == packId);
        s.Open(PopupIds.PurchasePack, new object[] { bundle, pack });
        var message = s.Popup<PurchasePackPopup>(PopupIds.PurchasePack).messageText!;

        var lines = message.Text.Split('\n');
        Assert.Equal($"Unlock pack {bundle.bundleName} - {pack.packName} for:", string.Join(" ", lines));
        foreach (var line in lines)
            Assert.True(message.Font.MeasureWidth(line, message.FontSize) <= message.Rect.SizeDelta.X, $"'{line}' is wider than the card");
        if (lines.Length > 1) Assert.All(lines, line => Assert.Contains(' ', line));
    }

    [Fact]
    public void Wrapping_keeps_a_long_line_whole_when_it_fits_and_evens_out_two()
    {
        static float Measure(string t) => t.Length;
        Assert.Equal(new[] { "one two three" }, PopupFrame.Wrap("one two three", Measure, 20));
        Assert.Equal(new[] { "one two", "three" }, PopupFrame.Wrap("one two three", Measure, 8));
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
        Assert.Equal(1f, music.onFill!.Color.a);
        s.Tap(music);
        s.Run.Seconds(0.4f);
        Assert.False(music.IsOn);
        Assert.Equal(0f, music.onFill.Color.a);
        // on again: a tap on the side the knob goes to
        var track = music.Rect;
        s.Run.Click(track.TransformPoint(new System.Numerics.Vector2(track.LocalRect.XMax - 20f, 0f)));
        s.Run.Seconds(0.4f);
        Assert.True(music.IsOn);
        Assert.Equal(1f, music.onFill.Color.a);
    }
}
