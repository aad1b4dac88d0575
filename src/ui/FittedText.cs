using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Keeps a label's text inside its box: the type shrinks (never below <see cref="minFontSize"/>) when
/// the text is wider, and with <see cref="compactNumbers"/> a whole number of six digits or more is
/// written compactly. Runs in the layout pass, after whatever changed the text this frame.
/// </summary>
public sealed class FittedText : Component
{
    public bool compactNumbers;
    public float minFontSize = 20f;
    [NotCopied] private TextLabel? label;
    [NotCopied] private float fullSize;
    [NotCopied] private string? fittedText;
    [NotCopied] private float fittedWidth = -1f;
    [NotCopied] private Action<Stage>? onLayout;

    public override void OnCreate()
    {
        label = GetComponent<TextLabel>();
        fullSize = label?.FontSize ?? 0f;
        onLayout = _ => Fit();
    }

    public override void OnEnabled()
    {
        if (onLayout != null) Stage.LayoutPhase += onLayout;
        Fit();
    }

    public override void OnDisabled()
    {
        if (onLayout != null) Stage.LayoutPhase -= onLayout;
    }

    /// <summary>The size the label is drawn at when its text fits.</summary>
    public float FullFontSize { get => fullSize; set { fullSize = value; fittedText = null; } }

    public void Fit()
    {
        if (label == null || !label.IsAlive) return;
        var width = Rect.Size.X;
        if (ReferenceEquals(label.Text, fittedText) && width == fittedWidth) return;
        var text = label.Text;
        if (compactNumbers && text.Length >= 6 && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            text = Widgets.CompactNumber(n);
            label.Text = text;
        }
        var size = fullSize;
        try
        {
            var needed = label.Font.MeasureWidth(text, fullSize);
            if (needed > width && needed > 0) size = Math.Max(minFontSize, fullSize * width / needed);
        }
        catch (IOException) { }
        label.FontSize = size;
        fittedText = label.Text;
        fittedWidth = width;
    }
}
