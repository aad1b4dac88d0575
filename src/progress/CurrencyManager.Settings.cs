/*
 * Ties a currency to its label; TrySpend rewrites that label even when autoUpdateCurrencyText is
 * off.
 */
using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

public sealed partial class CurrencyManager
{
    public sealed class Settings
    {
        public bool autoUpdateCurrencyText = true;
        public TextLabel? currencyText;
    }
}
