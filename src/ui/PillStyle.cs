using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>How a pill button is filled.</summary>
public enum PillStyle
{
    /// <summary>Gold with dark text: the one main action of a screen or popup.</summary>
    Primary,
    /// <summary>Light blue with dark text: the other ways on.</summary>
    Secondary,
    /// <summary>A faint white panel with white text: quiet actions (reset, cancel).</summary>
    Quiet,
}
