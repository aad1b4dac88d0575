/*
 * Checks on which frame a routine resumes, what ends it and how its failures are reported. A
 * HeadlessRunner advances time by 0.1 seconds a frame, which turns waits into exact frame counts.
 * RoutineTests gets a runner and a Host from Make, starts routines on the host and reads its trace
 * or the returned handle. RoutineFrameTests starts one same routine from different moments of a
 * frame and expects the same spacing. Starting a routine runs it at once up to its first yield, so
 * entries can appear before the next frame.
 */
using System.Collections;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class RoutineTests
{
    /// <summary>
    /// Notes the steps of its routines in trace, most of them with the frame number, so that order
    /// and timing can be compared in one list.
    /// </summary>
    private sealed class Host : Component
    {
        public readonly List<string> trace = new();
        public int frame => Stage.Time.FrameCount;

        public IEnumerator Steps()
        {
            trace.Add("start@" + frame);
            yield return null;
            trace.Add("next@" + frame);
            yield return new WaitSeconds(0.5f);
            trace.Add("waited@" + frame);
            yield return Inner();
            trace.Add("after-inner@" + frame);
        }

        private IEnumerator Inner()
        {
            trace.Add("inner@" + frame);
            yield return null;
            trace.Add("inner-end@" + frame);
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                trace.Add("tick");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Runs one frame before returning, so tests begin with the host started and FrameCount at 1.
    /// The caller owns the runner and has to dispose of it.
    /// </summary>
    private static (HeadlessRunner Run, Host Host) Make()
    {
        Log.EchoToConsole = false;
        var run = new HeadlessRunner(step: 0.1f);
        var o = new SceneObject("host");
        var h = o.AddComponent<Host>();
        run.Frames();
        return (run, h);
    }

    [Fact]
    public void A_routine_runs_at_once_then_as_its_yields_say()
    {
        var (run, h) = Make();
        using (run)
        {
            h.StartRoutine(h.Steps()); // started outside a frame, after frame 1
            run.Frames(10);
            // The wait of 0.5 seconds takes five frames of 0.1, from 2 to 7. Entering the inner
            // routine and returning from it cost no frame of their own, hence two entries at 7 and
            // two at 8.
            Assert.Equal(new[] { "start@1", "next@2", "waited@7", "inner@7", "inner-end@8", "after-inner@8" }, h.trace);
        }
    }

    /// <summary>
    /// DisableNothing is the control case: it has no branch in the switch, so the routine must go
    /// on running.
    /// </summary>
    public enum StopBy { StopRoutine, StopAll, Deactivate, DisableNothing, DestroyComponent, DestroyObject }

    [Theory]
    [InlineData(StopBy.StopRoutine, true)]
    [InlineData(StopBy.StopAll, true)]
    [InlineData(StopBy.Deactivate, true)]
    [InlineData(StopBy.DestroyComponent, true)]
    [InlineData(StopBy.DestroyObject, true)]
    [InlineData(StopBy.DisableNothing, false)]
    public void A_routine_stops_with_its_component_or_object(StopBy how, bool stops)
    {
        var (run, h) = Make();
        using (run)
        {
            var r = h.StartRoutine(h.Forever());
            run.Frames(2);
            switch (how)
            {
                case StopBy.StopRoutine: h.StopRoutine(r); break;
                case StopBy.StopAll: h.StopAllRoutines(); break;
                case StopBy.Deactivate: h.SceneObject.SetActive(false); break;
                case StopBy.DestroyComponent: h.Destroy(); break;
                case StopBy.DestroyObject: h.SceneObject.Destroy(); break;
            }
            run.Frames(1); // a destroy lands at the end of this frame
            // Counted only after that frame, because a routine whose owner is being destroyed may
            // still tick once in it.
            var count = h.trace.Count;
            run.Frames(5);
            Assert.Equal(stops, r.IsDone);
            // The running routine ticks once a frame, so five frames add exactly five entries; a
            // stopped one adds none.
            Assert.Equal(stops ? count : count + 5, h.trace.Count);
            if (how == StopBy.Deactivate)
            {
                h.SceneObject.SetActive(true);
                run.Frames(3);
                Assert.Equal(count, h.trace.Count); // not resumed by coming back
            }
        }
    }

    [Fact]
    public void Waiting_for_the_end_of_the_frame_sees_the_layout_done()
    {
        var (run, h) = Make();
        using (run)
        {
            var canvas = Canvas.Create();
            var grid = new SceneObject("grid", canvas.SceneObject).AddComponent<GridLayout>();
            grid.CellSize = new(50, 50);
            var cell = new SceneObject("cell", grid.SceneObject);
            float seen = float.NaN;
            IEnumerator Probe()
            {
                yield return WaitEndOfFrame.Instance;
                seen = cell.Rect.Size.X;
            }
            h.StartRoutine(Probe());
            // The probe has run only as far as its yield, so NaN shows that the size has not been
            // read yet.
            Assert.True(float.IsNaN(seen));
            run.Frames(1);
            // The grid gives its cell the size of 50 during the frame; reading it here proves that
            // the probe resumed after the layout.
            Assert.Equal(50, seen);
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_with_the_class_and_ends_while_others_go_on()
    {
        var (run, h) = Make();
        using (run)
        {
            // The log is static, so entries from earlier tests are dropped before looking for this
            // one.
            Log.ClearRecent();
            IEnumerator Broken()
            {
                yield return null;
                throw new InvalidOperationException("routine broke");
            }
            var bad = h.StartRoutine(Broken());
            var good = h.StartRoutine(h.Forever());
            run.Frames(3);
            // A routine ended by an exception counts as done, just like one that finished or was
            // stopped.
            Assert.True(bad.IsDone);
            Assert.False(good.IsDone);
            Assert.Contains(Log.Recent, r => r.Level == LogLevel.Exception && r.Message == "[Host] InvalidOperationException: routine broke");
        }
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var (run, h) = Make();
        using (run)
        {
            var open = false;
            var resumedAt = -1;
            IEnumerator Gate()
            {
                yield return new WaitUntil(() => open);
                resumedAt = h.frame;
            }
            h.StartRoutine(Gate());
            run.Frames(3);
            Assert.Equal(-1, resumedAt);
            open = true;
            run.Frames(1);
            // Make ran frame 1 and the three frames above bring the count to 4. The condition
            // turns true between frames, so frame 5 is the first to see it.
            Assert.Equal(5, resumedAt);
        }
    }
}

public class RoutineFrameTests
{
    /// <summary>
    /// The moment at which the routine starts. A start late in a frame could otherwise resume in
    /// that same frame or miss the next one.
    /// </summary>
    public enum StartedFrom { Outside, OnStart, OnFrame, EndOfFrame, NestedRoutine }

    private sealed class Counter : Component
    {
        public StartedFrom from;
        public readonly List<int> frames = new();
        /// <summary>
        /// OnFrame is called repeatedly, so this keeps it from starting a second routine that would
        /// mix its entries into the list.
        /// </summary>
        private bool started;
        private int Frame => Stage.Time.FrameCount;

        public override void OnStart()
        {
            if (from == StartedFrom.OnStart) Begin();
            if (from == StartedFrom.EndOfFrame) StartRoutine(AfterEndOfFrame());
            if (from == StartedFrom.NestedRoutine) StartRoutine(Outer());
        }

        public override void OnFrame()
        {
            if (from == StartedFrom.OnFrame && !started) Begin();
        }

        public void Begin()
        {
            started = true;
            StartRoutine(Yields());
        }

        /// <summary>
        /// Records the frame before each of four yields and once after the last, five entries in
        /// all.
        /// </summary>
        private IEnumerator Yields()
        {
            for (var i = 0; i < 4; i++)
            {
                frames.Add(Frame);
                yield return null;
            }
            frames.Add(Frame);
        }

        private IEnumerator AfterEndOfFrame()
        {
            yield return new WaitEndOfFrame();
            Begin();
        }

        /// <summary>
        /// Yields through a parent routine, so the nested one must keep the same pace as one
        /// started directly.
        /// </summary>
        private IEnumerator Outer()
        {
            yield return Yields();
        }
    }

    [Theory]
    [InlineData(StartedFrom.Outside)]
    [InlineData(StartedFrom.OnStart)]
    [InlineData(StartedFrom.OnFrame)]
    [InlineData(StartedFrom.EndOfFrame)]
    [InlineData(StartedFrom.NestedRoutine)]
    public void Each_plain_yield_resumes_on_the_very_next_frame(StartedFrom from)
    {
        Log.EchoToConsole = false;
        using var run = new HeadlessRunner(step: 0.1f);
        var counter = new SceneObject("counter").AddComponent<Counter>();
        // Must be set before the first frame, because OnStart reads it then.
        counter.from = from;
        run.Frames();
        if (from == StartedFrom.Outside) counter.Begin();
        // Eight frames are more than the four resumptions need, so a late start still has room to
        // finish.
        run.Frames(8);

        Assert.Equal(5, counter.frames.Count);
        // A step of exactly 1 rules out both resuming twice in one frame and skipping one. Started
        // from outside after frame 1, the list is 1, 2, 3, 4, 5.
        for (var i = 1; i < counter.frames.Count; i++) Assert.Equal(counter.frames[i - 1] + 1, counter.frames[i]);
    }
}
