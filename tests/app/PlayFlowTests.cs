/*
 * Plays from the home screen to the board and back using clicks, drags and the back button on a
 * 540 × 960 headless stage. The first test builds the home screen directly; the others start on
 * the board through BoardFixture, which records popups instead of showing them. Waits such as the
 * pause after a finished level pass only as the tests run frames or seconds, so those steps must
 * come before the checks that depend on them.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.App;

public class PlayFlowTests
{
    [Fact]
    public void Play_on_the_home_screen_opens_the_board_at_the_first_level()
    {
        Log.EchoToConsole = false;
        using var run = new HeadlessRunner(new Vector2(540, 960));
        StandInHome.Build(run.Stage);
        run.Frames(3);
        var play = SceneObject.Find("button_play")!.GetComponent<Button>()!;
        run.Click(play.Rect.Position);
        run.Frames(2);

        // The row list belongs to the home screen, so finding none means that screen is gone.
        Assert.Null(SceneObject.FindAny<PooledRowList>());
        var game = GameManager.Instance!;
        Assert.Equal("first-steps_0", game.ActiveLevelData!.Id);
        // Manager and board must share one level object, not two equal ones.
        Assert.Same(game.ActiveLevelData, SceneObject.FindAny<GameArea>()!.ActiveLevelData);
    }

    [Fact]
    public void A_finished_level_moves_on_by_itself_and_a_finished_pack_moves_to_the_next_pack()
    {
        using var f = new BoardFixture(new HeadlessRunner(new Vector2(540, 960)), GameScene.Play);
        Assert.Equal("first-steps_0", f.Game.ActiveLevelData!.Id);
        var coins = SceneObject.Find("header")!.FindChild("coins/amount")!.GetComponent<TextLabel>()!;
        Assert.Equal("150", coins.Text);
        f.ClickHint();
        // The hint costs 50 coins: 150 − 50 = 100. It places nothing, so the loop below still
        // drags each piece from the tray.
        Assert.Equal("100", coins.Text);
        for (var i = 0; i < f.Game.ActiveLevelData.PolygonDatas.Count; i++) f.PlaceSolved(i);
        Assert.Equal("level_complete", Assert.Single(f.Popups.Calls).Id);

        // the finished board waits a moment, then the next level is on it
        f.Runner.Seconds(0.5f);
        // Empty at 0.5 s and holding the next level at 2 s: the change has to fall between the
        // two.
        Assert.Null(f.Area.ActiveLevelData);
        f.Runner.Seconds(1.5f);
        Assert.Equal("first-steps_1", f.Game.ActiveLevelData!.Id);
        Assert.Same(f.Game.ActiveLevelData, f.Area.ActiveLevelData);
        // Level ids count from zero and the title from one, so "first-steps_1" is shown as 2.
        Assert.Equal("First Steps  ·  2", SceneObject.Find("header")!.FindChild("title")!.GetComponent<TextLabel>()!.Text);
        Assert.Contains("Level complete!", ((LogToaster)f.Runner.Services.Toasts).Shown);

        // the last level of a pack has no next one there: play goes on with the next open pack
        var firstSteps = f.Pack("first-steps");
        // Jumps straight to the last level, leaving those between unplayed.
        f.Game.StartLevel(firstSteps, firstSteps.LevelDatas[^1]);
        f.Runner.Frames(1);
        for (var i = 0; i < f.Game.ActiveLevelData!.PolygonDatas.Count; i++) f.PlaceSolved(i);
        f.Runner.Seconds(2f);
        Assert.Equal("warm-up_0", f.Game.ActiveLevelData!.Id);
        Assert.Same(f.Game.ActiveLevelData, f.Area.ActiveLevelData);
        BoardFixture.AssertNoErrors();
    }

    [Fact]
    public void Escape_on_the_board_goes_home_keeping_the_board_and_play_picks_it_up_again()
    {
        using var f = new BoardFixture(new HeadlessRunner(new Vector2(540, 960)), GameScene.Play);
        f.PlaceSolved(0);
        // Vector2 is a value, so this copy stays comparable after the board is gone.
        var placed = f.Placed[0];

        f.Runner.PressBack();
        f.Runner.Frames(2);
        Assert.NotNull(SceneObject.FindAny<PooledRowList>());
        Assert.Null(SceneObject.FindAny<GameArea>());
        // Leaving the board has to write the save, without waiting for the game to quit.
        Assert.True(f.Runner.Services.Data.Exists("save.txt"));
        Assert.False(f.Runner.Stage.QuitRequested);

        f.Runner.Click(SceneObject.Find("button_play")!.Rect.Position);
        f.Runner.Frames(2);
        // Asked for afresh, since f.Game goes through the scene the fixture was built with.
        var game = GameManager.Instance!;
        Assert.Equal("first-steps_0", game.ActiveLevelData!.Id);
        // Both the record and the piece on the new board must show the placement; either could be
        // restored without the other.
        Assert.Equal(placed, game.ActiveLevelSaveData!.placedPositions[0]);
        Assert.True(SceneObject.FindAny<GameArea>()!.PolygonObjects[0].isOnBoard);

        // and Escape on the home screen quits
        f.Runner.PressBack();
        // The first press only leaves the board; this one reaches the home screen.
        f.Runner.PressBack();
        Assert.True(f.Runner.Stage.QuitRequested);
    }
}
