/*
 * Fixes the equality, identity and list rules of the geometry that puzzles are built from. Points
 * compare by approximate value but hash by identity, because they are mutable and shared: an edge
 * keeps the point objects it is given, so moving one point moves the edges that meet there.
 * Polygon and Puzzle use the value comparison to avoid storing a point twice and to look points
 * and edges up by place.
 */
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class PuzzleModelTests
{
    [Theory]
    [InlineData(1f, 2f, 1.0000005f, 2f, true)]   // below a millionth of the larger value
    [InlineData(1f, 2f, 1.00001f, 2f, false)]
    [InlineData(0f, 0f, 0.000001f, 0f, false)]   // against zero the comparison is exact in practice
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(100f, 5f, 100.00005f, 5f, true)]
    [InlineData(3f, 4f, 4f, 3f, false)]
    public void Points_are_equal_within_a_millionth(float x1, float y1, float x2, float y2, bool equal)
    {
        // Both directions are checked because the tolerance scales with the values, and equality
        // must not depend on which side is asked. For 100 and 100.00005 the gap is about 0.00005,
        // under the allowed 0.0001.
        Assert.Equal(equal, new Point2D(x1, y1).Equals(new Point2D(x2, y2)));
        Assert.Equal(equal, new Point2D(x2, y2).Equals(new Point2D(x1, y1)));
    }

    /// <summary>
    /// Has the same coordinates as a plain point but another runtime type, which is enough to make
    /// Equals return false.
    /// </summary>
    private sealed class OtherPoint(float x, float y) : Point2D(x, y);

    [Fact]
    public void A_point_equals_only_a_plain_point_and_hashes_by_identity()
    {
        var a = new Point2D(2, 3);
        var b = new Point2D(2, 3);
        Assert.True(a.Equals(b));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals(new OtherPoint(2, 3)));
        Assert.False(a.Equals("[2,3]"));
        // snapping moves points in place, so no value hash may be relied on
        var set = new HashSet<Point2D> { a };
        // The set compares hashes before it calls Equals, so it misses b although a.Equals(b) is
        // true. Hashed collections of points find the same object, not the same place.
        Assert.DoesNotContain(b, set);
    }

    [Theory]
    [InlineData(1.5f, 2f, "[1.5,2]")]
    [InlineData(0f, 10f, "[0,10]")]
    [InlineData(3.3333333f, -1f, "[3.333333,-1]")]
    public void Points_print_with_up_to_seven_digits(float x, float y, string text) =>
        Assert.Equal(text, new Point2D(x, y).ToString());

    [Fact]
    public void Edges_are_equal_in_either_direction_and_between_other_objects()
    {
        var a = new Point2D(0, 0);
        var b = new Point2D(3, 4);
        var ab = new Edge2D(a, b, false);
        // The third constructor argument differs here as well, so it takes no part in equality.
        Assert.True(ab.Equals(new Edge2D(b, a, true)));
        Assert.True(ab.Equals(new Edge2D(new Point2D(3, 4), new Point2D(0, 0), false)));
        Assert.False(ab.Equals(new Edge2D(a, new Point2D(3, 5), false)));
        Assert.False(ab.Equals(null));
        Assert.Equal(5f, ab.Length);
        Assert.True(ab.HasPoint(new Point2D(3, 4)));
        Assert.False(ab.HasPoint(new Point2D(1, 1)));
    }

    [Fact]
    public void Edges_share_their_point_objects()
    {
        var a = new Point2D(0, 0);
        var b = new Point2D(1, 0);
        var first = new Edge2D(a, b, false);
        var second = new Edge2D(b, new Point2D(1, 1), false);
        // Moves the end of the first edge and the start of the second at once. If edges copied
        // their points, snapping would pull neighbouring edges apart.
        b.x = 2;
        Assert.Equal(2f, first.point2.x);
        Assert.Equal(2f, second.point1.x);
    }

    [Fact]
    public void Polygon_add_edge_adds_new_points_only_but_always_the_edge()
    {
        var polygon = new Polygon();
        var a = new Point2D(0, 0);
        var b = new Point2D(1, 0);
        polygon.AddEdge(new Edge2D(a, b, false));
        polygon.AddEdge(new Edge2D(new Point2D(1, 0), new Point2D(0, 0), false)); // equal edge, equal points
        Assert.Equal(new[] { a, b }, polygon.points);
        // Repeated edges stay in the list, so code that walks it cannot take them to be distinct.
        Assert.Equal(2, polygon.edges.Count);
    }

    [Fact]
    public void Polygon_get_edges_takes_the_first_two_in_list_order()
    {
        var p = new Point2D(0, 0);
        var polygon = new Polygon();
        var e1 = new Edge2D(new Point2D(5, 5), new Point2D(6, 6), false);
        var e2 = new Edge2D(p, new Point2D(1, 0), false);
        var e3 = new Edge2D(new Point2D(0, 1), new Point2D(0, 0), false);
        var e4 = new Edge2D(new Point2D(0, 0), new Point2D(1, 1), false);
        polygon.edges.AddRange(new[] { e1, e2, e3, e4 });

        // Three edges touch p, matched by value since e3 and e4 hold their own point objects. The
        // search passes over e1, takes e2 and e3, and leaves e4 out.
        polygon.GetEdges(p, out var first, out var second);
        Assert.Same(e2, first);
        Assert.Same(e3, second);

        // The out variables still hold e2 and e3 from the call before, so the null below shows
        // that a missing second edge is written, not left as it was.
        polygon.GetEdges(new Point2D(6, 6), out first, out second);
        Assert.Same(e1, first);
        Assert.Null(second);

        polygon.GetEdges(new Point2D(9, 9), out first, out second);
        Assert.Null(first);
        Assert.Null(second);
    }

    [Fact]
    public void Puzzle_finds_points_by_approximate_place_and_clear_keeps_the_size()
    {
        var puzzle = new Puzzle { gridSize = 4 };
        Assert.Null(puzzle.GetPoint(2, 3));
        var p = new Point2D(2, 3);
        puzzle.AddPoint(p);
        puzzle.AddPoint(new Point2D(2, 3));
        Assert.Same(p, puzzle.GetPoint(2, 3));
        // The gap of about 0.000001 is below a millionth of 2, so the lookup returns the stored
        // object itself.
        Assert.Same(p, puzzle.GetPoint(2.000001f, 3));
        Assert.Single(puzzle.points);

        // Gives the lists something to lose, so that the empty checks after Clear prove more than
        // a fresh puzzle would.
        puzzle.AddEdge(new Edge2D(p, new Point2D(0, 0), false));
        puzzle.polygons.Add(new Polygon());
        puzzle.gridPoints.Add(new Point2D(0, 0));
        puzzle.fortuneSites.Add(new FortuneSite(0, 1, 1));
        puzzle.Clear();
        Assert.Equal(4, puzzle.gridSize);
        Assert.Empty(puzzle.points);
        Assert.Empty(puzzle.edges);
        Assert.Empty(puzzle.polygons);
        Assert.Empty(puzzle.gridPoints);
        Assert.Empty(puzzle.fortuneSites);
        Assert.Empty(puzzle.vEdges);
    }
}
