using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The player's coins and stars: amounts, their labels, change listeners and their save section.</summary>
public sealed partial class CurrencyManager : SingletonComponent<CurrencyManager>, ISaveable
{
    public const string Coins = "coins";
    public const string Stars = "stars";

    public List<CurrencyInfo> currencyInfos = new();
    public Dictionary<string, int> currencyAmounts = new();
    public List<Action<string>> OnCurrencyChanged = new();

    public string SaveId => "currency_manager";

    public override void OnCreate()
    {
        base.OnCreate();
        currencyAmounts = new Dictionary<string, int>();
        SaveManager.Instance?.Register(this);
        if (!LoadSave()) SetStartingValues();
        foreach (var info in currencyInfos) UpdateCurrencyText(info.id, currencyAmounts.TryGetValue(info.id, out var a) ? a : 0);
    }

    public void SetStartingValues()
    {
        foreach (var info in currencyInfos) currencyAmounts[info.id] = info.startingAmount;
    }

    public bool LoadSave()
    {
        var section = SaveManager.Instance?.LoadSave(this);
        return section != null && LoadSection(section.Value);
    }

    /// <summary>
    /// Reads a saved section amount by amount: one that cannot be read keeps its starting amount, with
    /// a warning. False only when the section is not an object at all.
    /// </summary>
    internal bool LoadSection(JsonElement section)
    {
        var saved = SaveManager.Section(nameof(CurrencyManager), SaveId, section);
        if (!saved.IsReadable()) return false;
        saved.EachMember("amounts", "the starting amount", (id, value) =>
        {
            if (GetCurrencyInfo(id) == null) return;
            var amount = JsonElementRead.Int(value);
            if (amount < 0)
            {
                // no play makes a balance negative; a hand-edited file would otherwise let the player owe
                saved.Drop($"The saved member \"{saved.Where}.amounts.{id}\" is {amount}, below zero; it reads as 0.");
                amount = 0;
            }
            currencyAmounts[id] = amount;
        });
        // An amount missing from an older file, or unreadable, starts where a new player would.
        foreach (var info in currencyInfos)
            if (!currencyAmounts.ContainsKey(info.id)) currencyAmounts[info.id] = info.startingAmount;
        return true;
    }

    public Dictionary<string, object> Save() => new() { ["amounts"] = currencyAmounts };

    public CurrencyInfo? GetCurrencyInfo(string currencyId)
    {
        foreach (var info in currencyInfos)
            if (info.id == currencyId) return info;
        return null;
    }

    public bool CheckCurrencyExists(string currencyId)
    {
        if (GetCurrencyInfo(currencyId) != null && currencyAmounts.ContainsKey(currencyId)) return true;
        Log.Error($"[CurrencyManager] CheckCurrencyExists : The given currencyId \"{currencyId}\" does not exist");
        return false;
    }

    public int GetAmount(string currencyId) => CheckCurrencyExists(currencyId) ? currencyAmounts[currencyId] : 0;

    public bool TrySpend(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId) || amount > currencyAmounts[currencyId]) return false;
        ChangeCurrency(currencyId, -amount, true);
        return true;
    }

    public void Give(string currencyId, int amount)
    {
        if (CheckCurrencyExists(currencyId)) ChangeCurrency(currencyId, amount, false);
    }

    /// <summary>Gives an amount written as "id;amount" (what the deposit flow hands over).</summary>
    public void Give(string? data)
    {
        data ??= "";
        var parts = data.Trim().Split(';');
        if (parts.Length != 2)
        {
            Log.Error($"[CurrencyManager] Give(string data) : Data format incorrect: \"{data}\", should be \"id;amount\"");
            return;
        }
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var amount))
        {
            Log.Error($"[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"{data}\"");
            return;
        }
        // Money handed over as text is bought coins: never a charge, and never more than a balance holds.
        if (amount <= 0)
        {
            Log.Error($"[CurrencyManager] Give(string data) : Amount must be a positive integer, given data: \"{data}\"");
            return;
        }
        var id = parts[0];
        if (!CheckCurrencyExists(id)) return;
        if (currencyAmounts[id] > int.MaxValue - amount)
        {
            Log.Error($"[CurrencyManager] Give(string data) : Amount would take the balance past {int.MaxValue}, given data: \"{data}\"");
            return;
        }
        ChangeCurrency(id, amount, true);
        // Bought coins are paid for: they must survive a crash before the next pause.
        SaveManager.Instance?.Save();
    }

    public void UpdateCurrencyText(string currencyId, int specificAmount)
    {
        var label = GetCurrencyInfo(currencyId)?.settings.currencyText;
        if (label == null) return;
        var amount = specificAmount >= 0 ? specificAmount : currencyAmounts.TryGetValue(currencyId, out var a) ? a : 0;
        label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void ChangeCurrency(string currencyId, int amount, bool forceUpdateCurrencyText)
    {
        // a balance stops at the ends of its range instead of wrapping round to the other end
        var now = currencyAmounts[currencyId] = (int)Math.Clamp((long)currencyAmounts[currencyId] + amount, int.MinValue, int.MaxValue);
        var settings = GetCurrencyInfo(currencyId)!.settings;
        if ((settings.autoUpdateCurrencyText || forceUpdateCurrencyText) && settings.currencyText != null)
            settings.currencyText.Text = now.ToString(CultureInfo.InvariantCulture);
        foreach (var listener in OnCurrencyChanged.ToArray()) listener(currencyId);
    }
}
