/*
 * Pairs the objects Build made with wide-window positions on the first layout, then applies that
 * one table for the shape given on each layout.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The grades and sizes in a wide window: the grades in one row under the title, the sizes in rows of seven, a short last row centred.</summary>
public sealed partial class EndlessScreen
{
    public const int WideColumns = 7;
    private const float WideTitleY = 320f, WideGradesY = 205f, WideAboutY = 88f, WideCellsTop = -10f;

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        // Filled only once, so the title, pills and cells must exist before the first layout; one
        // added later gets no wide place.
        if (places == null)
        {
            places = new ShapePlaces();
            var o = SceneObject;
            if (o.FindChild("intro_title") is { } title) places.Add(title.Rect, new Vector2(0, WideTitleY));
            // Only the height differs: each pill keeps the x Build gave it.
            foreach (var pill in gradeButtons) places.Add(pill.Rect, new Vector2(pill.Rect.AnchoredPosition.X, WideGradesY));
            if (o.FindChild("grade_about") is { } about) places.Add(about.Rect, new Vector2(0, WideAboutY));
            var count = EndlessPuzzles.MaxPieces - EndlessPuzzles.MinPieces + 1;
            for (var i = 0; i < count; i++)
            {
                if (o.FindChild(CellName(EndlessPuzzles.MinPieces + i)) is not { } cell) continue;
                var col = i % WideColumns;
                var row = i / WideColumns;
                // 13 sizes fill rows of 7 and 6: widths 1640 and 1400, so the first cells centre
                // at x -720 and -600.
                var inRow = Math.Min(WideColumns, count - row * WideColumns);
                var rowWidth = inRow * Cell + (inRow - 1) * CellGap;
                places.Add(cell.Rect, new Vector2(-rowWidth * 0.5f + Cell * 0.5f + col * (Cell + CellGap), WideCellsTop - Cell * 0.5f - row * (Cell + CellGap)));
            }
        }
        places.Apply(shape);
    }
}
