using System.Text.Json;
using ferrix;
using Quadrelle.Platform;

/// <summary>
/// Orders whose payment page was opened and whose coins are not yet given. They are in the save from
/// the moment the order reply arrives, so money paid before a crash or a closed window still turns into
/// coins: at the next start each open order is asked about again.
/// </summary>
public sealed class PendingDeposits : SingletonComponent<PendingDeposits>, ISaveable
{
    public const string DepositSuccess = "Deposit Success";

    public sealed record OpenOrder(string OrderNo, int Coins);

    private readonly List<OpenOrder> orders = new();
    // Orders whose coins this run already gave: a second "paid" answer for one of them gives nothing.
    [NotCopied] private readonly HashSet<string> credited = new();

    public string SaveId => "deposits";

    public IReadOnlyList<OpenOrder> Orders => orders;

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        LoadSection(SaveManager.Instance?.LoadSave(this));
    }

    public override void OnStart()
    {
        foreach (var order in orders.ToArray()) QueryAgain(order);
    }

    private void QueryAgain(OpenOrder order) =>
        LServer.QueryOrder(order.OrderNo, paid =>
        {
            if (paid && Credit(order.OrderNo, order.Coins)) LAPI.ShowToast(DepositSuccess, 5);
        });

    private void LoadSection(JsonElement? section)
    {
        if (section is not { ValueKind: JsonValueKind.Object } s || !s.TryGetProperty("open_orders", out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("order_no", out var no) && no.ValueKind == JsonValueKind.String && no.GetString() is { Length: > 0 } orderNo
                && item.TryGetProperty("coins", out var c) && c.TryGetInt32(out var coins) && coins > 0)
                orders.Add(new OpenOrder(orderNo, coins));
            else
                Log.Warning("[PendingDeposits] An open order in the save is unreadable and is skipped: " + item.GetRawText());
        }
    }

    public Dictionary<string, object> Save() => new()
    {
        ["open_orders"] = orders.Select(o => (object)new Dictionary<string, object> { ["order_no"] = o.OrderNo, ["coins"] = o.Coins }).ToList(),
    };

    /// <summary>Keeps an order whose page is about to open, and writes the save at once.</summary>
    public void Add(string orderNo, int coins)
    {
        if (credited.Contains(orderNo) || orders.Any(o => o.OrderNo == orderNo)) return;
        orders.Add(new OpenOrder(orderNo, coins));
        SaveManager.Instance?.Save();
    }

    /// <summary>Drops an order the pay center refused.</summary>
    public void Forget(string orderNo)
    {
        if (orders.RemoveAll(o => o.OrderNo == orderNo) > 0) SaveManager.Instance?.Save();
    }

    /// <summary>Gives a paid order's coins, once; false when this order's coins were already given.</summary>
    public bool Credit(string orderNo, int coins)
    {
        if (credited.Contains(orderNo)) return false;
        var currency = CurrencyManager.Instance;
        if (currency == null)
        {
            // The order stays open, so the next start gives its coins.
            Log.Error("[PendingDeposits] No currency store for the coins of order " + orderNo);
            return false;
        }
        credited.Add(orderNo);
        orders.RemoveAll(o => o.OrderNo == orderNo);
        // Give writes the save, which now holds the coins and no longer the open order.
        currency.Give(CurrencyManager.Coins + ";" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }
}
