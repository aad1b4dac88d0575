/*
 * Tests the worker that makes a batch of puzzles and writes each as a JSON level, along with its
 * helpers for ordering edges, cutting pieces into triangles and composing the text. Most tests
 * call Run directly, so the batch is complete when the call returns and files, Progress and error
 * can be read at once. WatchingRandom acts at the exact start of a level, because the worker draws
 * each piece count from the Random it is given. The last class runs the worker through
 * WorkerBehaviour, where the callback arrives only when frames are run.
 */
using System.Text.Json;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Generator;

/// <summary>A temporary output folder for a worker's batch.</summary>
public abstract class LevelFolderTests : IDisposable
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "quadrelle-levels-" + Guid.NewGuid().ToString("N"));

    protected LevelFolderTests()
    {
        Log.ClearRecent();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        Directory.Delete(folder, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Directory listings come in no promised order, so the names are sorted by character code. The
    /// dot comes before the underscore, which puts lvl.json ahead of lvl_1.json. Subfolders are not
    /// listed.
    /// </summary>
    protected string[] Files() => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
}

[Collection(TestCollections.LevelMaking)]
public sealed class PuzzleCreatorWorkerTests : LevelFolderTests
{

    /// <summary>Watches the worker's draws: the piece-count draw starts each level.</summary>
    private sealed class WatchingRandom(int seed, int minShapes, Action<int> levelStarting) : Random(seed)
    {
        /// <summary>
        /// Levels started so far; the callback gets the index from zero.
        /// </summary>
        private int levels;

        public override int Next(int minValue, int maxValue)
        {
            // The piece-count draw is recognised only by its lower bound, so minShapes must be a
            // value that no other ranged draw of the worker uses as its minimum. The callback runs
            // before the number is drawn, and therefore before the level is built.
            if (minValue == minShapes) levelStarting(levels++);
            return base.Next(minValue, maxValue);
        }
    }

    /// <summary>
    /// Joins the corners in the given order and closes the ring. Neighbouring edges share one point
    /// object, as they do in a real piece.
    /// </summary>
    private static Polygon Chain(params (float x, float y)[] corners)
    {
        var points = corners.Select(c => new Point2D(c.x, c.y)).ToArray();
        var polygon = new Polygon();
        for (var i = 0; i < points.Length; i++) polygon.AddEdge(new Edge2D(points[i], points[(i + 1) % points.Length], false));
        return polygon;
    }

    [Fact]
    public void Overwrite_names_the_files_from_the_prefix_and_replaces_them()
    {
        File.WriteAllText(Path.Combine(folder, "lvl_1.json"), "old");
        var progress = new List<float>();
        // Declared before it is built because the callback reads it. The callback runs only during
        // Run, when the variable is set.
        PuzzleCreatorWorker? worker = null;
        worker = new PuzzleCreatorWorker(3, 4, 4, "lvl", folder, true, new WatchingRandom(1, 4, _ => progress.Add(worker!.Progress)));
        worker.Run();

        Assert.Null(worker.error);
        Assert.Equal(new[] { "lvl.json", "lvl_1.json", "lvl_2.json" }, Files());
        // Progress is read as each level starts, so it counts finished levels: none, one and two
        // of three.
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3 }, progress);
        Assert.Equal(1f, worker.Progress);
        Assert.True(worker.Stopped);
        foreach (var file in Files())
        {
            var text = File.ReadAllText(Path.Combine(folder, file));
            Assert.Null(LevelFileChecker.Check(text));
            using var doc = JsonDocument.Parse(text);
            // Four pieces give a board of size 5, one more than the piece count.
            Assert.Equal(5, doc.RootElement.GetProperty("grid_size").GetInt32());
        }
        var bytes = File.ReadAllBytes(Path.Combine(folder, "lvl.json"));
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark
    }

    [Fact]
    public void Without_overwrite_the_next_free_names_are_taken()
    {
        File.WriteAllText(Path.Combine(folder, "lvl.json"), "keep");
        File.WriteAllText(Path.Combine(folder, "lvl_1.json"), "keep");
        // lvl.json and lvl_1.json are taken, so the two new levels move on to _2 and _3 and the
        // old files keep their content.
        new PuzzleCreatorWorker(2, 3, 5, "lvl", folder, false, new Random(2)).Run();
        Assert.Equal(new[] { "lvl.json", "lvl_1.json", "lvl_2.json", "lvl_3.json" }, Files());
        Assert.Equal("keep", File.ReadAllText(Path.Combine(folder, "lvl.json")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(folder, "lvl_1.json")));
    }

    [Fact]
    public void A_batch_of_zero_still_writes_one_level()
    {
        // The count is tested only after a level has been written, so even a batch of zero leaves
        // one file.
        new PuzzleCreatorWorker(0, 3, 3, "lvl", folder, true, new Random(3)).Run();
        Assert.Equal(new[] { "lvl.json" }, Files());
    }

    [Fact]
    public void Stop_during_a_level_lets_it_finish_and_starts_no_other()
    {
        PuzzleCreatorWorker? worker = null;
        // The stop is sent from the draw that opens the level with index 1, on the same thread as
        // the batch, so its timing does not depend on the machine.
        var random = new WatchingRandom(4, 6, level => { if (level == 1) worker!.Stop(); });
        worker = new PuzzleCreatorWorker(5, 6, 6, "lvl", folder, true, random);
        worker.Run();

        // the stop came at the start of the second level, which is still written whole
        Assert.Equal(new[] { "lvl.json", "lvl_1.json" }, Files());
        Assert.Null(LevelFileChecker.Check(File.ReadAllText(Path.Combine(folder, "lvl_1.json"))));
        // A stopped batch keeps its true share, two levels of five, and does not jump to 1.
        Assert.Equal(2f / 5, worker.Progress);
        Assert.Null(worker.error);
    }

    [Fact]
    public void A_missing_output_folder_ends_the_run_with_its_error()
    {
        var worker = new PuzzleCreatorWorker(2, 3, 3, "lvl", Path.Combine(folder, "gone"), true, new Random(6));
        var stoppedOnWorker = false;
        worker.OnStopped = () => stoppedOnWorker = true;
        // The failed write must not escape from Run. It ends the batch, still raises OnStopped,
        // and leaves its text in error, where the caller has to look for it.
        worker.Run();
        Assert.True(stoppedOnWorker);
        Assert.True(worker.Stopped);
        Assert.Contains("gone", worker.error);
    }

    [Fact]
    public void Edges_are_chained_and_the_corners_listed_clockwise()
    {
        Point2D a = new(0, 0), b = new(0, 2), c = new(2, 2), d = new(2, 0);
        var polygon = new Polygon();
        // scrambled order, two edges pointing the wrong way
        polygon.AddEdge(new Edge2D(a, d, false));
        polygon.AddEdge(new Edge2D(c, b, false));
        polygon.AddEdge(new Edge2D(a, b, false));
        polygon.AddEdge(new Edge2D(c, d, false));
        PuzzleCreatorWorker.SetPointsClockwise(polygon);

        // Each edge must end on the very object the next one starts from, and the last must lead
        // back to the first. Equal coordinates would not be enough.
        for (var i = 0; i < polygon.edges.Count; i++)
            Assert.Same(polygon.edges[i].point2, polygon.edges[(i + 1) % polygon.edges.Count].point1);
        Assert.True(PuzzleCreatorWorker.IsClockwise(polygon.points));
        Assert.Equal(4, polygon.points.Count);
        // The ring may start at any corner, so the list is read from a onwards. With y pointing
        // up, (0,0), (0,2), (2,2), (2,0) is clockwise.
        var start = polygon.points.IndexOf(a);
        Assert.Equal(new[] { a, b, c, d }, Enumerable.Range(0, 4).Select(i => polygon.points[(start + i) % 4]));
    }

    [Fact]
    public void Edges_that_do_not_chain_fail()
    {
        var polygon = new Polygon();
        // The two edges have no point in common, so no order or turning can chain them.
        polygon.AddEdge(new Edge2D(new Point2D(0, 0), new Point2D(1, 0), false));
        polygon.AddEdge(new Edge2D(new Point2D(5, 5), new Point2D(6, 5), false));
        Assert.Throws<InvalidOperationException>(() => PuzzleCreatorWorker.SetPointsClockwise(polygon));
    }

    /// <summary>
    /// Each row lists x and y in turn, then the expected triangle count and area. A polygon with n
    /// corners gives n - 2 triangles: the L has 6 corners and gives 4, with an area of 4 - 1 = 3.
    /// The straight corner counts as well, so that square has 5 corners and gives 3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0, 2, 2, 2, 2, 0 }, 2, 4)]                  // square
    [InlineData(new float[] { 0, 0, 0, 2, 1, 2, 1, 1, 2, 1, 2, 0 }, 4, 3)]      // L with a reflex corner
    [InlineData(new float[] { 0, 0, 0, 1, 0, 2, 2, 2, 2, 0 }, 3, 4)]            // a straight corner on the left side
    [InlineData(new float[] { 0, 0, 1, 3, 2, 0, 1, 1 }, 2, 2)]                  // arrow head, clockwise
    public void Ear_clipping_covers_the_polygon_with_clockwise_triangles(float[] xy, int triangles, float area)
    {
        var corners = Enumerable.Range(0, xy.Length / 2).Select(i => (xy[2 * i], xy[2 * i + 1])).ToArray();
        var polygon = Chain(corners);
        PuzzleCreatorWorker.SetPointsClockwise(polygon);
        var points = PuzzleCreatorWorker.GetTriangles(polygon);

        Assert.Equal(triangles * 3, points.Count);
        var total = 0f;
        for (var i = 0; i < points.Count; i += 3)
        {
            var t = points.GetRange(i, 3);
            // The cross product is twice the signed area and is negative for clockwise corners.
            // (0,0), (0,2), (2,2) gives 0*2 - 2*2 = -4, an area of 2.
            var twice = (t[1].x - t[0].x) * (t[2].y - t[0].y) - (t[1].y - t[0].y) * (t[2].x - t[0].x);
            Assert.True(twice <= 0, "every ear is clockwise (or flat as the last three)");
            total += -twice / 2;
        }
        Assert.Equal(area, total, 5);

        // as a one-piece level on its own board the triangles tile it exactly
        var size = (int)MathF.Max(xy.Max(), 1);
        // Only shapes that fill the whole square board can be checked as a level: the two squares
        // with area 4 on size 2. The L and the arrow head would leave gaps.
        if (MathF.Abs(area - size * size) < 1e-6)
        {
            var puzzle = new Puzzle { gridSize = size };
            puzzle.polygons.Add(polygon);
            Assert.Null(LevelFileChecker.Check(PuzzleCreatorWorker.CreateLevelFileContents(puzzle, new List<List<Point2D>> { points })));
        }
    }

    [Fact]
    public void A_square_piece_writes_its_bounds_and_two_triangles()
    {
        var polygon = Chain((0, 0), (0, 2), (2, 2), (2, 0));
        var puzzle = new Puzzle { gridSize = 2 };
        puzzle.polygons.Add(polygon);
        var before = Utilities.SystemTimeInMilliseconds;
        var text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons));

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(new[] { "timestamp", "grid_size", "polygons" }, root.EnumerateObject().Select(p => p.Name));
        // The stamp must fall between clock readings taken before and after the call, with a
        // margin of one millisecond on each side for rounding.
        Assert.InRange(root.GetProperty("timestamp").GetUInt64(), (ulong)before - 1, (ulong)Utilities.SystemTimeInMilliseconds + 1);
        var piece = root.GetProperty("polygons")[0];
        Assert.Equal("[0,0,2,2]", piece.GetProperty("bounds").GetRawText());
        // Two triangles of three points with two coordinates each make 12 numbers.
        Assert.Equal(12, piece.GetProperty("triangle_points").GetArrayLength());
        Assert.DoesNotContain(" ", text);
        Assert.Null(LevelFileChecker.Check(text));
    }

    [Fact]
    public void Bounds_are_taken_from_the_points_and_coordinates_made_relative()
    {
        // The bounds are the smallest x and y, then width and height: 3, 4, 5-3 = 2 and 7-4 = 3.
        // Each point is stored relative to that corner, so (5,4) becomes (2,0).
        var data = PuzzleCreatorWorker.GetPolygonData(new List<Point2D> { new(3, 4), new(5, 4), new(3, 7) });
        Assert.Equal(new List<float> { 3, 4, 2, 3 }, data["bounds"]);
        Assert.Equal(new List<float> { 0, 0, 2, 0, 0, 3 }, data["triangle_points"]);
    }

    [Fact]
    public void A_puzzle_without_pieces_writes_an_empty_list()
    {
        // One shape yields no pieces, yet the level must still be well-formed text with its grid
        // size and an empty array.
        var puzzle = PuzzleCreator.CreatePuzzle(1, new Random(1));
        var text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons));
        Assert.EndsWith(",\"grid_size\":2,\"polygons\":[]}", text);
    }

    [Fact]
    public void Debug_texts_list_edges_and_points()
    {
        Point2D a = new(1.5f, 2), b = new(0, 3);
        Assert.Equal("p1: [1.5,2], p2: [0,3]\n", PuzzleCreatorWorker.PrintEdges(new List<Edge2D> { new(a, b, false) }));
        Assert.Equal("[1.5,2]\n[0,3]\n", PuzzleCreatorWorker.PrintPoints(new List<Point2D> { a, b }));
    }

    [Fact]
    public void Asked_for_one_tiling_the_worker_skips_puzzles_with_another_and_writes_only_levels_with_one()
    {
        // 120 levels of 4 to 16 pieces: a plain batch of these seeds holds levels with another tiling
        var plain = new PuzzleCreatorWorker(120, 4, 16, "plain", folder, true, new Random(5));
        plain.Run();
        Assert.Null(plain.error);
        // Checks that the seed is a useful one: if the plain batch held no level with another
        // tiling, the strict run would have nothing to skip and would prove nothing.
        Assert.Contains(plain.WrittenFiles, f => !TilingSolver.HasOneTiling(File.ReadAllText(f)));

        var strict = new PuzzleCreatorWorker(120, 4, 16, "strict", folder, true, new Random(5)) { OneTilingOnly = true };
        strict.Run();
        Assert.Null(strict.error);
        // A skipped puzzle does not count towards the batch, so the full 120 levels are still
        // written.
        Assert.Equal(120, strict.WrittenFiles.Count);
        Assert.All(strict.WrittenFiles, f => Assert.True(TilingSolver.HasOneTiling(File.ReadAllText(f)), f));
        Assert.True(strict.SkippedPuzzles > 0);
    }
}

