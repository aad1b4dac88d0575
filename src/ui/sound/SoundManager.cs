/*
 * Turns a sound id into a child element with a voice of its own and tracks it until it ends or is
 * stopped. Play finds the sound, checks the switch for its type and files the source as a one-shot
 * or a loop; OnFrame clears finished one-shots, while loops stay until a stop removes them. The
 * switches are loaded in OnCreate, before OnStart begins the looped sounds, so music saved as off
 * does not start.
 */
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

    public string SaveId => "sound_manager";

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        playingAudioSources = new List<PlayingSound>();
        loopingAudioSources = new List<PlayingSound>();
        LoadSave();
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
        // A sound whose type is off is dropped, not held back for later.
        if (!IsOn(info.type)) return;

        var element = new SceneObject("sound_" + id, SceneObject);
        var source = element.AddComponent<AudioSource>();
        source.Setup(Stage.Services.Audio.CreateSource(), info.audioClip, loop, info.clipVolume);
        source.PlayAfter(playDelay);
        (loop ? loopingAudioSources : playingAudioSources).Add(new PlayingSound(info, source));
    }

    public override void OnFrame()
    {
        for (var i = playingAudioSources.Count - 1; i >= 0; i--)
        {
            var playing = playingAudioSources[i];
            // A sound waiting out its delay counts as playing, so it is not cleared before it
            // starts. Walking backwards keeps RemoveAt from shifting entries still to be visited.
            if (playing.audioSource.IsAlive && playing.audioSource.IsPlaying) continue;
            playing.audioSource.SceneObject.Destroy();
            playingAudioSources.RemoveAt(i);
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
