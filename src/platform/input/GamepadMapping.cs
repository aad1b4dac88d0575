namespace Quadrelle.Platform;

/// <summary>
/// A gamepad is played as the keyboard: each button stands for a key, and the left stick for the
/// arrow keys, held down with repeats. Nothing past the backend sees a gamepad.
/// </summary>
public static class GamepadMapping
{
    public static KeyPress ToKey(PadButton button) => button switch
    {
        PadButton.DPadUp => new KeyPress(Key.ArrowUp, KeyModifiers.None),
        PadButton.DPadDown => new KeyPress(Key.ArrowDown, KeyModifiers.None),
        PadButton.DPadLeft => new KeyPress(Key.ArrowLeft, KeyModifiers.None),
        PadButton.DPadRight => new KeyPress(Key.ArrowRight, KeyModifiers.None),
        PadButton.A or PadButton.Start => new KeyPress(Key.Enter, KeyModifiers.None),
        PadButton.B => new KeyPress(Key.Escape, KeyModifiers.None),
        PadButton.X => new KeyPress(Key.H, KeyModifiers.None),
        PadButton.LeftBumper => new KeyPress(Key.Tab, KeyModifiers.Shift),
        _ => new KeyPress(Key.Tab, KeyModifiers.None), // Y and the right bumper
    };

    /// <summary>A gamepad button, queued as the key it stands for.</summary>
    public static void AddPadButton(this InputQueue input, PadButton button)
    {
        var key = ToKey(button);
        input.AddKey(key.Key, key.Modifiers);
    }
}
