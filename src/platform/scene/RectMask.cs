namespace Quadrelle.Platform;

/// <summary>
/// Clips everything below it to its rectangle (a scroll view's viewport). Nested masks clip to the
/// overlap of their rectangles; rotated masks clip to their screen bounds.
/// </summary>
public sealed class RectMask : Component
{
    public override void OnEnabled() => Stage.MarkDrawOrderChanged();
    public override void OnDisabled() => Stage.MarkDrawOrderChanged();
}
