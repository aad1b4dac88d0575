using System.Collections;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Plays the app's sounds, one source each, and keeps the music and effect switches.</summary>
public sealed class SoundManager : SingletonComponent<SoundManager>, ISaveable
{
    public List<SoundInfo> soundInfos = new();
    [NotCopied] public List<PlayingSound> playingAudioSources = new();
    [NotCopied] public List<PlayingSound> loopingAudioSources = new();

    public bool IsMusicOn { get; private set; } = true;
    public bool IsSoundEffectsOn { get; private set; } = true;

    /// <summary>Preference keys of the two volumes, in percent.</summary>
    public const string MusicVolumeKey = "music_volume", EffectsVolumeKey = "effects_volume";

    /// <summary>Seconds the music takes to rise to its volume when it starts, so it never sets in at full.</summary>
    public const float MusicFadeInSeconds = 2f;

    /// <summary>The music's volume, 0 to 1, over each clip's own; kept in the preferences.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>The effects' volume, 0 to 1, over each clip's own; kept in the preferences.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    public string SaveId => "sound_manager";

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        playingAudioSources = new List<PlayingSound>();
        loopingAudioSources = new List<PlayingSound>();
        LoadSave();
        var preferences = Stage.Services.Preferences;
        MusicVolume = Math.Clamp(preferences.GetInt(MusicVolumeKey, 100), 0, 100) / 100f;
        EffectsVolume = Math.Clamp(preferences.GetInt(EffectsVolumeKey, 100), 0, 100) / 100f;
        if (!Stage.Services.Audio.HasOutput)
            Log.Warning("[SoundManager] No sound output on this machine: sounds are tracked but silent.");
    }

    public override void OnStart()
    {
        foreach (var info in soundInfos.ToArray())
            if (info.playAndLoopOnStart) Play(info.id, true, 0);
    }

    /// <summary>
    /// Both switches go back to on first, so a missing section or member leaves its switch on.
    /// Returns false when there was no readable section.
    /// </summary>
    public bool LoadSave()
    {
        IsMusicOn = true;
        IsSoundEffectsOn = true;
        var section = SaveManager.Instance?.LoadSave(this);
        if (section == null) return false;
        // each switch on its own: a damaged one must not turn the other back on
        var saved = SaveManager.Section(nameof(SoundManager), SaveId, section.Value);
        if (!saved.IsReadable()) return false;
        saved.Member("is_music_on", "on", e => IsMusicOn = JsonElementRead.Bool(e));
        saved.Member("is_sound_effects_on", "on", e => IsSoundEffectsOn = JsonElementRead.Bool(e));
        return true;
    }

    public Dictionary<string, object> Save() => new()
    {
        ["is_music_on"] = IsMusicOn,
        ["is_sound_effects_on"] = IsSoundEffectsOn,
    };

    public void Play(string id) => Play(id, false, 0);

    public void Play(string id, bool loop, float playDelay)
    {
        var info = soundInfos.Find(s => s.id == id);
        if (info == null)
        {
            Log.Error("[SoundManager] There is no Sound Info with the given id: " + id);
            return;
        }
        if (!IsOn(info.type)) return;

        var element = new SceneObject("sound_" + id, SceneObject);
        var source = element.AddComponent<AudioSource>();
        var playing = new PlayingSound(info, source);
        // the music rises from silence; effects start at their volume
        if (info.type == SoundType.Music) playing.fade = 0f;
        source.Setup(Stage.Services.Audio.CreateSource(), info.audioClip, loop, VolumeOf(playing));
        source.PlayAfter(playDelay);
        (loop ? loopingAudioSources : playingAudioSources).Add(playing);
    }

    private float VolumeOf(PlayingSound p) =>
        p.soundInfo.clipVolume * (p.soundInfo.type == SoundType.Music ? MusicVolume : EffectsVolume) * p.fade;

    /// <summary>
    /// Sets the music's or the effects' volume (0 to 1), for what plays now and what plays next, and
    /// keeps it in the preferences.
    /// </summary>
    public void SetVolume(SoundType type, float volume)
    {
        volume = PreviewVolume(type, volume);
        var percent = (int)MathF.Round(volume * 100f);
        var key = type == SoundType.Music ? MusicVolumeKey : EffectsVolumeKey;
        var preferences = Stage.Services.Preferences;
        if (preferences.GetInt(key, 100) != percent) preferences.SetInt(key, percent);
    }

    /// <summary>Sets a volume for what plays now and next without keeping it (a slider being dragged); returns it clamped.</summary>
    public float PreviewVolume(SoundType type, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (type == SoundType.Music) MusicVolume = volume;
        else EffectsVolume = volume;
        foreach (var list in new[] { playingAudioSources, loopingAudioSources })
            foreach (var p in list)
                if (p.soundInfo.type == type && p.audioSource.Voice != null) p.audioSource.Voice.Volume = VolumeOf(p);
        return volume;
    }

    public float VolumeOf(SoundType type) => type == SoundType.Music ? MusicVolume : EffectsVolume;

    public override void OnFrame()
    {
        FadeIn();
        for (var i = playingAudioSources.Count - 1; i >= 0; i--)
        {
            var playing = playingAudioSources[i];
            if (playing.audioSource.IsAlive && playing.audioSource.IsPlaying) continue;
            playing.audioSource.SceneObject.Destroy();
            playingAudioSources.RemoveAt(i);
        }
    }

    // by the clock rather than by frames: a resting window runs few of them, each after a longer wait
    private void FadeIn()
    {
        var now = Stage.Time.UnscaledNow;
        foreach (var p in loopingAudioSources)
        {
            if (p.fade >= 1f || p.audioSource.Voice == null || !p.audioSource.IsPlaying) continue;
            if (float.IsNaN(p.fadeStartedAt)) p.fadeStartedAt = now;
            p.fade = Math.Clamp((now - p.fadeStartedAt) / MusicFadeInSeconds, 0f, 1f);
            p.audioSource.Voice.Volume = VolumeOf(p);
            // steps a tenth of a second apart are smooth to the ear and keep the resting window resting
            Stage.RequestFrameIn(0.1f);
        }
    }

    public void Stop(string id) => StopWhere(p => p.soundInfo.id == id);

    public void Stop(SoundType type) => StopWhere(p => p.soundInfo.type == type);

    private void StopWhere(Predicate<PlayingSound> match)
    {
        foreach (var list in new[] { playingAudioSources, loopingAudioSources })
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!match(list[i])) continue;
                var source = list[i].audioSource;
                source.Stop();
                source.SceneObject.Destroy();
                // Stepping back after the removal keeps the next entry from being skipped: with
                // matches at 0 and 1, the second moves to 0 and is looked at next.
                list.RemoveAt(i--);
            }
        }
    }

    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        // Without this return, turning on music that is already on would start a second copy of
        // each loop.
        if (IsOn(type) == isOn) return;
        if (type == SoundType.Music) IsMusicOn = isOn;
        else IsSoundEffectsOn = isOn;
        if (isOn)
        {
            // The switch is already set by now, as Play would otherwise refuse. Loops not marked
            // to start by themselves do not come back.
            foreach (var info in soundInfos.ToArray())
                if (info.type == type && info.playAndLoopOnStart) Play(info.id, true, 0);
        }
        else Stop(type);
    }

    private bool IsOn(SoundType type) => type == SoundType.Music ? IsMusicOn : IsSoundEffectsOn;
}
