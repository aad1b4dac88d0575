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
    /// <summary>How far a fade has brought it to its volume, 0 to 1.</summary>
    public float fade = 1f;
    /// <summary>When its fade began (unscaled game time); not a number until its first frame.</summary>
    public float fadeStartedAt = float.NaN;
}
