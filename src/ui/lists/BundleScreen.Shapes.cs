using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The bundle list in either shape: one column of pack rows tall; two wide, the bundle's progress in the
/// place a last odd row leaves free.
/// </summary>
public sealed partial class BundleScreen
{
    public const int WideColumns = 2;
    public static readonly Vector2 WideRowSize = new(900f, ListScreenLayouts.PackRowSize.Y);
    public const float WideColumnGap = Look.Gap;

    [NotCopied] private BundleProgress? progress;
    [NotCopied] private Action<BundleInfo?, RectElement, bool>? onRowsShown;
    [NotCopied] private float rowWidth = ListScreenLayouts.PackRowSize.X;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        var wide = shape == CanvasShape.Landscape;
        var side = Look.TouchTarget;
        var titleY = ListScreenLayouts.TitleYFor(size);
        var x = size.X * 0.5f - Look.Margin - side * 0.5f;
        if (leftBundleButton != null) leftBundleButton.Rect.AnchoredPosition = new Vector2(-x, titleY);
        if (rightBundleButton != null) rightBundleButton.Rect.AnchoredPosition = new Vector2(x, titleY);
        if (bundleText != null)
        {
            bundleText.Rect.AnchoredPosition = new Vector2(0, titleY);
            bundleText.Rect.SizeDelta = new Vector2(2 * x - side - 2 * Look.Gap, bundleText.Rect.SizeDelta.Y);
        }
        if (packListScrollRect != null) ListScreenLayouts.PlaceList(packListScrollRect, size);
        var row = wide ? WideRowSize : ListScreenLayouts.PackRowSize;
        var spacing = new Vector2(wide ? WideColumnGap : 0f, ListScreenLayouts.PackRowGap);
        var columns = wide ? WideColumns : 1;
        ListScreenLayouts.SetGrid(packListContainer, row, spacing, columns);
        ListScreenLayouts.SetGrid(packListContainerClone, row, spacing, columns);
        rowWidth = row.X;
        if (onRowsShown == null)
        {
            onRowsShown = (_, rows, _) => FitRows(rows);
            RowsShown += onRowsShown;
        }
        if (packListContainer != null) FitRows(packListContainer);
        if (packListContainerClone != null) FitRows(packListContainerClone);
        ListScreenLayouts.ClampScroll(packListScrollRect, ActivePackListContainer);

        progress ??= SceneObject.FindChild("bundle_progress")?.GetComponent<BundleProgress>();
        if (progress != null)
        {
            progress.listTop = ListScreenLayouts.ListTopFor(size) - 8f + ListScreenLayouts.PackRowGap;
            progress.columns = columns;
            progress.columnPitch = row.X + spacing.X;
            progress.Rect.SizeDelta = new Vector2(row.X, progress.Rect.SizeDelta.Y);
            FitProgress(progress.SceneObject, row.X - 2 * Look.Margin);
            if (currentBundleIndex >= 0 && currentBundleIndex < Bundles.Count && progress.SceneObject.ActiveSelf) progress.Show(Bundles[currentBundleIndex]);
        }
    }

    /// <summary>
    /// The progress bar of a pack row, shorter than the column it stands in (where a locked pack shows
    /// its lock and price), so a long description keeps its size beside it in either shape.
    /// </summary>
    public const float PackBarWidth = 180f;

    // a narrower row leaves its name and description less room beside the progress
    private void FitRows(RectElement rows)
    {
        var textWidth = rowWidth - 2 * Look.Margin - PackBarWidth - Look.GapLarge;
        foreach (var child in rows.SceneObject.Children)
        {
            if (child.GetComponent<PackListItem>() is not { } item) continue;
            foreach (var label in new[] { item.nameText, item.descriptionText })
                if (label != null && label.Rect.SizeDelta.X != textWidth) label.Rect.SizeDelta = new Vector2(textWidth, label.Rect.SizeDelta.Y);
            if (item.progressBarContainer?.Rect is { } bar && bar.SizeDelta.X != PackBarWidth) bar.SizeDelta = new Vector2(PackBarWidth, bar.SizeDelta.Y);
        }
    }

    // the panel's parts keep their margins in a narrower panel
    private static void FitProgress(SceneObject panel, float inner)
    {
        if (panel.FindChild("caption") is { } caption) caption.Rect.SizeDelta = new Vector2(inner, caption.Rect.SizeDelta.Y);
        if (panel.FindChild("star") is { } star) star.Rect.AnchoredPosition = new Vector2(-inner * 0.5f + 32, star.Rect.AnchoredPosition.Y);
        if (panel.FindChild("stars") is { } stars) stars.Rect.AnchoredPosition = new Vector2(-inner * 0.5f + 80 + 150, stars.Rect.AnchoredPosition.Y);
        if (panel.FindChild("levels") is { } levels) levels.Rect.AnchoredPosition = new Vector2(inner * 0.5f - 240, levels.Rect.AnchoredPosition.Y);
        if (panel.FindChild("bar") is { } bar) bar.Rect.SizeDelta = new Vector2(inner, bar.Rect.SizeDelta.Y);
    }
}