/// <summary>The worker handed back on the stage's frames, so this stays with the tests that share the stage.</summary>
public sealed class PuzzleCreatorWorkerOnStageTests : LevelFolderTests
{
    [Fact]
    public void An_error_in_the_third_level_keeps_two_files_and_calls_back_once_on_the_main_thread()
    {
        // A folder that already holds the name blocks the write even with overwrite on, so the
        // failure falls exactly on the third level.
        Directory.CreateDirectory(Path.Combine(folder, "lvl_2.json")); // the third file cannot be written
        using var runner = new HeadlessRunner();
        var calls = 0;
        Worker? reported = null;
        var mainThread = Environment.CurrentManagedThreadId;
        var callbackThread = -1;
        var worker = new PuzzleCreatorWorker(5, 4, 6, "lvl", folder, true, new Random(5));
        // Lets the test wait until the batch has ended without running a frame, which would
        // already deliver the callback.
        using var stopped = new ManualResetEventSlim();
        worker.OnStopped = stopped.Set;

        WorkerBehaviour.StartWorker(worker, w =>
        {
            calls++;
            reported = w;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        Assert.NotNull(SceneObject.Find("worker"));
        Assert.True(stopped.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, calls); // the callback waits for a frame on the main thread
        // More frames than one callback needs, so a second call would show up in the count.
        runner.Frames(5);

        Assert.Equal(1, calls);
        Assert.Same(worker, reported);
        Assert.Equal(mainThread, callbackThread);
        Assert.Null(SceneObject.Find("worker"));
        Assert.NotNull(worker.error);
        // The line break shows that the error holds more than a one-line message.
        Assert.Contains("\n", worker.error);
        Assert.Contains("lvl_2.json", worker.error);
        // The blocking folder is missing from this list because Files returns only files. The two
        // levels finished before the error must stay whole.
        Assert.Equal(new[] { "lvl.json", "lvl_1.json" }, Files());
        Assert.Null(LevelFileChecker.Check(File.ReadAllText(Path.Combine(folder, "lvl_1.json"))));
        Assert.Equal(2f / 5, worker.Progress);
    }
}
