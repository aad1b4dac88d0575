using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The popups of the game on one layer above the screens, registered with the popup manager, and above
/// them the layer the flying coins cross.
/// </summary>
public sealed class PopupLayer
{
    /// <summary>Coins the development reward button grants.</summary>
    public const int TestReward = 100;

    public required SceneObject Layer { get; init; }
    public required SceneObject CoinLayer { get; init; }
    public required LevelCompletePopup LevelCompletePopup { get; init; }
    public required PurchasePackPopup PurchasePackPopup { get; init; }
    public required SettingsPopup SettingsPopup { get; init; }
    public required RewardAdGrantedPopup RewardGrantedPopup { get; init; }
    public required Popup NotEnoughCoinsPopup { get; init; }
    public required Popup NotEnoughStarsPopup { get; init; }
    /// <summary>The reward button of the not-enough-coins popup; shown only in development builds.</summary>
    public required RewardAdButton RewardButton { get; init; }

    /// <summary>
    /// Builds the popups on <paramref name="layer"/> (a layer over the whole canvas), the flying coins' layer
    /// above them, and registers every popup with <paramref name="manager"/>. <paramref name="coinMarker"/>
    /// is where flying coins land (the coin counter).
    /// </summary>
    public static PopupLayer Build(SceneObject layer, PopupManager manager, RectElement? coinMarker)
    {
        var services = layer.Stage.Services;
        // the reward button, and the row it takes, are there in development builds only
        var coinsPopup = PlainPopups.NotEnoughCoinsPopup(layer, services.IsDevelopmentBuild, out var extra);
        var reward = Widgets.Pill(extra, "button_reward", "Free coins (test)", Look.SecondaryPill, PillStyle.Quiet, IconKind.Coin);
        reward.At(0, 0, Look.SecondaryPill.X, Look.SecondaryPill.Y);
        var rewardButton = reward.SceneObject.AddComponent<RewardAdButton>();
        rewardButton.currencyId = CurrencyManager.Coins;
        rewardButton.amountToReward = TestReward;
        rewardButton.testInEditor = services.IsDevelopmentBuild;
        rewardButton.showRewardGrantedPopup = true;
        rewardButton.rewardGrantedPopupId = PopupIds.RewardGranted;
        // the granted popup opens over this one, which has done its job
        reward.Clicked += () => coinsPopup.Hide(false);
        reward.SceneObject.SetActive(services.IsDevelopmentBuild);

        var coinLayer = new SceneObject("flying_coins", layer);
        coinLayer.Rect.Stretch();
        var levelCoins = Coins(coinLayer, coinMarker);
        var grantedCoins = Coins(coinLayer, coinMarker);

        var built = new PopupLayer
        {
            Layer = layer,
            CoinLayer = coinLayer,
            LevelCompletePopup = LevelCompletePopup.Build(layer, levelCoins),
            PurchasePackPopup = PurchasePackPopup.Build(layer),
            SettingsPopup = SettingsPopup.Build(layer, services.AppVersion),
            RewardGrantedPopup = RewardAdGrantedPopup.Build(layer, grantedCoins),
            NotEnoughCoinsPopup = coinsPopup,
            NotEnoughStarsPopup = PlainPopups.NotEnoughStarsPopup(layer),
            RewardButton = rewardButton,
        };
        // the coins fly over every card
        coinLayer.SetAsLastSibling();
        manager.Register(PopupIds.LevelComplete, built.LevelCompletePopup);
        manager.Register(PopupIds.PurchasePack, built.PurchasePackPopup);
        manager.Register(PopupIds.NotEnoughCoins, built.NotEnoughCoinsPopup);
        manager.Register(PopupIds.NotEnoughStars, built.NotEnoughStarsPopup);
        manager.Register(PopupIds.Settings, built.SettingsPopup);
        manager.Register(PopupIds.RewardGranted, built.RewardGrantedPopup);
        return built;
    }

    /// <summary>Popups registered after the shop, in the order of the ids' list.</summary>
    public static void BuildLater(SceneObject layer, PopupManager manager)
    {
        manager.Register(PopupIds.ContactSupport, ContactSupportPopup.Build(layer));
    }

    /// <summary>A coin flight on <paramref name="coinLayer"/> to <paramref name="marker"/>, ten coins to a flying one.</summary>
    public static CoinAnimationController Coins(SceneObject coinLayer, RectElement? marker)
    {
        var c = coinLayer.AddComponent<CoinAnimationController>();
        c.coinAnimationContainer = coinLayer.Rect;
        c.animateToMarker = marker;
        c.amountPerCoin = 10;
        return c;
    }

    /// <summary>
    /// What a popup shows when opened on its own for a picture: the level-complete popup as the completion
    /// that reaches the coin reward, the pack offer for the first pack sold for coins.
    /// </summary>
    public static object[]? SampleData(string popupId, GameManager? game)
    {
        switch (popupId)
        {
            case PopupIds.LevelComplete:
                var per = game?.numLevelsForReward ?? 10;
                return LevelCompletePopup.InData(true, false, per - 1, per, per, game?.numCoinsRewarded ?? 100);
            case PopupIds.PurchasePack:
                if (game == null) return null;
                foreach (var bundle in game.BundleInfos)
                    foreach (var pack in bundle.packInfos)
                        if (pack.unlockType == PackUnlockType.Coins) return PurchasePackPopup.InData(bundle, pack);
                return null;
            case PopupIds.RewardGranted:
                return RewardAdGrantedPopup.InData(TestReward);
            case PopupIds.PuzzleComplete:
                return PuzzleCompletePopup.Data("Daily · Friday 25 December", "Streak 3 · best 5", 10, ("home", "Home"), ("endless", "Endless"));
            case PopupIds.ContactSupport:
                return new object[] { LConst.Email_Address };
            default:
                return null;
        }
    }
}
