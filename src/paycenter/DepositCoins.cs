using ferrix;
using Quadrelle.Platform;

/// <summary>
/// The coins of a paid order burst from the middle of the screen and fly to the coin counter, which
/// rises as they land, as a level's reward does. The coins are given before the flight.
/// </summary>
public sealed class DepositCoins : Component
{
    /// <summary>About this many coins fly, whatever the amount.</summary>
    public const int FlyingCoins = 12;

    public CoinAnimationController? controller;
    /// <summary>The coin the flying ones are copied from, hidden in the middle of the layer.</summary>
    public SceneObject? coin;

    public void Fly(int amount)
    {
        if (controller == null || coin == null || amount <= 0) return;
        controller.animateToMarker ??= CounterMarker();
        controller.amountPerCoin = Math.Max(1, (int)Math.Ceiling(amount / (double)FlyingCoins));
        CoinAnimationController.HoldCounterBack(amount);
        controller.Play(coin, amount, null);
    }

    // the coin icon of the header's counter, found when first needed (the header is built apart from us)
    private static RectElement? CounterMarker()
    {
        var label = CurrencyManager.Instance?.GetCurrencyInfo(CurrencyManager.Coins)?.settings.currencyText;
        return label == null ? null : label.SceneObject.Parent?.FindChild("icon")?.Rect ?? label.Rect;
    }
}
