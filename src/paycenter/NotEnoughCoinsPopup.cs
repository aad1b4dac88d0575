using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// "Not enough coins": how coins come, OK, and a gold Buy coins button that takes the player to the
/// shop (the pay center starts settling as the pointer comes over it). Development builds add a
/// button that grants test coins, in a row of its own.
/// </summary>
public static class NotEnoughCoinsPopup
{
    /// <summary>Coins the development reward button grants.</summary>
    public const int TestReward = 100;

    public static Popup Build(SceneObject layer)
    {
        var development = layer.Stage.Services.IsDevelopmentBuild;
        var popup = PlainPopups.Message(layer, "popup_not_enough_coins", "Not enough coins",
            "Every tenth level you finish brings more coins.", development, out var extra);
        var reward = Widgets.Pill(extra, "button_reward", "Free coins (test)", Look.SecondaryPill, PillStyle.Quiet, IconKind.Coin);
        reward.At(0, 0, Look.SecondaryPill.X, Look.SecondaryPill.Y);
        var rewardButton = reward.SceneObject.AddComponent<RewardAdButton>();
        rewardButton.currencyId = CurrencyManager.Coins;
        rewardButton.amountToReward = TestReward;
        rewardButton.testInEditor = development;
        rewardButton.showRewardGrantedPopup = true;
        rewardButton.rewardGrantedPopupId = PopupIds.RewardGranted;
        // the granted popup opens over this one, which has done its job
        reward.Clicked += () => popup.Hide(false);
        reward.SceneObject.SetActive(development);
        AddBuyButton(popup);
        return popup;
    }

    private static void AddBuyButton(Popup popup)
    {
        var card = popup.animContainer!.SceneObject;
        var ok = card.FindChild("button_ok")!;
        var size = new Vector2(380f, Look.SecondaryPill.Y);
        var y = ok.Rect.AnchoredPosition.Y;
        ok.Rect.AnchoredPosition = new Vector2(-(size.X + Look.Gap) / 2, y);
        ok.Rect.SizeDelta = size;
        // buying is the way on, so OK steps down to the secondary colour
        if (ok.GetComponent<Image>() is { } okImage) okImage.Color = Look.Secondary;
        var buy = Widgets.Pill(card, "button_buy", "Buy coins", size, PillStyle.Primary, IconKind.Plus);
        buy.At((size.X + Look.Gap) / 2, y, size.X, size.Y);
        buy.Clicked += () =>
        {
            popup.Hide(false);
            PopupManager.Instance?.Show(PopupIds.Shop);
        };
        buy.SceneObject.AddComponent<PayCenterWarmUp>();
    }
}
