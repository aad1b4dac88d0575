/*
 * Plays, delays, stops and switches sounds through the sound manager of a running scene, and
 * checks what is left playing. Each test builds its own ProgressScene, whose music is already
 * looping, then reads loopingAudioSources for the music and playingAudioSources for one-shot
 * sounds. Starting, stopping and switching show in those lists as soon as the call returns, while
 * an ended sound leaves only as scene time runs, so the tests of endings and delays advance the
 * scene before they look again.
 */
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Tests.Progress;
using Xunit;

namespace Quadrelle.Tests.UI.Sound;

public class SoundManagerTests
{
    private static void Advance(ProgressScene s, float seconds) => s.Run.Seconds(seconds);

    /// <summary>
    /// Names come in child order and the asserts compare whole arrays, so a left-over, missing or
    /// reordered sound object fails the test.
    /// </summary>
    private static string[] Children(SoundManager sound) => sound.SceneObject.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void The_music_loops_from_the_start_and_a_one_shot_sound_goes_away_when_it_ends()
    {
        using var s = new ProgressScene();
        var sound = s.Sound;
        Assert.Equal(new[] { "sound_music" }, Children(sound));
        Assert.True(Assert.Single(sound.loopingAudioSources).audioSource.Voice!.Loop);

        sound.Play("coin");
        var coin = Assert.Single(sound.playingAudioSources);
        // The coin's own clip volume comes through unscaled because the effects volume starts at
        // 1.
        Assert.Equal(0.6f, coin.audioSource.Voice!.Volume);
        Assert.Equal(new[] { "sound_music", "sound_coin" }, Children(sound));
        Advance(s, 0.1f);
        Assert.Single(sound.playingAudioSources);
        // Now 0.4 s have passed in all, longer than the coin clip, so the sound must have left the
        // list and its object the scene.
        Advance(s, 0.3f);
        Assert.Empty(sound.playingAudioSources);
        Assert.Equal(new[] { "sound_music" }, Children(sound));
        // Music goes on past its own length.
        Advance(s, 17f);
        Assert.True(sound.loopingAudioSources[0].audioSource.IsPlaying);
    }

    [Fact]
    public void A_delayed_sound_waits_before_it_plays()
    {
        using var s = new ProgressScene();
        s.Sound.Play("level-completed", false, 0.5f);
        // A delayed sound is listed with a voice at once, so the voice is held here and asked
        // again later. At 0.3 s the 0.5 s delay still runs and the sound must not be cleared as if
        // it had ended; at 0.7 s it must be playing.
        var playing = Assert.Single(s.Sound.playingAudioSources).audioSource;
        Assert.False(playing.Voice!.IsPlaying);
        Advance(s, 0.3f);
        Assert.Single(s.Sound.playingAudioSources);
        Advance(s, 0.4f);
        Assert.True(playing.Voice!.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_is_reported_and_nothing_plays()
    {
        using var s = new ProgressScene();
        s.Sound.Play("trumpet");
        Assert.True(Log.Contains(LogLevel.Error, "[SoundManager] There is no Sound Info with the given id: trumpet"));
        Assert.Empty(s.Sound.playingAudioSources);
    }

    [Fact]
    public void Without_a_sound_card_one_warning_is_logged()
    {
        using var s = new ProgressScene();
        s.Sound.Play("coin");
        s.Sound.Play("hint-used");
        // Two sounds were played, so a warning for each would fail here, and so would no warning
        // at all.
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.StartsWith("[SoundManager]"));
    }

    [Fact]
    public void Switching_music_off_stops_it_at_once_and_on_again_restarts_it()
    {
        using var s = new ProgressScene();
        var sound = s.Sound;
        sound.Play("shape-placed");
        sound.SetSoundTypeOnOff(SoundType.Music, false);
        Assert.Empty(sound.loopingAudioSources);
        Assert.Single(sound.playingAudioSources);
        // The list is emptied within the call, but the scene object is looked for only after the
        // scene has run on.
        s.Run.Frames();
        Assert.DoesNotContain("sound_music", Children(sound));

        // A switched-off kind is silently not played.
        sound.Play("music", true, 0);
        Assert.Empty(sound.loopingAudioSources);

        sound.SetSoundTypeOnOff(SoundType.Music, true);
        Assert.Equal("music", Assert.Single(sound.loopingAudioSources).soundInfo.id);
        // Switching on what is already on starts nothing twice.
        sound.SetSoundTypeOnOff(SoundType.Music, true);
        Assert.Single(sound.loopingAudioSources);
    }

    [Fact]
    public void Switching_effects_off_leaves_the_music_alone()
    {
        using var s = new ProgressScene();
        var sound = s.Sound;
        sound.Play("coin");
        sound.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        Assert.Empty(sound.playingAudioSources);
        Assert.Single(sound.loopingAudioSources);
        sound.Play("coin");
        Assert.Empty(sound.playingAudioSources);
        Assert.True(sound.IsMusicOn);
        Assert.False(sound.IsSoundEffectsOn);
    }

    [Fact]
    public void Stopping_by_id_ends_every_copy_of_that_sound()
    {
        using var s = new ProgressScene();
        s.Sound.Play("coin");
        s.Sound.Play("coin");
        s.Sound.Play("hint-used");
        // Both coins must go and the other effect must stay.
        s.Sound.Stop("coin");
        Assert.Equal("hint-used", Assert.Single(s.Sound.playingAudioSources).soundInfo.id);
        s.Sound.Stop(SoundType.Music);
        Assert.Empty(s.Sound.loopingAudioSources);
    }

    /// <summary>
    /// The pair true, true would prove nothing: a fresh scene has both kinds on, so it would pass
    /// even if no switch were kept.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_switches_come_back_in_the_next_launch(bool music, bool effects)
    {
        var first = new ProgressScene();
        first.Sound.SetSoundTypeOnOff(SoundType.Music, music);
        first.Sound.SetSoundTypeOnOff(SoundType.SoundEffect, effects);
        var second = first.Relaunch();
        try
        {
            Assert.Equal(music, second.Sound.IsMusicOn);
            Assert.Equal(effects, second.Sound.IsSoundEffectsOn);
            // A kept "off" must also hold the music back at launch, not only show in the switch.
            Assert.Equal(music ? 1 : 0, second.Sound.loopingAudioSources.Count);
        }
        finally
        {
            second.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void Every_shipped_sound_is_a_short_clip_and_the_music_minutes_long()
    {
        using var s = new ProgressScene();
        foreach (var info in s.Sound.soundInfos)
        {
            Assert.NotNull(info.audioClip);
            if (info.type == SoundType.Music) Assert.InRange(info.audioClip!.LengthSeconds, 180f, 600f);
            else Assert.InRange(info.audioClip!.LengthSeconds, 0.02f, 2f);
        }
        Assert.DoesNotContain(Log.Recent, r => r.Level == LogLevel.Error);
    }
}
