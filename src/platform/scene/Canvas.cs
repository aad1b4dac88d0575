using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>The two shapes the canvas takes: a phone's tall area, or a desktop's wide one.</summary>
public enum CanvasShape
{
    Portrait,
    Landscape,
}

/// <summary>
/// The root of the UI: a 1080 × 1920 portrait area, or a 1920 × 1080 landscape one once the window is
/// wider than <see cref="LandscapeAspect"/> times its height, scaled to the window by one factor and
/// centred. World coordinates are window pixels (origin bottom-left), so the canvas's own scale is the
/// factor. A resize that crosses the threshold changes the shape at once and says so.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait area, the canvas every layout was first drawn for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public static readonly Vector2 LandscapeResolution = new(1920f, 1080f);

    /// <summary>
    /// Width over height past which the window is laid out wide. A little over square, so a square-ish
    /// window keeps the portrait layout, which fits it with less room lost.
    /// </summary>
    public const float LandscapeAspect = 1.1f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public CanvasShape Shape { get; private set; } = CanvasShape.Portrait;

    /// <summary>
    /// The canvas's size in its own units: <see cref="ReferenceResolution"/> or <see cref="LandscapeResolution"/>,
    /// grown along the axis where the window has room to spare, so the canvas fills the window: what is
    /// laid out from the middle stays in the middle, and what clings to an edge goes to the window's edge.
    /// </summary>
    public Vector2 Size { get; private set; } = ReferenceResolution;

    /// <summary>The canvas size for a window: its shape's area grown to the window's proportion.</summary>
    public static Vector2 SizeFor(Vector2 window)
    {
        var size = ResolutionOf(ShapeFor(window));
        if (window.X <= 0 || window.Y <= 0) return size;
        var scale = ScaleFor(window);
        return Vector2.Max(size, window / scale);
    }

    /// <summary>Raised after a resize changed the shape; the canvas already has its new size.</summary>
    public event Action<CanvasShape>? ShapeChanged;

    /// <summary>Drawn as a screen overlay: no camera.</summary>
    public object? Camera => null;

    [NotCopied] private Action? onResize;

    public static CanvasShape ShapeFor(Vector2 window) =>
        window.Y > 0 && window.X / window.Y > LandscapeAspect ? CanvasShape.Landscape : CanvasShape.Portrait;

    public static Vector2 ResolutionOf(CanvasShape shape) => shape == CanvasShape.Landscape ? LandscapeResolution : ReferenceResolution;

    /// <summary>Window pixels per canvas unit for a window of <paramref name="window"/> pixels.</summary>
    public static float ScaleFor(Vector2 window)
    {
        var size = ResolutionOf(ShapeFor(window));
        return Math.Max(0.01f, Math.Min(window.X / size.X, window.Y / size.Y));
    }

    public override void OnCreate()
    {
        Fit();
        onResize ??= Fit;
        Stage.ScreenSizeChanged += onResize;
    }

    public override void OnDestroyed()
    {
        if (onResize != null) Stage.ScreenSizeChanged -= onResize;
    }

    /// <summary>Fits the canvas to the window: the whole area of its shape stays visible.</summary>
    public void Fit()
    {
        var screen = Stage.ScreenSize;
        var shape = ShapeFor(screen);
        var changed = shape != Shape;
        Shape = shape;
        ScaleFactor = ScaleFor(screen);
        Size = SizeFor(screen);
        var r = Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = Size;
        r.LocalScale = new Vector2(ScaleFactor);
        r.AnchoredPosition = screen * 0.5f;
        if (changed) ShapeChanged?.Invoke(shape);
    }

    /// <summary>Makes a root object with a canvas.</summary>
    public static Canvas Create(string name = "Canvas")
    {
        var o = new SceneObject(name);
        return o.AddComponent<Canvas>();
    }
}
