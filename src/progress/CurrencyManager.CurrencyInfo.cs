/*
 * Defines one currency; its starting amount is used when a save has none that can be read.
 */
using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

public sealed partial class CurrencyManager
{
    public sealed class CurrencyInfo
    {
        public string id = "";
        public int startingAmount;
        public Settings settings = new();
    }
}
