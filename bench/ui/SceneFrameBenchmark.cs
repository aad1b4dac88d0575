using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.UI;

/// <summary>
/// Frames of the whole game scene against the frame of an empty scene in the same run. Steady: every
/// screen built, the board of the first level shown under the header, the settings popup open, nothing
/// moving. Swipe: home swiping over to the bundle list, the swipe stretched so every measured frame is
/// inside it. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    private HeadlessRunner empty = null!, steady = null!, swipe = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        empty = new HeadlessRunner();
        Canvas.Create();
        empty.Frames(3);

        steady = new HeadlessRunner();
        var scene = GameScene.Build(steady.Stage);
        steady.Frames(2);
        scene.StartLevel("first-steps", 1);
        steady.Seconds(1f);
        scene.Popups.Show(GameScene.SettingsPopupId);
        steady.Seconds(1f);

        swipe = new HeadlessRunner();
        var swiping = GameScene.Build(swipe.Stage);
        swipe.Frames(2);
        foreach (var s in swiping.Screens.screens)
        {
            s.showTransition.animationDuration = 1e6f;
            s.hideTransition.animationDuration = 1e6f;
        }
        swiping.Screens.Show("bundles");
        swipe.Frames(3);

        Check(steady, "steady");
        Check(swipe, "swipe");
    }

    // what the benchmark claims has to hold before it is timed
    private static void Check(HeadlessRunner run, string name)
    {
        run.Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(60);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) Console.WriteLine($"// {name} frames allocated {bytes / 60.0:0.#} bytes each");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        steady.Dispose();
        swipe.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => empty.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void SteadyFullScene() => steady.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void SwipeFrame() => swipe.Stage.Frame(HeadlessRunner.DefaultStep);
}
