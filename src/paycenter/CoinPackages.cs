using System.Globalization;

/// <summary>The six coin packages sold in the shop: price in dollars and the coins each gives.</summary>
public static class CoinPackages
{
    public static IReadOnlyList<int> Prices { get; } = new[] { 5, 10, 20, 50, 100, 200 };
    public static IReadOnlyList<int> Coins { get; } = new[] { 500, 1200, 2600, 7000, 15000, 32000 };

    /// <summary>Coins by the price text an order carries ("amount"), for the sandbox's payment page.</summary>
    public static IReadOnlyDictionary<string, int> ByPrice() =>
        Prices.Select((p, i) => (Text: ((float)p).ToString("G7", CultureInfo.InvariantCulture), Coins: Coins[i]))
            .ToDictionary(x => x.Text, x => x.Coins);
}
