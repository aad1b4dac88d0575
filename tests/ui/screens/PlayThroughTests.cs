/*
 * Plays whole stretches of the game as a player would: Play on home, a board solved by dragging,
 * the popup that follows, and the way back through the lists. The three tests differ in content:
 * the default levels, a single one-level pack, and two bundles of which the first is already done.
 * In each, what home or the lists show afterwards must agree with the level that was played. A
 * popup's button is tapped only once it can be reached, since the popup takes time to come in.
 */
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
        // Play goes straight to the board, yet the stack is laid as if the player had come through
        // the lists.
        Assert.Equal(new[] { "main", "bundles", "pack_levels" }, f.Screens.BackStack);
        // The number in an id counts from zero and the one in the header from one, so
        // first-steps_0 is LEVEL 1 and first-steps_1 is LEVEL 2.
        Assert.Equal("first-steps_0", f.Game.ActiveLevelData!.Id);
        Assert.Equal("LEVEL 1", f.TopBar.headerText!.Text);

        f.SolveByDragging();
        Assert.Equal("1", f.Scene.StarsText.Text);
        var complete = f.Popups.GetPopupById("level_complete")!;
        Assert.Same(complete, Assert.Single(f.Popups.activePopups));
        var next = f.Find("button_next_level").Rect;
        // The limit of 600 ends the wait, so a popup that does not come in fails the check instead
        // of hanging the run.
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
        Assert.Equal("STARTER", f.TopBar.headerText.Text);
        f.TapBack();
        f.TapBack();
        f.Settle();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        // One level is solved, so the caption has moved from 1 to 2, even though level 2 was
        // opened and left unsolved.
        Assert.Equal("First Steps · 2", f.Find("next_level").GetComponent<Quadrelle.Platform.TextLabel>()!.Text);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void With_every_open_level_done_home_says_so_and_Play_leads_to_the_bundle_list()
    {
        // One pack with one level of two pieces is the shortest way to a state in which nothing is
        // left to play.
        using var f = new SceneFixture(Progress.TestContent.Bundles(Progress.TestContent.Pack("only", 1, pieces: 2)));
        f.Run.Frames();
        f.Tap(f.Find("play_button").Rect);
        f.Settle();
        f.SolveByDragging();
        // the pack's only level was its last: the popup offers the packs
        var packs = f.Find("button_back_to_packs").Rect;
        Assert.True(f.Run.Until(() => f.Reachable(packs), 600));
        f.Settle(); // the popup done zooming in
        f.Tap(packs);
        f.Settle();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        f.Screens.Home();
        f.Settle();
        var caption = f.Find("next_level").GetComponent<Quadrelle.Platform.TextLabel>()!;
        Assert.Equal(ContinueButton.AllDoneText, caption.Text);
        // With no next level to open, Play must lead to the bundle list and not to a board.
        f.Tap(f.Find("play_button").Rect);
        f.Settle();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
    }

    [Fact]
    public void After_Play_opens_a_level_of_another_bundle_the_bundle_list_shows_and_names_that_bundle()
    {
        using var f = new SceneFixture(new List<BundleInfo>
        {
            Lists.ListScreens.Bundle("Alpha", Lists.ListScreens.Pack("a1", 1)),
            Lists.ListScreens.Bundle("Beta", Lists.ListScreens.Pack("b1", 2)),
        });
        // The value is the index of the last level completed: 0 marks the only level of a1 as
        // done. It must be set before Play is tapped, so that the next open level is b1_0 in the
        // other bundle.
        f.Game.packLastCompletedLevel["a1"] = 0;
        f.Run.Frames();
        f.Tap(f.Find("play_button").Rect);
        f.Settle();
        Assert.Equal("b1_0", f.Game.ActiveLevelData!.Id);

        f.Escape();
        f.Settle();
        f.Escape();
        f.Settle();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        var bundles = (BundleScreen)f.Screen("bundles");
        // The list was not turned by hand, so index 1 can only come from the level that Play
        // opened.
        Assert.Equal(1, bundles.currentBundleIndex);
        Assert.Equal("Beta", bundles.bundleText!.Text);
        Assert.Equal("Beta", f.TopBar.selectedBundleInfo!.bundleName);

        // the other bundle's pack is titled with its own bundle
        f.Tap("previous_bundle");
        f.Settle();
        // The container is read again after turning, so the pack tapped belongs to the bundle now
        // showing. Its first child is the pack a1.
        f.Tap(((BundleScreen)f.Screen("bundles")).ActivePackListContainer!.SceneObject.Children[0].Rect);
        f.Settle();
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        Assert.Equal("ALPHA", f.TopBar.headerText!.Text);
        SceneFixture.AssertNoErrors();
    }
}
