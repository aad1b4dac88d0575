/*
 * Records, on the first layout that finds a card, wide places for the card and for the children
 * Build made, looked up by name, then applies the stored places for the shape given on that and
 * each later layout.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>How to play in a wide window: a wide, low card with its rows in two columns and Got it under the second.</summary>
public sealed partial class HowToPlayPopup
{
    public static readonly Vector2 WideCard = new(1740f, 1000f);
    private const float RowHeight = 238f, RowGap = 12f;

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        if (animContainer is not { } card) return;
        if (places == null)
        {
            var o = card.SceneObject;
            places = new ShapePlaces().Add(card, Vector2.Zero, WideCard);
            // Half a row's width plus a gap from the centre, which leaves two gaps between the
            // columns.
            var column = (Look.CardWidth - 2 * Look.Margin) * 0.5f + Look.Gap;
            var top = WideCard.Y * 0.5f - 200f;
            // With top at 300, rows 0 to 2 go left at y = 181, -69 and -319, rows 3 and 4 right at
            // 181 and -69; a sixth row would land on the button's cell.
            for (var i = 0; i < Rows.Length; i++)
                if (o.FindChild("row_" + Rows[i].Name) is { } row)
                    places.Add(row.Rect, new Vector2(i < 3 ? -column : column, top - (i % 3) * (RowHeight + RowGap) - RowHeight * 0.5f));
            if (o.FindChild("button_ok") is { } ok) places.Add(ok.Rect, new Vector2(column, top - 2 * (RowHeight + RowGap) - RowHeight * 0.5f));
            if (o.FindChild("title") is { } title) places.Add(title.Rect, new Vector2(0, WideCard.Y * 0.5f - 110f));
            if (o.FindChild("button_close") is { } close) places.Add(close.Rect, new Vector2(WideCard.X * 0.5f - 90f, WideCard.Y * 0.5f - 90f));
        }
        places.Apply(shape);
    }
}
