using System.Diagnostics;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.PayCenter;

/// <summary>Frames in real time: the sandbox and the browser work on the wall clock, not on the stage's.</summary>
internal static class RealTime
{
    public static void Until(HeadlessRunner run, Func<bool> condition, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s");
            run.Frames();
            Thread.Sleep(1);
        }
    }

    public static void Idle(HeadlessRunner run, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            run.Frames();
            Thread.Sleep(2);
        }
    }
}
