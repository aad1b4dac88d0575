/*
 * Drives the level list through a whole scene, with the taps, drags and wheel turns a player would
 * make, then reads the cells and the scroll offset back. Each test builds its own SceneFixture,
 * goes from home to a pack through OpenBundles and OpenPack, and takes its cells from Cells(),
 * which is keyed by zero-based level index and holds just the levels that have a cell now.
 * AssertLook is the shared check of a cell's state and icons. Order matters: OpenPack looks for
 * the row in the bundle on show, so that bundle has to be turned to first.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;
using static Quadrelle.Tests.UI.Lists.ListScreens;

namespace Quadrelle.Tests.UI.Lists;

public class LevelListScreenTests
{
    /// <summary>
    /// The state string picks the one pattern of icons allowed. completeIcon is expected on
    /// together with lockedIcon for "locked" and off for "completed", so a completed cell has all
    /// three icons off.
    /// </summary>
    private static void AssertLook(LevelListItem cell, string state)
    {
        Assert.Equal(state, cell.State);
        // one look each, as the player reads it: only the number on a done tile; the play mark; the dimmed tile and padlock
        Assert.Equal(state == "playable", IsOn(cell.playIcon));
        Assert.Equal(state == "locked", IsOn(cell.completeIcon));
        Assert.Equal(state == "locked", IsOn(cell.lockedIcon));
    }

    [Fact]
    public void Cells_show_completed_then_playable_then_locked_levels()
    {
        using var f = new SceneFixture(ThreeBundles());
        // The value is the index of the last completed level, not a count: 0 makes level 0
        // completed, level 1 playable and level 2 locked. The tests that leave it unset find level
        // 0 playable.
        f.Game.packLastCompletedLevel["a1"] = 0;
        f.OpenBundles();
        f.OpenPack("a1");
        var cells = f.Cells();
        Assert.Equal(new[] { "1", "2", "3" }, cells.Values.Select(c => c.levelNumberText!.Text));
        AssertLook(cells[0], "completed");
        AssertLook(cells[1], "playable");
        AssertLook(cells[2], "locked");
        // filled while the screen was still hidden, yet not greyed out as if they could not be tapped
        Assert.All(cells.Values, c => Assert.Equal(Color.White, c.tile!.Tint));
    }

    [Fact]
    public void Tapping_a_playable_level_starts_it_and_a_locked_one_does_nothing()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.OpenPack("a1");
        var cells = f.Cells();

        // The locked cell goes first because its tap must leave the list on screen, and the second
        // tap needs the list.
        f.Tap(cells[2]);
        f.Settle();
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        Assert.Null(f.Game.ActiveLevelData);

        f.Tap(cells[0]);
        f.Settle();
        Assert.Equal("game", f.Screens.CurrentScreenId);
        Assert.Same(f.Game.BundleInfos[0].packInfos[0].LevelDatas[0], f.Game.ActiveLevelData);
        Assert.Equal(new[] { "main", "bundles", "pack_levels" }, f.Screens.BackStack);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_finished_level_shows_as_done_when_the_player_comes_back()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.OpenPack("a1");
        var before = f.Cells();
        AssertLook(before[0], "playable");
        AssertLook(before[1], "locked");

        f.Tap(before[0]);
        f.Settle();
        f.SolveByDragging();
        f.Run.Frames();
        Assert.True(f.Game.IsLevelCompleted(f.Game.BundleInfos[0].packInfos[0].LevelDatas[0]));
        // The level already counts as completed here; the three seconds are for the popup to come
        // up.
        f.Settle(3f);
        Assert.True(f.IsOpen("level_complete"));
        f.TapIn("level_complete", "button_levels");

        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        var after = f.Cells();
        AssertLook(after[0], "completed");
        AssertLook(after[1], "playable");
        AssertLook(after[2], "locked");
        // the same cells, given their levels again: nothing was made anew
        Assert.Equal(before.Values, after.Values);
    }

    [Fact]
    public void The_same_pack_keeps_its_scroll_and_another_pack_starts_at_the_top()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.TurnRight();
        f.TurnRight();
        f.OpenPack("long");
        var list = f.Levels().levelListScrollRect!;
        // a drag up the list, then the wheel
        var middle = list.Rect.Position;
        f.Run.Drag(middle, middle + new Vector2(0, 300), steps: 10);
        f.Settle();
        f.Run.Wheel(middle, -4f);
        var scrolled = f.ListOffset();
        // Four notches alone move 320, at 80 each, so passing 500 needs the drag to have scrolled
        // too.
        Assert.True(scrolled > 500, $"scrolled to {scrolled}");
        var inView = f.Cells().Keys.ToList();
        Assert.DoesNotContain(0, inView);

        f.TapBack();
        f.Settle();
        f.OpenPack("long");
        Assert.Equal(scrolled, f.ListOffset());
        Assert.Equal(inView, f.Cells().Keys.ToList());

        // Opening a1 in between drops the kept offset: it belongs to the last pack shown, not to
        // each pack, so "long" is back at 0 below.
        f.TapBack();
        f.Settle();
        f.Tap("previous_bundle");
        f.Settle();
        f.Tap("previous_bundle");
        f.Settle();
        f.OpenPack("a1");
        Assert.Equal(0f, f.ListOffset());
        Assert.Equal(new[] { 0, 1, 2 }, f.Cells().Keys);
        Assert.Equal("Pack a1", f.Levels().packNameText!.Text);

        f.TapBack();
        f.Settle();
        f.TurnRight();
        f.TurnRight();
        f.OpenPack("long");
        Assert.Equal(0f, f.ListOffset());
        Assert.Contains(0, f.Cells().Keys);
    }

    [Fact]
    public void A_pack_without_level_files_or_with_unreadable_ones_shows_an_empty_list()
    {
        var unreadable = new PackInfo { packId = "broken", packName = "Broken" };
        // The delegate throws when the file is read, so the error has to be caught and logged for
        // the pack to open with no cells.
        for (var i = 0; i < 3; i++)
            unreadable.levelFiles.Add(new TextAsset($"broken_{i}", () => throw new IOException("the disk is gone")));
        var bundles = new List<BundleInfo> { Bundle("Odd", new PackInfo { packId = "none", packName = "Nothing here" }, unreadable) };
        using var f = new SceneFixture(bundles);
        f.OpenBundles();
        Assert.Equal("0 / 0", f.Row("none").progressText!.Text);
        f.OpenPack("none");
        Assert.Empty(f.Cells());
        f.Run.Wheel(f.Levels().levelListScrollRect!.Rect.Position, -3f);
        Assert.Equal(0f, f.ListOffset());

        f.TapBack();
        f.Settle();
        f.OpenPack("broken");
        Assert.Empty(f.Cells());
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Error && r.Message.StartsWith("[LevelData] Cannot read level file broken_"));
    }
}
