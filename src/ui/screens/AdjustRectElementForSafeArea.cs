using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Keeps a full-size element clear of the parts of the display that cannot show content. A desktop
/// window shows all of itself, so its safe area is the whole window and the offsets come out as zero;
/// the formulas stay so a display with insets is served the same way.
/// </summary>
public class AdjustRectElementForSafeArea : UIElementBehaviour
{
    public bool adjustForSafeArea;
    public bool adjustForBannerAd;

    public virtual void Start() => Adjust();

    public override void OnStart() => Start();

    public void Adjust()
    {
        float yMin, yMax;
        var display = Stage.ScreenSize;
        var safe = SafeArea(display);
        if (adjustForSafeArea)
        {
            yMin = safe.YMin;
            yMax = safe.YMax;
        }
        else if (adjustForBannerAd)
        {
            yMin = 0f;
            yMax = display.Y;
        }
        else return;

        var s = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (s <= 0f) s = 1f;
        var r = RectT;
        r.OffsetMax = new System.Numerics.Vector2(r.OffsetMax.X, -yMin / s);
        r.OffsetMin = new System.Numerics.Vector2(r.OffsetMin.X, (display.Y - yMax) / s);
    }

    /// <summary>The part of the display in pixels that shows content: all of a desktop window.</summary>
    public static Rect SafeArea(System.Numerics.Vector2 display) => new(0f, 0f, display.X, display.Y);
}
