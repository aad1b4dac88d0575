/*
 * Re-places the shop card's existing parts for the canvas shape, landscape or otherwise. The card
 * size is chosen first; title, close button and status line are placed from it, while packages are
 * spaced by their own size.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>The shop in a wide window: a wider, lower card with the six packages in two rows of three.</summary>
public sealed partial class ShopPopup
{
    public const int WideColumns = 3;
    public static readonly Vector2 WideCard = new(1400f, 1000f);

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        if (animContainer is not { } card) return;
        var wide = shape == CanvasShape.Landscape;
        var cardSize = wide ? WideCard : new Vector2(Look.CardWidth, CardHeight);
        card.SizeDelta = cardSize;
        var o = card.SceneObject;
        if (o.FindChild("title") is { } title) title.Rect.AnchoredPosition = new Vector2(0, cardSize.Y * 0.5f - 110f);
        if (o.FindChild("button_close") is { } close) close.Rect.AnchoredPosition = new Vector2(cardSize.X * 0.5f - 90f, cardSize.Y * 0.5f - 90f);
        if (o.FindChild("packages") is { } grid) grid.Rect.AnchoredPosition = new Vector2(0, wide ? 0f : 10f);
        var columns = wide ? WideColumns : 2;
        // Rounds up so a part-filled last row counts: six packages give (6 + 2) / 3 = 2 rows when
        // wide, (6 + 1) / 2 = 3 otherwise.
        var rows = (packages.Count + columns - 1) / columns;
        for (var i = 0; i < packages.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            // Centres the columns on zero: three get factors -1, 0 and 1; two get -0.5 and 0.5.
            var x = (column - (columns - 1) * 0.5f) * (PackageSize.X + Look.GapLarge);
            // Row 0 gets the largest y: two rows get factors 0.5 and -0.5.
            var y = ((rows - 1) * 0.5f - row) * (PackageSize.Y + Look.GapLarge);
            packages[i].Rect.AnchoredPosition = new Vector2(x, y);
        }
        if (status != null)
        {
            status.Rect.AnchoredPosition = new Vector2(0, -cardSize.Y / 2 + Look.Margin + 60);
            var width = cardSize.X - 2 * Look.Margin;
            if (status.Rect.SizeDelta.X != width)
            {
                // the line about the pay center is wrapped to the card it is on now
                status.Rect.SizeDelta = new Vector2(width, status.Rect.SizeDelta.Y);
                // Line breaks become spaces first, so those made for the former width are not
                // carried over.
                PopupFrame.SetWrapped(status, status.Text.Replace('\n', ' '));
            }
        }
    }
}
