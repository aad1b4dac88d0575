namespace Quadrelle.Platform;

/// <summary>
/// The machine's sound output, made by the backend before the scene is built. Every member is called on
/// the main thread (the scene is built on a thread of its own while the window opens, and loads its clips
/// there, before the first frame); none blocks on playback.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound card: clips and sources still work as bookkeeping.</summary>
    bool HasOutput { get; }
    /// <summary>
    /// Loads a WAV file whole, or opens an Ogg Vorbis file to stream from (one voice at a time plays a
    /// streamed clip); a missing file fails with a message that names it.
    /// </summary>
    AudioClip LoadClip(string path);
    IAudioSource CreateSource();
    /// <summary>
    /// Called by the run loop once a frame and at the end of each rest with the time since its last
    /// call (streams music, restarts loops, advances silent playback).
    /// </summary>
    void Update(float deltaSeconds);

    /// <summary>A sound must be seen to between frames (a loop that starts again): the loop then rests in short spells.</summary>
    bool NeedsPolling => false;
}
