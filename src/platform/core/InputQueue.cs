using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>One raw pointer sample queued by a backend.</summary>
public readonly record struct PointerSample(PointerAction Action, int PointerId, Vector2 Position);

/// <summary>
/// Raw input of a frame as the window or the headless runner saw it. The input phase of the frame
/// turns it into pointer events on the scene.
/// </summary>
public sealed class InputQueue
{
    private readonly List<PointerSample> pointers = new();

    public IReadOnlyList<PointerSample> Pointers => pointers;
    /// <summary>Mouse wheel movement this frame (y up).</summary>
    public Vector2 Wheel { get; set; }
    /// <summary>Where the mouse is, for wheel and hover (screen pixels, origin bottom-left).</summary>
    public Vector2? MousePosition { get; set; }
    public bool BackPressed { get; set; }

    public void Add(PointerAction action, int pointerId, Vector2 position) => pointers.Add(new PointerSample(action, pointerId, position));

    public void Clear()
    {
        pointers.Clear();
        Wheel = Vector2.Zero;
        BackPressed = false;
    }
}
