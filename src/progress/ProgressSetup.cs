using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The managers of game progress as the scene builder puts them on the scene.</summary>
public static class ProgressSetup
{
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
        ("music", "music.wav", SoundType.Music, true, 0.35f),
    };

    /// <summary>The id a <see cref="ButtonSound"/> plays for an ordinary button.</summary>
    public const string ButtonClickSoundId = "button-click";

    public sealed record Managers(SceneObject Holder, GameEventManager Events, SaveManager Save, GameManager Game,
                                  CurrencyManager Currency, SoundManager Sound);

    /// <summary>
    /// Adds, under <paramref name="root"/>, the event hub, save manager, game manager, currency store and
    /// sound manager in that order (the order of the sections in the save file), with the game's values.
    /// They are configured while inactive and come alive together, so each finds its saved section at
    /// creation. <paramref name="bundles"/> defaults to the shipped content; <paramref name="coinsLabel"/>
    /// and <paramref name="starsLabel"/> are the header's counters, if any.
    /// </summary>
    public static Managers AddManagers(SceneObject root, List<BundleInfo>? bundles = null,
                                       TextLabel? coinsLabel = null, TextLabel? starsLabel = null)
    {
        var services = root.Stage.Services;
        var holder = new SceneObject("Managers", root);
        holder.SetActive(false);

        var events = new SceneObject("GameEventManager", holder).AddComponent<GameEventManager>();
        var save = new SceneObject("SaveManager", holder).AddComponent<SaveManager>();

        var game = new SceneObject("GameManager", holder).AddComponent<GameManager>();
        game.bundleInfos = bundles ?? GameContent.CreateBundles(services.Assets);
        game.hintCoinCost = GameContent.HintCoinCost;
        game.numLevelsForReward = GameContent.NumLevelsForReward;
        game.numCoinsRewarded = GameContent.NumCoinsRewarded;

        var currency = new SceneObject("CurrencyManager", holder).AddComponent<CurrencyManager>();
        currency.currencyInfos.Add(new CurrencyManager.CurrencyInfo
        {
            id = CurrencyManager.Coins,
            startingAmount = GameContent.StartingCoins,
            settings = new CurrencyManager.Settings { currencyText = coinsLabel },
        });
        currency.currencyInfos.Add(new CurrencyManager.CurrencyInfo
        {
            id = CurrencyManager.Stars,
            startingAmount = GameContent.StartingStars,
            settings = new CurrencyManager.Settings { currencyText = starsLabel },
        });

        var sound = new SceneObject("SoundManager", holder).AddComponent<SoundManager>();
        sound.soundInfos = LoadSounds(services);

        new SceneObject("DailyProgress", holder).AddComponent<DailyProgress>();
        new SceneObject("EndlessProgress", holder).AddComponent<EndlessProgress>();

        holder.SetActive(true);
        return new Managers(holder, events, save, game, currency, sound);
    }

    /// <summary>
    /// Navigation without a canvas, for scenes of the managers alone: a screen manager over plain,
    /// empty screens with the game's four ids, and the popup manager.
    /// </summary>
    public static (ScreenManager Screens, PopupManager Popups) AddNavigation(SceneObject root)
    {
        var screens = new SceneObject("ScreenManager", root).AddComponent<ScreenManager>();
        foreach (var id in ScreenIds.All)
        {
            var o = new SceneObject(id, root);
            o.SetActive(false);
            var screen = o.AddComponent<Screen>();
            screen.id = id;
            screens.screens.Add(screen);
        }
        return (screens, new SceneObject("PopupManager", root).AddComponent<PopupManager>());
    }

    /// <summary>The game's sound list; a clip that cannot be loaded is named in an error and stays silent.</summary>
    public static List<SoundInfo> LoadSounds(PlatformServices services)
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
