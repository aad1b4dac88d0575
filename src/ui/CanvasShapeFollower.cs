using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A part that looks one way in a tall window and another in a wide one: <see cref="Apply"/> runs as it
/// is made and again whenever the canvas it sits in changes shape.
/// </summary>
public abstract class CanvasShapeFollower : Component
{
    [NotCopied] private Canvas? canvas;
    [NotCopied] private Action<CanvasShape>? onShape;

    public override void OnCreate()
    {
        canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        onShape = Apply;
        canvas.ShapeChanged += onShape;
        Apply(canvas.Shape);
    }

    public override void OnDestroyed()
    {
        if (canvas != null && onShape != null) canvas.ShapeChanged -= onShape;
    }

    /// <summary>Gives the part its look for <paramref name="shape"/>.</summary>
    public abstract void Apply(CanvasShape shape);
}
