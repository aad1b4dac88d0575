using ferrix;
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

public class PlayThroughTests
{
    [Fact]
    public void From_a_fresh_folder_Play_opens_the_first_level_and_solving_it_by_dragging_moves_on()
    {
        using var f = new SceneFixture();
        f.Run.Frames();
        f.Tap(f.Find("play_button").Rect);
        f.Settle();
        Assert.Equal("game", f.Screens.CurrentScreenId);
        Assert.Equal(new[] { "main", "bundles", "pack_levels" }, f.Screens.backStack);
        Assert.Equal("first-steps_0", f.Game.ActiveLevelData!.Id);
        Assert.Equal("LEVEL 1", f.TopBar.headerText!.Text);

        f.SolveByDragging();
        Assert.Equal("1", f.Scene.StarsText.Text);
        var complete = f.Popups.GetPopupById("level_complete")!;
        Assert.Same(complete, Assert.Single(f.Popups.activePopups));
        var next = f.Find("button_next_level").Rect;
        Assert.True(f.Run.Until(() => f.Reachable(next), 600));

        // the popup wants an answer: Escape neither closes it nor leaves the board
        f.Escape();
        f.Settle();
        Assert.Same(complete, Assert.Single(f.Popups.activePopups));
        Assert.Equal("game", f.Screens.CurrentScreenId);
        Assert.Equal("first-steps_0", f.Game.ActiveLevelData!.Id);

        f.Tap(next);
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.Equal("first-steps_1", f.Game.ActiveLevelData!.Id);
        Assert.Equal("LEVEL 2", f.TopBar.headerText.Text);

        // back out the way a player who came through the lists would, and home knows what is next
        f.Escape();
        f.Settle();
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        Assert.Equal("Starter", f.TopBar.headerText.Text);
        f.TapBack();
        f.TapBack();
        f.Settle();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Equal("First Steps · 2", f.Find("next_level").GetComponent<Quadrelle.Platform.TextLabel>()!.Text);
        SceneFixture.AssertNoErrors();
    }
}
