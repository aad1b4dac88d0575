/*
 * Checks that a window event queue hands on everything gathered between two frames, in order. One
 * test turns a line of words into queued events, drains them into a running stage's input and
 * compares what a component on a box was told. The other drains into a bare InputQueue to see
 * where a key falls among the pointer events. Positions go in as window pixels from the top-left
 * and come out measured from the bottom.
 */
using System.Numerics;
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>What the window's callbacks queue between two frames reaches the game whole and in order.</summary>
public class WindowEventQueueTests
{
    /// <summary>
    /// The list belongs to the instance, so each case starts with an empty one.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(PointerEvent e) => events.Add("down");
        public void OnPointerUp(PointerEvent e) => events.Add("up");
        public void OnBeginDrag(PointerEvent e) => events.Add("begin");
        public void OnDrag(PointerEvent e) => events.Add("drag");
        public void OnEndDrag(PointerEvent e) => events.Add("end");
    }

    private const int Left = 0, Right = 1;

    private static GlfwEvent Button(int button, bool pressed, Vector2 at) => new(GlfwEventKind.Button, button, pressed, 0, at.X, at.Y);
    private static GlfwEvent Move(Vector2 at) => new(GlfwEventKind.Move, 0, false, 0, at.X, at.Y);

    public static TheoryData<string, string[]> Frames => new()
    {
        // press, move, move, release in one frame: the two moves make one drag, the release (further on)
        // drags there and ends it
        { "press move move release", ["down", "begin", "drag", "drag", "up", "end"] },
        { "press release", ["down", "up"] },
        { "press release press release", ["down", "up", "down", "up"] },
        // another button says nothing to the pointer
        { "press right-press right-release move release", ["down", "begin", "drag", "drag", "up", "end"] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Presses_moves_and_releases_queued_inside_one_frame_reach_the_game_in_order(string frame, string[] expected)
    {
        using var f = new UiFixture();
        var box = f.Box("box", Vector2.Zero, new Vector2(400, 400));
        var recorder = box.AddComponent<Recorder>();
        f.Run.Frames();
        var height = f.Run.Stage.ScreenSize.Y;
        // window pixels: origin top-left
        Vector2 Window(Vector2 local)
        {
            var s = f.Screen(local);
            return new Vector2(s.X, height - s.Y);
        }

        var queue = new WindowEventQueue();
        // Each step lies 60 further right: "press move move release" happens at -100, -40, 20 and
        // 80. Even a fifth step, at 140, stays inside the box, which reaches from -200 to 200.
        var x = -100f;
        foreach (var step in frame.Split(' '))
        {
            var at = Window(new Vector2(x, 0));
            queue.Add(step switch
            {
                "press" => Button(Left, true, at),
                "release" => Button(Left, false, at),
                "right-press" => Button(Right, true, at),
                "right-release" => Button(Right, false, at),
                _ => Move(at),
            });
            x += 60;
        }
        var keys = new List<Key>();
        // Draining only fills the stage's input; the handlers are called by the frame that runs
        // afterwards.
        queue.TakeInto(f.Run.Stage.Input, height, (k, _) => keys.Add(k));
        Assert.False(queue.HasEvents);
        f.Run.Frames();

        Assert.Equal(expected, recorder.events);
        Assert.False(queue.MouseDown);
        // The loop has already moved x one step past the last event, so that event was at x - 60.
        Assert.Equal(f.Screen(new Vector2(x - 60, 0)), queue.LastMouse);
        Assert.Empty(keys);
    }

    [Fact]
    public void Keys_come_out_between_the_pointer_events_in_the_order_they_were_queued()
    {
        var queue = new WindowEventQueue();
        var order = new List<string>();
        var input = new InputQueue();
        queue.Add(Button(Left, true, new Vector2(10, 10)));
        queue.Add(new GlfwEvent(GlfwEventKind.Key, (int)Raylib_cs.KeyboardKey.Escape, true, 0, 0, 0));
        queue.Add(Button(Left, false, new Vector2(10, 10)));
        // The callback notes how many pointer events were already passed on when the key arrived:
        // 1 means after the press and before the release.
        queue.TakeInto(input, 100, (k, _) => order.Add($"{k} after {input.Pointers.Count}"));
        Assert.Equal(["Escape after 1"], order);
        Assert.Equal([PointerAction.Down, PointerAction.Up], input.Pointers.Select(p => p.Action));
        // With a height of 100, a y of 10 from the top becomes 100 - 10 = 90 from the bottom.
        Assert.Equal(new Vector2(10, 90), input.Pointers[0].Position);
    }
}
