namespace Quadrelle.Platform;

/// <summary>One playing voice. A sound gets a source of its own. Main thread only, like its device.</summary>
public interface IAudioSource : IDisposable
{
    AudioClip? Clip { get; set; }
    bool Loop { get; set; }
    float Volume { get; set; }
    bool Mute { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}
