using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>What a popup's builder is given: the popup layer, and coin flights that land on the header's counter.</summary>
public sealed class PopupBuild
{
    public required SceneObject Layer { get; init; }
    /// <summary>Above every card, where coins fly.</summary>
    public required SceneObject CoinLayer { get; init; }
    /// <summary>Where flying coins land: the coin counter's coin.</summary>
    public required RectElement? CoinMarker { get; init; }

    /// <summary>A coin flight on the coin layer to the counter, ten coins to a flying one.</summary>
    public CoinAnimationController Coins()
    {
        var c = CoinLayer.AddComponent<CoinAnimationController>();
        c.coinAnimationContainer = CoinLayer.Rect;
        c.animateToMarker = CoinMarker;
        c.amountPerCoin = 10;
        return c;
    }
}

/// <summary>
/// One popup of the game: its id, how it is built on the popup layer, the control the keys start on,
/// and how it opens on its own for a look (with example input, over what it needs).
/// </summary>
public sealed record PopupEntry(string Id, Func<PopupBuild, Popup> Build, string FirstFocus, Action<GameScene> ShowAlone);

/// <summary>
/// Every popup of the game, in the order they are built and registered: a later card draws over an
/// earlier one. A new popup is its own file and a row here. The keys start on the popup's main action,
/// not on its ✕; where that action spends coins or throws a board away they start on the way out
/// instead, so a stray Enter costs nothing. A shop that cannot sell has only its ✕ to start on.
/// </summary>
public static class PopupCatalog
{
    public static readonly IReadOnlyList<PopupEntry> All = new PopupEntry[]
    {
        new(PopupIds.LevelComplete, b => LevelCompletePopup.Build(b.Layer, b.Coins()), "button_next_level", ShowLevelComplete),
        new(PopupIds.PurchasePack, b => PurchasePackPopup.Build(b.Layer), "button_cancel", ShowPackOffer),
        new(PopupIds.NotEnoughCoins, b => NotEnoughCoinsPopup.Build(b.Layer), "button_buy", Plain(PopupIds.NotEnoughCoins)),
        new(PopupIds.NotEnoughStars, b => NotEnoughStarsPopup.Build(b.Layer), "button_ok", _ => NotEnoughStarsPopup.Open(7)),
        new(PopupIds.Settings, b => SettingsPopup.Build(b.Layer, b.Layer.Stage.Services.AppVersion), "toggle_music", Plain(PopupIds.Settings)),
        new(PopupIds.RewardGranted, b => RewardAdGrantedPopup.Build(b.Layer, b.Coins()), "button_collect", _ => RewardAdGrantedPopup.Open(NotEnoughCoinsPopup.TestReward)),
        new(PopupIds.Shop, b => ShopPopup.Build(b.Layer), "package_0", Plain(PopupIds.Shop)),
        new(PopupIds.ContactSupport, b => ContactSupportPopup.Build(b.Layer), "button_ok", _ => ContactSupportPopup.Open(LConst.Email_Address)),
        new(PopupIds.PuzzleComplete, b => PuzzleCompletePopup.Build(b.Layer, b.Coins()), "button_right",
            _ =>
            {
                PlayRecord.Live?.ShowExample("daily", 9);
                PuzzleCompletePopup.Open("Daily · Friday 25 December · Hard", "Streak 3 · best 5", 10, ("home", "Home"), ("endless", "Endless"), null);
            }),
        new(PopupIds.ResetBoard, b => ConfirmPopup.Build(b.Layer, "popup_reset_board", "Reset this board?", "Reset"), "button_cancel", Plain(PopupIds.ResetBoard)),
        new(PopupIds.HowToPlay, b => HowToPlayPopup.Build(b.Layer), "button_ok", Plain(PopupIds.HowToPlay)),
    };

    public static IEnumerable<string> Ids => All.Select(e => e.Id);

    public static PopupEntry? Find(string id) => All.FirstOrDefault(e => e.Id == id);

    /// <summary>Builds every popup on <paramref name="layer"/>, registers it with <paramref name="manager"/>, and puts the coins' layer over them all.</summary>
    public static void Build(SceneObject layer, PopupManager manager, RectElement? coinMarker)
    {
        var coinLayer = new SceneObject("flying_coins", layer);
        coinLayer.Rect.Stretch();
        var build = new PopupBuild { Layer = layer, CoinLayer = coinLayer, CoinMarker = coinMarker };
        foreach (var entry in All)
        {
            var popup = entry.Build(build);
            ScreenCatalog.MarkFirstFocus(popup.SceneObject, entry.FirstFocus);
            manager.Register(entry.Id, popup);
        }
        // the coins fly over every card
        coinLayer.SetAsLastSibling();
    }

    /// <summary>The first pack sold for coins, with its bundle: what the pack offer shows on its own.</summary>
    public static (BundleInfo Bundle, PackInfo Pack)? FirstPackForCoins(GameManager game)
    {
        foreach (var bundle in game.BundleInfos)
            foreach (var pack in bundle.packInfos)
                if (pack.unlockType == PackUnlockType.Coins) return (bundle, pack);
        return null;
    }

    private static Action<GameScene> Plain(string id) => scene => scene.Popups.Show(id);

    // a finished level is looked at over its board, as the completion that reaches the coin reward
    private static void ShowLevelComplete(GameScene scene)
    {
        var game = scene.Managers.Game;
        var bundle = game.BundleInfos.FirstOrDefault();
        if (bundle?.packInfos.FirstOrDefault() is { LevelDatas.Count: > 0 } pack) LevelLauncher.Open(bundle, pack, pack.LevelDatas[0], immediate: true);
        PlayRecord.Live?.ShowExample(PlayRecord.LevelKind, 4);
        var per = game.numLevelsForReward;
        scene.Popups.Show(PopupIds.LevelComplete, LevelCompletePopup.InData(true, false, per - 1, per, per, game.numCoinsRewarded));
    }

    private static void ShowPackOffer(GameScene scene)
    {
        if (FirstPackForCoins(scene.Managers.Game) is { } offer) PurchasePackPopup.Open(offer.Bundle, offer.Pack, null);
        else scene.Popups.Show(PopupIds.PurchasePack);
    }
}
