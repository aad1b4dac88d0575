using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Sound;

/// <summary>The music's fade asks for frames only while it rises: once the music is up, a still window rests.</summary>
public class MusicRestTests
{
    private static float MusicVoiceVolume(SceneFixture f) =>
        Assert.Single(f.Sound.loopingAudioSources, p => p.soundInfo.type == SoundType.Music).audioSource.Voice!.Volume;

    [Fact]
    public void Once_the_music_has_risen_to_its_volume_the_window_draws_no_more_frames_for_it()
    {
        using var f = new SceneFixture();
        var clipVolume = f.Sound.soundInfos.Single(i => i.type == SoundType.Music).clipVolume;
        f.Settle(3f);
        f.Run.Idle(SoundManager.MusicFadeInSeconds + 1f);
        Assert.Equal(clipVolume, MusicVoiceVolume(f), 3);
        Assert.True(f.Sound.loopingAudioSources[0].audioSource.IsPlaying);
        Assert.Equal(0, f.Run.Idle(5f));
        // and one switched on again rises and rests the same way
        f.Sound.SetSoundTypeOnOff(SoundType.Music, false);
        f.Sound.SetSoundTypeOnOff(SoundType.Music, true);
        Assert.InRange(f.Run.Idle(SoundManager.MusicFadeInSeconds + 1f), 1, 40);
        Assert.Equal(clipVolume, MusicVoiceVolume(f), 3);
        Assert.Equal(0, f.Run.Idle(5f));
    }
}
