using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A vertical scroll view over a grid with a fixed number of columns, the way the lists lay out their cells.</summary>
public static class GridScrollList
{
    /// <summary>
    /// A scroll view of <paramref name="viewSize"/> under <paramref name="parent"/> whose content hangs from the
    /// viewport's top and grows with its rows, so the content's anchored y is how far the list is scrolled.
    /// </summary>
    public static (ScrollView Scroll, RectElement Content) Create(SceneObject parent, string name, Vector2 viewSize,
        Vector2 cellSize, Vector2 spacing, int columns, Padding padding = default)
    {
        var view = new SceneObject(name, parent);
        view.Rect.SizeDelta = viewSize;
        // catches drags that start between cells
        view.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("content", view);
        var rect = content.Rect;
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Padding = padding;
        grid.SetFixedColumns(columns);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.FitContentHeight = true;
        scroll.Content = rect;
        return (scroll, rect);
    }
}
