/*
 * Checks that log lines and the current stage belong to the flow of work that made them, not to
 * the whole process. Apart plays an unrelated flow, while a thread begun with Start plays work
 * that inherits its caller's context.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>Work running side by side (tests in parallel): each flow keeps its own log lines and stage.</summary>
public class SideBySideTests
{
    // Runs on a thread of its own with nothing inherited from the caller, as a test in another collection would.
    private static T Apart<T>(Func<T> work)
    {
        var result = default(T)!;
        var thread = new Thread(() => result = work());
        // UnsafeStart does not hand over the caller's execution context, as Start would. Join then
        // makes sure result is set before it is read.
        thread.UnsafeStart();
        thread.Join();
        return result;
    }

    [Fact]
    public void A_flow_that_cleared_the_log_reads_its_own_lines_and_those_of_the_work_it_started()
    {
        Log.ClearRecent();
        Log.Warning("mine");
        var theirs = Apart(() =>
        {
            Log.ClearRecent();
            Log.Warning("theirs");
            return Log.Recent.Select(r => r.Message).ToArray();
        });
        var worker = new Thread(() => Log.Warning("from my worker"));
        worker.Start();
        worker.Join();

        Assert.Equal(new[] { "theirs" }, theirs);
        Assert.Equal(new[] { "mine", "from my worker" }, Log.Recent.Select(r => r.Message));
        Assert.True(Log.Contains(LogLevel.Warning, "from my worker"));
        Assert.False(Log.Contains(LogLevel.Warning, "theirs"));
        Log.ClearRecent();
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void A_worker_sees_the_stage_of_the_work_that_started_it_after_another_stage_was_made_elsewhere()
    {
        using var mine = new HeadlessRunner();
        using var go = new ManualResetEventSlim();
        Stage? seen = null;
        var worker = new Thread(() =>
        {
            // Holds the read back until the other stage exists. The worker took over its context
            // earlier, when it was started.
            go.Wait();
            seen = Stage.Current;
        });
        worker.Start();
        var other = Apart(() =>
        {
            var run = new HeadlessRunner();
            run.Frames();
            return run;
        });
        try
        {
            go.Set();
            worker.Join();
            Assert.Same(mine.Stage, seen);
            Assert.Same(mine.Stage, Stage.Current);
        }
        finally
        {
            // The other runner is disposed in a flow apart from this one, just as it was made. The
            // 0 is there because Apart needs a result.
            Apart(() =>
            {
                other.Dispose();
                return 0;
            });
        }
    }
}
