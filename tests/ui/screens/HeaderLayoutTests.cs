/*
 * Measures in window pixels where the header's title, back button and counters end up, and checks
 * that they keep apart. Local edges are turned into pixels with TransformPoint, so one set of
 * rules holds at every window size tried. The title has to be measured as drawn, since its box can
 * be wider than its text.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

/// <summary>The header's title and counters as drawn, at window sizes a player might pick.</summary>
public class HeaderLayoutTests
{
    /// <summary>
    /// Six window sizes, tall, wide and square, times four titles give 24 cases.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (360, 640), (1080, 1920), (1280, 720), (800, 1400), (2000, 2000) })
            foreach (var title in new[] { "BUNDLES", "LEVEL 20", "Starter", "A very long bundle name indeed" })
                data.Add(w, h, title);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_title_keeps_clear_of_the_back_button_and_the_counters(int width, int height, string text)
    {
        using var f = new SceneFixture(screenSize: new Vector2(width, height));
        f.Run.Frames();
        f.Tap(f.Find("levels_button").Rect);
        f.Settle();
        var title = f.TopBar.headerText!;
        // Set only after the screen change has settled, so the header's own title does not replace
        // it. The two frames then let the layout react to the new length.
        title.Text = text;
        f.Run.Frames(2);

        var scale = title.Rect.LossyScale.X;
        var r = title.Rect;
        var boxLeft = r.TransformPoint(new Vector2(r.LocalRect.XMin, 0)).X;
        var boxRight = r.TransformPoint(new Vector2(r.LocalRect.XMax, 0)).X;
        // MeasureWidth works in canvas units, so the scale turns it into pixels. With a box from
        // 100 to 300 and 120 drawn, a centred text spans 140 to 260 and any other alignment is
        // taken as starting at the left, 100 to 220.
        var drawn = title.Font.MeasureWidth(title.Text, title.FontSize) * scale;
        var (textLeft, textRight) = title.Alignment == TextAnchor.MiddleCenter
            ? ((boxLeft + boxRight - drawn) * 0.5f, (boxLeft + boxRight + drawn) * 0.5f)
            : (boxLeft, boxLeft + drawn);

        var stars = f.Scene.StarsText.SceneObject.Parent!.Rect;
        var starsLeft = stars.TransformPoint(new Vector2(stars.LocalRect.XMin, 0)).X;
        var back = f.Find("back_button").Rect;
        var backRight = back.TransformPoint(new Vector2(back.LocalRect.XMax, 0)).X;
        // Half a pixel is allowed for rounding.
        Assert.True(starsLeft - textRight >= HeaderLayout.MinGapPixels - 0.5f, $"the title ends {starsLeft - textRight} px from the stars");
        Assert.True(textLeft >= backRight, $"the title starts {textLeft - backRight} px into the back button");

        // off the home screen the counters take the gear's place at the right edge
        var coins = f.Scene.CoinsText.SceneObject.Parent!.Rect;
        var header = f.Find("header").Rect;
        var coinsRight = coins.TransformPoint(new Vector2(coins.LocalRect.XMax, 0)).X;
        var headerRight = header.TransformPoint(new Vector2(header.LocalRect.XMax, 0)).X;
        Assert.Equal(Look.Margin * scale, headerRight - coinsRight, 1);
    }

    [Fact]
    public void A_short_title_is_centred_in_its_room_and_home_gives_the_gear_its_place_back()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        var coins = f.Scene.CoinsText.SceneObject.Parent!.Rect;
        var atHome = coins.AnchoredPosition.X;
        // The counters' position is negative because it is counted leftwards from the right edge.
        // CountersRight(true) is the room kept when the gear is shown, CountersRight(false) when
        // it is not.
        Assert.Equal(-HeaderLayout.CountersRight(true), atHome, 1);
        f.Tap(f.Find("levels_button").Rect);
        f.Settle();
        Assert.Equal(TextAnchor.MiddleCenter, f.TopBar.headerText!.Alignment);
        Assert.Equal(-HeaderLayout.CountersRight(false), coins.AnchoredPosition.X, 1);
        f.TapBack();
        f.Settle();
        Assert.Equal(atHome, coins.AnchoredPosition.X, 1);
    }
}
