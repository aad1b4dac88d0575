/*
 * Drives the screen manager through Show, Back, BackTo, Home and ShowOver, and checks the current
 * screen, the back stack, and where the screens lie or how far they have faded. The stack lists
 * the screens left behind, oldest first, without the current one. The fixture's Switches list
 * records every change as a pair of the screen left and the screen shown. Tests of the way back
 * start from GoDeep, which ends on the game screen with three screens beneath it. Checks in
 * mid-transition run a fraction of a second, and the others call Settle first so that positions
 * are final.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

public class NavigationTests
{
    /// <summary>
    /// The order counts: this is compared as a sequence with both the manager's screens and the
    /// catalog's ids, so a screen added or moved there must be changed here too.
    /// </summary>
    private static readonly string[] Ids = { "main", "bundles", "pack_levels", "game", "daily", "endless", "statistics" };

    [Fact]
    public void The_game_starts_on_home_with_an_empty_back_stack_and_no_switch()
    {
        using var f = new SceneFixture();
        f.Settle(0.5f);
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.BackStack);
        Assert.Empty(f.Switches);
        Assert.Equal(Ids, f.Screens.screens.Select(s => s.Id));
        Assert.Equal(Ids, ScreenCatalog.Ids);
        // Goes through all the screens, so that a second one left visible behind home fails as
        // well.
        foreach (var id in Ids) SceneFixture.AssertVisible(f.Screen(id), id == "main");
        Assert.Equal(0f, f.Screen("main").Rect.AnchoredPosition.X);
        // home shows settings, not back
        Assert.Equal(0f, f.TopBar.backButton!.Alpha);
        Assert.Equal(1f, f.TopBar.settingsButton!.Alpha);
        Assert.False(f.Reachable(f.Find("back_button").Rect));
        Assert.True(f.Reachable(f.Find("settings_button").Rect));
        Assert.Equal("150", f.Scene.CoinsText.Text);
        Assert.Equal("0", f.Scene.StarsText.Text);
        // With no progress yet, home names the first level of the first pack as the next one to
        // play.
        Assert.Equal("First Steps · 1", ((TextLabel)f.Find("next_level").GetComponent<TextLabel>()!).Text);
        SceneFixture.AssertNoErrors();
    }

    /// <summary>Home → bundles by the home screen's button, → pack_levels as the bundle list does, → game as the level list does.</summary>
    private static void GoDeep(SceneFixture f)
    {
        f.Tap(f.Find("levels_button").Rect);
        f.Settle();
        f.Screens.Show("pack_levels");
        f.Settle();
        var pack = f.Game.BundleInfos[0].packInfos[0];
        // StartLevel brings up the game screen itself, so no Show call follows, and the switch
        // from pack_levels to game is still recorded.
        f.Game.StartLevel(pack, pack.LevelDatas[1]);
        f.Settle();
    }

    /// <summary>
    /// The header button and Escape run through the same expectations, so the two ways back cannot
    /// drift apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_retraces_the_way_in_by_the_header_button_or_Escape(bool escape)
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        GoDeep(f);
        Assert.Equal("game", f.Screens.CurrentScreenId);
        Assert.Equal(new[] { "main", "bundles", "pack_levels" }, f.Screens.BackStack);
        Assert.Equal(new[] { ("main", "bundles"), ("bundles", "pack_levels"), ("pack_levels", "game") }, f.Switches);

        // Each step back takes the last entry off the stack and shows it: main, bundles,
        // pack_levels becomes main, bundles with pack_levels showing, and so on until home is left
        // with nothing beneath it.
        var expected = new[]
        {
            ("pack_levels", new[] { "main", "bundles" }),
            ("bundles", new[] { "main" }),
            ("main", Array.Empty<string>()),
        };
        foreach (var (screen, stack) in expected)
        {
            if (escape) f.Escape();
            else f.TapBack();
            f.Settle();
            Assert.Equal(screen, f.Screens.CurrentScreenId);
            Assert.Equal(stack, f.Screens.BackStack);
            foreach (var id in Ids) SceneFixture.AssertVisible(f.Screen(id), id == screen);
        }
        // The presses spent on going back, the last of which reached home, must not count as the
        // first of the two that quit.
        Assert.False(f.Run.Stage.QuitRequested);
        // and from home, Escape pressed twice quits
        f.Escape();
        Assert.False(f.Run.Stage.QuitRequested);
        // There is no Settle between the two presses, because the second one counts only within
        // quitPressSeconds of the first.
        f.Escape();
        Assert.True(f.Run.Stage.QuitRequested);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_forward_swipe_leaves_the_old_screen_off_to_the_left_and_going_back_reverses_it()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        // One screen width is the unit of the swipe: a screen at 0 fills the view, at -w it lies
        // just off to the left and at w just off to the right.
        var w = f.Screen("main").Rect.Size.X;
        f.Screens.Show("bundles");
        f.Run.Seconds(0.15f);
        // both move at once, the new one coming in from the right
        var mainX = f.Screen("main").Rect.AnchoredPosition.X;
        var bundlesX = f.Screen("bundles").Rect.AnchoredPosition.X;
        // The ranges leave out both ends by one unit, so a screen still waiting at its start or
        // already at its goal fails. The 0.15 seconds must therefore fall inside the swipe.
        Assert.InRange(mainX, -w + 1, -1);
        Assert.InRange(bundlesX, 1, w - 1);
        // a screen leaving stays visible until its swipe is done
        SceneFixture.AssertVisible(f.Screen("main"), true);
        f.Settle();
        Assert.Equal(-w, f.Screen("main").Rect.AnchoredPosition.X);
        Assert.Equal(0f, f.Screen("bundles").Rect.AnchoredPosition.X);
        SceneFixture.AssertVisible(f.Screen("main"), false);

        // a hidden screen keeps its place off to the left while others come and go
        f.Screens.Show("pack_levels");
        f.Settle();
        // Resting at -w is what lets a later Back bring the screen in from the left without
        // placing it first.
        Assert.Equal(-w, f.Screen("main").Rect.AnchoredPosition.X);
        Assert.Equal(-w, f.Screen("bundles").Rect.AnchoredPosition.X);

        f.Screens.Back();
        f.Run.Seconds(0.15f);
        Assert.InRange(f.Screen("bundles").Rect.AnchoredPosition.X, -w + 1, -1);
        Assert.InRange(f.Screen("pack_levels").Rect.AnchoredPosition.X, 1, w - 1);
        f.Settle();
        // The screen that was left ends on the right, the side it came in from, so the reversed
        // swipe mirrors the forward one.
        Assert.Equal(w, f.Screen("pack_levels").Rect.AnchoredPosition.X);
        Assert.Equal(0f, f.Screen("bundles").Rect.AnchoredPosition.X);
    }

    [Fact]
    public void A_fading_screen_fades_in_over_the_one_fading_out_and_ends_shown_or_hidden()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        // Both screens get both transitions, though this switch plays only the hiding of main and
        // the showing of bundles.
        foreach (var id in new[] { "main", "bundles" })
        {
            f.Screen(id).showTransition = TransitionInfo.Fade(0.4f);
            f.Screen(id).hideTransition = TransitionInfo.Fade(0.4f);
        }
        f.Screens.Show("bundles");
        // Half of the 0.4 second fade, where neither screen may be fully shown or fully hidden.
        f.Run.Seconds(0.2f);
        var mainGroup = f.Screen("main").SceneObject.GetComponent<OpacityGroup>()!;
        var bundlesGroup = f.Screen("bundles").SceneObject.GetComponent<OpacityGroup>()!;
        Assert.InRange(mainGroup.Alpha, 0.01f, 0.99f);
        Assert.InRange(bundlesGroup.Alpha, 0.01f, 0.99f);
        // The screen going out still takes input while it fades.
        Assert.True(mainGroup.Interactable);
        f.Settle();
        SceneFixture.AssertVisible(f.Screen("main"), false);
        SceneFixture.AssertVisible(f.Screen("bundles"), true);
        // a fade does not move the screen
        Assert.Equal(0f, f.Screen("main").Rect.AnchoredPosition.X);
    }

    [Fact]
    public void BackTo_unwinds_to_a_screen_on_the_stack_and_shows_it_coming_back()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        GoDeep(f);
        // Drops the three switches made by GoDeep, so that the list compared at the end holds only
        // what BackTo did.
        f.Switches.Clear();
        f.Screens.BackTo("bundles");
        f.Run.Seconds(0.15f);
        // back transitions: the game screen leaves to the right, the bundle list comes in from the left
        Assert.True(f.Screen("game").Rect.AnchoredPosition.X > 0);
        Assert.True(f.Screen("bundles").Rect.AnchoredPosition.X < 0);
        f.Settle();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        // The target leaves the stack as it becomes current: main, bundles, pack_levels unwinds to
        // main alone. It is one switch from game to bundles, without passing through pack_levels.
        Assert.Equal(new[] { "main" }, f.Screens.BackStack);
        Assert.Equal(new[] { ("game", "bundles") }, f.Switches);
    }

    [Fact]
    public void BackTo_a_screen_not_on_the_stack_goes_home_and_empties_it()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        GoDeep(f);
        f.Screens.BackTo("nowhere");
        f.Settle();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.BackStack);

        // already home: nothing is shown, and the stack still ends empty
        f.Screens.ShowOver("main", new[] { "bundles" });
        // ShowOver on the current screen only sets the stack, which gives home a non-empty one to
        // start from. The list is cleared so that a switch made by BackTo would show.
        f.Switches.Clear();
        // This id does belong to a screen, unlike the one above, but not being on the stack is
        // enough to be sent home.
        f.Screens.BackTo("game");
        Assert.Empty(f.Screens.BackStack);
        Assert.Empty(f.Switches);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Home_goes_home_and_empties_the_stack_but_leaves_it_alone_when_already_home()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        GoDeep(f);
        f.Screens.Home();
        f.Run.Seconds(0.15f);
        Assert.True(f.Screen("main").Rect.AnchoredPosition.X < 0); // comes back from the left
        f.Settle();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.BackStack);

        // Here Home differs from BackTo: called when home is already showing, it returns with the
        // stack untouched, so bundles stays on it.
        f.Screens.ShowOver("main", new[] { "bundles" });
        f.Screens.Home();
        Assert.Equal(new[] { "bundles" }, f.Screens.BackStack);
    }

    [Fact]
    public void Unknown_screens_an_empty_stack_and_the_current_screen_change_nothing()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        // The errors are compared below as a whole list, so older entries have to go first.
        Log.ClearRecent();
        f.Screens.Show("nowhere");
        // One failed Show logs two errors, the transition controller's before the screen
        // controller's, and both texts and their order are held to.
        Assert.Equal(new[]
        {
            "[ScreenTransitionController] No Screen exists with the id nowhere",
            "[ScreenController] Could not find screen with the given screenId: nowhere",
        }, Log.Recent.Where(m => m.Level == LogLevel.Error).Select(m => m.Message));
        Assert.Equal("main", f.Screens.CurrentScreenId);

        f.Screens.Back();
        Assert.Contains(Log.Recent, m => m.Level == LogLevel.Warning && m.Message == "[ScreenController] There is no screen on the back stack to go back to.");
        // Showing the current screen again neither switches nor pushes it, otherwise Back would
        // lead from home to home.
        f.Screens.Show("main");
        Assert.Empty(f.Switches);
        Assert.Empty(f.Screens.BackStack);

        // an id popped from the stack that no screen has leaves the stack one shorter and the screen as it was
        f.Screens.Show("bundles");
        f.Screens.ShowOver("bundles", new[] { "main", "gone" });
        // Takes "gone" off the end of main, gone. No screen has that id, so bundles stays up and
        // main is left on the stack.
        f.Screens.Back();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        Assert.Equal(new[] { "main" }, f.Screens.BackStack);
    }

    [Fact]
    public void Escape_with_a_popup_open_only_closes_the_popup()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        GoDeep(f);
        f.Popups.Show("not_enough_coins");
        f.Escape();
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.Equal("game", f.Screens.CurrentScreenId);
        // All three screens from GoDeep are still there, so the one press was used up by the popup
        // and did not also go back.
        Assert.Equal(3, f.Screens.BackStack.Count);
    }

    /// <summary>
    /// The columns are the screen to start on, the screen asked for, the way back to set, and the
    /// switches expected from ShowOver alone.
    /// </summary>
    public static TheoryData<string, string, string[], (string, string)[]> ShowOverCases() => new()
    {
        // from home to a screen deep down: one switch, and the way back the player would have taken
        { "main", "pack_levels", new[] { "main", "bundles" }, new[] { ("main", "pack_levels") } },
        // already there: no switch, only the way back is set
        { "bundles", "bundles", new[] { "main", "daily" }, Array.Empty<(string, string)>() },
        // an unknown screen shows nothing and leaves the stack as it was
        { "bundles", "nowhere", new[] { "main", "daily" }, Array.Empty<(string, string)>() },
    };

    [Theory]
    [MemberData(nameof(ShowOverCases))]
    public void ShowOver_opens_a_screen_as_if_the_player_came_by_the_screens_given(string from, string to, string[] cameBy, (string, string)[] switches)
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        // The fixture already starts on main, so only another starting screen has to be shown.
        if (from != "main") f.Screens.Show(from);
        f.Settle();
        // Copied to an array so that the expected value stays as it was when the live stack
        // changes.
        var stackBefore = f.Screens.BackStack.ToArray();
        f.Switches.Clear();
        f.Screens.ShowOver(to, cameBy);
        f.Settle();
        // Whether the id belongs to a screen decides which outcome is expected: the new screen
        // over the given way back, or the old screen over the old stack.
        var shown = f.Screens.screens.Any(s => s.Id == to);
        Assert.Equal(shown ? to : from, f.Screens.CurrentScreenId);
        Assert.Equal(shown ? cameBy : stackBefore, f.Screens.BackStack);
        Assert.Equal(switches, f.Switches);
        // Back walks the way given
        if (!shown) return;
        f.Screens.Back();
        f.Settle();
        // The last screen given is the first one gone back to. With main, bundles as the way, Back
        // shows bundles and leaves main.
        Assert.Equal(cameBy[^1], f.Screens.CurrentScreenId);
        Assert.Equal(cameBy[..^1], f.Screens.BackStack);
    }
}
