/*
 * Tests FortuneVoronoi.Run, which takes sites and a box and returns the edges between neighbouring
 * cells, against a slower and plainer construction. MatchBruteForce drives the main check:
 * MakeSites builds a seeded set, SharedLengths sums the sweep's edges per pair of sites,
 * BruteForceSharedLengths cuts each cell out of the box, and the two maps are compared both ways
 * before CheckEdge tests the edges one by one. The remaining tests cover what lengths cannot show,
 * such as exact ends on the border, repeated sites, finite coordinates and independence between
 * runs. Fixed seeds make a failure repeatable.
 */
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.Geometry)]
public class FortuneVoronoiTests
{
    /// <summary>
    /// Meant for a box of side 1: MatchBruteForce multiplies it by the side, so a box of 10 allows
    /// 1e-5.
    /// </summary>
    private const double Tolerance = 1e-6;

    // Levels hold at most a few hundred pieces; larger sets are timed in the benchmarks.
    public static TheoryData<string, int, int> SiteSets => new()
    {
        { "uniform", 4, 1 }, { "uniform", 7, 2 }, { "uniform", 10, 3 }, { "uniform", 50, 4 }, { "uniform", 300, 5 },
        // the generator's own sites: distinct lattice points, full of equal rows and co-circular squares
        { "lattice", 4, 7 }, { "lattice", 9, 8 }, { "lattice", 16, 9 }, { "lattice", 32, 10 }, { "lattice", 100, 11 },
        { "lattice-full", 3, 11 }, { "lattice-full", 6, 12 }, { "lattice-full", 16, 17 },
        { "row", 5, 13 }, { "column", 5, 14 },
        // most sites crowded into one corner: the beach line there is long and a search has far to go
        { "cluster", 300, 16 },
        // rows whose heights differ in the last bits: the circles of such sites are huge, their tops a
        // hair above the row, and an event taken too late leaves a cell out
        { "near-row", 6, 18 }, { "near-row", 12, 19 }, { "near-row", 30, 20 }, { "near-row", 60, 21 },
        // sites on a circle keep every arc on the beach line until the end
        { "circle", 100, 22 }, { "circle", 300, 23 },
    };

    [Theory]
    [MemberData(nameof(SiteSets))]
    public void Edges_match_brute_force_cells(string kind, int count, int seed) => MatchBruteForce(kind, count, seed);

    [Fact]
    public void One_site_has_no_edges() =>
        Assert.Empty(FortuneVoronoi.Run(new[] { new FortuneSite(0, 1, 2) }, 0, 0, 3, 3));

    private static void MatchBruteForce(string kind, int count, int seed)
    {
        // a cell left out of a near row is rare, so those sets get many rounds; a full lattice is one set
        var rounds = kind == "near-row" ? 300 : kind == "lattice-full" ? 1 : count >= 100 ? 4 : 20;
        // Nearly collinear sites meet at vertices some 1e13 away, where doubles are 1e-3 apart, so those
        // diagrams are held to a looser measure; what it catches is a cell left out or cut short.
        var tolerance = kind == "near-row" ? 1e-3 : Tolerance;
        for (var round = 0; round < rounds; round++)
        {
            var (sites, size) = MakeSites(kind, count, seed * 1000 + round);
            var edges = FortuneVoronoi.Run(sites, 0, 0, size, size);
            var found = SharedLengths(edges);
            var expected = BruteForceSharedLengths(sites, size);

            foreach (var (pair, length) in expected)
            {
                // A pair the sweep left out leaves got at 0, so it passes only when the expected
                // side is itself shorter than the tolerance. The comparison is negated so that a
                // NaN length fails too.
                found.TryGetValue(pair, out var got);
                if (!(Math.Abs(got - length) < tolerance * Math.Max(1, size)))
                    Assert.Fail($"{kind} {count} round {round}: sites {pair} share {length} but the sweep gave {got}");
            }
            // The other direction catches edges between sites that are not neighbours. Very short
            // ones are let through, because where four cells meet in a point, as on a full
            // lattice, rounding may give a side of almost no length.
            foreach (var (pair, length) in found)
                if (!(expected.ContainsKey(pair) || length < tolerance * Math.Max(1, size)))
                    Assert.Fail($"{kind} {count} round {round}: sites {pair} are not neighbours but got an edge of {length}");

            foreach (var e in edges) CheckEdge(e, sites, size, tolerance * Math.Max(1, size));
        }
    }

