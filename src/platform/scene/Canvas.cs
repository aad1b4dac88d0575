using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// The root of the UI: a 1080 × 1920 portrait area scaled to the window by one factor and centred.
/// World coordinates are window pixels (origin bottom-left), so the canvas's own scale is the factor.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Drawn as a screen overlay: no camera.</summary>
    public object? Camera => null;

    public override void OnCreate()
    {
        Fit();
        Stage.ScreenSizeChanged += Fit;
    }

    public override void OnDestroyed() => Stage.ScreenSizeChanged -= Fit;

    /// <summary>Fits the canvas to the window: the whole portrait area stays visible.</summary>
    public void Fit()
    {
        var screen = Stage.ScreenSize;
        ScaleFactor = Math.Max(0.01f, Math.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y));
        var r = Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = ReferenceResolution;
        r.LocalScale = new Vector2(ScaleFactor);
        r.AnchoredPosition = screen * 0.5f;
    }

    /// <summary>Makes a root object with a canvas.</summary>
    public static Canvas Create(string name = "Canvas")
    {
        var o = new SceneObject(name);
        return o.AddComponent<Canvas>();
    }
}
