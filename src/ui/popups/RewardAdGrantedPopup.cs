using System.Globalization;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Announces coins granted by the reward button; they fly to the counter as it closes.</summary>
public sealed class RewardAdGrantedPopup : Popup
{
    public SceneObject? coinObject;
    public TextLabel? amountText;
    public CoinAnimationController? coinAnimationController;
    [NotCopied] public int amount;

    public override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        amount = inData is { Length: > 0 } && inData[0] is int a ? a : 0;
        if (amountText != null) amountText.Text = "x " + amount.ToString(CultureInfo.InvariantCulture);
        // the coins are given already; the counter catches up as they land
        if (amount > 0) CoinAnimationController.HoldCounterBack(amount);
    }

    /// <summary>Opens the popup registered as <paramref name="popupId"/> for <paramref name="amount"/> coins granted.</summary>
    public static void Open(int amount, string popupId = PopupIds.RewardGranted) => PopupManager.Instance?.Show(popupId, InData(amount), null);

    /// <summary>The popup's input in the order <see cref="OnShowing"/> reads it: the coins granted.</summary>
    public static object[] InData(int amount) => new object[] { amount };

    public override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        if (coinObject != null) coinAnimationController?.Play(coinObject, amount, null);
    }

    public static RewardAdGrantedPopup Build(SceneObject layer, CoinAnimationController coins)
    {
        const float h = 700f;
        var (popup, card) = PopupFrame.Build<RewardAdGrantedPopup>(layer, "popup_reward_granted", h, "Coins for you");
        popup.coinAnimationController = coins;
        var coin = Widgets.Icon(card, "coin", IconKind.Coin, 140f);
        coin.At(-120, 40, 140, 140);
        popup.coinObject = coin.SceneObject;
        popup.amountText = Widgets.Label(card, "amount", "x 0", Look.Headline, bold: true, alignment: TextAnchor.MiddleLeft, width: 300);
        // the amount starts a gap to the right of the coin, never under it
        popup.amountText.At(-50 + Look.Gap + 150, 40, 300, Look.Headline * 1.4f);
        var collect = Widgets.Pill(card, "button_collect", "Collect", Look.SecondaryPill);
        collect.At(0, PopupFrame.ButtonsY(h), Look.SecondaryPill.X, Look.SecondaryPill.Y);
        collect.Clicked += () => popup.Hide(false);
        return popup;
    }
}
