/*
 * Checks how level arguments are parsed and how a scene launched with them turns out. The parser
 * tests split a line on spaces and call TryParse without a stage; the launch tests start the scene
 * on a headless runner with ready-made options, then look at the level, the board or the log.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.App;

public class GameSceneTests
{
    /// <summary>
    /// The place count and the hint may come in either order. In the refused rows the pack, number,
    /// place and hint are fillers that are not compared.
    /// </summary>
    [Theory]
    [InlineData("--level first-steps 3", true, "first-steps", 3, 0, false)]
    [InlineData("--level mosaic 2 --place 4 --hint", true, "mosaic", 2, 4, true)]
    [InlineData("--level mosaic 2 --hint --place 0", true, "mosaic", 2, 0, true)]
    [InlineData("--level mosaic", false, "", 0, 0, false)]
    [InlineData("--level mosaic 0", false, "", 0, 0, false)]
    [InlineData("--level mosaic two", false, "", 0, 0, false)]
    [InlineData("--level mosaic 2 --place", false, "", 0, 0, false)]
    [InlineData("--level mosaic 2 --place -1", false, "", 0, 0, false)]
    [InlineData("--level mosaic 2 --solve", false, "", 0, 0, false)]
    public void Level_arguments_are_read_or_refused_with_a_reason(string line, bool ok, string pack, int number, int place, bool hint)
    {
        var parsed = GameScene.LaunchOptions.TryParse(line.Split(' '), out var options, out var problem);
        Assert.Equal(ok, parsed);
        if (ok) Assert.Equal(new GameScene.LaunchOptions(pack, number, place, hint), options);
        else Assert.NotEmpty(problem);
    }

    [Theory]
    [InlineData("--level mosaic 2 --place", "--place needs")]
    [InlineData("--level mosaic 2 --place x --hint", "--place needs")]
    [InlineData("--level mosaic 2 --hint --place -1", "--place needs")]
    [InlineData("--level mosaic 2 --solve", "unknown argument '--solve'")]
    public void A_refused_level_argument_is_named_in_the_reason(string line, string reason)
    {
        Assert.False(GameScene.LaunchOptions.TryParse(line.Split(' '), out _, out var problem));
        Assert.StartsWith(reason, problem);
    }

    [Fact]
    public void Launching_a_level_shows_it_with_the_first_pieces_placed_and_a_hint()
    {
        using var runner = new HeadlessRunner();
        var scene = GameScene.Launch(runner.Stage, new GameScene.LaunchOptions("warm-up", 5, 2, true));
        runner.Frames(2);
        var level = scene.Managers.Game.ActiveLevelData!;
        // Level numbers count from 1 and ids from 0, so number 5 is "warm-up_4".
        Assert.Equal("warm-up_4", level.Id);
        Assert.Same(level, scene.GameArea.ActiveLevelData);
        var onBoard = scene.GameArea.PolygonObjects.Where(p => p.isOnBoard).Select(p => p.index).ToArray();
        Assert.Equal(new[] { 0, 1 }, onBoard);
        var hint = Assert.Single(scene.GameArea.HintPolygonObjects);
        // Pieces 0 and 1 are already placed, so the hint must point to a later one.
        Assert.True(hint.index >= 2);
    }

    [Theory]
    [InlineData("no-such-pack", 1)]
    [InlineData("warm-up", 21)]
    public void Launching_a_level_that_is_not_there_fails_naming_the_choices(string pack, int number)
    {
        using var runner = new HeadlessRunner();
        // Recent lines are shared across tests; clearing them keeps an earlier error from
        // satisfying the check below.
        Log.ClearRecent();
        Assert.Throws<InvalidDataException>(() => GameScene.Launch(runner.Stage, new GameScene.LaunchOptions(pack, number, 0, false)));
        // The unknown pack's own name lacks "warm-up", so in that row the match shows that the
        // error names an existing pack.
        Assert.Contains(Log.Recent, m => m.Level == LogLevel.Error && m.Message.StartsWith("[GameScene]") && m.Message.Contains("warm-up"));
    }
}
