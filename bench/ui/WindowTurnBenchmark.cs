using System.Numerics;
using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.UI;

/// <summary>
/// The frame in which the window turns between tall and wide (900 × 1600 and 1600 × 900), the whole game
/// scene on it: every screen and the open popup laid out again for the other shape, the board of a
/// 16-piece level with the shop open over it. Beside it the frame of a resize that keeps the shape, and the
/// still frame of that scene, which must allocate nothing, wide as tall. Against the empty scene's frame;
/// the target is a turn well within one frame (16.7 ms).
/// </summary>
public class WindowTurnBenchmark : SceneFrames
{
    private HeadlessRunner turning = null!, still = null!;
    private bool wide = true, taller;

    [GlobalSetup]
    public void Setup()
    {
        SetupEmpty();
        turning = Opened(new Vector2(1600, 900));
        still = Opened(new Vector2(1600, 900));
        // what is measured must do what it is here for
        var canvas = turning.Stage.Roots.Select(r => r.GetComponent<Canvas>()).First(c => c != null)!;
        TurnFrame();
        if (canvas.Shape != CanvasShape.Portrait) throw new InvalidOperationException("the window did not turn tall");
        TurnFrame();
        if (canvas.Shape != CanvasShape.Landscape) throw new InvalidOperationException("the window did not turn wide");
        Check(still, "still wide");
    }

    private HeadlessRunner Opened(Vector2 size)
    {
        var (run, scene) = Scene(size);
        scene.StartLevel("labyrinth", 20);
        run.Seconds(1f);
        scene.Popups.Show(PopupIds.Shop);
        run.Seconds(1f);
        OnlyPopup(scene, PopupIds.Shop);
        return run;
    }

    [Benchmark]
    public void StillWideFrame() => still.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void TurnFrame()
    {
        wide = !wide;
        turning.Stage.ScreenSize = wide ? new Vector2(1600, 900) : new Vector2(900, 1600);
        turning.Stage.Frame(HeadlessRunner.DefaultStep);
    }

    [Benchmark]
    public void ResizeFrame()
    {
        taller = !taller;
        still.Stage.ScreenSize = taller ? new Vector2(1600, 960) : new Vector2(1600, 900);
        still.Stage.Frame(HeadlessRunner.DefaultStep);
    }
}
