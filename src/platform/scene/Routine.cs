/*
 * Holds one coroutine's nested enumerators and wait state, which RoutineRunner sets at each yield
 * and tests before resuming it.
 */
using System.Collections;

namespace Quadrelle.Platform;

/// <summary>A running timed routine, started with <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal float waitUntilTime = float.NegativeInfinity;
    internal Func<bool>? waitCondition;
    internal Routine? waitFor;
    internal bool atEndOfFrame;
    /// <summary>
    /// Set to the current frame plus one on each advance, so a zero-second wait still skips a
    /// frame.
    /// </summary>
    internal int notBeforeFrame;

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public void Stop()
    {
        if (IsDone) return;
        Finish();
        Owner.ForgetRoutine(this);
    }

    internal void Finish()
    {
        // RoutineRunner rechecks this right after MoveNext, so a body may stop itself mid-step.
        IsDone = true;
        stack.Clear();
    }
}
