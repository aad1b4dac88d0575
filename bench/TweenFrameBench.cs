using System.Numerics;
using BenchmarkDotNet.Attributes;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Bench;

/// <summary>
/// One headless frame of a scene whose elements all run looping tweens (position and a color pulse, as the
/// board's hint does), against the same scene standing still. Both include a live event hub.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBench
{
    [Params(100, 500)]
    public int Elements;

    private HeadlessRunner still = null!;
    private HeadlessRunner moving = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        still = Build(false);
        moving = Build(true);
    }

    private HeadlessRunner Build(bool tweens)
    {
        var run = new HeadlessRunner();
        var canvas = Canvas.Create();
        new SceneObject("Events").AddComponent<GameEventManager>();
        for (var i = 0; i < Elements; i++)
        {
            var obj = new SceneObject("Item" + i, canvas.SceneObject);
            obj.Rect.SizeDelta = new Vector2(40, 40);
            var img = obj.AddComponent<Image>();
            if (!tweens) continue;
            var move = UIAnimation.PositionX(obj.Rect, -200f, 200f, 0.5f + i % 7 * 0.1f);
            move.loopType = UIAnimation.LoopType.Reverse;
            move.style = UIAnimation.Style.EaseOut;
            move.Play();
            var pulse = UIAnimation.Color(img, Color.White.WithAlpha(0.3f), Color.White, 0.8f);
            pulse.loopType = UIAnimation.LoopType.Reverse;
            pulse.style = UIAnimation.Style.Custom;
            pulse.animationCurve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f);
            pulse.startOnFirstFrame = true;
            pulse.Play();
        }
        run.Frames(120); // past start-up and several loop turns
        return run;
    }

    [Benchmark(Baseline = true)]
    public void StillFrame()
    {
        still.Stage.MakeCurrent();
        still.Stage.Frame(HeadlessRunner.DefaultStep);
    }

    [Benchmark]
    public void TweeningFrame()
    {
        moving.Stage.MakeCurrent();
        moving.Stage.Frame(HeadlessRunner.DefaultStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        still.Dispose();
        moving.Dispose();
    }
}
