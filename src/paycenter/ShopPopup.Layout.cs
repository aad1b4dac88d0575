/*
 * Builds the coin shop's card in code and wires its buttons. Build makes the frame, then calls
 * Package for each entry of CoinPackages.Prices; Package draws its coins through CoinStack and
 * sends clicks to the popup's ClickPakage. The package index ties it together: it picks the grid
 * cell, the labels' price and coins, and the package a click opens. MakeCounterOpenShop stands
 * apart and only asks PopupManager to show the shop.
 */
using System.Globalization;
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>
/// The coin shop's card: six package cards in two columns (a stack of coins, the coins in compact
/// text, the price), opened from the header's coin counter and from "not enough coins".
/// </summary>
public sealed partial class ShopPopup
{
    public const float CardHeight = 1360f;
    public static readonly Vector2 PackageSize = new(380f, 300f);

    /// <summary>Builds the shop on the popup layer.</summary>
    public static ShopPopup Build(SceneObject layer)
    {
        var (popup, card) = PopupFrame.Build<ShopPopup>(layer, "popup_shop", CardHeight, "Coin shop");
        PopupFrame.CloseButton(card, popup, CardHeight);
        var grid = new SceneObject("packages", card);
        grid.Rect.AnchoredPosition = new Vector2(0, 10);
        for (var i = 0; i < CoinPackages.Prices.Count; i++)
        {
            // Cells are centred on the grid: columns sit half a step left and right, and rows 0, 1
            // and 2 sit one step up, at the middle and one step down. Index 5 gives column 1, row
            // 2, the bottom right; a seventh package would land below that, outside the centred
            // block.
            var column = i % 2;
            var row = i / 2;
            var x = (column - 0.5f) * (PackageSize.X + Look.GapLarge);
            var y = (1 - row) * (PackageSize.Y + Look.GapLarge);
            popup.packages.Add(Package(grid, popup, i, x, y));
        }
        popup.status = Widgets.Label(card, "status", "", Look.Caption, Look.TextSecondary, width: Look.CardWidth - 2 * Look.Margin)
            .At(0, -CardHeight / 2 + Look.Margin + 60, Look.CardWidth - 2 * Look.Margin, 100);
        return popup;
    }

    private static Button Package(SceneObject grid, Popup popup, int index, float x, float y)
    {
        var o = new SceneObject("package_" + index.ToString(CultureInfo.InvariantCulture), grid);
        o.Rect.AnchoredPosition = new Vector2(x, y);
        o.Rect.SizeDelta = PackageSize;
        var bg = o.AddComponent<Image>();
        bg.Color = Look.Panel;
        bg.CornerRadius = Look.PanelRadius;
        // Integer division adds a coin every two packages: 2, 2, 3, 3, 4, 4.
        CoinStack(o, 2 + index / 2, new Vector2(0, 70));
        Widgets.Label(o, "coins", LTools.FormatNumber(popup.earn[index]), Look.Title, bold: true, width: PackageSize.X - 40).At(0, -40, PackageSize.X - 40, 80);
        Widgets.Label(o, "price", "$" + popup.price[index].ToString(CultureInfo.InvariantCulture), Look.Body, Look.Gold, bold: true, width: PackageSize.X - 40)
            .At(0, -105, PackageSize.X - 40, 64);
        var button = Widgets.MakeButton(o, bg);
        // The index is this call's own parameter, so each button keeps its own package; capturing
        // the loop's variable would leave them all with its final value.
        button.Clicked += () => popup.ClickPakage(index);
        return button;
    }

    // A few coins stacked and fanned, more for the larger packages.
    private static void CoinStack(SceneObject parent, int count, Vector2 centre)
    {
        const float size = 92f;
        var stack = new SceneObject("stack", parent);
        stack.Rect.AnchoredPosition = centre;
        stack.Rect.SizeDelta = new Vector2(size * 2, size * 1.4f);
        for (var i = 0; i < count; i++)
        {
            // Centres the fan: three coins sit at about -31, 0 and 31 across, alternately 6 below
            // and above the middle.
            var offset = new Vector2((i - (count - 1) * 0.5f) * size * 0.34f, (i % 2 == 0 ? -1 : 1) * 6f);
            Widgets.Icon(stack, "coin", IconKind.Coin, size).Rect.AnchoredPosition = offset;
        }
    }

    /// <summary>Makes the header's coin counter a button that opens the shop.</summary>
    public static Button MakeCounterOpenShop(TextLabel coinsAmount)
    {
        // The label needs a parent that carries an Image, or this throws.
        var pill = coinsAmount.SceneObject.Parent!;
        var image = pill.GetComponent<Image>()!;
        image.PointerTarget = true;
        var button = Widgets.MakeButton(pill, image);
        button.Clicked += () => PopupManager.Instance?.Show(PopupIds.Shop);
        return button;
    }
}