    [Fact]
    public void Clipped_ends_lie_exactly_on_the_box_line()
    {
        var random = new Random(99);
        for (var round = 0; round < 50; round++)
        {
            var size = 7.0;
            var sites = Enumerable.Range(0, 12).Select(i => new FortuneSite(i, random.NextDouble() * size, random.NextDouble() * size)).ToList();
            var onBorder = 0;
            foreach (var e in FortuneVoronoi.Run(sites, 0, 0, size, size))
                foreach (var p in new[] { e.Start, e.End })
                {
                    foreach (var c in new[] { p.X, p.Y })
                    {
                        // Coordinates within 1e-7 of a border must equal it exactly. The count is
                        // of coordinates, so an end in a corner adds two.
                        if (Math.Abs(c) < 1e-7) { Assert.Equal(0.0, c); onBorder++; }
                        if (Math.Abs(c - size) < 1e-7) { Assert.Equal(size, c); onBorder++; }
                    }
                }
            // Without this the exact comparisons could pass by never being reached.
            Assert.True(onBorder >= 3, "a diagram of twelve cells must reach the border");
        }
    }

    [Fact]
    public void Two_sites_give_one_edge_across_the_box()
    {
        var a = new FortuneSite(0, 1, 1);
        var b = new FortuneSite(1, 2, 1);
        var edges = FortuneVoronoi.Run(new[] { a, b }, 0, 0, 3, 3);
        var edge = Assert.Single(edges);
        Assert.Equal(1.5, edge.Start.X);
        Assert.Equal(1.5, edge.End.X);
        Assert.Equal(new[] { 0.0, 3.0 }, new[] { edge.Start.Y, edge.End.Y }.OrderBy(v => v));
        Assert.Equal(new[] { 0, 1 }, new[] { edge.Left.Id, edge.Right.Id }.OrderBy(v => v));
    }

