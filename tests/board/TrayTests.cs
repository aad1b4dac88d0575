/*
 * Checks where tray pieces land on screen by starting real levels in a BoardFixture, running
 * frames, and reading back scales and positions. The first class switches the fixture to a tray of
 * cells before the level starts, while the second keeps the tray it gets by default. The last
 * needs no game: it lays out a bare GridLayout and pins exact column positions for a short last
 * row.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Platform;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>The tray as the player sees it: pieces at their true sizes relative to each other, rows centred.</summary>
public class TrayTests
{
    [Theory]
    [InlineData("first-steps", 1)]
    [InlineData("warm-up", 3)]
    [InlineData("shapes", 5)]
    [InlineData("labyrinth", 20)]
    public void In_a_tray_of_cells_every_piece_shows_at_one_scale_and_a_short_last_row_sits_in_the_middle(string packId, int level)
    {
        using var f = new BoardFixture();
        f.UseCellTray();
        // The test data counts levels from 1 and StartLevel from 0, so labyrinth 20 is index 19.
        f.StartLevel(packId, level - 1);
        f.Runner.Frames(2);
        var pieces = f.Area.PolygonObjects;
        var scales = pieces.Select(p => p.polygonImage.Rect.LossyScale.X).ToList();
        Assert.All(scales, s => Assert.Equal(scales[0], s, 4));

        // a wide piece and a narrow one keep their widths' ratio in the tray
        var widest = pieces.MaxBy(p => p.polygonImage.Rect.Size.X)!;
        var narrowest = pieces.MinBy(p => p.polygonImage.Rect.Size.X)!;
        // Rect.Size is the unscaled width, so it has to be multiplied by the lossy scale to give
        // the width on screen.
        var onScreen = (GameArea.PolygonObject p) => p.polygonImage.Rect.Size.X * p.polygonImage.Rect.LossyScale.X;
        // If each piece were stretched to fill its cell, the on-screen ratio would drift towards 1
        // and this would fail.
        Assert.Equal(widest.polygonImage.Rect.Size.X / narrowest.polygonImage.Rect.Size.X, onScreen(widest) / onScreen(narrowest), 3);

        // each piece inside its own cell
        var cell = f.Area.polygonContainer!.CellSize * f.Area.polygonContainer.Rect.LossyScale;
        Assert.All(pieces, p => Assert.True(onScreen(p) <= cell.X + 0.5f));

        var cols = f.Area.polygonContainer.ConstraintCount;
        var tray = f.Area.PolygonContainerRectT;
        var trayCentre = tray.TransformPoint(tray.LocalRect.Center).X;
        // Integer division finds where the last row starts. With 3 columns, 7 pieces give 6 / 3 *
        // 3 = 6, leaving one piece; 6 pieces give 5 / 3 * 3 = 3, a full row. Without the - 1, a
        // full last row would come out empty and Average would throw.
        var lastRow = pieces.Skip((pieces.Count - 1) / cols * cols).ToList();
        var middle = lastRow.Average(p => p.polygonContainerMarker!.Rect.Position.X);
        Assert.Equal(trayCentre, middle, 1);
        BoardFixture.AssertNoErrors();
    }
}

/// <summary>The game's packed tray: pieces at one scale, each in a place of its own, the rows in the middle of the tray.</summary>
public class PackedTrayTests
{
    [Theory]
    [InlineData("first-steps", 1)]
    [InlineData("warm-up", 3)]
    [InlineData("shapes", 5)]
    [InlineData("labyrinth", 20)]
    public void Every_piece_shows_at_one_scale_in_a_place_of_its_own_inside_the_tray(string packId, int level)
    {
        using var f = new BoardFixture();
        f.StartLevel(packId, level - 1);
        f.Runner.Frames(2);
        var pieces = f.Area.PolygonObjects;
        var scales = pieces.Select(p => p.polygonImage.Rect.LossyScale.X).ToList();
        Assert.All(scales, s => Assert.Equal(scales[0], s, 4));

        var tray = Box(f.Area.PolygonContainerRectT);
        var boxes = pieces.Select(p => Box(p.polygonImage.Rect)).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.True(Inside(boxes[i], tray), $"piece {i} {boxes[i]} leaves the tray {tray}");
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"pieces {i} and {j} lie over each other");
        }
        // the pieces as a whole in the middle of the tray's width
        var left = boxes.Min(b => b.x);
        var right = boxes.Max(b => b.XMax);
        // Only the outer edges of the whole group count here, not each row's centring. Precision 0
        // rounds both sides to whole units before comparing.
        Assert.Equal(tray.x + tray.width * 0.5f, (left + right) * 0.5f, 0);
        BoardFixture.AssertNoErrors();
    }

    internal static Rect Box(RectElement r) => r.WorldBounds();

    internal static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    /// <summary>
    /// Boxes must cut into each other by more than half a unit on both axes to count, so touching
    /// neighbours pass. With a.XMax at 10, a box starting at 9.6 is clear and one starting at 9.4
    /// overlaps.
    /// </summary>
    internal static bool Overlap(Rect a, Rect b) => a.x < b.XMax - 0.5f && b.x < a.XMax - 0.5f && a.y < b.YMax - 0.5f && b.y < a.YMax - 0.5f;
}

public class GridLastLineTests
{
    /// <summary>
    /// Columns step by 110 (cell 100 plus spacing 10), and three of them span 320. Two cells span
    /// 210, so they shift by (320 - 210) / 2 = 55, from 50 and 160 to 105 and 215; a single cell
    /// shifts by 110 to 160. The centring is against the columns, not the 330 wide box, whose
    /// middle is 165.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, 5, new[] { 50f, 160f, 270f, 105f, 215f })]
    [InlineData(GridCorner.UpperLeft, 4, new[] { 50f, 160f, 270f, 160f })]
    [InlineData(GridCorner.UpperLeft, 6, new[] { 50f, 160f, 270f, 50f, 160f, 270f })]
    [InlineData(GridCorner.UpperRight, 4, new[] { 270f, 160f, 50f, 160f })]
    public void A_short_last_row_is_centred_under_the_full_ones(GridCorner corner, int children, float[] xs)
    {
        using var ui = new UiFixture();
        var box = ui.Box("tray", Vector2.Zero, new Vector2(330, 300));
        var grid = box.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.SetFixedColumns(3);
        grid.StartCorner = corner;
        grid.CentreLastLine = true;
        var cells = new List<SceneObject>();
        for (var i = 0; i < children; i++) cells.Add(new SceneObject("cell" + i, box));
        ui.Run.Frames();
        Assert.Equal(xs, cells.Select(c => c.Rect.AnchoredPosition.X).ToArray());
    }
}
