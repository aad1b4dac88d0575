using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Places the active children in a grid of equal cells. Each child gets the cell's size and is anchored
/// at the container's top-left corner, its anchored position being where its pivot falls in its cell
/// (so y is negative, measured downward). Child scale is not taken into account.
/// </summary>
public sealed class GridLayout : Component, ILayoutController
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private Padding padding;
    private GridCorner startCorner = GridCorner.UpperLeft;
    private GridAxis startAxis = GridAxis.Horizontal;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 2;
    private bool fitHeight, fitWidth;
    private bool centreLastLine;
    [NotCopied] private bool settingsDirty = true;
    [NotCopied] private Vector2 laidOutSize = new(float.NaN, float.NaN);
    [NotCopied] private readonly List<RectElement> children = new();

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }
    public Padding Padding { get => padding; set => Set(ref padding, value); }
    public GridCorner StartCorner { get => startCorner; set => Set(ref startCorner, value); }
    public GridAxis StartAxis { get => startAxis; set => Set(ref startAxis, value); }
    public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }
    public GridConstraint Constraint { get => constraint; set => Set(ref constraint, value); }
    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }
    /// <summary>Resize the container's height to the rows it holds (a scroll view's content).</summary>
    public bool FitContentHeight { get => fitHeight; set => Set(ref fitHeight, value); }
    /// <summary>Resize the container's width to the columns it holds.</summary>
    public bool FitContentWidth { get => fitWidth; set => Set(ref fitWidth, value); }

    /// <summary>A last row (or column) with fewer cells than the others sits in the middle of its line.</summary>
    public bool CentreLastLine { get => centreLastLine; set => Set(ref centreLastLine, value); }

    /// <summary>Shorthand for a fixed column count.</summary>
    public void SetFixedColumns(int columns)
    {
        Constraint = GridConstraint.FixedColumnCount;
        ConstraintCount = columns;
    }

    public int LayoutPhaseOrder => 0;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        settingsDirty = true;
    }

    public override void OnEnabled()
    {
        settingsDirty = true;
        Stage.Layout.Add(this);
    }

    public override void OnDisabled() => Stage.Layout.Remove(this);

    public override void OnCopied() => settingsDirty = true;

    /// <summary>Places the children now if anything changed since the last time.</summary>
    public void RunLayout()
    {
        // moving the grid as a whole (a scrolled list) needs no new placement
        if (!settingsDirty && !Rect.ChildrenChanged && Rect.Size == laidOutSize) return;
        LayoutNow();
    }

    /// <summary>Places the children now.</summary>
    public void LayoutNow()
    {
        settingsDirty = false;
        children.Clear();
        var list = SceneObject.ChildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].ActiveSelf && !list[i].IsDestroying) children.Add(list[i].Rect);
        var n = children.Count;

        ColumnsAndRows(n, out var cols, out var rows);
        if (fitWidth || fitHeight)
        {
            var size = Rect.Size;
            if (fitWidth) size.X = padding.Horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
            if (fitHeight) size.Y = padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
            Rect.SetSize(size);
        }

        var rect = Rect.Size;
        var used = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var alignX = ((int)childAlignment % 3) * 0.5f;
        var alignY = ((int)childAlignment / 3) * 0.5f;
        var startX = padding.Left + (rect.X - padding.Horizontal - used.X) * alignX;
        var startY = padding.Top + (rect.Y - padding.Vertical - used.Y) * alignY;
        var flipX = ((int)startCorner % 2) == 1;
        var flipY = ((int)startCorner / 2) == 1;
        var perLine = startAxis == GridAxis.Horizontal ? cols : rows;
        var lastLineStart = (n - 1) / Math.Max(1, perLine) * perLine;
        var missing = centreLastLine && n > 0 ? perLine - (n - lastLineStart) : 0;

        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            if (flipX) x = cols - 1 - x;
            if (flipY) y = rows - 1 - y;
            float shiftX = 0f, shiftY = 0f;
            if (i >= lastLineStart && missing > 0)
            {
                if (startAxis == GridAxis.Horizontal) shiftX = (flipX ? -1f : 1f) * missing * (cellSize.X + spacing.X) * 0.5f;
                else shiftY = (flipY ? -1f : 1f) * missing * (cellSize.Y + spacing.Y) * 0.5f;
            }
            Place(children[i], startX + (cellSize.X + spacing.X) * x + shiftX, startY + (cellSize.Y + spacing.Y) * y + shiftY);
        }
        Rect.LayoutDirty = false;
        Rect.ChildrenChanged = false;
        laidOutSize = Rect.Size;
    }

    private void Place(RectElement child, float left, float top)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = cellSize;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(left + cellSize.X * pivot.X, -top - cellSize.Y * (1 - pivot.Y));
    }

    /// <summary>How many columns and rows <paramref name="count"/> cells take (at least one of each).</summary>
    public void ColumnsAndRows(int count, out int cols, out int rows)
    {
        var n = Math.Max(1, count);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = constraintCount;
                rows = (n + cols - 1) / cols;
                if (startAxis == GridAxis.Horizontal) cols = Math.Min(cols, n);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                cols = (n + rows - 1) / rows;
                if (startAxis == GridAxis.Vertical) rows = Math.Min(rows, n);
                break;
            default:
            {
                var size = Rect.Size;
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = FitCount(size.X - padding.Horizontal, cellSize.X, spacing.X);
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = FitCount(size.Y - padding.Vertical, cellSize.Y, spacing.Y);
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
            }
        }
    }

    private static int FitCount(float space, float cell, float gap) =>
        cell + gap <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((space + gap + 0.001f) / (cell + gap)));
}