    [Fact]
    public void A_site_outside_the_box_still_cuts_the_cells_inside()
    {
        // The second site lies past the border at 2.5, yet the line halfway between 1 and 3 is x =
        // 2, inside the box. In the second run the halfway line is x = 5, so no edge is left.
        var sites = new[] { new FortuneSite(0, 1, 1), new FortuneSite(1, 3, 1) };
        var edge = Assert.Single(FortuneVoronoi.Run(sites, 0, 0, 2.5, 2.5));
        Assert.Equal((2.0, 2.0), (edge.Start.X, edge.End.X));
        Assert.Empty(FortuneVoronoi.Run(new[] { new FortuneSite(0, 1, 1), new FortuneSite(1, 9, 1) }, 0, 0, 2.5, 2.5));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Sites_at_one_place_count_once_as_the_first_given(int seed)
    {
        // Three places given twice or three times in shuffled order, plus a site with no place.
        var places = new[] { (1.0, 1.0), (3.0, 1.0), (2.0, 3.0) };
        var random = new Random(seed);
        // Eight sites over three places give counts of 3, 3 and 2. Ids are handed out after the
        // shuffle, so a lower id means the site was given earlier.
        var sites = Enumerable.Range(0, 8).Select(i => places[i % 3]).OrderBy(_ => random.Next())
            .Select((p, i) => new FortuneSite(i, p.Item1, p.Item2)).ToList();
        sites.Insert(4, new FortuneSite(99, double.NaN, 2));
        var first = places.Select(p => sites.First(s => s.X == p.Item1 && s.Y == p.Item2).Id).ToHashSet();

        var edges = FortuneVoronoi.Run(sites, 0, 0, 4, 4);

        // The three places are equally far from (2, 1.75), which lies in the box, so three edges
        // meet there and a repeated site must add none.
        Assert.Equal(3, edges.Count);
        Assert.All(edges, e => Assert.Subset(first, new HashSet<int> { e.Left.Id, e.Right.Id }));
    }

    [Fact]
    public void A_run_gives_the_same_edges_after_larger_runs_and_beside_other_threads()
    {
        // Nothing left by an earlier or a parallel run may leak into a run.
        var (small, smallSize) = MakeSites("lattice", 16, 77);
        var (large, largeSize) = MakeSites("uniform", 300, 78);
        var first = Describe(FortuneVoronoi.Run(small, 0, 0, smallSize, smallSize));
        Describe(FortuneVoronoi.Run(large, 0, 0, largeSize, largeSize));
        Assert.Equal(first, Describe(FortuneVoronoi.Run(small, 0, 0, smallSize, smallSize)));

        var expectedLarge = Describe(FortuneVoronoi.Run(large, 0, 0, largeSize, largeSize));
        var results = new string[8];
        Parallel.For(0, results.Length, i => results[i] = i % 2 == 0
            ? Describe(FortuneVoronoi.Run(small, 0, 0, smallSize, smallSize))
            : Describe(FortuneVoronoi.Run(large, 0, 0, largeSize, largeSize)));
        for (var i = 0; i < results.Length; i++) Assert.Equal(i % 2 == 0 ? first : expectedLarge, results[i]);
    }

    [Fact]
    public void Columns_a_few_units_in_the_last_place_apart_give_finite_edges_between_neighbours()
    {
        // Three sites all but in one column have a circle whose center lies beyond the doubles.
        var random = new Random(21);
        for (var round = 0; round < 40; round++)
        {
            var size = 100.0;
            var sites = Enumerable.Range(0, 60).Select(i =>
            {
                var x = 10.0 * (1 + random.Next(8));
                // Moves x by k neighbouring doubles, up or down, with k running to 0: from 2 it
                // steps up twice, and 0 leaves x on its column.
                for (var k = random.Next(-3, 4); k != 0; k -= Math.Sign(k)) x = k > 0 ? Math.BitIncrement(x) : Math.BitDecrement(x);
                return new FortuneSite(i, x, random.NextDouble() * size);
            }).ToList();
            var edges = FortuneVoronoi.Run(sites, 0, 0, size, size);
            Assert.NotEmpty(edges);
            foreach (var e in edges)
            {
                if (!(double.IsFinite(e.Start.X) && double.IsFinite(e.Start.Y) && double.IsFinite(e.End.X) && double.IsFinite(e.End.Y)))
                    Assert.Fail($"round {round}: edge {e.Left}|{e.Right} from {e.Start} to {e.End}");
                CheckEdge(e, sites, size);
            }
        }
    }

    /// <summary>
    /// R prints doubles so that they read back unchanged, and the invariant culture keeps commas
    /// out of the numbers, so equal texts mean the same coordinates, ids and order of edges.
    /// </summary>
    private static string Describe(List<VEdge> edges) =>
        string.Join(";", edges.Select(e => FormattableString.Invariant($"{e.Start.X:R},{e.Start.Y:R},{e.End.X:R},{e.End.Y:R},{e.Left.Id},{e.Right.Id}")));

    /// <summary>
    /// Returns the sites and the side of a square box whose lower corner is (0, 0). Ids run from 0
    /// in list order, and the same arguments give the same sites.
    /// </summary>
    private static (List<FortuneSite>, double) MakeSites(string kind, int count, int seed)
    {
        var random = new Random(seed);
        switch (kind)
        {
            case "uniform":
            {
                var size = 10.0;
                return (Enumerable.Range(0, count).Select(i => new FortuneSite(i, random.NextDouble() * size, random.NextDouble() * size)).ToList(), size);
            }
            case "lattice":
            {
                var candidates = new List<(int, int)>();
                for (var i = 1; i <= count; i++)
                    for (var j = 1; j <= count; j++) candidates.Add((i, j));
                var sites = new List<FortuneSite>();
                for (var id = 0; id < count; id++)
                {
                    // Each drawn point is removed, so no two sites share a place. Points run from
                    // 1 to count in a box of count + 1, which leaves a margin of one on every
                    // side.
                    var k = random.Next(0, candidates.Count);
                    sites.Add(new FortuneSite(id, candidates[k].Item1, candidates[k].Item2));
                    candidates.RemoveAt(k);
                }
                return (sites, count + 1);
            }
            case "lattice-full":
            {
                var sites = new List<FortuneSite>();
                for (var i = 1; i <= count; i++)
                    for (var j = 1; j <= count; j++) sites.Add(new FortuneSite(sites.Count, i, j));
                return (sites, count + 1);
            }
            case "cluster":
            {
                var size = 10.0;
                // One site in five is spread over the whole box; the others fall in x 9 to 9.5 and
                // y 0.2 to 0.7. Of 300 sites that puts at least 240 in the corner.
                return (Enumerable.Range(0, count).Select(i => i % 5 == 0
                    ? new FortuneSite(i, random.NextDouble() * size, random.NextDouble() * size)
                    : new FortuneSite(i, 9 + random.NextDouble() * 0.5, 0.2 + random.NextDouble() * 0.5)).ToList(), size);
            }
            case "circle":
            {
                var size = 10.0;
                return (Enumerable.Range(0, count).Select(i =>
                {
                    var angle = random.NextDouble() * 2 * Math.PI;
                    return new FortuneSite(i, 5 + 4 * Math.Cos(angle), 5 + 4 * Math.Sin(angle));
                }).ToList(), size);
            }
            case "near-row":
            {
                // three heights a few units in the last place apart around 5, and now and then one off the row
                var size = 10.0;
                // Doubles near 5 lie 2^-50 apart, and the non-zero offsets run from 2^-49 to
                // 2^-39, or 2 to 2048 such steps. The exponent is drawn per site, so the spacing
                // varies within a set.
                return (Enumerable.Range(0, count).Select(i => new FortuneSite(i, random.NextDouble() * size,
                    random.Next(8) == 0 ? 5 + random.NextDouble() * 1e-3 : 5 + random.Next(3) * Math.ScaleB(1, -random.Next(40, 50)))).ToList(), size);
            }
            case "row":
                return (Enumerable.Range(0, count).Select(i => new FortuneSite(i, 1 + i + random.NextDouble() * 0.5, 3)).ToList(), count + 2);
            case "column":
                return (Enumerable.Range(0, count).Select(i => new FortuneSite(i, 3, 1 + i + random.NextDouble() * 0.5)).ToList(), count + 2);
            default:
                return (new List<FortuneSite> { new(0, random.NextDouble() * 3, random.NextDouble() * 3) }, 3);
        }
    }

    private static Dictionary<(int, int), double> SharedLengths(List<VEdge> edges)
    {
        var map = new Dictionary<(int, int), double>();
        foreach (var e in edges)
        {
            var key = (Math.Min(e.Left.Id, e.Right.Id), Math.Max(e.Left.Id, e.Right.Id));
            // Added up rather than stored, so that a side returned in several pieces counts as one
            // length.
            map[key] = map.GetValueOrDefault(key) + Math.Sqrt(Sq(e.End.X - e.Start.X) + Sq(e.End.Y - e.Start.Y));
        }
        return map;
    }

    /// <summary>
    /// Starts each cell as the whole box and cuts away the part nearer to each other site. The cost
    /// grows at least with the square of the site count, but nothing depends on an order of events.
    /// </summary>
    private static Dictionary<(int, int), double> BruteForceSharedLengths(List<FortuneSite> sites, double size)
    {
        var map = new Dictionary<(int, int), double>();
        foreach (var s in sites)
        {
            var cell = new List<(double x, double y)> { (0, 0), (size, 0), (size, size), (0, size) };
            foreach (var o in sites)
            {
                if (o == s) continue;
                // keep p with 2 p.(o - s) <= |o|^2 - |s|^2
                double nx = 2 * (o.X - s.X), ny = 2 * (o.Y - s.Y), c = Sq(o.X) + Sq(o.Y) - Sq(s.X) - Sq(s.Y);
                // For s at (1, 1) and o at (2, 1) this gives nx = 2, ny = 0 and c = 3, so the cell
                // keeps x <= 1.5.
                cell = ClipHalfPlane(cell, nx, ny, c);
            }
            for (var k = 0; k < cell.Count; k++)
            {
                var p = cell[k];
                var q = cell[(k + 1) % cell.Count];
                var length = Math.Sqrt(Sq(q.x - p.x) + Sq(q.y - p.y));
                // Rounding can leave corners that all but coincide; such a side has no midpoint
                // clear of its ends by which to name a neighbour.
                if (length < 1e-9) continue;
                var onBox = (Near(p.x, 0) && Near(q.x, 0)) || (Near(p.x, size) && Near(q.x, size)) ||
                            (Near(p.y, 0) && Near(q.y, 0)) || (Near(p.y, size) && Near(q.y, size));
                if (onBox) continue;
                double mx = (p.x + q.x) / 2, my = (p.y + q.y) / 2;
                var ds = Sq(mx - s.X) + Sq(my - s.Y);
                // The neighbour is the site as far from the side's middle as s is. The middle is
                // used because three or more cells can meet at an end, where several sites would
                // tie.
                var other = sites.Where(o => o != s).OrderBy(o => Math.Abs(Sq(mx - o.X) + Sq(my - o.Y) - ds)).First();
                var key = (Math.Min(s.Id, other.Id), Math.Max(s.Id, other.Id));
                map[key] = map.GetValueOrDefault(key) + length / 2; // each shared side is seen from both cells
            }
        }
        return map;
    }

    /// <summary>
    /// Keeps the part of a convex polygon where nx * x + ny * y &lt;= c, with its corners in order.
    /// The result is empty when the whole polygon is cut away.
    /// </summary>
    private static List<(double x, double y)> ClipHalfPlane(List<(double x, double y)> poly, double nx, double ny, double c)
    {
        var result = new List<(double x, double y)>();
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            var fp = nx * p.x + ny * p.y - c;
            var fq = nx * q.x + ny * q.y - c;
            if (fp <= 0) result.Add(p);
            // Strict on both sides: a corner exactly on the line was already added above and must
            // not be added again as a crossing.
            if ((fp < 0 && fq > 0) || (fp > 0 && fq < 0))
            {
                // Fraction of the way from p to q at which the value reaches 0: fp = -3 and fq = 3
                // give -3 / -6 = 0.5.
                var t = fp / (fp - fq);
                result.Add((p.x + t * (q.x - p.x), p.y + t * (q.y - p.y)));
            }
        }
        return result;
    }

