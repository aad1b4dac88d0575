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
    private readonly List<string> keys = new();
    private readonly System.Text.StringBuilder text = new();

    public IReadOnlyList<PointerSample> Pointers => pointers;
    /// <summary>Mouse wheel movement this frame (y up).</summary>
    public Vector2 Wheel { get; set; }
    /// <summary>Where the mouse is, for wheel and hover (screen pixels, origin bottom-left).</summary>
    public Vector2? MousePosition { get; set; }
    public bool BackPressed { get; set; }

    /// <summary>
    /// Editing and moving keys pressed this frame (held ones repeat), by their web names: "Enter", "Tab",
    /// "Backspace", "Delete", "ArrowLeft", "Home", "PageDown"… Escape is not among them: it is the back key.
    /// </summary>
    public IReadOnlyList<string> Keys => keys;

    /// <summary>Characters typed this frame, as the keyboard layout made them.</summary>
    public int TextLength => text.Length;
    public string Text => text.ToString();

    public void AddKey(string name) => keys.Add(name);
    public void AddText(string typed) => text.Append(typed);

    public void Add(PointerAction action, int pointerId, Vector2 position) => pointers.Add(new PointerSample(action, pointerId, position));

    public void Clear()
    {
        pointers.Clear();
        keys.Clear();
        text.Clear();
        Wheel = Vector2.Zero;
        BackPressed = false;
    }
}
