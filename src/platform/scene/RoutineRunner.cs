using System.Collections;

namespace Quadrelle.Platform;

/// <summary>Drives every routine of a stage.</summary>
public sealed class RoutineRunner
{
    private readonly Stage stage;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();

    internal RoutineRunner(Stage stage) => this.stage = stage;

    public int Count => running.Count;

    internal void Start(Routine r)
    {
        running.Add(r);
        Advance(r);
    }

    /// <summary>Resumes the routines whose wait is over; called once a frame after the components' frame callbacks.</summary>
    internal void Step()
    {
        var n = running.Count;
        for (var i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.atEndOfFrame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        Sweep();
    }

    /// <summary>Resumes the routines that waited for the end of the frame.</summary>
    internal void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // routines that yield the end of frame again resume at the end of the next frame
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var r in batch)
        {
            r.atEndOfFrame = false;
            if (!r.IsDone) Advance(r);
        }
        Sweep();
    }

    private bool Ready(Routine r)
    {
        if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy)
        {
            r.Stop();
            return false;
        }
        if (r.waitFor != null)
        {
            if (!r.waitFor.IsDone) return false;
            r.waitFor = null;
        }
        if (r.waitCondition != null)
        {
            bool ok;
            try { ok = r.waitCondition(); }
            catch (Exception e) { Log.Exception(r.Owner.GetType().Name, e); r.Stop(); return false; }
            if (!ok) return false;
            r.waitCondition = null;
        }
        return stage.Time.FrameCount >= r.notBeforeFrame && stage.Time.Now >= r.waitUntilTime;
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(r.Owner.GetType().Name, e);
                r.Stop();
                return;
            }
            if (r.IsDone) return; // stopped from inside
            r.notBeforeFrame = stage.Time.FrameCount + 1;
            if (!moved)
            {
                r.stack.Pop();
                continue; // resume the parent at once
            }
            switch (top.Current)
            {
                case null:
                    r.waitUntilTime = float.NegativeInfinity;
                    return;
                case WaitSeconds w:
                    r.waitUntilTime = stage.Time.Now + w.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.atEndOfFrame = true;
                    endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    r.waitCondition = u.Condition;
                    r.waitUntilTime = float.NegativeInfinity;
                    return;
                case Routine other:
                    r.waitFor = other;
                    r.waitUntilTime = float.NegativeInfinity;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.waitUntilTime = float.NegativeInfinity;
                    return;
            }
        }
        if (!r.IsDone) r.Stop();
    }

    /// <summary>
    /// Game seconds until some routine must resume: 0 when one resumes every frame (a plain yield, an
    /// end-of-frame wait, a condition polled each frame), infinity when none waits on time.
    /// </summary>
    internal float NextWait()
    {
        if (endOfFrame.Count > 0) return 0f;
        var next = float.PositiveInfinity;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.waitFor != null)
            {
                if (r.waitFor.IsDone) return 0f;
                continue; // the awaited routine answers for both
            }
            if (r.waitCondition != null || float.IsNegativeInfinity(r.waitUntilTime)) return 0f;
            next = MathF.Min(next, r.waitUntilTime - stage.Time.Now);
        }
        return MathF.Max(0f, next);
    }

    private void Sweep()
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].IsDone) running.RemoveAt(i);
    }
}
