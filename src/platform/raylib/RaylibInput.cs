using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The window's mouse, touches, keys and gamepads as the run loop takes them each frame. With the GLFW
/// hooks every press and release comes in the order it happened; without them, raylib's state at the end
/// of each frame. F11 switches fullscreen here and goes no further.
/// </summary>
internal sealed class RaylibInput(Stage stage, bool hooked, WindowPlacer placer) : IInputSource
{
    private const double PadPollSeconds = 1.0 / 30;

    private bool mouseDown;
    private Vector2 lastMouse;
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> seenTouches = new();
    private readonly GamepadReader pads = new();
    private Action<Key, KeyModifiers>? onHookedKey;

    public bool HasInput => GlfwHooks.Events.HasEvents || RL.GetMouseWheelMoveV() != Vector2.Zero || RL.GetTouchPointCount() > 0;

    // a pad's buttons make no window events: while one is plugged in, look at it often
    public double PollSeconds => pads.AnyConnected ? PadPollSeconds : double.PositiveInfinity;

    private static Vector2 ToStage(Vector2 topLeft) => new(topLeft.X, RL.GetScreenHeight() - topLeft.Y);

    public void Take(InputQueue input)
    {
        var down = hooked ? TakeHookedEvents(input) : PollMouseAndKeys(input);
        var mouse = ToStage(RL.GetMousePosition());
        input.MousePosition = RL.IsCursorOnScreen() || down ? (hooked ? GlfwHooks.Events.LastMouse : mouse) : null;
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Wheel = new Vector2(wheel.X, wheel.Y);
        TakeQueuedKeys(input);
        pads.Read(input);
        PollTouches(input, down);
    }

    // every press and release in the order they came, however close together
    private bool TakeHookedEvents(InputQueue input)
    {
        GlfwHooks.Events.TakeInto(input, RL.GetScreenHeight(), onHookedKey ??= (key, mods) => OnKey(stage.Input, key, mods));
        return GlfwHooks.Events.MouseDown;
    }

    // raylib's view: only the state at the end of each frame (a press and release inside one frame are lost)
    private bool PollMouseAndKeys(InputQueue input)
    {
        var mouse = ToStage(RL.GetMousePosition());
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown) input.Add(PointerAction.Down, -1, mouse);
        else if (down && mouse != lastMouse) input.Add(PointerAction.Move, -1, mouse);
        else if (!down && mouseDown) input.Add(PointerAction.Up, -1, mouse);
        mouseDown = down;
        lastMouse = mouse;
        return down;
    }

    // Typed text comes from raylib's character queue. A hooked window has had its keys from GLFW
    // already, repeats included and in order; polling takes raylib's key queue, which keeps presses let
    // go within the same frame, and asks for the repeats of the keys that move or edit in a page.
    private void TakeQueuedKeys(InputQueue input)
    {
        for (int c; (c = RL.GetCharPressed()) != 0;)
            if (Rune.IsValid(c)) input.AddText(char.ConvertFromUtf32(c));
        var mods = KeyModifiers.None;
        if (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        for (int k; (k = RL.GetKeyPressed()) != 0;)
            if (!hooked) OnKey(input, MapKey(k), mods);
        if (hooked) return;
        foreach (var key in RepeatingKeys)
            if (RL.IsKeyPressedRepeat(key)) OnKey(input, MapKey((int)key), mods);
    }

    private static readonly KeyboardKey[] RepeatingKeys =
    {
        KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab, KeyboardKey.Backspace, KeyboardKey.Delete,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Home, KeyboardKey.End, KeyboardKey.PageUp, KeyboardKey.PageDown,
    };

    /// <summary>GLFW's key codes, which raylib's keyboard keys share.</summary>
    internal static Key MapKey(int code) => code switch
    {
        (int)KeyboardKey.Escape => Key.Escape,
        (int)KeyboardKey.Z => Key.Z,
        (int)KeyboardKey.Y => Key.Y,
        (int)KeyboardKey.F11 => Key.F11,
        (int)KeyboardKey.Space => Key.Space,
        (int)KeyboardKey.H => Key.H,
        (int)KeyboardKey.R => Key.R,
        >= (int)KeyboardKey.One and <= (int)KeyboardKey.Nine => Key.Digit1 + (code - (int)KeyboardKey.One),
        >= (int)KeyboardKey.Kp1 and <= (int)KeyboardKey.Kp9 => Key.Digit1 + (code - (int)KeyboardKey.Kp1),
        (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter => Key.Enter,
        (int)KeyboardKey.Tab => Key.Tab,
        (int)KeyboardKey.Backspace => Key.Backspace,
        (int)KeyboardKey.Delete => Key.Delete,
        (int)KeyboardKey.Left => Key.ArrowLeft,
        (int)KeyboardKey.Right => Key.ArrowRight,
        (int)KeyboardKey.Up => Key.ArrowUp,
        (int)KeyboardKey.Down => Key.ArrowDown,
        (int)KeyboardKey.Home => Key.Home,
        (int)KeyboardKey.End => Key.End,
        (int)KeyboardKey.PageUp => Key.PageUp,
        (int)KeyboardKey.PageDown => Key.PageDown,
        (int)KeyboardKey.A => Key.A,
        (int)KeyboardKey.C => Key.C,
        (int)KeyboardKey.V => Key.V,
        _ => Key.Other,
    };

    private void OnKey(InputQueue input, Key key, KeyModifiers mods)
    {
        if (key == Key.F11)
        {
            placer.ToggleFullscreen(stage);
            return;
        }
        if (key != Key.Other) input.AddKey(key, mods);
    }

    private void PollTouches(InputQueue input, bool mouseIsDown)
    {
        var count = RL.GetTouchPointCount();
        // the desktop build reports the pressed mouse as touch 0; that one is already the mouse
        if (count == 1 && mouseIsDown && RL.GetTouchPointId(0) == 0) count = 0;
        seenTouches.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = RL.GetTouchPointId(i);
            var pos = ToStage(RL.GetTouchPosition(i));
            seenTouches.Add(id);
            input.Add(touches.ContainsKey(id) ? PointerAction.Move : PointerAction.Down, id, pos);
            touches[id] = pos;
        }
        if (touches.Count == seenTouches.Count) return;
        foreach (var (id, pos) in touches.ToArray())
        {
            if (seenTouches.Contains(id)) continue;
            input.Add(PointerAction.Up, id, pos);
            touches.Remove(id);
        }
    }
}
