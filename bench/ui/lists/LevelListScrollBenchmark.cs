using System.Numerics;
using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.UI.Lists;

/// <summary>
/// One frame of a 10,000-level list while it scrolls, against a frame of the same list at rest:
/// a steady drag (12 units a frame, so a row recycles every twentieth frame) and a fling that moves a
/// whole screen in one frame, so every cell goes back to the pool and comes out again.
/// </summary>
[MemoryDiagnoser]
public class LevelListScrollBenchmark
{
    public const int Levels = 10_000;

    private HeadlessRunner resting = null!, dragged = null!, flung = null!;
    private LevelListBench restingList = null!, draggedList = null!, flungList = null!;
    private Vector2 pointer;
    private float dragStep = 12f, flingDirection = 1f;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        (resting, restingList) = LevelListBench.Make();
        (dragged, draggedList) = LevelListBench.Make();
        if (draggedList.Handler == null) throw new InvalidOperationException("the level list did not open");
        (flung, flungList) = LevelListBench.Make();
        draggedList.Scroll.Inertia = false;

        // a held press past the drag threshold: from here on each frame only moves it
        pointer = draggedList.Scroll.Rect.Position;
        dragged.PointerDown(pointer);
        pointer.Y += 20;
        dragged.PointerMove(pointer);
        for (var i = 0; i < 200; i++) { DraggedFrame(); FlungFrame(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var list in new[] { restingList, draggedList, flungList }) list.CheckCells();
        resting.Dispose();
        dragged.Dispose();
        flung.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RestingFrame() => resting.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void DraggedFrame()
    {
        // turn before either end so the drag never stalls against one
        var offset = draggedList.Content.AnchoredPosition.Y;
        if (offset > draggedList.MaxOffset - 100) dragStep = -12f;
        else if (offset < 100) dragStep = 12f;
        pointer.Y += dragStep;
        dragged.Stage.Input.Add(PointerAction.Move, 0, pointer);
        dragged.Stage.Frame(HeadlessRunner.DefaultStep);
    }

    [Benchmark]
    public void FlungFrame()
    {
        var list = flungList;
        var offset = list.Content.AnchoredPosition.Y;
        var jump = list.Scroll.Rect.Size.Y + LevelListBench.Row;
        if (offset > list.MaxOffset - 2 * jump) flingDirection = -1f;
        else if (offset < jump) flingDirection = 1f;
        // a glide fast enough to cover a screen and a row in this one frame
        list.Scroll.Velocity = new Vector2(0, flingDirection * jump / HeadlessRunner.DefaultStep);
        flung.Stage.Frame(HeadlessRunner.DefaultStep);
    }
}

/// <summary>
/// Setting up the list of a 10,000-level pack (placeholders and the forced layout, then the cells in
/// view), against making 10,000 bare scene objects under a container.
/// </summary>
[MemoryDiagnoser]
public class LevelListSetupBenchmark
{
    private HeadlessRunner runner = null!;
    private LevelListBench list = null!;
    private RecyclableListHandler<LevelData>? handler;
    private SceneObject? bare;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        (runner, list) = LevelListBench.Make(setup: false);
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [IterationSetup]
    public void Fresh()
    {
        // a new scroll view each time: the old one goes with its 10,000 placeholders and its list
        list.NewView();
        bare = null;
    }

    [IterationCleanup]
    public void Drop()
    {
        bare?.Destroy();
        list.Scroll.SceneObject.Destroy();
        runner.Frames();
    }

    [Benchmark(Baseline = true)]
    public void BareObjects()
    {
        bare = new SceneObject("bare", list.Canvas.SceneObject);
        for (var i = 0; i < LevelListScrollBenchmark.Levels; i++) _ = new SceneObject("list_item", bare);
    }

    [Benchmark]
    public void ListSetup()
    {
        handler = new RecyclableListHandler<LevelData>(list.Levels, list.Template, list.Content, list.Scroll);
        handler.Setup();
    }
}

/// <summary>
/// The game's scene with one pack of 10,000 levels, its first half finished, open on its level list; or,
/// for setting up, a bare scroll view and the level list's own cell.
/// </summary>
internal sealed class LevelListBench
{
    public const float Row = ListScreenLayouts.LevelCellSize + ListScreenLayouts.LevelCellGap;

    public required Canvas Canvas { get; init; }
    public required LevelListItem Template { get; init; }
    public required List<LevelData> Levels { get; init; }
    public ScrollView Scroll { get; private set; } = null!;
    public RectElement Content { get; private set; } = null!;
    public RecyclableListHandler<LevelData>? Handler { get; private set; }

    public float MaxOffset => Content.Size.Y - Scroll.Rect.Size.Y;

    public static (HeadlessRunner, LevelListBench) Make(bool setup = true)
    {
        var runner = new HeadlessRunner();
        var pack = new PackInfo { packId = "bench", packName = "Bench" };
        for (var i = 0; i < LevelListScrollBenchmark.Levels; i++) pack.levelFiles.Add(TextAsset.FromText("bench_" + i, "{}"));
        var bundle = new BundleInfo { bundleName = "Bench" };
        bundle.packInfos.Add(pack);
        var scene = GameScene.Build(runner.Stage, new List<BundleInfo> { bundle });
        runner.Frames(2);
        scene.Managers.Game.packLastCompletedLevel["bench"] = LevelListScrollBenchmark.Levels / 2 - 1;

        var screen = (LevelListScreen)scene.Screens.screens.Single(s => s.Id == "pack_levels");
        var list = new LevelListBench { Canvas = scene.Canvas, Template = screen.levelListItemTemplate!, Levels = pack.LevelDatas };
        if (setup)
        {
            scene.Managers.Events.SendEvent(GameEventManager.PackSelectedEventId, new object[] { pack });
            scene.Screens.Show("bundles", false, true);
            scene.Screens.Show("pack_levels", false, true);
            runner.Frames(3);
            list.Scroll = screen.levelListScrollRect!;
            list.Content = screen.levelListContainer!;
            list.Handler = screen.levelListHandler;
        }
        else list.NewView();
        runner.Frames(3);
        return (runner, list);
    }

    /// <summary>A scroll view with an empty content laid out as the level list's.</summary>
    public void NewView()
    {
        (Scroll, Content) = GridScrollList.Create(Canvas.SceneObject, "level_list", new Vector2(1080, 1500),
            new Vector2(ListScreenLayouts.LevelCellSize, ListScreenLayouts.LevelCellSize),
            new Vector2(ListScreenLayouts.LevelCellGap, ListScreenLayouts.LevelCellGap), ListScreenLayouts.LevelColumns);
    }

    /// <summary>Fails the run when the list made more cells than the rows in view plus two.</summary>
    public void CheckCells()
    {
        if (Handler == null) return;
        var rows = (int)MathF.Ceiling(Scroll.Rect.Size.Y / Row) + 2;
        var cells = rows * ListScreenLayouts.LevelColumns;
        var made = Handler.Pool.PoolObjects.Count;
        Console.WriteLine($"// cells made: {made} (at most {rows} rows of {ListScreenLayouts.LevelColumns} = {cells})");
        if (made > cells) throw new InvalidOperationException($"the list made {made} cells, more than {cells}");
    }
}
