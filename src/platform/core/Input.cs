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

// Handlers are looked up on the object hit and then up through its parents; the nearest one takes the event.
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
/// <summary>Told at the press that a drag may follow (a gliding list stops here, even when a row took the press).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e, Vector2 wheel); }

/// <summary>What a backend feeds the stage: raw pointer and key activity of one frame.</summary>
public enum PointerAction { Down, Move, Up, Cancel }

/// <summary>The keys the game listens to; a backend maps its own codes onto these.</summary>
public enum Key { None, Escape, Z, Y, F11, Other }

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4, Super = 8 }

/// <summary>One key press (or its auto-repeat), with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers)
{
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
}
