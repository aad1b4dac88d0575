/*
 * Checks that a tap on a locked level cell or a locked pack row shakes it sideways and leaves it
 * exactly where it stood. Fresh builds a scene with a recording toaster and stops at the bundle
 * list. Both scene tests read the element's position before the tap and hand it to Watch, which
 * runs the frames, measures the widest swing and holds Y still. The last test checks the
 * Shake.Offset curve alone, without a scene.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Lists;

/// <summary>A tap on something locked answers: the cell or row shakes where it stands, and a level says what opens it.</summary>
public class LockedTapTests
{
    private static (SceneFixture, RecordingToaster) Fresh()
    {
        // The toaster goes into the services before the scene is built, and is returned so that a
        // test can read what was shown. The caller owns the fixture and must dispose it.
        var toasts = new RecordingToaster();
        var f = new SceneFixture(beforeBuild: stage => stage.Services.Toasts = toasts);
        f.Run.Frames();
        f.Tap(f.Find("levels_button").Rect);
        f.Settle();
        return (f, toasts);
    }

    // the largest sideways swing while the shake runs, and where it comes to rest
    private static (float Most, Vector2 End) Watch(SceneFixture f, RectElement r, Vector2 start)
    {
        var most = 0f;
        for (var i = 0; i < 40; i++)
        {
            f.Run.Frames(1);
            most = Math.Max(most, Math.Abs(r.AnchoredPosition.X - start.X));
            Assert.Equal(start.Y, r.AnchoredPosition.Y);
        }
        return (most, r.AnchoredPosition);
    }

    /// <summary>
    /// The message names the first unfinished level, not the one just before the tapped cell: with
    /// done = 2, indexes 0 and 1 are complete, so a tap on index 9 names level 3, which is index 2.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "Finish level 1 first")]
    [InlineData(2, 9, "Finish level 3 first")]
    [InlineData(1, 2, "Finish level 2 first")]
    public void A_locked_level_shakes_and_names_the_level_to_finish(int done, int tapped, string message)
    {
        var (f, toasts) = Fresh();
        using (f)
        {
            var pack = f.Game.BundleInfos[0].packInfos[0];
            for (var i = 0; i < done; i++) f.Game.SetLevelComplete(pack.LevelDatas[i]);
            f.Tap(f.Find("pack_row").Rect);
            f.Settle();
            Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
            var handler = ((LevelListScreen)f.Screen("pack_levels")).levelListHandler!;
            var cell = handler.CellIn(handler.Placeholders[tapped])!;
            var before = cell.Rect.AnchoredPosition;

            f.Tap(cell);
            Assert.Equal(new[] { message }, toasts.Shown);
            var (most, rest) = Watch(f, cell.Rect, before);
            Assert.InRange(most, 8f, 30f);
            Assert.Equal(before, rest);
            Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
            SceneFixture.AssertNoErrors();
        }
    }

    [Fact]
    public void A_locked_pack_row_shakes_as_its_popup_opens()
    {
        var (f, _) = Fresh();
        using (f)
        {
            var shapes = f.Find("pack_list_container").GetComponentsInChildren<PackListItem>()
                .Single(r => ((PackInfo)r.Data!).packId == "shapes");
            var before = shapes.Rect.AnchoredPosition;
            f.Tap(shapes);
            Assert.Single(f.Popups.activePopups);
            Assert.True(shapes.GetComponent<Shake>()?.IsRunning, "no shake");
            var (most, rest) = Watch(f, shapes.Rect, before);
            Assert.InRange(most, 8f, 30f);
            Assert.Equal(before, rest);
        }
    }

    /// <summary>
    /// With 0.4 as the length, the offset is zero at the start, at the very end and past it at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.5f, 0f)]
    public void A_shake_starts_and_ends_where_the_element_stands(float t, float expected) =>
        Assert.Equal(expected, Shake.Offset(t, 0.4f, 22f, 3.5f), 4);
}
