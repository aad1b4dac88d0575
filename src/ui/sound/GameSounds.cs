using Quadrelle.Platform;

namespace ferrix;

/// <summary>The game's sounds, as the scene hands them to the sound manager.</summary>
public static class GameSounds
{
    /// <summary>The id a <see cref="ButtonSound"/> plays for an ordinary button.</summary>
    public const string ButtonClickSoundId = "button-click";

    /// <summary>The game's sounds: id, file under assets/sounds/, kind, loops from the start, volume.</summary>
    public static readonly (string Id, string File, SoundType Type, bool Loop, float Volume)[] Sounds =
    {
        ("shape-selected", "shape-selected.wav", SoundType.SoundEffect, false, 0.8f),
        ("shape-placed", "shape-placed.wav", SoundType.SoundEffect, false, 0.8f),
        ("hint-used", "hint-used.wav", SoundType.SoundEffect, false, 0.9f),
        ("level-completed", "level-completed.wav", SoundType.SoundEffect, false, 1f),
        ("coins_rewarded", "coins_rewarded.wav", SoundType.SoundEffect, false, 0.9f),
        ("coin", "coin.wav", SoundType.SoundEffect, false, 0.6f),
        (ButtonClickSoundId, "button-click.wav", SoundType.SoundEffect, false, 0.7f),
        ("music", "music.ogg", SoundType.Music, true, 0.35f),
    };

    /// <summary>The game's sound list; a clip that cannot be loaded is named in an error and stays silent.</summary>
    public static List<SoundInfo> Load(PlatformServices services)
    {
        var list = new List<SoundInfo>();
        foreach (var (id, file, type, loop, volume) in Sounds)
        {
            AudioClip? clip = null;
            try { clip = services.Audio.LoadClip(services.Assets.PathOf("sounds/" + file)); }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
            {
                Log.Error($"[SoundManager] Cannot load the sound {file}: {e.Message}");
            }
            list.Add(new SoundInfo { id = id, audioClip = clip, type = type, playAndLoopOnStart = loop, clipVolume = volume });
        }
        return list;
    }
}
