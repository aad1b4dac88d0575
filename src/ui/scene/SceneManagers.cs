using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The managers of game progress and sound as the scene builder puts them on the scene.</summary>
public sealed record SceneManagers(SceneObject Holder, GameEventManager Events, SaveManager Save, GameManager Game,
                                   CurrencyManager Currency, SoundManager Sound)
{
    /// <summary>
    /// Adds, under <paramref name="root"/>, the event hub, save manager, game manager, currency store and
    /// sound manager in that order (the order of the sections in the save file), with the game's values.
    /// They are configured while inactive and come alive together, so each finds its saved section at
    /// creation. <paramref name="bundles"/> defaults to the shipped content; <paramref name="coinsLabel"/>
    /// and <paramref name="starsLabel"/> are the header's counters, if any.
    /// </summary>
    public static SceneManagers Add(SceneObject root, List<BundleInfo>? bundles = null,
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
        sound.soundInfos = GameSounds.Load(services);

        foreach (var kind in PuzzleKinds.All) kind.AddSection(holder);
        new SceneObject(nameof(PlayRecord), holder).AddComponent<PlayRecord>();

        holder.SetActive(true);
        return new SceneManagers(holder, events, save, game, currency, sound);
    }
}
