/*
 * Stands in for audio output by tracking time alone. LoadClip reads a clip's length from the
 * file's headers, CreateSource registers a source in the device's list, and Update advances the
 * listed sources by the elapsed seconds. A playing source therefore ends or loops only as Update
 * is called. Disposing a source takes it off the list.
 */
namespace Quadrelle.Platform;

/// <summary>No sound card: keeps the bookkeeping (a source plays for its clip's length) and makes no sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentSource> sources = new();

    public bool HasOutput => false;

    /// <summary>
    /// A missing file throws, but one whose length cannot be read still loads, with length 0; a
    /// source playing it stops at the next Update, even when looping.
    /// </summary>
    public AudioClip LoadClip(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing sound file: {path}", path);
        return new SilentClip(Path.GetFileNameWithoutExtension(path), LengthOf(path));
    }

    public IAudioSource CreateSource()
    {
        var s = new SilentSource(this);
        sources.Add(s);
        return s;
    }

    public void Update(float deltaSeconds)
    {
        for (var i = 0; i < sources.Count; i++) sources[i].Advance(deltaSeconds);
    }

    private void Remove(SilentSource s) => sources.Remove(s);

    /// <summary>Length of a sound file, WAV or Ogg Vorbis, from its headers; 0 when it cannot tell.</summary>
    public static float LengthOf(string path) =>
        IsStreamed(path) ? OggLength.Of(path) : WavLength(path);

    /// <summary>Long sounds (the music) come as Ogg Vorbis and are streamed from the file rather than held decoded.</summary>
    public static bool IsStreamed(string path) => path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Length of a PCM WAV file from its header; 0 when it cannot tell.</summary>
    public static float WavLength(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            // Each chunk starts with 8 bytes, a 4-character id and a size; with fewer left, the
            // scan ends and the result is 0.
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ")
                {
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    // 12 bytes of the chunk are already read (2 + 2 + 4 + 4), so a 16-byte chunk
                    // has 4 left to skip.
                    f.Position += size - 12;
                }
                else if (id == "data")
                    return byteRate > 0 ? (float)size / byteRate : 0;
                else f.Position += size;
            }
        }
        catch (IOException) { }
        return 0;
    }

    private sealed class SilentClip : AudioClip
    {
        public SilentClip(string name, float length) { Name = name; LengthSeconds = length; }
        public override string Name { get; }
        public override float LengthSeconds { get; }
    }

    private sealed class SilentSource : IAudioSource
    {
        private readonly SilentAudioDevice device;
        private float position;
        public SilentSource(SilentAudioDevice device) => this.device = device;
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public bool Mute { get; set; }
        public bool IsPlaying { get; private set; }
        /// <summary>
        /// Starts from the beginning each time, even when already playing; without a clip it does
        /// nothing.
        /// </summary>
        public void Play() { if (Clip == null) return; position = 0; IsPlaying = true; }
        public void Stop() => IsPlaying = false;
        public void Dispose() { IsPlaying = false; device.Remove(this); }

        internal void Advance(float dt)
        {
            if (!IsPlaying || Clip == null) return;
            position += dt;
            if (position >= Clip.LengthSeconds)
            {
                // The remainder keeps the overshoot: 2.5 seconds into a 2-second clip becomes 0.5.
                // A zero length must not get here, as the remainder would be NaN.
                if (Loop && Clip.LengthSeconds > 0) position %= Clip.LengthSeconds;
                else IsPlaying = false;
            }
        }
    }
}
