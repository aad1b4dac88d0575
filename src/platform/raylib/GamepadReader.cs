using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Reads every gamepad raylib knows of once a frame and queues its presses as the keys they stand
/// for. A pad plugged in while the game runs is picked up on the frame after it appears.
/// </summary>
internal sealed class GamepadReader
{
    private const int MaxPads = 4;

    private static readonly (GamepadButton Raylib, PadButton Ours)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.MiddleRight, PadButton.Start),
    };

    private readonly StickRepeater[] sticks = { new(), new(), new(), new() };
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;

    /// <summary>Whether a pad is plugged in (the window then rests only briefly, to hear it).</summary>
    public bool AnyConnected { get; private set; }

    public void Read(InputQueue input)
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = (float)Math.Min(now - last, 0.25);
        last = now;
        var any = false;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            any = true;
            foreach (var (raylib, ours) in Buttons)
                if (RL.IsGamepadButtonPressed(pad, raylib)) input.AddPadButton(ours);
            // raylib's y points down the screen
            var stick = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            var key = sticks[pad].Update(stick, dt);
            if (key != Key.None) input.AddKey(key);
        }
        AnyConnected = any;
    }
}
