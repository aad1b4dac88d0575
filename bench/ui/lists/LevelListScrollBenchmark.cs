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
        for (var i = 0; i < LevelListScrollBenchmark.Levels; i++) new SceneObject("list_item", bare);
    }

    [Benchmark]
    public void ListSetup()
    {
        handler = new RecyclableListHandler<LevelData>(list.Levels, list.Template, list.Content, list.Scroll);
        handler.Setup();
    }
}

/// <summary>The level list as the pack screen lays it out: a scroll view over a four-column grid of 200 × 200 cells, 40 apart.</summary>
internal sealed class LevelListBench
{
    public const float Cell = 200, Gap = 40, Row = Cell + Gap;

    public required Canvas Canvas { get; init; }
    public required BenchCell Template { get; init; }
    public required List<LevelData> Levels { get; init; }
    public ScrollView Scroll { get; private set; } = null!;
    public RectElement Content { get; private set; } = null!;
    public RecyclableListHandler<LevelData>? Handler { get; private set; }

    public float MaxOffset => Content.Size.Y - Scroll.Rect.Size.Y;

    public static (HeadlessRunner, LevelListBench) Make(bool setup = true)
    {
        var runner = new HeadlessRunner();
        var canvas = Canvas.Create();

        var cell = new SceneObject("level_cell", canvas.SceneObject);
        cell.Rect.SizeDelta = new Vector2(Cell, Cell);
        cell.AddComponent<Image>().CornerRadius = 36;
        cell.AddComponent<Button>();
        var number = new SceneObject("number", cell);
        number.Rect.Stretch();
        number.AddComponent<TextLabel>().FontSize = 56;
        var template = cell.AddComponent<BenchCell>();
        template.label = number.GetComponent<TextLabel>();
        cell.SetActive(false);

        var pack = new PackInfo { packId = "bench", packName = "Bench" };
        for (var i = 0; i < LevelListScrollBenchmark.Levels; i++) pack.levelFiles.Add(TextAsset.FromText("bench_" + i, "{}"));
        var list = new LevelListBench { Canvas = canvas, Template = template, Levels = pack.LevelDatas };
        list.NewView();
        if (setup)
        {
            list.Handler = new RecyclableListHandler<LevelData>(list.Levels, template, list.Content, list.Scroll);
            list.Handler.Setup();
        }
        runner.Frames(3);
        return (runner, list);
    }

    /// <summary>A scroll view with an empty content, and the grid that lays out its placeholders.</summary>
    public void NewView()
    {
        (Scroll, Content) = GridScrollList.Create(Canvas.SceneObject, "level_list", new Vector2(960, 1500),
            new Vector2(Cell, Cell), new Vector2(Gap, Gap), 4);
    }

    /// <summary>Fails the run when the list made more cells than the rows in view plus two.</summary>
    public void CheckCells()
    {
        if (Handler == null) return;
        var rows = (int)MathF.Ceiling(Scroll.Rect.Size.Y / Row) + 2;
        var made = Handler.Pool.PoolObjects.Count;
        Console.WriteLine($"// cells made: {made} (at most {rows} rows of 4 = {rows * 4})");
        if (made > rows * 4) throw new InvalidOperationException($"the list made {made} cells, more than {rows * 4}");
    }
}

/// <summary>A level cell reduced to its number, so the figures are the list's and not a look's.</summary>
internal sealed class BenchCell : RecyclableListItem<LevelData>
{
    public TextLabel? label;
    private static readonly string[] numbers = Enumerable.Range(1, LevelListScrollBenchmark.Levels).Select(n => n.ToString()).ToArray();
    public override void Setup(LevelData data) => label!.Text = numbers[data.LevelIndex];
}
