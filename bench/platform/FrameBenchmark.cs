using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.Platform;

/// <summary>
/// One frame of the stage (input with a hover ray cast, frame callbacks, routines, tweens, layout and
/// mesh building) for scenes of 100, 500 and 2,000 elements, against the frame of an empty scene.
/// Steady: nothing changes, so nothing should be rebuilt or allocated. Busy: a tween moves one cell
/// (the grid lays out again), another recolours an image (one mesh rebuild), and routines tick.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    [Params(100, 500, 2000)]
    public int Elements;

    private HeadlessRunner empty = null!, steady = null!, busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        empty = new HeadlessRunner();
        Canvas.Create();
        empty.Frames(3);

        steady = new HeadlessRunner();
        BuildScene(steady, Elements, animate: false);
        busy = new HeadlessRunner();
        BuildScene(busy, Elements, animate: true);

        // the two scenes must be what they claim: steady rebuilds nothing, busy rebuilds every frame
        var before = Graphic.MeshRebuilds;
        steady.Frames(5);
        if (Graphic.MeshRebuilds != before) throw new InvalidOperationException("the steady scene rebuilt meshes");
        busy.Frames(5);
        if (Graphic.MeshRebuilds - before < 5) throw new InvalidOperationException("the busy scene rebuilt no meshes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        steady.Dispose();
        busy.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => empty.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void SteadyFrame() => steady.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void BusyFrame() => busy.Stage.Frame(HeadlessRunner.DefaultStep);

    /// <summary>A scroll list of cells in a four-column grid; each cell an image and a label, every tenth a button.</summary>
    public static void BuildScene(HeadlessRunner run, int elements, bool animate)
    {
        var canvas = Canvas.Create().SceneObject;
        var panel = new SceneObject("panel", canvas);
        panel.Rect.Stretch();
        panel.AddComponent<OpacityGroup>();
        var viewport = new SceneObject("scroll", panel);
        viewport.Rect.SizeDelta = new Vector2(900, 1600);
        viewport.AddComponent<Image>().Color = new Color(1, 1, 1, 0.1f);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new SceneObject("content", viewport);
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(210, 90);
        grid.Spacing = new Vector2(10, 10);
        grid.SetFixedColumns(4);
        grid.FitContentHeight = true;
        scroll.Content = content.Rect;

        var cells = elements / 2;
        Image? first = null;
        for (var i = 0; i < cells; i++)
        {
            var cell = new SceneObject("cell", content);
            var img = cell.AddComponent<Image>();
            img.CornerRadius = 16;
            first ??= img;
            if (i % 10 == 0) cell.AddComponent<Button>();
            var label = new SceneObject("label", cell);
            label.Rect.Stretch();
            label.AddComponent<TextLabel>().Text = "Cell " + i;
        }
        var ticker = canvas.AddComponent<Ticker>();
        for (var i = 0; i < 5; i++) ticker.StartRoutine(animate ? Ticker.EveryFrame() : Ticker.Sleep());

        if (animate)
        {
            var move = UIAnimation.ScaleX(first!.Rect, 1f, 1.2f, 1f);
            move.loopType = UIAnimation.LoopType.Reverse;
            move.Play();
            var tint = UIAnimation.Color(content.GetChild(1).GetComponent<Image>()!, Color.White, Color.Red, 1f);
            tint.loopType = UIAnimation.LoopType.Reverse;
            tint.Play();
        }

        // the mouse rests over the first cell: the hover ray cast walks past every later graphic
        run.Frames(3);
        run.Stage.Input.MousePosition = first!.Rect.Position;
        run.Frames(3);
    }

    private sealed class Ticker : Component
    {
        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public static IEnumerator Sleep()
        {
            while (true) yield return new WaitSeconds(3600);
        }
    }
}
