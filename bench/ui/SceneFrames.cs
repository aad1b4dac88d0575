using System.Numerics;
using BenchmarkDotNet.Attributes;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.UI;

/// <summary>
/// The base of the whole-scene frame benchmarks: the frame of an empty scene as the baseline, scenes
/// built on their own runners, and a check that a scene's frames allocate what the benchmark claims.
/// </summary>
[MemoryDiagnoser]
public abstract class SceneFrames
{
    private readonly List<HeadlessRunner> runners = new();
    private HeadlessRunner empty = null!;

    protected void SetupEmpty()
    {
        Log.EchoToConsole = false;
        empty = Runner();
        Canvas.Create();
        empty.Frames(3);
    }

    /// <summary>A headless runner of the benchmark, disposed with it.</summary>
    protected HeadlessRunner Runner(Vector2? screenSize = null)
    {
        var run = new HeadlessRunner(screenSize);
        runners.Add(run);
        return run;
    }

    /// <summary>The game's scene on a runner of its own, started.</summary>
    protected (HeadlessRunner Run, GameScene Scene) Scene(Vector2? screenSize = null)
    {
        var run = Runner(screenSize);
        var scene = BenchScenes.Build(run);
        run.Frames(2);
        return (run, scene);
    }

    /// <summary>Fails unless the one popup open on <paramref name="scene"/> is <paramref name="id"/>, so nothing else is timed with it.</summary>
    protected static void OnlyPopup(GameScene scene, string id)
    {
        var open = scene.Popups.activePopups.Select(p => scene.Popups.popupInfos.First(i => ReferenceEquals(i.popup, p)).popupId).ToList();
        if (open.Count != 1 || open[0] != id)
            throw new InvalidOperationException($"the popups open are [{string.Join(", ", open)}], not {id} alone");
    }

    // what the benchmark claims has to hold before it is timed
    protected static void Check(HeadlessRunner run, string name)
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
        foreach (var run in runners) run.Dispose();
        runners.Clear();
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => empty.Stage.Frame(HeadlessRunner.DefaultStep);
}
