using System.Collections;
using System.Globalization;
using System.Text.Json;
using ferrix;
using Quadrelle.Platform;

/// <summary>
/// Orders whose payment page was opened and whose coins are not yet given. They are in the save from
/// the moment the order reply arrives, so money paid before a crash or a closed window still turns into
/// coins: at each start every open order is asked about again, one after another. An order leaves only
/// with its coins, when too many are open, or when it is old and the pay center, asked at a start,
/// answered that it is not paid: the clock alone never drops one (it may be set wrong).
/// </summary>
public sealed class PendingDeposits : SingletonComponent<PendingDeposits>, ISaveable
{
    public const string DepositSuccess = "Deposit Success";

    /// <summary>The most open orders kept; past that the oldest goes.</summary>
    public const int MaxOpenOrders = 50;

    /// <summary>An order opened longer ago than this is dropped when a start's query answers it is not paid.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(30);

    public sealed record OpenOrder(string OrderNo, int Coins, DateTime Opened);

    private readonly List<OpenOrder> orders = new();
    // Orders whose coins this run already gave: a second "paid" answer for one of them gives nothing.
    [NotCopied] private readonly HashSet<string> credited = new();

    public string SaveId => "deposits";

    public IReadOnlyList<OpenOrder> Orders => orders;

    /// <summary>Shows the coins of a paid order flying to the coin counter; none, the counter just changes.</summary>
    public DepositCoins? coins;

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        LoadSection(SaveManager.Instance?.LoadSave(this));
    }

    public override void OnStart()
    {
        // written here, once every part of the save has registered: a save now would leave out the ones still to come
        if (droppedAtLoad) SaveManager.Instance?.Save();
        if (orders.Count == 0) return;
        // the settings (and the sandbox) are made on a worker; the first frame does not wait for them
        LConst.Prepare();
        StartRoutine(AskAtStart(orders.ToArray()));
    }

    // One query at a time, without the waiting overlay: the player plays on meanwhile.
    private IEnumerator AskAtStart(OpenOrder[] open)
    {
        yield return new WaitUntil(() => LConst.IsSettled);
        foreach (var order in open)
        {
            if (!orders.Contains(order)) continue;
            var answered = false;
            LServer.AskOrder(order.OrderNo, answer =>
            {
                answered = true;
                if (answer == LServer.OrderAnswer.Paid && Credit(order.OrderNo, order.Coins)) LAPI.ShowToast(DepositSuccess, 5);
                else if (answer == LServer.OrderAnswer.NotPaid && IsTooOld(order)) DropTooOld(order);
            }, showWaiting: false);
            yield return new WaitUntil(() => answered);
        }
    }

    private void LoadSection(JsonElement? section)
    {
        if (section is not { ValueKind: JsonValueKind.Object } s || !s.TryGetProperty("open_orders", out var list) || list.ValueKind != JsonValueKind.Array) return;
        var now = LTools.UtcNow;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("order_no", out var no) && no.ValueKind == JsonValueKind.String && no.GetString() is { Length: > 0 } orderNo
                && item.TryGetProperty("coins", out var c) && c.TryGetInt32(out var coins) && coins > 0)
            {
                // an order kept before orders had an opening time counts from now
                var opened = item.TryGetProperty("opened", out var o) && o.TryGetInt64(out var ms) && ms > 0
                    ? DateTime.UnixEpoch.AddMilliseconds(Math.Min(ms, (long)(now - DateTime.UnixEpoch).TotalMilliseconds))
                    : now;
                orders.Add(new OpenOrder(orderNo, coins, opened));
            }
            else
                Log.Warning("[PendingDeposits] An open order in the save is unreadable and is skipped: " + item.GetRawText());
        }
        orders.Sort((a, b) => a.Opened.CompareTo(b.Opened));
        while (orders.Count > MaxOpenOrders)
        {
            Drop(orders[0], "more than " + MaxOpenOrders.ToString(CultureInfo.InvariantCulture) + " orders are open");
            droppedAtLoad = true;
        }
    }

    [NotCopied] private bool droppedAtLoad;

    private static bool IsTooOld(OpenOrder order) => LTools.UtcNow - order.Opened > MaxAge;

    private void DropTooOld(OpenOrder order)
    {
        if (!orders.Contains(order)) return;
        Drop(order, "it was opened more than " + MaxAge.TotalDays.ToString(CultureInfo.InvariantCulture) + " days ago and the pay center answers it is not paid");
        SaveManager.Instance?.Save();
    }

    private void Drop(OpenOrder order, string why)
    {
        orders.Remove(order);
        Log.Warning("[PendingDeposits] Open order " + order.OrderNo + " is dropped: " + why);
    }

    public Dictionary<string, object> Save() => new()
    {
        ["open_orders"] = orders.Select(o => (object)new Dictionary<string, object>
        {
            ["order_no"] = o.OrderNo,
            ["coins"] = o.Coins,
            ["opened"] = (long)(o.Opened - DateTime.UnixEpoch).TotalMilliseconds,
        }).ToList(),
    };

    /// <summary>Keeps an order whose page is about to open, and writes the save at once.</summary>
    public void Add(string orderNo, int coins) => Add(orderNo, coins, LTools.UtcNow);

    /// <summary>Keeps an order opened at <paramref name="opened"/> (UTC), and writes the save at once.</summary>
    public void Add(string orderNo, int coins, DateTime opened)
    {
        if (credited.Contains(orderNo) || orders.Any(o => o.OrderNo == orderNo)) return;
        var order = new OpenOrder(orderNo, coins, opened);
        var at = orders.FindIndex(o => o.Opened > opened);
        orders.Insert(at < 0 ? orders.Count : at, order);
        if (orders.Count > MaxOpenOrders) Drop(orders[0], "more than " + MaxOpenOrders.ToString(CultureInfo.InvariantCulture) + " orders are open");
        SaveManager.Instance?.Save();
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
        currency.Give(CurrencyManager.Coins + ";" + coins.ToString(CultureInfo.InvariantCulture));
        this.coins?.Fly(coins);
        return true;
    }
}
