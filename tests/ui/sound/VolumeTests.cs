/*
 * Drives the settings sliders by pointer and by keys and compares three things: the slider's
 * value, the volume of the voices that play, and the preference that is kept. A voice's volume is
 * its clip's own volume times the music or effects volume, and music is also scaled by a fade when
 * it starts. Tests of what is kept relaunch the scene and read the volumes there.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Sound;

/// <summary>The music and effects volumes: the sliders in settings, what they do to what plays, and what is kept.</summary>
public class VolumeTests
{
    /// <summary>
    /// The first wait also gives the music time to rise: the dragging test expects it at its full
    /// clip volume as soon as the popup is open.
    /// </summary>
    private static SettingsPopup OpenSettings(SceneFixture f)
    {
        f.Settle(3f);
        f.Tap("settings_button");
        f.Settle();
        var settings = (SettingsPopup)f.Popups.GetPopupById(PopupIds.Settings)!;
        Assert.Equal(Popup.State.Shown, settings.state);
        return settings;
    }

    /// <summary>
    /// Track points are measured from its centre, so 0.5 is the middle and 0.8 lies 0.3 of the
    /// width to the right. Values outside 0 to 1 give points off the track: -0.5 is a whole width
    /// left of the centre.
    /// </summary>
    private static Vector2 OnTrack(VolumeSlider slider, float value)
    {
        var track = slider.track!;
        return track.TransformPoint(new Vector2((value - 0.5f) * track.Size.X, 0));
    }

    /// <summary>
    /// Fails unless exactly one music source is looping, so it also catches music started twice.
    /// </summary>
    private static float MusicVoiceVolume(SceneFixture f) =>
        Assert.Single(f.Sound.loopingAudioSources, p => p.soundInfo.type == SoundType.Music).audioSource.Voice!.Volume;

    [Fact]
    public void Dragging_the_music_slider_sets_the_music_as_it_moves_and_keeps_it_once_let_go()
    {
        using var f = new SceneFixture();
        var settings = OpenSettings(f);
        var slider = settings.musicVolume!;
        var clipVolume = f.Sound.soundInfos.Single(i => i.type == SoundType.Music).clipVolume;
        Assert.Equal(clipVolume, MusicVoiceVolume(f), 3);

        f.Run.PointerDown(OnTrack(slider, 0.8f));
        f.Run.PointerMove(OnTrack(slider, 0.3f));
        // heard at once, not yet kept
        Assert.Equal(0.3f, slider.Value, 2);
        Assert.Equal(clipVolume * 0.3f, MusicVoiceVolume(f), 2);
        // The key is written only when the pointer is let go, so in mid-drag it must not exist
        // yet.
        Assert.False(f.Run.Stage.Services.Preferences.HasKey(SoundManager.MusicVolumeKey));
        // past the end it stops at the end
        f.Run.PointerMove(OnTrack(slider, -0.5f));
        f.Run.PointerUp(OnTrack(slider, -0.5f));
        Assert.Equal(0f, slider.Value);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.Run.Stage.Services.Preferences.GetInt(SoundManager.MusicVolumeKey, -1));
        // the effects keep theirs
        Assert.Equal(1f, f.Sound.EffectsVolume);
        f.Sound.Play("coin");
        Assert.Equal(0.6f, f.Sound.playingAudioSources.Single(p => p.soundInfo.id == "coin").audioSource.Voice!.Volume, 3);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void By_keys_the_focused_slider_steps_by_tenths_and_the_volume_is_there_at_the_next_start()
    {
        using var f = new SceneFixture();
        var settings = OpenSettings(f);
        var focus = f.Run.Stage.Focus;
        // This Tab puts the focus on the first control; the loop then needs at most four more to
        // reach the effects slider, the fifth in order.
        f.Run.PressKey(Key.Tab);
        // close, music switch, music volume, sound switch, sound volume
        for (var i = 0; i < 4 && focus.Current != (IFocusable)settings.soundVolume!; i++) f.Run.PressKey(Key.Tab);
        Assert.Same(settings.soundVolume, focus.Current);

        f.Run.PressKey(Key.ArrowLeft);
        f.Run.PressKey(Key.ArrowLeft);
        f.Run.PressKey(Key.ArrowLeft);
        // the arrows move the knob, not the focus
        Assert.Same(settings.soundVolume, focus.Current);
        // Three steps of a tenth down from full: 1 - 0.3 = 0.7, so the coin below sounds at 0.6 ×
        // 0.7 = 0.42.
        Assert.Equal(0.7f, f.Sound.EffectsVolume, 3);
        f.Sound.Play("coin");
        Assert.Equal(0.6f * 0.7f, f.Sound.playingAudioSources.Single(p => p.soundInfo.id == "coin").audioSource.Voice!.Volume, 3);
        // Home goes to silence, so one step right gives 0.1 whatever the volume was before.
        f.Run.PressKey(Key.Home);
        f.Run.PressKey(Key.ArrowRight);
        Assert.Equal(0.1f, f.Sound.EffectsVolume, 3);

        using var again = f.Relaunch();
        Assert.Equal(0.1f, again.Sound.EffectsVolume, 3);
        Assert.Equal(1f, again.Sound.MusicVolume);
        var reopened = OpenSettings(again);
        Assert.Equal(0.1f, reopened.soundVolume!.Value, 3);
        SceneFixture.AssertNoErrors();
    }

    [Theory]
    [InlineData(-40, 0f)]
    [InlineData(250, 1f)]
    [InlineData(55, 0.55f)]
    public void A_kept_volume_out_of_range_is_brought_back_into_it(int percent, float volume)
    {
        using var f = new SceneFixture();
        // Written straight to the preferences, since the slider stops at its ends and could not
        // store -40 or 250. The value is read at the relaunch, where it is held to 0 to 100
        // percent.
        f.Run.Stage.Services.Preferences.SetInt(SoundManager.MusicVolumeKey, percent);
        using var again = f.Relaunch();
        Assert.Equal(volume, again.Sound.MusicVolume, 3);
    }

    [Fact]
    public void The_music_rises_from_silence_when_it_starts_and_when_it_is_switched_on_again()
    {
        using var f = new SceneFixture();
        var clipVolume = f.Sound.soundInfos.Single(i => i.type == SoundType.Music).clipVolume;
        f.Run.Frames();
        Assert.InRange(MusicVoiceVolume(f), 0f, clipVolume * 0.2f);
        f.Run.Seconds(SoundManager.MusicFadeInSeconds * 0.5f);
        // The band is wide because only a rise about half way through the fade is asked for, not
        // an exact curve.
        Assert.InRange(MusicVoiceVolume(f), clipVolume * 0.3f, clipVolume * 0.7f);
        // a resting window still reaches full volume: the fade asks for the frames it needs
        f.Run.Idle(SoundManager.MusicFadeInSeconds);
        Assert.Equal(clipVolume, MusicVoiceVolume(f), 3);

        // Off and on again must start a new fade from silence, not bring the music back at the
        // volume it had reached.
        f.Sound.SetSoundTypeOnOff(SoundType.Music, false);
        f.Sound.SetSoundTypeOnOff(SoundType.Music, true);
        f.Run.Frames();
        Assert.InRange(MusicVoiceVolume(f), 0f, clipVolume * 0.2f);
    }
}
