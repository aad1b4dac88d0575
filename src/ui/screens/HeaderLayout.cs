using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Places the header's counters and title for the screen shown. On the home screen the counters sit left
/// of the settings gear; elsewhere the gear is gone and they move right into its place. The title is
/// centred in the room between the back button and the counters when it fits there at full size, and
/// otherwise starts beside the back button and shrinks to the room; it never comes within
/// <see cref="MinGapPixels"/> window pixels of a counter.
/// </summary>
public sealed class HeaderLayout : Component
{
    public RectElement? back;
    public RectElement? stars;
    public RectElement? coins;
    public TextLabel? title;
    public TextLabel? caption;
    public float counterGap = 16f;
    public float slideSeconds = TopBar.ButtonFadeSeconds;

    /// <summary>The least room, in window pixels, between the title's text and a counter.</summary>
    public const float MinGapPixels = 16f;

    [NotCopied] private float offset = float.NaN;
    [NotCopied] private FittedText? fit;
    [NotCopied] private string? measuredText;
    [NotCopied] private float measuredSize, measuredWidth;

    /// <summary>How far the counters sit from the header's right edge: past the gear at home, at the edge elsewhere.</summary>
    public static float CountersRight(bool home) => home ? Look.Margin + Look.TouchTarget + 16f : Look.Margin;

    public override void OnCreate() => fit = title?.GetComponent<FittedText>();

    public override void OnFrame()
    {
        var screens = ScreenManager.Instance;
        var home = screens == null || screens.CurrentScreenId.Length == 0 || screens.CurrentScreenId == screens.HomeScreenId;
        var target = CountersRight(home);
        if (float.IsNaN(offset)) offset = target;
        if (offset != target)
        {
            // eased towards its place over about the buttons' fade
            var step = (CountersRight(true) - CountersRight(false)) * Stage.Time.DeltaTime / Math.Max(0.01f, slideSeconds);
            offset = Math.Abs(target - offset) <= step ? target : offset + Math.Sign(target - offset) * step;
            Stage.RequestFrame();
        }
        Place(target);
    }

    /// <summary>
    /// Puts the counters where their slide has got to, and the title where it belongs once the counters sit
    /// <paramref name="settledOffset"/> from the right edge: it changes with the screen, under its text swap.
    /// </summary>
    public void Place(float settledOffset)
    {
        if (coins == null || stars == null) return;
        // both pills hang from the header's right edge by their own right edge
        var right = -offset;
        if (coins.AnchoredPosition.X != right) coins.AnchoredPosition = new Vector2(right, coins.AnchoredPosition.Y);
        right -= coins.SizeDelta.X + counterGap;
        if (stars.AnchoredPosition.X != right) stars.AnchoredPosition = new Vector2(right, stars.AnchoredPosition.Y);
        if (title == null) return;
        right = -settledOffset - coins.SizeDelta.X - counterGap - stars.SizeDelta.X;

        var scale = Math.Max(0.01f, Rect.LossyScale.X);
        var gap = Math.Max(Look.Gap, MinGapPixels / scale);
        var left = back != null ? back.AnchoredPosition.X + back.SizeDelta.X + Look.Gap : Look.Margin;
        var room = Math.Max(0f, Rect.Size.X + right - gap - left);
        var full = fit?.FullFontSize ?? title.FontSize;
        var needed = FullWidth(title, full, room);
        var r = title.Rect;
        // written only when they change: a label given its own values again would be drawn anew
        if (r.SizeDelta.X != room) r.SizeDelta = new Vector2(room, r.SizeDelta.Y);
        if (r.AnchoredPosition.X != left) r.AnchoredPosition = new Vector2(left, r.AnchoredPosition.Y);
        var alignment = needed <= room ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        if (title.Alignment != alignment) title.Alignment = alignment;
        if (caption != null && caption.Alignment != alignment) caption.Alignment = alignment;
    }

    // the title's width at full size, measured again only when its text or size changes
    private float FullWidth(TextLabel label, float size, float fallback)
    {
        if (ReferenceEquals(label.Text, measuredText) && size == measuredSize) return measuredWidth;
        try { measuredWidth = label.Font.MeasureWidth(label.Text, size); }
        catch (IOException) { return fallback; }
        measuredText = label.Text;
        measuredSize = size;
        return measuredWidth;
    }
}
