/*
 * Checks two helpers: a queue that carries actions from worker threads to the main thread, and
 * static utilities for canvas geometry and swapping. Queue tests create the queue object on a
 * headless stage, add actions and call Frames, which runs them on the calling thread. The geometry
 * tests build small canvas trees and compare positions worked out by hand.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Framework;

public class InvokeOnMainThreadTests
{
    public InvokeOnMainThreadTests() => Log.EchoToConsole = false;

    [Fact]
    public void Actions_queued_from_a_worker_run_on_the_main_thread_next_frame_in_order()
    {
        using var run = new HeadlessRunner();
        InvokeOnMainThread.CreateInstance();
        // The second call must find the existing object and add no other.
        InvokeOnMainThread.CreateInstance();
        Assert.Single(SceneObject.FindAll<InvokeOnMainThread>());
        var queueObject = SceneObject.Find("InvokeOnMainThread");
        Assert.True(queueObject!.SurvivesSceneChanges);

        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(object? Arg, int Thread)>();
        var worker = new Thread(() =>
        {
            InvokeOnMainThread.Action(a => ran.Add((a, Environment.CurrentManagedThreadId)), "A");
            InvokeOnMainThread.Action(a => ran.Add((a, Environment.CurrentManagedThreadId)), "B");
        });
        worker.Start();
        worker.Join();
        // The worker has ended, yet nothing has run: queuing alone never executes an action.
        Assert.Empty(ran);

        run.Frames();

        Assert.Equal(new object?[] { "A", "B" }, ran.Select(r => r.Arg));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        // Another frame must not run the same actions again.
        run.Frames();
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void Many_workers_lose_nothing_and_each_keeps_its_own_order()
    {
        using var run = new HeadlessRunner();
        InvokeOnMainThread.CreateInstance();
        // A plain list needs no lock here, because workers only queue and the main thread alone
        // adds to it.
        var ran = new List<(int Worker, int Index)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            // The pair is built and boxed when the action is queued, so each action keeps its own
            // i although the loop moves on.
            for (var i = 0; i < 250; i++) InvokeOnMainThread.Action(a => ran.Add(((int, int))a!), (w, i));
        })).ToList();
        workers.ForEach(t => t.Start());
        run.Frames(); // may run part of the queue while the workers still add
        workers.ForEach(t => t.Join());
        // After the joins nothing more can be added, so this frame empties the rest: 4 workers
        // times 250 gives 1000.
        run.Frames();

        Assert.Equal(1000, ran.Count);
        foreach (var group in ran.GroupBy(r => r.Worker))
            Assert.Equal(Enumerable.Range(0, 250), group.Select(r => r.Index));
    }

    [Fact]
    public void A_throwing_action_is_logged_once_and_the_queue_goes_on()
    {
        using var run = new HeadlessRunner();
        InvokeOnMainThread.CreateInstance();
        Log.ClearRecent();
        var ran = new List<string>();
        InvokeOnMainThread.Action(_ => throw new InvalidOperationException("bad action"), null);
        InvokeOnMainThread.Action(_ => ran.Add("after"), null);
        // Three frames show that the failed action is removed from the queue and not tried again.
        run.Frames(3);
        Assert.Equal(new[] { "after" }, ran);
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Exception && r.Message.Contains("bad action"));
    }

    [Fact]
    public void Action_before_the_queue_exists_is_reported_not_lost_silently()
    {
        // Creating and disposing a first stage makes sure that an instance left over from an
        // earlier stage does not pass for a live queue.
        using (new HeadlessRunner()) InvokeOnMainThread.CreateInstance(); // gone with its stage
        using var run = new HeadlessRunner();
        Log.ClearRecent();
        InvokeOnMainThread.Action(_ => { }, null);
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Error && r.Message.StartsWith("[InvokeOnMainThread]"));
    }
}

public class UtilitiesTests
{
    [Fact]
    public void Pivot_of_one_element_in_the_local_space_of_another()
    {
        using var run = new HeadlessRunner(new Vector2(540, 960)); // canvas scale 0.5
        var canvas = Canvas.Create();
        var board = new SceneObject("Board", canvas.SceneObject).Rect;
        board.SizeDelta = new Vector2(800, 800);
        board.AnchoredPosition = new Vector2(0, 200);
        var tray = new SceneObject("Tray", canvas.SceneObject).Rect;
        tray.AnchoredPosition = new Vector2(0, -600);
        var piece = new SceneObject("Piece", tray.SceneObject).Rect;
        piece.AnchoredPosition = new Vector2(100, 50);
        // The tray's scale halves the piece's offset: (100, 50) becomes (50, 25), and adding the
        // tray's (0, -600) gives (50, -575). Taking away the board's (0, 200) leaves (50, -775),
        // with the canvas scale cancelled out.
        tray.LocalScale = new Vector2(0.5f, 0.5f);

        var p = Utilities.SwitchToRectElement(piece, board);

        // the piece sits at (50, -575) in canvas units, the board's pivot at (0, 200)
        Assert.Equal(50f, p.X, 3);
        Assert.Equal(-775f, p.Y, 3);
        Assert.Equal(Vector2.Zero, Utilities.SwitchToRectElement(board, board));

        board.Rotation = 90f; // board x now points up the screen
        // The board's x axis is now canvas up and its y axis is canvas left, so the offset (50,
        // -775) reads as x = -775 and y = -50.
        var r = Utilities.SwitchToRectElement(piece, board);
        Assert.Equal(-775f, r.X, 3);
        Assert.Equal(-50f, r.Y, 3);
    }

    [Fact]
    public void Canvas_is_found_up_the_tree_and_has_no_camera()
    {
        using var run = new HeadlessRunner();
        var canvas = Canvas.Create();
        var deep = new SceneObject("c", new SceneObject("b", canvas.SceneObject)).Rect;
        var loose = new SceneObject("loose").Rect;
        Assert.Same(canvas, Utilities.GetCanvas(deep));
        // The search starts at the element itself, so a canvas finds its own component.
        Assert.Same(canvas, Utilities.GetCanvas(canvas.Rect));
        Assert.Null(Utilities.GetCanvas(loose));
        // The camera is null both under a canvas and outside one, so null does not tell the two
        // apart.
        Assert.Null(Utilities.GetCanvasCamera(deep));
        Assert.Null(Utilities.GetCanvasCamera(loose));
    }

    [Fact]
    public void Swap_exchanges_values_and_references()
    {
        var a = 1f; var b = 2f;
        // Passing by ref makes the swap change the caller's own variables.
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal((2f, 1f), (a, b));
        var x = Color.Red; var y = Color.White;
        Utilities.SwapValue(ref x, ref y);
        Assert.Equal((Color.White, Color.Red), (x, y));
    }
}
