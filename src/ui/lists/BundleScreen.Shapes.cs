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
        ListScreenLayouts.ClampScroll(packListScrollRect, ActivePackListContainer);

        progress ??= SceneObject.FindChild("bundle_progress")?.GetComponent<BundleProgress>();
        if (progress != null)
        {
            progress.listTop = ListScreenLayouts.ListTopFor(size) - 8f + ListScreenLayouts.PackRowGap;
            progress.columns = columns;
            progress.columnPitch = row.X + spacing.X;
            progress.Rect.SizeDelta = new Vector2(row.X, progress.Rect.SizeDelta.Y);
            if (currentBundleIndex >= 0 && currentBundleIndex < Bundles.Count && progress.SceneObject.ActiveSelf) progress.Show(Bundles[currentBundleIndex]);
        }
    }
}
