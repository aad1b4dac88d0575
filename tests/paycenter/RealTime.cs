using System.Diagnostics;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.PayCenter;

/// <summary>
/// Frames in real time, for what works on the wall clock (the sandbox, the browser): the stage's clock
/// is never let run ahead of it, so a request's timeout on the stage is at least as long in real time,
/// however slowly a busy machine answers.
/// </summary>
internal static class RealTime
{
    public static void Until(HeadlessRunner run, Func<bool> condition, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        var start = run.Stage.Time.UnscaledNow;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s");
            Step(run, clock, start);
        }
    }

    private static void Step(HeadlessRunner run, Stopwatch clock, float start)
    {
        if (run.Stage.Time.UnscaledNow - start <= clock.Elapsed.TotalSeconds) run.Frames();
        else Thread.Sleep(1);
    }
}
