using BenchmarkDotNet.Attributes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench.UI.Popups;

/// <summary>
/// Frames of the whole game scene while a popup zooms in and while 20 coins fly to the counter, against
/// the frame of an empty scene in the same run. Both animations are made to go on for as long as the
/// benchmark measures: the zoom's three tweens and every coin's four swing back and forth. Once they run,
/// neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class PopupAnimationBenchmark
{
    private HeadlessRunner empty = null!, zoom = null!, coins = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        empty = new HeadlessRunner();
        Canvas.Create();
        empty.Frames(3);

        zoom = new HeadlessRunner();
        var zooming = GameScene.Build(zoom.Stage);
        zoom.Frames(2);
        zooming.Popups.Show(GameScene.SettingsPopupId);
        var popup = zooming.Popups.GetPopupById(GameScene.SettingsPopupId)!;
        zoom.Frames(3);
        Swing(popup.SceneObject);
        Swing(popup.animContainer!.SceneObject);

        coins = new HeadlessRunner();
        var flying = GameScene.Build(coins.Stage);
        coins.Frames(2);
        flying.Popups.Show("level_complete", new object[] { false, false, 0, 0, 10, 0 });
        coins.Seconds(0.5f);
        var levelComplete = (LevelCompletePopup)flying.Popups.GetPopupById("level_complete")!;
        var controller = levelComplete.coinAnimationController!;
        controller.amountPerCoin = 10;
        controller.Play(levelComplete.coinRewardObject!, 200, null);
        // past the burst: every coin is on its way to the counter
        coins.Seconds(controller.explodeAnimationDuration + 0.1f);
        var inFlight = controller.animatingCoins!.ToArray();
        if (inFlight.Length != 20) throw new InvalidOperationException($"{inFlight.Length} coins in flight, not 20");
        foreach (var coin in inFlight) Swing(coin);

        SceneFrameBenchmark.Check(zoom, "zoom");
        SceneFrameBenchmark.Check(coins, "coin flight");
    }

    // a tween that reverses at its end instead of finishing keeps the animation running
    private static void Swing(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is UIAnimation a) a.loopType = UIAnimation.LoopType.Reverse;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        zoom.Dispose();
        coins.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => empty.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void PopupZoomFrame() => zoom.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void CoinFlightFrame() => coins.Stage.Frame(HeadlessRunner.DefaultStep);
}
