/*
 * Checks that gamepad input is turned into the same key presses a keyboard gives. Buttons are
 * pressed through the runner, and the test listens to the stage's key and back events. The stick
 * is tested on a StickRepeater alone, fed with a direction and a time step, so its timing can be
 * counted exactly without a stage.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class GamepadTests
{
    /// <summary>
    /// Several buttons may share a key: Y and the right bumper both give Tab, and the left bumper
    /// adds Shift to walk backwards.
    /// </summary>
    public static TheoryData<PadButton, Key, KeyModifiers> Buttons() => new()
    {
        { PadButton.DPadUp, Key.ArrowUp, KeyModifiers.None },
        { PadButton.DPadDown, Key.ArrowDown, KeyModifiers.None },
        { PadButton.DPadLeft, Key.ArrowLeft, KeyModifiers.None },
        { PadButton.DPadRight, Key.ArrowRight, KeyModifiers.None },
        { PadButton.A, Key.Enter, KeyModifiers.None },
        { PadButton.B, Key.Escape, KeyModifiers.None },
        { PadButton.X, Key.H, KeyModifiers.None },
        { PadButton.Y, Key.Tab, KeyModifiers.None },
        { PadButton.RightBumper, Key.Tab, KeyModifiers.None },
        { PadButton.LeftBumper, Key.Tab, KeyModifiers.Shift },
        { PadButton.Start, Key.Enter, KeyModifiers.None },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_arrives_as_its_key_and_B_is_the_back_key(PadButton button, Key key, KeyModifiers modifiers)
    {
        using var f = new UiFixture();
        var keys = new List<KeyPress>();
        var backs = 0;
        f.Run.Stage.KeyPressed += keys.Add;
        f.Run.Stage.BackPressed += () => backs++;
        f.Run.PressPad(button);
        // Escape is reported as a back event and must not also arrive as a key press; any other
        // key must arrive exactly once.
        if (key == Key.Escape)
        {
            Assert.Equal(1, backs);
            Assert.Empty(keys);
        }
        else Assert.Equal(new[] { new KeyPress(key, modifiers) }, keys);
    }

    [Fact]
    public void The_stick_presses_an_arrow_past_its_dead_zone_then_repeats_while_held_as_a_key_does()
    {
        var stick = new StickRepeater();
        const float dt = 1f / 60f;
        Assert.Equal(Key.None, stick.Update(new Vector2(0.3f, 0.2f), dt));
        // Both axes are pushed, but 0.8 sideways outweighs 0.3 upwards, so only the right arrow is
        // pressed.
        Assert.Equal(Key.ArrowRight, stick.Update(new Vector2(0.8f, 0.3f), dt));
        // The loop makes 57 updates of 1/60 s, or 0.95 s, which stops short of a fifth repeat at
        // 1.0 s.
        var presses = 0;
        // held for just under a second more: repeats at 0.4, 0.55, 0.7 and 0.85 s
        for (var i = 1; i < 58; i++)
            if (stick.Update(new Vector2(0.8f, 0.3f), dt) == Key.ArrowRight) presses++;
        Assert.Equal(4, presses);
        // a turn to another direction presses that one at once; let go, nothing
        Assert.Equal(Key.ArrowUp, stick.Update(new Vector2(0.2f, 0.9f), dt));
        Assert.Equal(Key.None, stick.Update(Vector2.Zero, dt));
        // After the stick has been centred, a new push presses at once without waiting for a
        // repeat. Negative Y means down.
        Assert.Equal(Key.ArrowDown, stick.Update(new Vector2(0f, -1f), dt));
    }
}
