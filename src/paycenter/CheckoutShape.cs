using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>
/// The payment page's panel in either shape of the window. Tall, it fills the window as a phone's page
/// would. Wide, a page stretched across the window reads badly (a pay button two thousand units long), so
/// it stands as a centred card as wide as the tall canvas and as high as the deposit card under it, the game dimmed
/// behind it; the page sits inside the card's frame, clear of its round corners.
/// </summary>
public sealed class CheckoutShape : CanvasShapeFollower
{
    public static readonly Vector2 WideCardSize = new(Canvas.ReferenceResolution.X, DepositShape.WideCardHeight);

    /// <summary>The window-wide layer behind the panel: opaque when tall, a dimming backdrop when wide.</summary>
    public Image? backdrop;
    /// <summary>The panel: its top bar and the page.</summary>
    public RectElement? panel;
    /// <summary>The card drawn behind the panel when wide.</summary>
    public Image? card;
    public Image? topBar;
    public WebViewPanel? page;

    public override void Apply(CanvasShape shape)
    {
        var wide = shape == CanvasShape.Landscape;
        if (backdrop != null) backdrop.Color = wide ? Look.Backdrop : Look.BackgroundBottom;
        if (panel != null)
        {
            if (wide)
            {
                panel.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
                panel.AnchoredPosition = Vector2.Zero;
                panel.SizeDelta = WideCardSize;
            }
            else panel.Stretch();
        }
        if (card != null) card.Enabled = wide;
        // the bar's lower corners round off over the card's own colour, so only its upper ones show
        if (topBar != null) topBar.CornerRadius = wide ? Look.CardRadius : 0f;
        if (page != null) page.FrameInset = wide ? Look.Gap : 0f;
    }
}
