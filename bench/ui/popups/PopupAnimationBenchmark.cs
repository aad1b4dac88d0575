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
public class PopupAnimationBenchmark : SceneFrames
{
    private HeadlessRunner zoom = null!, coins = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetupEmpty();
        (zoom, var zooming) = Scene();
        zooming.Popups.Show(PopupIds.Settings);
        var popup = zooming.Popups.GetPopupById(PopupIds.Settings)!;
        zoom.Frames(3);
        Swing(popup.SceneObject);
        Swing(popup.animContainer!.SceneObject);

        (coins, var flying) = Scene();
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

        Check(zoom, "zoom");
        Check(coins, "coin flight");
    }

    // a tween that reverses at its end instead of finishing keeps the animation running
    private static void Swing(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is UIAnimation a) a.loopType = UIAnimation.LoopType.Reverse;
    }

    [Benchmark]
    public void PopupZoomFrame() => zoom.Stage.Frame(HeadlessRunner.DefaultStep);

    [Benchmark]
    public void CoinFlightFrame() => coins.Stage.Frame(HeadlessRunner.DefaultStep);
}
