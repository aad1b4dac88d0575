/*
 * Plays sound through raylib in two ways: an ordinary clip is loaded whole and a source plays its
 * own alias of it, while a streamed clip is one Music object that its sources share. LoadClip
 * picks the way and records what it loaded, so the device owns the native sounds and sources only
 * borrow them. Loops of ordinary clips and the refilling of streams both depend on Update being
 * called while NeedsPolling is true. Close tears down in order of dependence: sources, then clips
 * and streams, then the audio device.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>Sound through raylib: each clip is loaded once, each source plays its own voice of it.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibSource> sources = new();
    private readonly List<RaylibClip> clips = new();
    private readonly List<StreamClip> streams = new();
    private bool closed;

    public bool HasOutput => !closed;

    public AudioClip LoadClip(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing sound file: {path}", path);
        if (SilentAudioDevice.IsStreamed(path)) return LoadStream(path);
        var sound = RL.LoadSound(path);
        // A failed load shows up as zero frames; throwing here keeps such a sound out of the list
        // that Close unloads.
        if (sound.FrameCount == 0) throw new InvalidDataException($"Not a playable sound file: {path}");
        var clip = new RaylibClip(Path.GetFileNameWithoutExtension(path), sound, SilentAudioDevice.WavLength(path));
        clips.Add(clip);
        return clip;
    }

    // Streams are refilled from Update, every frame or every AudioPollSeconds while the window rests;
    // half-buffers of a quarter second (at 48 kHz; more at lower rates) ride over both and a slow frame.
    private const int StreamBufferFrames = 12000;

    private StreamClip LoadStream(string path)
    {
        // The default size is global to raylib and read when a stream is created, so it is set
        // just before the load and put back to raylib's own choice (0) straight after.
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var music = RL.LoadMusicStream(path);
        RL.SetAudioStreamBufferSizeDefault(0);
        if (music.FrameCount == 0) throw new InvalidDataException($"Not a playable sound file: {path}");
        // Frames over sample rate gives seconds: 480000 frames at 48000 make 10. The floor of 1
        // avoids dividing by a rate of zero.
        var clip = new StreamClip(Path.GetFileNameWithoutExtension(path), music, music.FrameCount / (float)Math.Max(1u, music.Stream.SampleRate));
        streams.Add(clip);
        return clip;
    }

    public IAudioSource CreateSource()
    {
        var s = new RaylibSource(this);
        sources.Add(s);
        return s;
    }

    public void Update(float deltaSeconds)
    {
        for (var i = 0; i < sources.Count; i++) sources[i].Update();
    }

    private void Remove(RaylibSource s) => sources.Remove(s);

    /// <summary>A looping sound is playing: it needs <see cref="Update"/> now and then to start again, drawn frames or not.</summary>
    public bool NeedsPolling
    {
        get
        {
            for (var i = 0; i < sources.Count; i++) if (sources[i].Loops) return true;
            return false;
        }
    }

    public void Close()
    {
        if (closed) return;
        // Dispose removes the source from the list, hence the copy. Aliases share their clip's
        // samples, so they must go before the sounds are unloaded.
        foreach (var s in sources.ToArray()) s.Dispose();
        foreach (var c in clips) RL.UnloadSound(c.Sound);
        clips.Clear();
        foreach (var c in streams) RL.UnloadMusicStream(c.Music);
        streams.Clear();
        RL.CloseAudioDevice();
        closed = true;
    }

    private sealed class RaylibClip : AudioClip
    {
        public RaylibClip(string name, Sound sound, float length)
        {
            Name = name; Sound = sound; LengthSeconds = length;
        }
        public override string Name { get; }
        public override float LengthSeconds { get; }
        public Sound Sound { get; }
    }

    /// <summary>A long sound read from its file as it plays: one voice at a time.</summary>
    private sealed class StreamClip : AudioClip
    {
        public StreamClip(string name, Music music, float length)
        {
            Name = name; Music = music; LengthSeconds = length;
        }
        public override string Name { get; }
        public override float LengthSeconds { get; }
        /// <summary>
        /// A field, not a property: Music is a struct, and Play sets its Looping in place.
        /// </summary>
        public Music Music;
    }

    private sealed class RaylibSource : IAudioSource
    {
        private readonly RaylibAudioDevice device;
        private AudioClip? clip;
        /// <summary>
        /// An alias of the clip's sound, valid only while hasVoice is true.
        /// </summary>
        private Sound voice;
        private bool hasVoice;
        /// <summary>
        /// For a voice, set only when Play found Loop on; for a stream, set by any Play until it
        /// stops or ends.
        /// </summary>
        private bool wantPlaying;
        private float volume = 1f;
        private bool mute;
        private StreamClip? stream;

        public RaylibSource(RaylibAudioDevice device) => this.device = device;

        public AudioClip? Clip
        {
            get => clip;
            set
            {
                if (clip == value) return;
                // Must precede ReleaseVoice, which forgets the voice and stream that Stop acts on.
                Stop();
                ReleaseVoice();
                clip = value;
                if (clip is RaylibClip rc)
                {
                    voice = RL.LoadSoundAlias(rc.Sound);
                    hasVoice = true;
                    ApplyVolume();
                }
                stream = clip as StreamClip;
                // The stream is known only from here, so this call gives it the source's volume
                // and mute.
                ApplyVolume();
            }
        }

        public bool Loop { get; set; }
        public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
        public bool Mute { get => mute; set { mute = value; ApplyVolume(); } }
        // a stream is refilled while it plays, looping or not
        internal bool Loops => wantPlaying && (hasVoice || stream != null);
        /// <summary>
        /// A looping voice still counts as playing in the gap between its end and the Update that
        /// restarts it.
        /// </summary>
        public bool IsPlaying => stream != null ? wantPlaying && RL.IsMusicStreamPlaying(stream.Music)
            : hasVoice && (wantPlaying || RL.IsSoundPlaying(voice));

        private void ApplyVolume()
        {
            if (hasVoice) RL.SetSoundVolume(voice, mute ? 0f : volume);
            if (stream != null) RL.SetMusicVolume(stream.Music, mute ? 0f : volume);
        }

        public void Play()
        {
            if (stream != null)
            {
                // A stream takes Loop only here, so a later change waits for the next Play; a
                // voice has Loop read again each time it ends.
                stream.Music.Looping = Loop;
                RL.PlayMusicStream(stream.Music);
                wantPlaying = true;
                return;
            }
            if (!hasVoice) return;
            RL.PlaySound(voice);
            wantPlaying = Loop;
        }

        public void Stop()
        {
            wantPlaying = false;
            if (hasVoice) RL.StopSound(voice);
            if (stream != null) RL.StopMusicStream(stream.Music);
        }

        // looping: start the voice again as soon as it ends; a stream: read on from the file
        internal void Update()
        {
            if (stream != null)
            {
                if (!wantPlaying) return;
                RL.UpdateMusicStream(stream.Music);
                // Checked after the refill, which is where a stream that doesn't loop reaches its
                // end and stops.
                if (!RL.IsMusicStreamPlaying(stream.Music)) wantPlaying = false;
                return;
            }
            if (wantPlaying && hasVoice && !RL.IsSoundPlaying(voice))
            {
                // Turning Loop off during playback lets the current pass finish, then ends it.
                if (Loop) RL.PlaySound(voice);
                else wantPlaying = false;
            }
        }

        private void ReleaseVoice()
        {
            // Only the reference is dropped; the Music stays loaded for other sources until the
            // device closes.
            stream = null;
            if (!hasVoice) return;
            RL.UnloadSoundAlias(voice);
            hasVoice = false;
        }

        public void Dispose()
        {
            Stop();
            ReleaseVoice();
            device.Remove(this);
        }
    }
}
