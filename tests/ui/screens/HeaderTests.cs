/*
 * Follows the header through a session: its title per screen, which of the gear and back button is
 * shown, the counters' text, and how toasts and backgrounds fit the window. Tests tap or call the
 * managers, let the scene settle, then read labels, alphas and rectangles. Fades matter here, so a
 * check made soon after a change sees a title halfway and one after Settle sees it finished.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

public class HeaderTests
{
    private static string Header(SceneFixture f) => f.TopBar.headerText!.Text;

    [Fact]
    public void The_header_follows_the_screens_and_the_level_being_played()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        Assert.Equal("", Header(f));

        f.Tap(f.Find("levels_button").Rect);
        f.Settle();
        Assert.Equal("BUNDLES", Header(f));
        Assert.Equal(1f, f.TopBar.backButton!.Alpha);
        Assert.Equal(0f, f.TopBar.settingsButton!.Alpha);
        // Alpha alone would not prove that a tap arrives, so Reachable is asked as well, both for
        // the button that came and for the one that left.
        Assert.True(f.Reachable(f.Find("back_button").Rect));
        // the gear is gone, and so is its tap
        Assert.False(f.Reachable(f.Find("settings_button").Rect));

        var bundle = f.Game.BundleInfos[1];
        // The event names the chosen bundle before the screen opens; the title "Classic" is that
        // bundle's name.
        f.Scene.Managers.Events.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
        f.Screens.Show("pack_levels");
        f.Settle();
        Assert.Equal("Classic", Header(f));

        // started from the list: the text swaps while the board comes in
        var pack = f.Game.BundleInfos[0].packInfos[0];
        // The list counts from 0 and the title from 1, so LevelDatas[1] is headed "LEVEL 2".
        f.Game.StartLevel(pack, pack.LevelDatas[1]);
        f.Run.Seconds(0.1f);
        Assert.True(f.TopBar.headerText!.Color.a < 1f);
        f.Settle();
        Assert.Equal("LEVEL 2", Header(f));
        Assert.Equal(1f, f.TopBar.headerText.Color.a);

        // the next level from the board: at once
        f.Game.NextLevel();
        f.Run.Frames();
        Assert.Equal("LEVEL 3", Header(f));
        Assert.Equal(1f, f.TopBar.headerText.Color.a);

        f.Screens.Home();
        f.Settle();
        Assert.Equal("", Header(f));
        Assert.Equal(0f, f.TopBar.backButton.Alpha);
        Assert.Equal(1f, f.TopBar.settingsButton.Alpha);
        Assert.True(f.Reachable(f.Find("settings_button").Rect));
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void The_gear_on_the_home_screen_opens_the_settings()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        f.Tap("settings_button");
        Assert.Same(f.Popups.GetPopupById(PopupIds.Settings), Assert.Single(f.Popups.activePopups));
    }

    /// <summary>
    /// The player starts with 150 coins. Giving 99,849 makes 99,999, still written in full; giving
    /// 123,306 makes 123,456, which is cut to whole thousands as "123K".
    /// </summary>
    [Theory]
    [InlineData(0, "150", "0")]
    [InlineData(99_849, "99999", "0")]
    [InlineData(123_306, "123K", "0")]
    public void The_counters_show_coins_and_stars_as_they_change(int coinsGiven, string coins, string stars)
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        if (coinsGiven > 0) f.Currency.Give(CurrencyManager.Coins, coinsGiven);
        f.Run.Frames();
        Assert.Equal(coins, f.Scene.CoinsText.Text);
        Assert.Equal(stars, f.Scene.StarsText.Text);
        var pill = f.Scene.CoinsText.SceneObject.Parent!.Rect;
        var label = f.Scene.CoinsText;
        // First the text must fit its label, then the label's right edge, measured from the pill's
        // centre, must stay inside the pill's half width.
        Assert.True(label.Font.MeasureWidth(label.Text, label.FontSize) <= label.Rect.Size.X + 0.5f);
        Assert.True(label.Rect.LocalPosition.X + label.Rect.Size.X / 2 <= pill.Size.X / 2);
    }

    [Fact]
    public void Toasts_sit_in_the_header_band_clear_of_every_control()
    {
        // The toaster is replaced before the scene is built, so that toasts are drawn on the stage
        // and have a rectangle to measure.
        using var f = new SceneFixture(beforeBuild: stage => stage.Services.Toasts = new OverlayToaster(stage));
        f.Run.Frames();
        // The first step does nothing and so tests the home screen; the second tests a level,
        // which shows other buttons.
        foreach (var step in new Action[] { () => { }, () => { f.Scene.StartLevel("first-steps", 1); } })
        {
            step();
            f.Settle();
            f.Run.Services.Toasts.Show("Progress could not be saved: the disk is full, so nothing was written");
            f.Run.Seconds(0.5f);
            var toast = Bounds(f.Scene.ToastLayer.FindChild("toast")!.Rect);
            foreach (var button in f.Scene.Canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                // Buttons of screens that are faded out are still found in the scene, but the
                // player can't see them, so a toast may lie over them.
                if (OpacityGroup.EffectiveAlpha(button.SceneObject) <= 0f) continue;
                Assert.False(toast.Overlaps(Bounds(button.Rect)), $"the toast covers {button.Name} on {f.Screens.CurrentScreenId}");
            }
        }
    }

    [Fact]
    public void The_background_and_a_popups_backdrop_cover_a_wide_window_and_follow_a_resize()
    {
        using var f = new SceneFixture(screenSize: new Vector2(1200, 700));
        f.Run.Frames();
        f.Popups.Show(PopupIds.Settings);
        f.Settle();
        var background = f.Scene.Canvas.SceneObject.FindChild("background")!.Rect;
        var backdrop = f.Scene.PopupLayer.GetComponentsInChildren<Image>().First(i => i.Name == "backdrop").Rect;
        // The first size is the one the scene opened with; the second turns the wide window into a
        // tall one while the popup is open.
        foreach (var size in new[] { new Vector2(1200, 700), new Vector2(500, 1400) })
        {
            f.Run.Stage.ScreenSize = size;
            f.Run.Frames();
            var window = new Rect(0, 0, size.X, size.Y);
            foreach (var r in new[] { background, backdrop })
            {
                var b = Bounds(r);
                Assert.True(b.XMin <= 0.5f && b.YMin <= 0.5f && b.XMax >= size.X - 0.5f && b.YMax >= size.Y - 0.5f, $"{r.Name} {b} short of {window}");
            }
        }
    }

    /// <summary>
    /// Two opposite corners are enough for a rectangle that is not rotated, and Min and Max make
    /// their order irrelevant. For a rotated one the box would come out wrong.
    /// </summary>
    private static Rect Bounds(RectElement r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetWorldCorners(c);
        return Rect.MinMax(Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }
}
