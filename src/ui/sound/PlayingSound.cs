using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>A sound that is playing: what it is and the source that plays it.</summary>
public sealed class PlayingSound
{
    public PlayingSound(SoundInfo soundInfo, AudioSource audioSource)
    {
        this.soundInfo = soundInfo;
        this.audioSource = audioSource;
    }

    public SoundInfo soundInfo;
    public AudioSource audioSource;
}
