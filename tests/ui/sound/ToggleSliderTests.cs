/*
 * Drives a ToggleSlider by pointer and by code on a UiFixture, and a ButtonSound by clicks in a
 * ProgressScene. The nested Switch builds the track, knob and labels and records each reported
 * value in Changes; tests turn track positions into screen points with At, let frames or seconds
 * pass, and compare the result through AssertShows. The start state is reported too, so an
 * expected list of changes begins with it.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Tests.Platform;
using Quadrelle.Tests.Progress;
using Xunit;
using PColor = Quadrelle.Platform.Color;

namespace Quadrelle.Tests.UI.Sound;

public class ToggleSliderTests
{
    private static readonly PColor On = new(0.3f, 0.8f, 0.5f), Off = new(0.5f, 0.5f, 0.55f);

    /// <summary>A switch as the settings popup has it: a 200-wide track in the canvas centre, an 80-wide knob.</summary>
    private sealed class Switch : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly ToggleSlider Toggle;
        public readonly Image Knob;
        public readonly TextLabel OnLabel, OffLabel;
        public readonly List<bool> Changes = new();

        public Switch(bool defaultIsOn, bool follows, float animSeconds)
        {
            var track = Ui.Box("track", Vector2.Zero, new Vector2(200, 80));
            Toggle = track.AddComponent<ToggleSlider>();
            var knob = Ui.Box("knob", Vector2.Zero, new Vector2(80, 80), track);
            Knob = knob.GetComponent<Image>()!;
            OnLabel = new SceneObject("on", track).AddComponent<TextLabel>();
            OffLabel = new SceneObject("off", track).AddComponent<TextLabel>();
            Toggle.defaultIsOn = defaultIsOn;
            Toggle.handleFollowsMouse = follows;
            Toggle.handleAnimSpeed = animSeconds;
            Toggle.handle = knob.Rect;
            Toggle.handleSlideArea = track.Rect;
            Toggle.handleColorGraphic = Knob;
            Toggle.handleOnColor = On;
            Toggle.handleOffColor = Off;
            Toggle.onText = OnLabel;
            Toggle.offText = OffLabel;
            Toggle.OnValueChanged += Changes.Add;
            // The first frame comes after all fields are set and Changes has subscribed. Were it
            // run earlier, the slider could start with the wrong default and its first report
            // would be missed.
            Ui.Run.Frames();
        }

        /// <summary>
        /// Positions are measured from the track's middle: -100 is its left end, 0 the middle and
        /// 100 its right end.
        /// </summary>
        public Vector2 At(float trackX) => Ui.Screen(new Vector2(trackX, 0));
        public float KnobX => Toggle.handle!.AnchoredPosition.X;
        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Expects a slide that has ended. The knob's centre rests on the very ends of the 200-wide
    /// track, at 100 or -100, and one label is fully visible while the other is fully clear.
    /// </summary>
    private static void AssertShows(Switch s, bool on)
    {
        Assert.Equal(on, s.Toggle.IsOn);
        Assert.Equal(on ? 100 : -100, s.KnobX, 3);
        Assert.Equal(on ? On : Off, s.Knob.Color);
        Assert.Equal(on ? 1 : 0, s.OnLabel.Color.a, 3);
        Assert.Equal(on ? 0 : 1, s.OffLabel.Color.a, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_starts_in_its_default_state_and_reports_it(bool defaultIsOn)
    {
        using var s = new Switch(defaultIsOn, follows: true, animSeconds: 0.2f);
        AssertShows(s, defaultIsOn);
        Assert.Equal(new[] { defaultIsOn }, s.Changes);
    }

    [Fact]
    public void A_knob_dragged_past_the_middle_and_released_switches_and_slides_to_the_end()
    {
        using var s = new Switch(false, follows: true, animSeconds: 0.2f);
        // The press lands on the knob's centre at its off position, so the knob's position
        // afterwards equals the pointer's.
        s.Ui.Run.PointerDown(s.At(-100));
        s.Ui.Run.PointerMove(s.At(-40));
        s.Ui.Run.PointerMove(s.At(30));
        // While held the knob follows the pointer and the colors follow the knob.
        Assert.Equal(30, s.KnobX, 3);
        s.Ui.Run.Frames();
        // The knob at 30 has covered (30 + 100) / 200 = 0.65 of its way, and the on label's alpha
        // matches. A frame has to run before the colours catch up, while the position is already
        // right after the move.
        Assert.Equal(0.65f, s.OnLabel.Color.a, 2);
        Assert.False(s.Toggle.IsOn);

        s.Ui.Run.PointerUp(s.At(30));
        // The state turns on release, while the knob is still sliding; the 0.3 s wait below
        // outlasts the 0.2 s slide.
        Assert.True(s.Toggle.IsOn);
        Assert.True(s.Toggle.isHandleAnimating);
        s.Ui.Run.Seconds(0.3f);
        AssertShows(s, true);
        Assert.Equal(new[] { false, true }, s.Changes);
    }

    [Fact]
    public void A_knob_let_go_on_its_own_side_goes_back_without_a_change()
    {
        using var s = new Switch(false, follows: true, animSeconds: 0.2f);
        // -20 is still left of the middle, so the release keeps the off state and reports nothing
        // new.
        s.Ui.Run.Drag(s.At(-100), s.At(-20));
        s.Ui.Run.Seconds(0.3f);
        AssertShows(s, false);
        Assert.Equal(new[] { false }, s.Changes);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(-60f, false)]
    public void Without_following_a_tap_picks_the_side_it_lands_on(float tapX, bool on)
    {
        // Starts on the opposite side so that the tap has to change something; with a slide time
        // of 0 the end position can be checked right after the click.
        using var s = new Switch(!on, follows: false, animSeconds: 0);
        s.Ui.Run.Click(s.At(tapX));
        AssertShows(s, on);
        Assert.Equal(new[] { !on, on }, s.Changes);
    }

    [Fact]
    public void Toggle_flips_the_state_with_the_slide()
    {
        using var s = new Switch(true, follows: false, animSeconds: 0.25f);
        s.Toggle.Toggle();
        Assert.False(s.Toggle.IsOn);
        // The state has flipped but the knob has not arrived, which shows that the slide runs when
        // the change comes from code too.
        Assert.True(s.KnobX > -100);
        s.Ui.Run.Seconds(0.3f);
        AssertShows(s, false);
    }
}

public class ButtonSoundTests
{
    [Fact]
    public void A_click_plays_the_buttons_sound()
    {
        using var s = new ProgressScene();
        var canvas = Canvas.Create();
        var o = new SceneObject("button", canvas.SceneObject);
        o.Rect.SizeDelta = new Vector2(300, 120);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var sound = o.AddComponent<ButtonSound>();
        sound.soundId = GameSounds.ButtonClickSoundId;
        s.Run.Frames();

        // The button was given no position, so the canvas centre is where it is clicked.
        s.Run.Click(canvas.Rect.TransformPoint(Vector2.Zero));
        Assert.Equal(GameSounds.ButtonClickSoundId, Assert.Single(s.Sound.playingAudioSources).soundInfo.id);

        // The id is changed after a successful click to show that it is read at each click and not
        // kept from the start.
        sound.soundId = "missing";
        s.Run.Click(canvas.Rect.TransformPoint(Vector2.Zero));
        Assert.True(Log.Contains(LogLevel.Error, "[SoundManager] There is no Sound Info with the given id: missing"));
    }
}
