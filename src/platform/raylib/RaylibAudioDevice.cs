/*
 * Plays sound clips through raylib, giving each source its own alias of a clip's sound, so several
 * can play the same clip at different volumes. LoadClip keeps the loaded sound in the device, and
 * assigning a source's Clip makes the alias that Play, Stop and the volume settings act on.
 * Looping is done by hand: Play records the wish to loop, and the device's Update restarts voices
 * that have ended. Close releases sources first, then clips, then the audio device.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>Sound through raylib: each clip is loaded once, each source plays its own voice of it.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibSource> sources = new();
    private readonly List<RaylibClip> clips = new();
    private bool closed;

    public bool HasOutput => !closed;

    public AudioClip LoadClip(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing sound file: {path}", path);
        var sound = RL.LoadSound(path);
        // raylib reports a failed load as an empty sound, not an exception, so zero frames is the
        // sign of failure.
        if (sound.FrameCount == 0) throw new InvalidDataException($"Not a playable sound file: {path}");
        var clip = new RaylibClip(Path.GetFileNameWithoutExtension(path), sound, SilentAudioDevice.WavLength(path));
        clips.Add(clip);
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
        // Dispose takes the source out of the list, hence the copy. Aliases share their clip's
        // samples, so they go before the clips are unloaded.
        foreach (var s in sources.ToArray()) s.Dispose();
        foreach (var c in clips) RL.UnloadSound(c.Sound);
        clips.Clear();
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

    private sealed class RaylibSource : IAudioSource
    {
        private readonly RaylibAudioDevice device;
        private AudioClip? clip;
        private Sound voice;
        private bool hasVoice;
        private bool wantPlaying;
        private float volume = 1f;
        private bool mute;

        public RaylibSource(RaylibAudioDevice device) => this.device = device;

        public AudioClip? Clip
        {
            get => clip;
            set
            {
                if (clip == value) return;
                Stop();
                ReleaseVoice();
                clip = value;
                // A null clip, or one of another type, leaves the source without a voice, and Play
                // then does nothing.
                if (clip is RaylibClip rc)
                {
                    voice = RL.LoadSoundAlias(rc.Sound);
                    hasVoice = true;
                    // A new alias does not know the volume and mute set earlier, so they are sent
                    // again.
                    ApplyVolume();
                }
            }
        }

        public bool Loop { get; set; }
        public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
        public bool Mute { get => mute; set { mute = value; ApplyVolume(); } }
        internal bool Loops => wantPlaying && hasVoice;
        /// <summary>
        /// wantPlaying covers the gap between a loop's end and its restart in Update, when raylib
        /// reports the voice as stopped.
        /// </summary>
        public bool IsPlaying => hasVoice && (wantPlaying || RL.IsSoundPlaying(voice));

        private void ApplyVolume()
        {
            // The stored volume survives muting: at 0.7, muting sends 0 and unmuting sends 0.7
            // again.
            if (hasVoice) RL.SetSoundVolume(voice, mute ? 0f : volume);
        }

        public void Play()
        {
            if (!hasVoice) return;
            RL.PlaySound(voice);
            wantPlaying = Loop;
        }

        public void Stop()
        {
            wantPlaying = false;
            if (hasVoice) RL.StopSound(voice);
        }

        // looping: start the voice again as soon as it ends
        internal void Update()
        {
            if (wantPlaying && hasVoice && !RL.IsSoundPlaying(voice))
            {
                // Loop is read again at each end: switched off while playing, the current pass
                // finishes and the wish is dropped.
                if (Loop) RL.PlaySound(voice);
                else wantPlaying = false;
            }
        }

        private void ReleaseVoice()
        {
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
