using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The sizes in rows of four in a tall window, of seven in a wide one, a short last row centred.</summary>
public sealed partial class EndlessScreen
{
    public const int WideColumns = 7;

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        var wide = shape == CanvasShape.Landscape;
        places ??= ShapePlaces.Of(SceneObject, new (string, Vector2, Vector2?)[]
        {
            ("intro_title", new(0, 310), null),
            ("intro", new(0, 180), null),
        });
        places.Apply(shape);
        var columns = wide ? WideColumns : Columns;
        var top = wide ? 50f : 340f;
        var count = EndlessPuzzles.MaxPieces - EndlessPuzzles.MinPieces + 1;
        for (var i = 0; i < count; i++)
        {
            if (SceneObject.FindChild(CellName(EndlessPuzzles.MinPieces + i)) is not { } cell) continue;
            var col = i % columns;
            var row = i / columns;
            var inRow = Math.Min(columns, count - row * columns);
            var rowWidth = inRow * Cell + (inRow - 1) * CellGap;
            cell.Rect.AnchoredPosition = new Vector2(-rowWidth * 0.5f + Cell * 0.5f + col * (Cell + CellGap), top - Cell * 0.5f - row * (Cell + CellGap));
        }
    }
}
