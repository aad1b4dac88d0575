namespace ferrix;

// The coin packages every popup carries; the shop's package buttons open the deposit panel through them.
public partial class Popup
{
    /// <summary>Package prices in dollars.</summary>
    public int[] price = CoinPackages.Prices.ToArray();
    /// <summary>Coins each package gives.</summary>
    public int[] earn = CoinPackages.Coins.ToArray();

    /// <summary>Opens the deposit panel for package <paramref name="index"/> (0 to 5); the popup stays open.</summary>
    public void ClickPakage(int index)
    {
        var cash = price[index];
        var coins = earn[index];
        var after = coins + (CurrencyManager.Instance?.GetAmount(CurrencyManager.Coins) ?? 0);
        var panel = ShopDetailUICtr.Share;
        if (panel == null)
        {
            Quadrelle.Platform.Log.Error("[Popup] ClickPakage | There is no deposit panel");
            return;
        }
        panel.Show(cash, coins, after);
    }
}
