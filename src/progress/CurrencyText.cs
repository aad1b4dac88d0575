/*
 * Writes the amount on start, then again whenever the manager's listener list calls back with this
 * currency's id.
 */
using System.Globalization;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Shows one currency's amount in the label on its own object and follows its changes.</summary>
public sealed class CurrencyText : Component
{
    public string currencyId = "";
    public bool displayZeroString;
    public string zeroString = "";
    [NotCopied] public TextLabel? uiText;

    public override void OnStart()
    {
        uiText = GetComponent<TextLabel>();
        // Listeners hear only of later changes, so the current amount is written here first.
        UpdateAmountText();
        CurrencyManager.Instance?.OnCurrencyChanged.Add(OnCurrencyChanged);
    }

    public void OnCurrencyChanged(string id)
    {
        if (id == currencyId) UpdateAmountText();
    }

    public void UpdateAmountText()
    {
        if (uiText == null) return;
        // With no manager, or an id it does not know, the amount reads as 0 and can show
        // zeroString.
        var amount = CurrencyManager.Instance?.GetAmount(currencyId) ?? 0;
        uiText.Text = amount == 0 && displayZeroString ? zeroString : amount.ToString(CultureInfo.InvariantCulture);
    }
}
