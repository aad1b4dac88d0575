/*
 * Feeds pointer and key events directly into the stage's input queue, several before a single
 * frame, and checks what that frame delivers. Button clicks, KeyPressed and BackPressed are
 * counted through ordinary event subscriptions. The last test checks that one failing subscriber
 * does not silence the next.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>A tap of a touchpad or a quick key press may start and end between two frames; it still counts, in order.</summary>
public class QuickInputTests
{
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-1, 3)]
    [InlineData(0, 2)]
    public void Presses_and_releases_inside_one_frame_each_make_a_click(int pointerId, int clicks)
    {
        using var f = new UiFixture();
        var button = f.Box("b", Vector2.Zero, new Vector2(300, 200)).AddComponent<Button>();
        var count = 0;
        button.Clicked += () => count++;
        f.Run.Frames();
        var at = f.Screen(Vector2.Zero);
        // The whole series is queued before the frame runs. Comparing only the pointer's state
        // from frame to frame would find it up both times and count no click.
        for (var i = 0; i < clicks; i++)
        {
            f.Run.Stage.Input.Add(PointerAction.Down, pointerId, at);
            f.Run.Stage.Input.Add(PointerAction.Up, pointerId, at);
        }
        f.Run.Frames();
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Key_taps_of_one_frame_arrive_in_order_with_their_modifiers_and_each_escape_is_one_back()
    {
        using var f = new UiFixture();
        var keys = new List<KeyPress>();
        var backs = 0;
        f.Run.Stage.KeyPressed += keys.Add;
        f.Run.Stage.BackPressed += () => backs++;
        var input = f.Run.Stage.Input;
        input.AddKey(Key.Z, KeyModifiers.Control);
        // Escape goes to BackPressed and is left out of KeyPressed, so four taps split into two
        // keys and two backs.
        input.AddKey(Key.Escape);
        input.AddKey(Key.Y, KeyModifiers.Control | KeyModifiers.Shift);
        input.AddKey(Key.Escape);
        f.Run.Frames();
        Assert.Equal(new[] { new KeyPress(Key.Z, KeyModifiers.Control), new KeyPress(Key.Y, KeyModifiers.Control | KeyModifiers.Shift) }, keys);
        Assert.Equal(2, backs);
        // gone with the frame that took them
        f.Run.Frames();
        Assert.Equal(2, keys.Count);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void A_key_listener_that_fails_is_logged_and_the_others_still_hear_the_key()
    {
        using var f = new UiFixture();
        var heard = 0;
        // Added first, so the counter below is reached only if this exception is contained.
        f.Run.Stage.KeyPressed += _ => throw new InvalidOperationException("boom");
        f.Run.Stage.KeyPressed += _ => heard++;
        // PressKey also delivers the key, so no separate frame is run before the asserts.
        f.Run.PressKey(Key.Z, KeyModifiers.Control);
        Assert.Equal(1, heard);
        Assert.Contains(Log.Recent, m => m.Level >= LogLevel.Error && m.Message.Contains("boom"));
    }
}
