using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.Board;

/// <summary>
/// One frame of the game screen while the last piece of a nearly solved board is dragged across it
/// (pointer move, preview placement test against every placed piece, layout, and the mesh rebuilds
/// the headless runner does in its draw phase, as the window would), against the same frame with the pointer held still.
/// </summary>
[MemoryDiagnoser]
public class BoardDragBenchmark
{
    [Params(16, 40)]
    public int Pieces;

    private HeadlessRunner runner = null!;
    private GameArea area = null!;
    private Vector2 from, to;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        runner = new HeadlessRunner();
        var (scene, pack) = BenchScene(runner, Pieces);
        var managers = scene.Managers;
        var screen = scene.GameScreen;
        runner.Frames(1);
        scene.StartLevel("bench", 1);
        runner.Frames(1);
        area = screen.gameArea!;

        // every piece but the last lies at its solved place, straight from the save
        var save = managers.Game.ActiveLevelSaveData!;
        var polygons = pack.LevelDatas[0].PolygonDatas;
        for (var i = 0; i < polygons.Count - 1; i++) save.placedPositions[i] = polygons[i].gridBounds.Min;
        screen.SetupGameArea();
        runner.Frames(1);

        var board = area.boardContainer!;
        var last = area.PolygonObjects[^1];
        runner.PointerDown(last.polygonContainerMarker!.Rect.Position);
        // between a taken place on the bottom row, whose diagonals cross the dragged piece's (refused at the
        // first blocker), and the free solved place (tested against every piece); the pointer holds the
        // piece by the middle of its bottom edge
        var s = area.PolygonScale;
        var bounds = polygons[^1].gridBounds;
        var takenX = ((int)(bounds.x + bounds.y) + 1) % 2;
        from = board.LocalToScreen(new Vector2(takenX * s + bounds.width * s * 0.5f, 0) - board.Size * 0.5f);
        to = board.LocalToScreen(bounds.Min * s + new Vector2(bounds.width * s * 0.5f, 0) - board.Size * 0.5f);
        // both ends must do what they are here for: one refused (its preview tinted), one previewed
        runner.PointerMove(to);
        if (!area.IsDragging || !area.Ghost!.polygonImage.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException("the dragged piece shows no preview at its free place");
        runner.PointerMove(from);
        if (!area.previewRefused)
            throw new InvalidOperationException("the dragged piece is not refused over taken places");
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark(Baseline = true)]
    public void StillFrame()
    {
        runner.Stage.Frame(HeadlessRunner.DefaultStep);
    }

    [Benchmark]
    public void DraggedFrame()
    {
        flip = !flip;
        runner.Stage.Input.Add(PointerAction.Move, 0, flip ? to : from);
        runner.Stage.Frame(HeadlessRunner.DefaultStep);
    }

    /// <summary>The game's scene with one pack of one tiled level of <paramref name="pieces"/> pieces, "bench" 1.</summary>
    internal static (GameScene Scene, PackInfo Pack) BenchScene(HeadlessRunner runner, int pieces)
    {
        var pack = new PackInfo { packId = "bench", packName = "Bench" };
        pack.levelFiles.Add(TextAsset.FromText("bench_0", TiledLevel(pieces)));
        var bundle = new BundleInfo { bundleName = "Bench" };
        bundle.packInfos.Add(pack);
        return (BenchScenes.Build(runner, new List<BundleInfo> { bundle }), pack);
    }

    /// <summary>
    /// A square board cut into rows of bars, each bar two triangles per cell, the cells' diagonals
    /// alternating like a checkerboard so that a bar moved by an odd number of cells crosses what lies there.
    /// </summary>
    internal static string TiledLevel(int pieces)
    {
        // 16 pieces: grid 8, rows of two 4-cell bars; 40 pieces: grid 10, rows of 2 + 3 + 2 + 3
        var (grid, widths) = pieces == 16 ? (8, new[] { 4, 4 }) : (10, new[] { 2, 3, 2, 3 });
        var sb = new StringBuilder("{\"timestamp\":1,\"grid_size\":").Append(grid).Append(",\"polygons\":[");
        var first = true;
        for (var y = 0; y < grid; y++)
        {
            var x = 0;
            foreach (var w in widths)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append("{\"bounds\":[").Append(x).Append(',').Append(y).Append(',').Append(w).Append(",1],\"triangle_points\":[");
                for (var c = 0; c < w; c++)
                {
                    if (c > 0) sb.Append(',');
                    var rising = (x + c + y) % 2 == 0;
                    var cell = rising
                        ? new[] { c, 0, c + 1, 0, c + 1, 1, c, 0, c + 1, 1, c, 1 }
                        : new[] { c, 0, c + 1, 0, c, 1, c + 1, 0, c + 1, 1, c, 1 };
                    sb.Append(string.Join(",", cell.Select(v => v.ToString(CultureInfo.InvariantCulture))));
                }
                sb.Append("]}");
                x += w;
            }
        }
        return sb.Append("]}").ToString();
    }
}
