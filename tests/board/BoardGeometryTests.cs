using System.Numerics;
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.Board;

public class BoardGeometryTests
{
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(1, 5, 1)]
    [InlineData(5, 5, 1)]
    [InlineData(6, 5, 2)]
    [InlineData(10, 5, 2)]
    [InlineData(11, 6, 2)]
    [InlineData(12, 6, 2)]
    [InlineData(13, 6, 3)]
    [InlineData(18, 6, 3)]
    [InlineData(19, 7, 3)]
    [InlineData(21, 7, 3)]
    [InlineData(22, 7, 4)]
    [InlineData(28, 7, 4)]
    [InlineData(29, 8, 4)]
    [InlineData(32, 8, 4)]
    [InlineData(33, 8, 5)]
    [InlineData(40, 8, 5)]
    public void Tray_adds_a_row_then_a_column_until_every_piece_has_a_cell(int pieces, int cols, int rows)
    {
        Assert.Equal((cols, rows), GameArea.TrayGrid(pieces, 5));
    }

    [Theory]
    [InlineData(3, 1, 2, 2)]
    [InlineData(4, 1, 2, 2)]
    [InlineData(7, 1, 3, 3)]
    public void Tray_grid_starts_from_the_configured_column_count(int pieces, int polygonsInRow, int cols, int rows)
    {
        Assert.Equal((cols, rows), GameArea.TrayGrid(pieces, polygonsInRow));
    }

    [Fact]
    public void Cell_size_takes_spacing_and_whole_unit_padding_off_the_tray()
    {
        var cell = GameArea.TrayCellSize(new Vector2(1080, 595), 5, 2, new Vector2(10, 15), 20, 30, 5, 25);
        // (1080 − 4·10 − 20 − 30) / 5 and (595 − 15 − 5 − 25) / 2
        Assert.Equal(198f, cell.X, 4);
        Assert.Equal(275f, cell.Y, 4);
    }

    [Theory]
    // width 270 in 200 × 250: the cell width is farther from 270, so 200 / 270
    [InlineData(270, 200, 250, 200f / 270f)]
    // the cell height is farther
    [InlineData(270, 280, 100, 100f / 270f)]
    // a tie goes to the height
    [InlineData(270, 260, 280, 280f / 270f)]
    // a narrow piece is measured by its width alone, whatever its height
    [InlineData(135, 216, 272.5, 272.5f / 135f)]
    public void Tray_scale_divides_the_cell_side_farther_from_the_piece_width(float width, float cw, float ch, float expected)
    {
        Assert.Equal(expected, GameArea.CellScale(width, new Vector2(cw, ch)), 5);
    }

    [Theory]
    // board 1080, grid 8 (scale 135), a 2 × 1 piece (270 × 135)
    [InlineData(-300, 100, 1, 4)]
    [InlineData(-67.5, 0, 2, 4)]   // x = 337.5: 2.5 rounds to 2
    [InlineData(67.5, 0, 4, 4)]    // x = 472.5: 3.5 rounds to 4
    [InlineData(-500, 0, 0, 4)]    // hangs over the left edge: pulled flush
    [InlineData(530, 530, 6, 7)]   // hangs over the right and top edges: pulled inside
    [InlineData(-540, -540, 0, 0)] // the bottom-left corner of the board
    public void Drop_position_is_clamped_into_the_board_then_rounded_half_to_even(float cx, float cy, float gx, float gy)
    {
        var grid = GameArea.SnapToGrid(new Vector2(cx, cy), new Vector2(270, 135), new Vector2(1080, 1080), 135f);
        Assert.Equal(new Vector2(gx, gy), grid);
    }

    [Theory]
    // the piece fits as the width rule scales it: kept
    [InlineData(200f / 270f, 270, 135, 200, 250, 200f / 270f)]
    // a 1 × 4 column scaled to the cell height by its width would be four cells tall: shrunk to fit
    [InlineData(563f / 270f, 270, 1080, 200, 563, 563f / 1080f)]
    // too wide for the cell
    [InlineData(1.5f, 200, 100, 250, 400, 1.25f)]
    public void Tray_scale_never_lets_a_piece_spill_out_of_its_cell(float scale, float w, float h, float cw, float ch, float expected)
    {
        var fitted = GameArea.FitInCell(scale, new Vector2(w, h), new Vector2(cw, ch));
        Assert.Equal(expected, fitted, 5);
        Assert.True(w * fitted <= cw + 1e-3f && h * fitted <= ch + 1e-3f);
    }

    [Theory]
    [InlineData(-540, 0, true)]
    [InlineData(0, -540, true)]
    [InlineData(539.9, 539.9, true)]
    [InlineData(540, 0, false)]
    [InlineData(0, 540, false)]
    [InlineData(-540.1, 0, false)]
    public void Board_owns_its_left_and_bottom_edges_but_not_its_right_and_top(float x, float y, bool inside)
    {
        Assert.Equal(inside, GameArea.InsideBoard(new Vector2(x, y), new Vector2(1080, 1080)));
    }

    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]     // an X
    [InlineData(0, 0, 1, 0, 1, 0, 2, 0, false)]    // end to end on one line
    [InlineData(0, 0, 2, 0, 1, 0, 1, 1, false)]    // an end point on the other side
    [InlineData(0, 0, 2, 0, 1, -1, 1, 1, true)]    // a plus
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false)]    // collinear, overlapping
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, false)]    // parallel
    [InlineData(0, 0, 1, 1, 2, 0, 0, 2, false)]    // they meet at (1, 1), an end of the first
    [InlineData(0, 0, 1, 1, 3, 0, 0, 3, false)]    // the lines cross beyond the first segment
    public void Only_proper_crossings_of_sides_intersect(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected)
    {
        Assert.Equal(expected, GameArea.LinesIntersect(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));
        // the order of the two segments does not change the answer
        Assert.Equal(expected, GameArea.LinesIntersect(new(cx, cy), new(dx, dy), new(ax, ay), new(bx, by)));
    }

    [Theory]
    [InlineData(0.25, 0.25, true)]     // inside
    [InlineData(0.5, 0, true)]         // on a side
    [InlineData(0.5, 0.5, true)]       // on the long side
    [InlineData(0, 0, false)]          // on a corner
    [InlineData(1.000005, 0, false)]   // within 0.00001 of a corner
    [InlineData(0.99998, 0, true)]     // just beyond that
    [InlineData(0.6, 0.6, false)]      // outside
    [InlineData(-0.1, 0.5, false)]
    public void Point_in_triangle_counts_sides_but_not_corners(float x, float y, bool expected)
    {
        Vector2 a = new(0, 0), b = new(1, 0), c = new(0, 1);
        Assert.Equal(expected, GameArea.IsPointInTriangle(new(x, y), a, b, c));
        Assert.Equal(expected, GameArea.IsPointInTriangle(new(x, y), a, c, b));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 1, 0, 2, 1, false)]   // share an edge
    [InlineData(0, 0, 1, 1, 1, 1, 2, 2, false)]   // share a corner
    [InlineData(0, 0, 2, 2, 1, 1, 3, 3, true)]
    [InlineData(0, 0, 3, 3, 1, 1, 2, 2, true)]    // one inside the other
    public void Rectangles_overlap_only_with_area_in_common(float a, float b, float c, float d, float e, float f, float g, float h, bool expected)
    {
        Assert.Equal(expected, GameArea.RectanglesOverlap(new(a, b), new(c, d), new(e, f), new(g, h)));
    }

    private static TriangleData Tri(float ax, float ay, float bx, float by, float cx, float cy) => new(new(ax, ay), new(bx, by), new(cx, cy));

    public static TheoryData<TriangleData, TriangleData, float, float, bool> TrianglePairs => new()
    {
        // two halves of a square only share their long side
        { Tri(0, 0, 1, 0, 0, 1), Tri(1, 0, 1, 1, 0, 1), 0, 0, false },
        // the same triangle twice: no side crosses, but they cover each other
        { Tri(0, 0, 2, 0, 0, 2), Tri(0, 0, 2, 0, 0, 2), 0, 0, true },
        // a small triangle wholly inside a big one, no side crossing
        { Tri(0, 0, 4, 0, 0, 4), Tri(1, 1, 2, 1, 1, 2), 0, 0, true },
        // inside but sharing the big one's corner and two of its sides
        { Tri(0, 0, 4, 0, 0, 4), Tri(0, 0, 1, 0, 0, 1), 0, 0, true },
        // one corner on the other's long side, one inside, its last side through the other's corner:
        // nothing crosses properly, yet they share area
        { Tri(0, 0, 4, 0, 0, 4), Tri(2, 2, 1, 1, -1, 7), 0, 0, true },
        // on either side of a shared long side, one of them twice as big
        { Tri(0, 0, 2, 0, 0, 2), Tri(2, 0, 2, 2, 0, 2), 0, 0, false },
        // the second shifted half a unit right: its left side cuts the first's long side
        { Tri(0, 0, 1, 0, 0, 1), Tri(0, 0, 1, 0, 0, 1), 0.5f, 0, true },
        // a whole unit right: they touch at a corner only
        { Tri(0, 0, 1, 0, 0, 1), Tri(0, 0, 1, 0, 0, 1), 1, 0, false },
        // boxes overlap, triangles do not meet
        { Tri(0, 0, 2, 0, 0, 2), Tri(2, 2, 2, 1, 1, 2), 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(TrianglePairs))]
    public void Triangles_overlap_when_sides_cross_or_one_covers_the_other(TriangleData a, TriangleData b, float dx, float dy, bool expected)
    {
        Assert.Equal(expected, GameArea.TrianglesOverlap(a, b, Vector2.Zero, new Vector2(dx, dy)));
        Assert.Equal(expected, GameArea.TrianglesOverlap(b, a, new Vector2(dx, dy), Vector2.Zero));
    }
}
