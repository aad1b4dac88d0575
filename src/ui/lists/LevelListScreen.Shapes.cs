using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A pack's levels in either shape: four columns tall, seven wide, so a pack of twenty needs no scrolling.</summary>
public sealed partial class LevelListScreen
{
    public const int WideColumns = 7;

    public static int ColumnsFor(CanvasShape shape) => shape == CanvasShape.Landscape ? WideColumns : ListScreenLayouts.LevelColumns;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        if (packNameText != null)
        {
            packNameText.Rect.AnchoredPosition = new Vector2(0, ListScreenLayouts.TitleYFor(size));
            packNameText.Rect.SizeDelta = new Vector2(size.X - 2 * Look.Margin, packNameText.Rect.SizeDelta.Y);
        }
        void Rearrange()
        {
            if (levelListScrollRect != null) ListScreenLayouts.PlaceList(levelListScrollRect, size);
            ListScreenLayouts.SetGrid(levelListContainer, new Vector2(ListScreenLayouts.LevelCellSize), new Vector2(ListScreenLayouts.LevelCellGap), ColumnsFor(shape));
        }
        // the level at the top of the view stays there
        if (levelListHandler != null) levelListHandler.Relayout(Rearrange);
        else Rearrange();
    }
}
