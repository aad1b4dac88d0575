using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Stretches an element of the canvas over the whole window, past the canvas's own edges, so the
/// window's margins beside or above the portrait canvas carry the same background.
/// </summary>
public sealed class FillWindow : Component
{
    [NotCopied] private Action? onResize;

    public override void OnCreate()
    {
        onResize = Fit;
        Stage.ScreenSizeChanged += onResize;
        Fit();
    }

    public override void OnDestroyed()
    {
        if (onResize != null) Stage.ScreenSizeChanged -= onResize;
    }

    public void Fit()
    {
        var canvas = GetComponentInParent<Canvas>();
        var scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var r = Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = Vector2.Max(Stage.ScreenSize / scale, canvas?.Size ?? Canvas.ReferenceResolution);
    }
}
