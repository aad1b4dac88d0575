using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.UI;

/// <summary>
/// Frames of the whole game scene against the frame of an empty scene in the same run. Steady: every
/// screen built, the board of the first level shown under the header, the settings popup open, nothing
/// moving. Swipe: home swiping over to the bundle list, the swipe stretched so every measured frame is
/// inside it. Both should allocate nothing.
/// </summary>
public class SceneFrameBenchmark : SceneFrames
{
    private HeadlessRunner steady = null!, swipe = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetupEmpty();
        (steady, var scene) = Scene();
        scene.StartLevel("first-steps", 1);
        steady.Seconds(1f);
        scene.Popups.Show(PopupIds.Settings);
        steady.Seconds(1f);
        OnlyPopup(scene, PopupIds.Settings);

        (swipe, var swiping) = Scene();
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

    [Benchmark]
    public void SteadyFullScene() => steady.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void SwipeFrame() => swipe.Stage.Frame(HeadlessRunner.DefaultStep);
}
