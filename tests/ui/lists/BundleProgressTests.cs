/*
 * Checks the panel under the pack rows that sums up a whole bundle. Levels of the first pack are
 * marked complete before the list is opened through its button, then the panel's two texts and its
 * place on screen are read. The total of 60 comes from the levels the fixture loads when it is
 * given no bundles.
 */
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.UI.Lists;

public class BundleProgressTests
{
    [Theory]
    [InlineData(0, "0 / 60", "0 / 60 levels done")]
    [InlineData(3, "3 / 60", "3 / 60 levels done")]
    [InlineData(20, "20 / 60", "20 / 60 levels done")]
    public void Under_the_rows_the_bundle_shows_its_stars_and_levels_done_out_of_all(int done, string stars, string levels)
    {
        using var f = new SceneFixture();
        var pack = f.Game.BundleInfos[0].packInfos[0];
        // Indexes run from 0, so the first pack must hold at least 20 levels for the last case.
        for (var i = 0; i < done; i++) f.Game.SetLevelComplete(pack.LevelDatas[i]);
        f.Run.Frames();
        f.Tap(f.Find("levels_button").Rect);
        f.Settle();
        var panel = f.Find("bundle_progress").GetComponent<BundleProgress>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(stars, panel.starsText!.Text);
        Assert.Equal(levels, panel.levelsText!.Text);

        // below the last row, inside the screen
        var rows = f.Find("pack_list_container").GetComponentsInChildren<PackListItem>();
        // Y grows upwards, so a row's bottom edge is its YMin, and the smallest of them belongs to
        // the lowest row.
        var lowestRow = rows.Min(r => r.Rect.TransformPoint(new System.Numerics.Vector2(0, r.Rect.LocalRect.YMin)).Y);
        var panelTop = panel.Rect.TransformPoint(new System.Numerics.Vector2(0, panel.Rect.LocalRect.YMax)).Y;
        var panelBottom = panel.Rect.TransformPoint(new System.Numerics.Vector2(0, panel.Rect.LocalRect.YMin)).Y;
        Assert.True(panelTop < lowestRow, "the panel overlaps the rows");
        Assert.True(panelBottom > 0, "the panel runs off the screen");
    }
}
