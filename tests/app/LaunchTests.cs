/*
 * Starts the game in the ways a command line allows and checks where the player lands. The scene
 * tests build a GameScene on a HeadlessRunner, let frames or seconds pass, then read the current
 * screen, the back stack, the header and the active popups. The refusal tests go through Refused,
 * which runs Program.Main in the test process with Console.Error swapped for a buffer. Log and
 * console are shared by the process, so these tests stay in the default collection.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.App;

public class LaunchTests
{
    [Fact]
    public void A_level_named_at_launch_opens_over_the_lists_so_Escape_leads_back_as_in_play()
    {
        using var runner = new HeadlessRunner();
        var scene = GameScene.Launch(runner.Stage, new GameScene.LaunchOptions("warm-up", 5, 0, false));
        runner.Frames(2);
        Assert.Equal("game", scene.Screens.CurrentScreenId);
        // The stack reads oldest first: its last entry, pack_levels, is where one back press
        // leads.
        Assert.Equal(new[] { "main", "bundles", "pack_levels" }, scene.Screens.BackStack);
        Assert.Equal("LEVEL 5", scene.TopBar.headerText!.Text);
        runner.PressBack();
        runner.Seconds(1);
        Assert.Equal("pack_levels", scene.Screens.CurrentScreenId);
        Assert.Equal("STARTER", scene.TopBar.headerText.Text);
        // Leaving the level uses up the press; it must not also ask the game to quit.
        Assert.False(runner.Stage.QuitRequested);
    }

    /// <summary>
    /// A screen opened directly still gets its parents on the stack: three for game, none for main.
    /// Game is opened here without naming a level and shows LEVEL 1.
    /// </summary>
    [Theory]
    [InlineData("main", "main", new string[0], "")]
    [InlineData("bundles", "bundles", new[] { "main" }, "BUNDLES")]
    [InlineData("pack_levels", "pack_levels", new[] { "main", "bundles" }, "STARTER")]
    [InlineData("game", "game", new[] { "main", "bundles", "pack_levels" }, "LEVEL 1")]
    [InlineData("daily", "daily", new[] { "main" }, "DAILY")]
    [InlineData("endless", "endless", new[] { "main" }, "ENDLESS")]
    public void An_author_can_open_any_screen(string id, string shown, string[] stack, string header)
    {
        using var runner = new HeadlessRunner();
        var scene = GameScene.Showing(runner.Stage, id);
        runner.Seconds(1);
        Assert.Equal(shown, scene.Screens.CurrentScreenId);
        Assert.Equal(stack, scene.Screens.BackStack);
        Assert.Equal(header, scene.TopBar.headerText!.Text);
    }

    [Fact]
    public void An_author_can_open_any_popup_with_example_input()
    {
        using var runner = new HeadlessRunner();
        var scene = GameScene.Showing(runner.Stage, "level_complete");
        runner.Seconds(1);
        Assert.Equal(PopupCatalog.Ids, scene.Popups.PopupIds);
        // Assert.Single fails on no popup as well as on two, and the one open must be the very
        // instance the manager returns for the id.
        Assert.Same(scene.Popups.GetPopupById("level_complete"), Assert.Single(scene.Popups.activePopups));
    }

    public static TheoryData<string> CataloguedIds() => new(ScreenCatalog.Ids.Concat(PopupCatalog.Ids));

    [Theory]
    [MemberData(nameof(CataloguedIds))]
    public void Every_id_of_the_catalogs_opens_by_show(string id)
    {
        // Entries left by earlier tests would otherwise fail the error check at the end.
        Log.ClearRecent();
        using var runner = new HeadlessRunner();
        var scene = GameScene.Showing(runner.Stage, id);
        runner.Seconds(1);
        // An id the screen catalog does not know is taken for a popup and compared with the last
        // active one, so other popups may be open before it.
        if (ScreenCatalog.Find(id) != null) Assert.Equal(id, scene.Screens.CurrentScreenId);
        else Assert.Same(scene.Popups.GetPopupById(id), scene.Popups.activePopups[^1]);
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData("--show nowhere", "unknown id 'nowhere'")]
    [InlineData("--show", "--show needs a screen or popup id")]
    [InlineData("--show main game", "--show takes one id")]
    public void An_unknown_or_missing_id_is_refused_with_the_ids_there_are(string line, string problem)
    {
        var error = Refused(line);
        Assert.Contains(problem, error);
        Assert.Contains("screen ids: main, bundles, pack_levels, game", error);
    }

    /// <summary>
    /// The first two codes lie just outside their ranges, one day before 2020-01-01 and one piece
    /// above 16. The third has three characters after the dash where E8-4K7Q has four.
    /// </summary>
    [Theory]
    [InlineData("--puzzle D-2019-12-31", "daily puzzles run from 2020-01-01 to 2100-12-31")]
    [InlineData("--puzzle E17-4K7Q", "an endless puzzle has 4 to 16 pieces")]
    [InlineData("--puzzle E8-4K7", "is not a puzzle code")]
    [InlineData("--puzzle", "--puzzle needs a puzzle code")]
    [InlineData("--puzzle E8-4K7Q E8-4K7Q", "--puzzle takes one code")]
    public void A_malformed_puzzle_code_is_refused_with_the_forms_a_code_takes(string line, string problem)
    {
        var error = Refused(line);
        Assert.Contains(problem, error);
        Assert.Contains(PuzzleCode.Forms, error);
    }

    /// <summary>What the game says on stderr for a command line it refuses with exit code 2.</summary>
    private static string Refused(string line)
    {
        // The line is split at each space, so "--show main game" reaches Main as three arguments
        // and no argument can itself hold a space. The error writer is restored before the exit
        // code is asserted, so a failed assertion cannot leave it swapped.
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(line.Split(' ')); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        return error.ToString();
    }
}
