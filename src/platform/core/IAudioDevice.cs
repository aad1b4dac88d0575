namespace Quadrelle.Platform;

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
    /// <summary>Called once a frame (streams music, advances silent playback).</summary>
    void Update(float deltaSeconds);
}
