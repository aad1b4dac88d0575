/*
 * Tests how a diagram of sites and edges becomes a puzzle of closed pieces on a square grid:
 * collecting each piece's edges, closing it along the board's border, snapping its corners to grid
 * points and merging points that met. Some tests run the whole chain, through CreatePuzzle or
 * FromDiagram, and let LevelFileChecker judge the level text, where null means no problem. Others
 * build a small Puzzle by hand and call one step. The static switch KeepPiecesApartWhenSnapping is
 * shared state, so the test that turns it off must restore it.
 */
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class PuzzleCreatorTests
{
    public PuzzleCreatorTests() => Log.ClearRecent();

    /// <summary>
    /// Runs the steps on hand-made edges in the order they depend on. Border lines come before
    /// snapping, because a corner with only one edge makes the snap throw. Points are removed last,
    /// because snapping is what brings two of them to the same place.
    /// </summary>
    private static Puzzle FromDiagram(int gridSize, params VEdge[] edges)
    {
        var puzzle = new Puzzle { gridSize = gridSize };
        puzzle.vEdges = edges.ToList();
        PuzzleCreator.PopulatePolygons(puzzle, puzzle.vEdges);
        PuzzleCreator.ConnectBorderLines(puzzle);
        PuzzleCreator.SnapPointsToGrid(puzzle);
        PuzzleCreator.RemovePoints(puzzle);
        return puzzle;
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the signed
    /// area. A 2 by 2 square sums to 8 or -8 depending on direction, and the absolute value halved
    /// gives 4 either way. The products are taken in double to keep float rounding out of the sum.
    /// </summary>
    private static double Area(Polygon polygon)
    {
        double sum = 0;
        for (var i = 0; i < polygon.points.Count; i++)
        {
            var a = polygon.points[i];
            var b = polygon.points[(i + 1) % polygon.points.Count];
            sum += (double)a.x * b.y - (double)b.x * a.y;
        }
        return Math.Abs(sum) / 2;
    }

    /// <summary>
    /// The search uses a newly built point, so it relies on Point2D comparing by coordinates and
    /// not by reference.
    /// </summary>
    private static bool Holds(Polygon polygon, float x, float y) => polygon.points.Contains(new Point2D(x, y));

    [Fact]
    public void One_shape_gives_a_two_by_two_board_without_pieces()
    {
        // The board is one wider than the number of shapes, so one shape gives size 2, whose only
        // inner grid point is (1,1). A single site has no neighbour to be divided from, hence no
        // edge and no piece.
        var puzzle = PuzzleCreator.CreatePuzzle(1, new Random(5));
        Assert.Equal(2, puzzle.gridSize);
        var site = Assert.Single(puzzle.fortuneSites);
        Assert.Equal((1.0, 1.0), (site.X, site.Y));
        Assert.Empty(puzzle.vEdges);
        Assert.Empty(puzzle.polygons);
    }

    [Fact]
    public void Two_shapes_split_the_board_clockwise_then_counter_clockwise()
    {
        // sites (1,1) and (1,2): the diagram's one edge runs across the board at y = 1.5
        var below = new FortuneSite(0, 1, 1);
        var above = new FortuneSite(1, 1, 2);
        // The edge already reaches both sides of the board, so only the border lines are missing.
        // Its ends at y = 1.5 lie midway between grid points, which forces the snap to move them.
        var puzzle = FromDiagram(3, new VEdge(new VPoint(0, 1.5), new VPoint(3, 1.5), below, above));

        Assert.Equal(2, puzzle.polygons.Count);
        var first = puzzle.polygons[0];
        var second = puzzle.polygons[1];
        // the first piece walks clockwise from (0, 1.5): up the left side, over the top
        Assert.True(Holds(first, 0, 3) && Holds(first, 3, 3));
        // the second finds (0, 3) taken and goes the other way round
        Assert.True(Holds(second, 0, 0) && Holds(second, 3, 0));
        Assert.False(Holds(second, 0, 3));
        Assert.All(puzzle.points, p => Assert.True(p.x == MathF.Round(p.x) && p.y == MathF.Round(p.y), $"{p} is off the grid"));

        var triangles = PuzzleCreatorWorker.GetTriangles(puzzle.polygons);
        // The areas must add up to the full 3 by 3 board. That alone would not reveal an overlap
        // that makes up for a gap, so the checker looks at the tiling as well.
        Assert.Equal(9, Area(first) + Area(second), 5);
        Assert.Null(LevelFileChecker.Check(PuzzleCreatorWorker.CreateLevelFileContents(puzzle, triangles)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Two_random_shapes_always_cover_the_three_by_three_board(int seed)
    {
        var puzzle = PuzzleCreator.CreatePuzzle(2, new Random(seed));
        Assert.Equal(3, puzzle.gridSize);
        Assert.Equal(2, puzzle.fortuneSites.Count);
        Assert.All(puzzle.fortuneSites, s => Assert.True(s.X is 1 or 2 && s.Y is 1 or 2));
        Assert.Single(puzzle.vEdges);
        Assert.Equal(2, puzzle.polygons.Count);
        var text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons));
        Assert.Null(LevelFileChecker.Check(text));
    }

    [Fact]
    public void Loose_ends_on_one_side_are_joined_by_one_border_edge()
    {
        var puzzle = new Puzzle { gridSize = 3 };
        var polygon = new Polygon();
        // Three sides of a square, open towards the left side of the board: a and d each have one
        // edge, and both lie on x = 0, so one straight border edge can close the piece.
        Point2D a = new(0, 1), b = new(1, 1), c = new(1, 2), d = new(0, 2);
        polygon.AddEdge(new Edge2D(a, b, false));
        polygon.AddEdge(new Edge2D(b, c, false));
        polygon.AddEdge(new Edge2D(c, d, false));
        Assert.False(PuzzleCreator.IsPolygonClosed(polygon, out var loose));
        Assert.Equal(new[] { a, d }, loose);

        PuzzleCreator.ConnectSameLinePoints(puzzle, polygon, loose);
        // The call uses up the loose ends it joins and takes them out of the caller's list.
        Assert.Empty(loose);
        var border = polygon.edges[^1];
        Assert.True(border.isBorderEdge);
        // The new edge must hold the same point objects, not equal copies. Snapping moves points
        // in place, and a copy would stay behind and open the piece again.
        Assert.Same(a, border.point1);
        Assert.Same(d, border.point2);
        Assert.Same(border, Assert.Single(puzzle.edges));
        Assert.True(PuzzleCreator.IsPolygonClosed(polygon, out _));
    }

    [Fact]
    public void Pairing_stops_when_the_last_two_ends_are_one_edge()
    {
        Point2D a = new(0, 1), b = new(3, 1), c = new(0, 2), d = new(3, 2);
        var polygon = new Polygon();
        polygon.AddEdge(new Edge2D(c, d, false));
        var loose = new List<Point2D> { a, b, c, d };
        // a and b are paired first. That leaves c and d, which already share an edge; pairing them
        // would add a second edge between the same points, so they stay in the loose list.
        var pairs = PuzzleCreator.GetUnconnectedPointPairs(polygon, loose);
        var pair = Assert.Single(pairs);
        Assert.Equal(new[] { a, b }, pair);
        Assert.Equal(new[] { c, d }, loose);
    }

    [Fact]
    public void A_loose_end_off_the_border_fails_the_run()
    {
        var puzzle = new Puzzle { gridSize = 4 };
        var polygon = new Polygon();
        puzzle.polygons.Add(polygon);
        // The point (1.5, 1.5) lies inside a board of size 4 and on none of its sides, so there is
        // no border to follow from it.
        Assert.Throws<InvalidOperationException>(() =>
            PuzzleCreator.ConnectPolygon(puzzle, polygon, new Point2D(1.5f, 1.5f), new Point2D(0, 2), 4));
    }

    [Fact]
    public void A_point_already_on_its_grid_point_is_left_exactly_where_it_is()
    {
        // The value is two float steps above 2, near enough to count as on the grid. The exact
        // comparison below proves that the point is not rewritten to 2.
        var p = new Point2D(2.0000005f, 1);
        var puzzle = new Puzzle { gridSize = 3 };
        puzzle.points.Add(p);
        PuzzleCreator.SnapPointsToGrid(puzzle);
        Assert.Equal(2.0000005f, p.x);
    }

    /// <summary>
    /// Builds closed pieces from corner lists, joining each corner to the next and the last to the
    /// first. Edges that meet share one point object, so moving a corner moves both. The grid
    /// includes both borders: size 4 gives 5 by 5 points.
    /// </summary>
    private static Puzzle Triangles(int gridSize, params Point2D[][] corners)
    {
        var puzzle = new Puzzle { gridSize = gridSize };
        foreach (var c in corners)
        {
            var polygon = new Polygon();
            for (var i = 0; i < c.Length; i++)
            {
                var edge = new Edge2D(c[i], c[(i + 1) % c.Length], false);
                polygon.AddEdge(edge);
                puzzle.AddEdge(edge);
            }
            puzzle.polygons.Add(polygon);
        }
        for (var x = 0; x <= gridSize; x++)
            for (var y = 0; y <= gridSize; y++) puzzle.gridPoints.Add(new Point2D(x, y));
        return puzzle;
    }

    [Fact]
    public void Snaps_that_leave_a_sharp_or_flat_corner_are_refused_for_the_next_nearest()
    {
        Point2D a = new(0, 0), b = new(10, 0), p = new(5, 0.6f);
        var puzzle = Triangles(10, new[] { a, b, p });
        // (5,1) gives 11 degrees at a, (5,0) folds a-p onto a-b, (4,1) (6,1) (4,0) (6,0) are sharp or flat too
        Assert.False(PuzzleCreator.TryMovePointToGridPoint(puzzle, p, new Point2D(5, 1)));
        // A refused move must leave the point where it was, since the caller goes on to try other
        // grid points from there.
        Assert.Equal((5f, 0.6f), (p.x, p.y));
        Assert.False(PuzzleCreator.TryMovePointToGridPoint(puzzle, p, new Point2D(5, 0)));

        PuzzleCreator.SnapPointToGrid(puzzle, p, puzzle.gridPoints);
        // (5,2) is 1.4 away, the nearest point after those refused. It gives about 22 degrees at a
        // and b, against 11 for (5,1).
        Assert.Equal((5f, 2f), (p.x, p.y));
    }

    [Fact]
    public void A_snap_onto_another_piece_side_is_refused()
    {
        Point2D a = new(0, 0), b = new(4, 0), p = new(2, 1.6f);
        Point2D c = new(1, 2), d = new(3, 2), e = new(2, 4);
        var puzzle = Triangles(4, new[] { a, b, p }, new[] { c, d, e });
        // (2,2) is nearest but lies inside the side c-d of the other piece
        PuzzleCreator.SnapPointToGrid(puzzle, p, puzzle.gridPoints);
        // (2,1) is 0.6 away against 0.4 for (2,2), so the second nearest point wins. It leaves
        // about 27 degrees at a and b and touches no side of the other piece.
        Assert.Equal((2f, 1f), (p.x, p.y));
    }

    [Fact]
    public void A_vertex_with_one_edge_fails_the_snap()
    {
        // b is off the grid and needs a snap, but with a single edge it forms no corner whose
        // angle could be tested.
        Point2D a = new(0, 0), b = new(2, 0.5f);
        var puzzle = new Puzzle { gridSize = 2 };
        var polygon = new Polygon();
        polygon.AddEdge(new Edge2D(a, b, false));
        puzzle.polygons.Add(polygon);
        puzzle.AddEdge(polygon.edges[0]);
        Assert.Throws<InvalidOperationException>(() => PuzzleCreator.SnapPointsToGrid(puzzle));
    }

    [Fact]
    public void Points_snapped_together_merge_and_their_edge_goes()
    {
        // twin has the coordinates of a, and the last point in the list below has those of b, so
        // five points stand for three places. The edge from a to twin has no length.
        Point2D a = new(1, 1), b = new(2, 2), twin = new(1, 1), c = new(3, 1);
        var puzzle = new Puzzle { gridSize = 3 };
        puzzle.points.AddRange(new[] { a, b, twin, c, new Point2D(2, 2) });
        var collapsed = new Edge2D(a, twin, false);
        var kept = new Edge2D(a, b, false);
        puzzle.edges.AddRange(new[] { kept, collapsed });
        var polygon = new Polygon();
        polygon.points.AddRange(new[] { a, twin, b });
        polygon.edges.AddRange(new[] { collapsed, kept });
        puzzle.polygons.Add(polygon);

        PuzzleCreator.RemovePoints(puzzle);
        // One point per place is left, in the order of first appearance. The polygon's own lists
        // are cleaned along with the puzzle's.
        Assert.Equal(new[] { a, b, c }, puzzle.points);
        Assert.Equal(new[] { kept }, puzzle.edges);
        Assert.Equal(new[] { a, b }, polygon.points);
        Assert.Equal(new[] { kept }, polygon.edges);
    }

    // Boards on which a bare angle test let a snap pull a border corner inwards (a hole at the edge)
    // or drop a corner onto a vertex it shares no edge with (two pieces pinched into one point).
    [Theory]
    [InlineData(4, 120)]
    [InlineData(4, 536)]
    [InlineData(4, 836)]
    [InlineData(12, 249)]
    [InlineData(9, 166308)]
    public void Snapping_keeps_the_board_covered_exactly_once(int pieces, int seed)
    {
        // Each call starts from a new Random with the same seed, so the two cuts in this test
        // differ only by the state of the switch.
        string Cut()
        {
            var puzzle = PuzzleCreator.CreatePuzzle(pieces, new Random(seed));
            return PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons));
        }

        // A corner whose snaps were all refused may leave a piece off the whole grid, which the check
        // refuses and the batch script skips; what matters here is that the tiling itself holds.
        var guarded = LevelFileChecker.Check(Cut());
        Assert.True(guarded == null || guarded.EndsWith("not at a whole grid position"), guarded);
        try
        {
            PuzzleCreator.KeepPiecesApartWhenSnapping = false;
            string? problem;
            try
            {
                problem = LevelFileChecker.Check(Cut());
            }
            catch (InvalidOperationException e)
            {
                problem = e.Message; // a pinched piece may not even triangulate
            }
            // Without the guard each of these boards must fail. This proves that the rows still
            // reach the case the guard exists for; otherwise the first half could pass for no
            // reason.
            Assert.NotNull(problem);
        }
        finally
        {
            // The switch is static, so leaving it off would change each puzzle that later tests
            // make in this process.
            PuzzleCreator.KeepPiecesApartWhenSnapping = true;
        }
    }

    [Fact]
    public void A_border_point_only_slides_along_its_side()
    {
        // The last argument is the board size. A point on the side x = 5 may change its y but not
        // its x, a point on y = 0 may change only its x, and a point inside the board is free to
        // move either way.
        Assert.True(PuzzleCreator.LeavesTheBorder(new Point2D(5, 0.25f), new Point2D(4, 1), 5));
        Assert.False(PuzzleCreator.LeavesTheBorder(new Point2D(5, 0.25f), new Point2D(5, 1), 5));
        Assert.True(PuzzleCreator.LeavesTheBorder(new Point2D(2.5f, 0), new Point2D(2, 1), 5));
        Assert.False(PuzzleCreator.LeavesTheBorder(new Point2D(2.5f, 2.5f), new Point2D(2, 1), 5));
    }

    [Fact]
    public void The_same_seed_cuts_the_same_puzzle()
    {
        // The corners are turned into text so that two separately built puzzles compare by
        // coordinates and order.
        string Cut() => string.Join("|", PuzzleCreator.CreatePuzzle(9, new Random(77)).polygons
            .Select(p => string.Join(" ", p.points)));
        Assert.Equal(Cut(), Cut());
    }
}
