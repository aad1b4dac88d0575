/*
 * Checks what the header shows as the player moves about: title, pack caption, back and settings
 * buttons, and the coin and star counters. It also checks that toasts keep clear of the buttons
 * and that backgrounds fill the window. Each test builds its own SceneFixture, drives it by taps
 * or direct calls, and reads the live elements back. Running a few frames is enough for changes
 * made at once, while a change of screen needs Settle first, because the title fades and the
 * screens move.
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

    private static string Caption(SceneFixture f) => f.TopBar.headerCaption!.Text;

    // what each screen's header says, and the line over it; every title in the one case
    public static TheoryData<string, string, string> Titles() => new()
    {
        { "bundles", "BUNDLES", "" },
        { "pack_levels", "STARTER", "" },
        { "level", "LEVEL 11", "FIRST STEPS" },
        { ScreenIds.Daily, "DAILY", "" },
        { ScreenIds.Endless, "ENDLESS", "" },
        { "endless_puzzle", "ENDLESS · 8", "" },
    };

    /// <summary>
    /// Each row names a place to reach, the start of the title expected there and the whole
    /// caption. An empty caption means the line over the title must be blank.
    /// </summary>
    [Theory]
    [MemberData(nameof(Titles))]
    public void Every_header_title_is_in_one_case_and_a_level_is_named_with_its_pack(string where, string title, string caption)
    {
        using var f = new SceneFixture();
        f.Settle();
        switch (where)
        {
            // Play opens a level with pack_levels beneath it on the back stack, so Escape lands on
            // that list with the level's pack already chosen.
            case "pack_levels":
                f.Tap("play_button");
                f.Settle();
                f.Escape();
                break;
            case "level":
                // The level number here counts from one and gives LEVEL 11, unlike the zero-based
                // LevelDatas index used further down.
                Assert.True(f.Scene.StartLevel("first-steps", 11));
                break;
            case "endless_puzzle":
                f.Tap("endless_button");
                f.Settle();
                // The cell picked for 8 is what puts the 8 in the expected title. The puzzle is
                // waited for before the title is read.
                f.Tap(EndlessScreen.CellName(8));
                Quadrelle.Tests.Puzzles.MadePuzzleTests.WaitForPuzzle(f.Run);
                break;
            default:
                // The remaining rows use a screen's own id as their name, so it can be passed
                // straight to Show.
                f.Screens.Show(where);
                break;
        }
        f.Settle();
        Assert.StartsWith(title, Header(f));
        // Upper-casing leaves digits, spaces and the dot alone, so a title such as "ENDLESS · 8"
        // equals its own upper case and only a lower-case letter fails.
        Assert.Equal(Header(f).ToUpperInvariant(), Header(f));
        Assert.Equal(caption, Caption(f));
        // the line over the title sits inside the header, clear of the title's letters
        if (caption.Length > 0)
        {
            var top = f.TopBar.Rect.WorldBounds();
            var line = f.TopBar.headerCaption!.Rect.WorldBounds();
            // World y grows upwards: YMax is the top edge, so the caption must end below the bar's
            // top and start no lower than the title's centre.
            Assert.True(line.YMax <= top.YMax && line.YMin >= SceneFixture.Centre(f.TopBar.headerText!.Rect).Y, $"{line} in {top}");
            Assert.True(f.TopBar.headerCaption.IsActiveAndEnabled);
        }
        SceneFixture.AssertNoErrors();
    }

    /// <summary>
    /// One fixture walks home, bundles, pack list, board, next level and home again. The steps
    /// depend on one another, so moving one changes what the later ones start from.
    /// </summary>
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
        Assert.True(f.Reachable(f.Find("back_button").Rect));
        // the gear is gone, and so is its tap
        Assert.False(f.Reachable(f.Find("settings_button").Rect));

        var bundle = f.Game.BundleInfos[1];
        // Show is given only a screen id, so the bundle has to be announced by this event first.
        // The title CLASSIC comes from that choice.
        f.Scene.Managers.Events.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
        f.Screens.Show("pack_levels");
        f.Settle();
        Assert.Equal("CLASSIC", Header(f));

        // started from the list: the text swaps while the board comes in
        var pack = f.Game.BundleInfos[0].packInfos[0];
        // Index 1 is the pack's second level, hence LEVEL 2 below.
        f.Game.StartLevel(pack, pack.LevelDatas[1]);
        // A tenth of a second has to fall inside the title's fade. A fade shorter than that would
        // already be back at full alpha and fail the next check.
        f.Run.Seconds(0.1f);
        Assert.True(f.TopBar.headerText!.Color.a < 1f);
        f.Settle();
        Assert.Equal("LEVEL 2", Header(f));
        Assert.Equal(1f, f.TopBar.headerText.Color.a);
        // named with its pack, small over the number
        Assert.Equal(pack.packName.ToUpperInvariant(), Caption(f));

        // the next level from the board: at once
        f.Game.NextLevel();
        // Only frames are run here, without Settle: the board is already up, so the new title must
        // be there at full alpha with no fade.
        f.Run.Frames();
        Assert.Equal("LEVEL 3", Header(f));
        Assert.Equal(1f, f.TopBar.headerText.Color.a);

        f.Screens.Home();
        f.Settle();
        Assert.Equal("", Header(f));
        Assert.Equal("", Caption(f));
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
        // Single fails unless exactly one popup is open and returns it, so this checks both the
        // count and which popup it is.
        Assert.Same(f.Popups.GetPopupById(PopupIds.Settings), Assert.Single(f.Popups.activePopups));
    }

    /// <summary>
    /// A new game holds 150 coins, so the rows come to 150, 150 + 99,849 = 99,999, still written
    /// out in full, and 150 + 123,306 = 123,456, shortened to 123K.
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
        // The text is measured in the label's own font and size and must fit its width. The next
        // check keeps the label's right edge, its local x plus half its width, within half the
        // pill's width.
        Assert.True(label.Font.MeasureWidth(label.Text, label.FontSize) <= label.Rect.Size.X + 0.5f);
        Assert.True(label.Rect.LocalPosition.X + label.Rect.Size.X / 2 <= pill.Size.X / 2);
    }

    [Fact]
    public void Toasts_sit_in_the_header_band_clear_of_every_control()
    {
        // The toaster is put in before the scene is built, so that the scene comes up with the one
        // that draws on screen.
        using var f = new SceneFixture(beforeBuild: stage => stage.Services.Toasts = new OverlayToaster(stage));
        f.Run.Frames();
        // The empty step checks the home screen as it stands and the second checks a level's
        // board, where other buttons show.
        foreach (var step in new Action[] { () => { }, () => { f.Scene.StartLevel("first-steps", 1); } })
        {
            step();
            f.Settle();
            f.Run.Services.Toasts.Show("Progress could not be saved: the disk is full, so nothing was written");
            f.Run.Seconds(0.5f);
            var toast = Bounds(f.Scene.ToastLayer.FindChild("toast")!.Rect);
            foreach (var button in f.Scene.Canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                // A button that is wholly faded out may lie under the toast, as there is nothing
                // to see or press there.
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
        // The first size is the one the fixture started with, so that pass checks the layout as
        // built. The second turns the window from wide to tall with the popup still open.
        foreach (var size in new[] { new Vector2(1200, 700), new Vector2(500, 1400) })
        {
            f.Run.Stage.ScreenSize = size;
            f.Run.Frames();
            var window = new Rect(0, 0, size.X, size.Y);
            foreach (var r in new[] { background, backdrop })
            {
                var b = Bounds(r);
                // Reaching past the window is fine and falling short is not: all four edges must
                // be met, to within half a pixel.
                Assert.True(b.XMin <= 0.5f && b.YMin <= 0.5f && b.XMax >= size.X - 0.5f && b.YMax >= size.Y - 0.5f, $"{r.Name} {b} short of {window}");
            }
        }
    }

    private static Rect Bounds(RectElement r) => r.WorldBounds();
}
