using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The game's one palette, type sizes and spacing, in canvas units of the 1080 × 1920 portrait canvas.
/// Every screen, popup and the board take their colours and sizes from here.
/// </summary>
public static class Look
{
    // ---- palette ----
    public static readonly Color BackgroundTop = Color.FromHex("#22356E");
    public static readonly Color BackgroundBottom = Color.FromHex("#0B1330");
    /// <summary>Panels and rows: white at a low alpha over the navy.</summary>
    public static readonly Color Panel = new(1f, 1f, 1f, 0.07f);
    /// <summary>Pressed or raised panels (secondary pills, tracks).</summary>
    public static readonly Color PanelStrong = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Card = Color.FromHex("#1B2A5C");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Gold = Color.FromHex("#F4C95D");
    /// <summary>The coin's rim and the shade under gold.</summary>
    public static readonly Color GoldDeep = Color.FromHex("#D9A43A");
    public static readonly Color DarkText = Color.FromHex("#1A2238");
    public static readonly Color Secondary = Color.FromHex("#7FB7FF");
    /// <summary>What the keyboard has in hand: the focus ring.</summary>
    public static readonly Color Accent = Color.FromHex("#8FD3FF");
    public static readonly Color Success = Color.FromHex("#7ED6A7");
    public static readonly Color Warning = Color.FromHex("#FF8A80");
    public static readonly Color Text = Color.White;
    public static readonly Color TextSecondary = new(1f, 1f, 1f, 0.65f);
    public static readonly Color TextDisabled = new(1f, 1f, 1f, 0.35f);
    /// <summary>The board under the pieces.</summary>
    public static readonly Color Board = Color.FromHex("#1B2A4E");
    /// <summary>Toasts: a dark box that reads over any screen.</summary>
    public static readonly Color Toast = new(0.06f, 0.08f, 0.16f, 0.94f);

    // ---- type ----
    public const string Font = "DejaVuSans";
    public const string BoldFont = "DejaVuSans-Bold";
    public const float Display = 120f;
    public const float Headline = 72f;
    public const float Title = 56f;
    public const float Body = 44f;
    public const float Caption = 34f;

    // ---- spacing and shapes ----
    public const float Margin = 48f;
    public const float Gap = 24f;
    public const float GapLarge = 40f;
    /// <summary>The smallest side of anything a player taps.</summary>
    public const float TouchTarget = 112f;
    public const float PanelRadius = 36f;
    public const float CardRadius = 48f;
    public const float CardWidth = 900f;
    public const float HeaderHeight = 160f;
    public static readonly Vector2 PrimaryPill = new(640f, 160f);
    public static readonly Vector2 SecondaryPill = new(640f, 128f);

    // ---- motion ----
    /// <summary>A pressed button shrinks to this scale.</summary>
    public const float PressedScale = 0.96f;
    public const float TweenSeconds = 0.3f;
    public const float SwipeSeconds = 0.35f;
    public const float PopupSeconds = 0.25f;

    /// <summary>The four pastel tiles of the game's mark, also the board's first tints.</summary>
    public static readonly Color[] MarkTiles =
    {
        Color.FromHex("#F6B8C3"), Color.FromHex("#A9D8EC"), Color.FromHex("#BFE6BE"), Color.FromHex("#FFF1A8"),
    };
}
