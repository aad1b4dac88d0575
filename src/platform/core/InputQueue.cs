using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Raw input of a frame as the window or the headless runner saw it. The input phase of the frame
/// turns it into pointer events on the scene.
/// </summary>
public sealed class InputQueue
{
    private readonly List<PointerSample> pointers = new();
    private readonly List<KeyPress> keys = new();
    private readonly System.Text.StringBuilder text = new();

    /// <summary>Pointer samples in the order they happened; a press and its release may both be here.</summary>
    public IReadOnlyList<PointerSample> Pointers => pointers;
    /// <summary>Key presses in the order they happened, however short each was held.</summary>
    public IReadOnlyList<KeyPress> Keys => keys;
    /// <summary>Anything at all queued: the frame that takes it must run.</summary>
    public bool HasActivity => pointers.Count > 0 || keys.Count > 0 || text.Length > 0 || Wheel != Vector2.Zero || BackPressed;
    /// <summary>Mouse wheel movement this frame (y up).</summary>
    public Vector2 Wheel { get; set; }
    /// <summary>Where the mouse is, for wheel and hover (screen pixels, origin bottom-left).</summary>
    public Vector2? MousePosition { get; set; }
    /// <summary>The back key without a key press to go with it (a backend's own back button).</summary>
    public bool BackPressed { get; set; }

    /// <summary>Characters typed this frame, as the keyboard layout made them.</summary>
    public int TextLength => text.Length;
    public string Text => text.ToString();

    public void AddText(string typed) => text.Append(typed);

    public void Add(PointerAction action, int pointerId, Vector2 position) => pointers.Add(new PointerSample(action, pointerId, position));

    /// <summary>A key press; each Escape among them is also one press of the back key.</summary>
    public void AddKey(Key key, KeyModifiers modifiers = KeyModifiers.None) => keys.Add(new KeyPress(key, modifiers));

    public void Clear()
    {
        pointers.Clear();
        keys.Clear();
        text.Clear();
        Wheel = Vector2.Zero;
        BackPressed = false;
    }
}