    // Messages are built only for a failing point: formatting one per site and point took most of the run.
    private static void CheckEdge(VEdge e, List<FortuneSite> sites, double size, double tolerance = Tolerance)
    {
        foreach (var p in new[] { e.Start, e.End, new VPoint((e.Start.X + e.End.X) / 2, (e.Start.Y + e.End.Y) / 2) })
        {
            Assert.InRange(p.X, 0, size);
            Assert.InRange(p.Y, 0, size);
            var dl = Math.Sqrt(Sq(p.X - e.Left.X) + Sq(p.Y - e.Left.Y));
            var dr = Math.Sqrt(Sq(p.X - e.Right.X) + Sq(p.Y - e.Right.Y));
            if (!(Math.Abs(dl - dr) < tolerance)) Assert.Fail($"{p} is not between {e.Left} and {e.Right}");
            // Left and Right are normally in the list too and pass thanks to the tolerance.
            // Comparing with dl alone is enough, as dr was just found equal to it within that
            // tolerance.
            foreach (var o in sites)
                if (!(Math.Sqrt(Sq(p.X - o.X) + Sq(p.Y - o.Y)) > dl - tolerance)) Assert.Fail($"{o} is nearer to {p} than {e.Left}");
        }
    }

    private static bool Near(double a, double b) => Math.Abs(a - b) < 1e-9;
    private static double Sq(double v) => v * v;
}
