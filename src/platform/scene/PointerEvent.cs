using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>One pointer event: which pointer, where (screen pixels, origin bottom-left), and what it hit.</summary>
public sealed class PointerEvent
{
    /// <summary>-1 the left mouse button, 0.. touches.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object the down went to (drag and up go there too).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>Set by a handler to stop the event from bubbling further up.</summary>
    public bool Used { get; set; }
    public bool IsDragging { get; internal set; }

    public PointerEvent() { }

    public PointerEvent(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
    }
}
