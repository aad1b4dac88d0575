/*
 * Each DoWork pass turns draws from one Random into at most one file: piece count, cut, triangles,
 * JSON text, write, and Stop once numLevels files exist. The static half does the geometry and the
 * text, and PuzzleMaker calls it too, so both routes give the same format. Triangulation has a
 * fixed order: SetPointsClockwise rebuilds a polygon's corner list from its edges, and only then
 * can ear clipping tell convex corners from hollow ones. The list of paths and the count of
 * skipped puzzles are read from other threads, hence the lock and the interlocked access.
 */
using System.Text;

namespace ferrix.Tangrove;

/// <summary>
/// Writes a batch of level files: per level a random piece count, a cut puzzle, its pieces
/// triangulated by ear clipping and stored as one compact JSON file.
/// </summary>
public class PuzzleCreatorWorker : Worker
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly int numLevels;
    private readonly int minShapes;
    private readonly int maxShapes;
    private readonly string filenamePrefix;
    private readonly string outFolderPath;
    private readonly bool overwrite;
    private readonly Random random;
    /// <summary>
    /// Feeds three things: the progress, the stop test and the number in the next file name.
    /// </summary>
    private int numLevelsGenerated;

    public PuzzleCreatorWorker(int numLevels, int minShapes, int maxShapes, string filenamePrefix, string outFolderPath, bool overwrite, Random random)
    {
        this.numLevels = numLevels;
        this.minShapes = minShapes;
        this.maxShapes = maxShapes;
        this.filenamePrefix = filenamePrefix;
        this.outFolderPath = outFolderPath;
        this.overwrite = overwrite;
        this.random = random;
    }

    private readonly List<string> writtenFiles = new();
    private int skipped;

    /// <summary>
    /// When set, a puzzle that is off the grid or has a tiling besides its own is not written: the
    /// level is cut again from the next numbers of the generator. Set before the worker starts.
    /// </summary>
    public bool OneTilingOnly { get; set; }

    /// <summary>Puzzles cut and thrown away for <see cref="OneTilingOnly"/> so far.</summary>
    public int SkippedPuzzles => Volatile.Read(ref skipped);

    /// <summary>Paths of the files written so far, in order; safe to read while the worker runs.</summary>
    public IReadOnlyList<string> WrittenFiles
    {
        // The copy is taken under the lock, so a caller can enumerate it while the worker goes on
        // adding paths.
        get { lock (writtenFiles) return writtenFiles.ToArray(); }
    }

    protected override void Begin() => numLevelsGenerated = 0;

    protected override void DoWork()
    {
        // Next excludes its upper bound, so the + 1 lets maxShapes itself be drawn: 5 and 8 give 5
        // to 8. The draw stays outside the loop, so a rejected cut is replaced by one with the
        // same piece count.
        var n = random.Next(minShapes, maxShapes + 1);
        string text;
        while (true)
        {
            var puzzle = PuzzleCreator.CreatePuzzle(n, random);
            text = CreateLevelFileContents(puzzle, GetTriangles(puzzle.polygons));
            if (!OneTilingOnly || TilingSolver.HasOneTiling(text)) break;
            Interlocked.Increment(ref skipped);
            // A stop request is looked at only after a rejected cut. Leaving here writes no file
            // and does not count the level.
            if (Stopping) return;
        }
        var name = GetFilename();
        var path = outFolderPath + "/" + name + ".json";
        File.WriteAllText(path, text, Utf8NoBom);
        // Added only after the write has returned, so a write that throws leaves no path behind.
        lock (writtenFiles) writtenFiles.Add(path);

        numLevelsGenerated += 1;
        Progress = numLevelsGenerated / (float)numLevels;
        if (numLevelsGenerated >= numLevels) Stop();
    }

    internal string GetFilename() => overwrite ? NameFor(numLevelsGenerated) : GetUniqueFilename();

    private string GetUniqueFilename()
    {
        // Starting at the counter skips names this run has already used up. With p.json and
        // p_1.json on disk, the first level becomes p_2; the next search starts at 1 and ends at
        // p_3.
        var k = numLevelsGenerated;
        var name = NameFor(k);
        while (File.Exists(string.Format("{0}/{1}.json", outFolderPath, name))) name = NameFor(++k);
        return name;
    }

    private string NameFor(int k) => k == 0 ? filenamePrefix : filenamePrefix + "_" + k;

    // ---- triangulation ----

    public static List<List<Point2D>> GetTriangles(List<Polygon> polygons)
    {
        var result = new List<List<Point2D>>(polygons.Count);
        foreach (var polygon in polygons)
        {
            // Changes the polygon passed in: its edges are reordered and flipped, and its points
            // replaced.
            SetPointsClockwise(polygon);
            result.Add(GetTriangles(polygon));
        }
        return result;
    }

    /// <summary>Chains the edges end to end and lists the corners clockwise.</summary>
    internal static void SetPointsClockwise(Polygon polygon)
    {
        var edges = polygon.edges;
        for (var j = 0; j < edges.Count - 1; j++)
        {
            // Edges 0 to j already run end to start. The search looks for the edge that continues
            // from edge j, turns it round if it is stored backwards, and swaps it into place j +
            // 1. For example A-B, C-B, A-C becomes A-B, B-C, C-A.
            var e = edges[j];
            var k = j + 1;
            for (; k < edges.Count; k++)
            {
                var f = edges[k];
                if (e.point2.Equals(f.point1)) break;
                if (e.point2.Equals(f.point2))
                {
                    (f.point1, f.point2) = (f.point2, f.point1);
                    break;
                }
            }
            // PuzzleMaker catches this exception type and moves on to its next cut.
            if (k == edges.Count) throw new InvalidOperationException($"The edges of a piece do not form a chain after {e.point2}");
            (edges[j + 1], edges[k]) = (edges[k], edges[j + 1]);
        }

        polygon.points.Clear();
        // In a closed chain each corner starts exactly one edge, so taking only point1 lists it
        // once.
        foreach (var edge in edges) polygon.points.Add(edge.point1);
        if (!IsClockwise(polygon.points)) polygon.points.Reverse();
    }

    internal static bool IsClockwise(List<Point2D> points)
    {
        if (points.Count == 0) return false;
        // The sum is twice the signed area, positive for clockwise when y points up: (0,0), (0,1),
        // (1,1) gives 0 + 2 - 1 = 1. Corners on one line give 0 and so count as not clockwise.
        var sum = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            sum += (b.x - a.x) * (b.y + a.y);
        }
        return sum > 0;
    }

    /// <summary>Ear clipping: three points per triangle, each triangle clockwise.</summary>
    internal static List<Point2D> GetTriangles(Polygon polygon)
    {
        // Clipping removes corners from this copy, so polygon.points stays whole.
        var work = new List<Point2D>(polygon.points);
        var output = new List<Point2D>();
        var i = 0;
        while (work.Count > 0)
        {
            var cur = work[i];
            var next = work[(i + 1) % work.Count];
            var prev = i == 0 ? work[^1] : work[i - 1];
            // This is prev, cur, next rotated, so it is clockwise exactly when the corner at cur
            // is convex.
            var candidate = new List<Point2D> { cur, next, prev };
            // The last three corners are taken without a test, so n corners give n - 2 triangles.
            if (work.Count == 3)
            {
                output.AddRange(candidate);
                break;
            }
            if (IsClockwise(candidate) && !ContainsAnyOtherPoint(candidate, work))
            {
                output.AddRange(candidate);
                work.RemoveAt(i);
                // Removing a corner changes its neighbours, so corners refused before may now be
                // ears; the scan starts over.
                i = 0;
                continue;
            }
            i++;
            if (i >= work.Count) throw new InvalidOperationException($"A piece of {work.Count} corners has no ear left to clip");
        }
        return output;
    }

    internal static bool ContainsAnyOtherPoint(List<Point2D> triangle, List<Point2D> points)
    {
        foreach (var p in points)
        {
            // Contains compares coordinates approximately. Without this skip the triangle's own
            // corners would count as inside and no ear would ever be found.
            if (triangle.Contains(p)) continue;
            if (IsPointInTriangle(p, triangle[0], triangle[1], triangle[2])) return true;
        }
        return false;
    }

    /// <summary>A point on a side counts as inside.</summary>
    internal static bool IsPointInTriangle(Point2D p, Point2D t1, Point2D t2, Point2D t3)
    {
        // Each sign tells the side of one edge the point lies on, and 0 means on its line. Only
        // mixed signs put it outside, so either winding works. For (0,0), (0,2), (2,0), the point
        // (1,1) gives -2, 0, -2 and is inside, while (2,2) gives -4 and 4 and is outside.
        var d1 = Sign(p, t1, t2);
        var d2 = Sign(p, t2, t3);
        var d3 = Sign(p, t3, t1);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Sign(Point2D p1, Point2D p2, Point2D p3) =>
        (p1.x - p3.x) * (p2.y - p3.y) - (p2.x - p3.x) * (p1.y - p3.y);

    // ---- level file ----

    public static string CreateLevelFileContents(Puzzle puzzle, List<List<Point2D>> triangles) =>
        CreateLevelFileContents(puzzle, triangles, (ulong)Math.Round(Utilities.SystemTimeInMilliseconds, MidpointRounding.ToEven));

    /// <summary>The level file with a given stamp, for puzzles that must come out the same on every run.</summary>
    public static string CreateLevelFileContents(Puzzle puzzle, List<List<Point2D>> triangles, ulong timestamp)
    {
        var polygons = new List<object>(triangles.Count);
        foreach (var points in triangles) polygons.Add(GetPolygonData(points));
        var map = new Dictionary<string, object>
        {
            ["timestamp"] = timestamp,
            ["grid_size"] = puzzle.gridSize,
            ["polygons"] = polygons,
        };
        return Utilities.ConvertToJsonString(map, false);
    }

    internal static Dictionary<string, object> GetPolygonData(List<Point2D> points)
    {
        // Start values far beyond the board, so the first point replaces them all; the list must
        // hold at least one point.
        float minX = 2147483648f, minY = 2147483648f, maxX = -2147483648f, maxY = -2147483648f;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.x);
            minY = MathF.Min(minY, p.y);
            maxX = MathF.Max(maxX, p.x);
            maxY = MathF.Max(maxY, p.y);
        }
        var trianglePoints = new List<float>(points.Count * 2);
        foreach (var p in points)
        {
            // Corners are stored relative to the box's lower-left corner, and bounds holds
            // position and size. Corners (2,3), (2,5), (4,3) give bounds 2, 3, 2, 2 and points 0,
            // 0, 0, 2, 2, 0.
            trianglePoints.Add(p.x - minX);
            trianglePoints.Add(p.y - minY);
        }
        return new Dictionary<string, object>
        {
            ["bounds"] = new List<float> { minX, minY, maxX - minX, maxY - minY },
            ["triangle_points"] = trianglePoints,
        };
    }

    // ---- debugging ----

    public static string PrintEdges(List<Edge2D> edges)
    {
        var b = new StringBuilder();
        foreach (var edge in edges) b.Append("p1: ").Append(edge.point1).Append(", p2: ").Append(edge.point2).Append('\n');
        return b.ToString();
    }

    public static string PrintPoints(List<Point2D> points)
    {
        var b = new StringBuilder();
        foreach (var point in points) b.Append(point).Append('\n');
        return b.ToString();
    }
}
