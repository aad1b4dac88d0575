using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Scrolls a content element inside a viewport that clips it: drag with inertia, mouse wheel, and a
/// value-changed event with the normalized position. The content never leaves the viewport's edges
/// (no rubber band); content smaller than the viewport rests at its top-left.
/// A graphic on the scroll view (or the viewport) catches drags that start between rows.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutController
{
    private RectElement? content;
    private RectElement? viewport;
    [NotCopied] private bool dragging;
    [NotCopied] private Vector2 velocity;
    [NotCopied] private Vector2 lastReported = new(float.NaN, float.NaN);

    /// <summary>The element that scrolls (usually a child of the viewport).</summary>
    public RectElement? Content
    {
        get => content;
        set { content = value; velocity = Vector2.Zero; lastReported = new Vector2(float.NaN, float.NaN); }
    }

    /// <summary>The visible window; the scroll view's own element when not set.</summary>
    public RectElement Viewport
    {
        get => viewport ?? Rect;
        set
        {
            viewport = value;
            if (IsActiveAndEnabled) EnsureMask();
        }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Content units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Raised after the content moved, with the normalized position (0 at the bottom / left, 1 at the top / right).</summary>
    public event Action<Vector2>? ValueChanged;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;
    public int LayoutPhaseOrder => 1;

    public override void OnEnabled()
    {
        EnsureMask();
        Stage.Layout.Add(this);
    }

    public override void OnDisabled()
    {
        Stage.Layout.Remove(this);
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void EnsureMask()
    {
        var vp = Viewport.SceneObject;
        if (vp.GetComponent<RectMask>() == null) vp.AddComponent<RectMask>();
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>A touch stops a glide, also when it lands on a row.</summary>
    public void OnInitializePotentialDrag(PointerEvent e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        // catch up with the way the pointer went before it counted as a drag; this event's own delta follows in OnDrag
        MoveBy(ScreenToContentParent(e.Position - e.Delta - e.PressPosition));
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || content == null) return;
        var moved = MoveBy(ScreenToContentParent(e.Delta));
        var dt = Stage.Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            var v = moved / dt;
            velocity = Vector2.Lerp(velocity, v, Math.Min(1f, dt * 10f));
        }
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e, Vector2 wheel)
    {
        if (content == null) return;
        velocity = Vector2.Zero;
        var d = wheel;
        if (!Vertical && Horizontal && d.X == 0) d.X = -d.Y;
        // the wheel rolled up shows what is above: the content moves down
        MoveBy(new Vector2(Horizontal ? -d.X : 0, Vertical ? -d.Y : 0) * ScrollSensitivity);
    }

    public override void OnFrame()
    {
        if (content == null || dragging || velocity == Vector2.Zero) return;
        var dt = Stage.Time.UnscaledDeltaTime;
        if (!Inertia) { velocity = Vector2.Zero; return; }
        var wanted = velocity * dt;
        var moved = MoveBy(wanted);
        if (MathF.Abs(moved.X - wanted.X) > 0.001f) velocity.X = 0;
        if (MathF.Abs(moved.Y - wanted.Y) > 0.001f) velocity.Y = 0;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        else Stage.RequestFrame(); // still gliding
    }

    /// <summary>Keeps the content inside the viewport after layout changed its size, and reports movement.</summary>
    public void RunLayout()
    {
        if (content == null || !content.IsAlive) return;
        MoveBy(Vector2.Zero);
        var now = content.AnchoredPosition;
        if (now != lastReported)
        {
            var first = float.IsNaN(lastReported.X);
            lastReported = now;
            if (!first) Raise();
        }
    }

    private void Raise() => Listeners.Invoke(ValueChanged, NormalizedPosition, nameof(ScrollView));

    private Vector2 ScreenToContentParent(Vector2 screenDelta)
    {
        var parent = content!.SceneObject.Parent?.Rect;
        var d = parent != null ? parent.InverseTransformVector(screenDelta) : screenDelta;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        return d;
    }

    /// <summary>Moves the content by a delta in its parent's units, clamped to the viewport; returns how far it went.</summary>
    private Vector2 MoveBy(Vector2 delta)
    {
        var c = content!;
        GetBounds(out var view, out var box);
        box.x += delta.X; box.y += delta.Y;
        var fix = Vector2.Zero;
        // x: left edge at or left of the view's left, right edge at or right of its right; narrow content rests left
        if (box.width <= view.width) fix.X = view.XMin - box.XMin;
        else if (box.XMin > view.XMin) fix.X = view.XMin - box.XMin;
        else if (box.XMax < view.XMax) fix.X = view.XMax - box.XMax;
        // y: short content rests at the top
        if (box.height <= view.height) fix.Y = view.YMax - box.YMax;
        else if (box.YMax < view.YMax) fix.Y = view.YMax - box.YMax;
        else if (box.YMin > view.YMin) fix.Y = view.YMin - box.YMin;
        if (!Horizontal) fix.X = 0;
        if (!Vertical) fix.Y = 0;
        var total = delta + fix;
        if (MathF.Abs(total.X) < 1e-4f) total.X = 0;
        if (MathF.Abs(total.Y) < 1e-4f) total.Y = 0;
        if (total != Vector2.Zero) c.AnchoredPosition += total;
        return total;
    }

    /// <summary>The viewport and the content as rectangles in the content's parent's units.</summary>
    private void GetBounds(out Rect view, out Rect box)
    {
        var c = content!;
        var parent = c.SceneObject.Parent?.Rect;
        var vp = Viewport;
        if (parent == vp) view = vp.LocalRect;
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            vp.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var p = parent != null ? parent.InverseTransformPoint(corners[i]) : corners[i];
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
            view = Platform.Rect.MinMax(min, max);
        }
        var local = c.LocalRect;
        var scale = c.LocalScale;
        var pos = c.LocalPosition;
        box = Platform.Rect.MinMax(pos + local.Min * scale, pos + local.Max * scale);
    }

    /// <summary>Where the content is: x 0 at the left end, 1 at the right; y 0 at the bottom end, 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            GetBounds(out var view, out var box);
            var nx = box.width > view.width ? (view.XMin - box.XMin) / (box.width - view.width) : 0f;
            var ny = box.height > view.height ? (view.YMin - box.YMin) / (box.height - view.height) : 1f;
            return new Vector2(Mathf.Clamp01(nx), Mathf.Clamp01(ny));
        }
        set
        {
            if (content == null) return;
            GetBounds(out var view, out var box);
            var target = box.Min;
            if (box.width > view.width) target.X = view.XMin - Mathf.Clamp01(value.X) * (box.width - view.width);
            if (box.height > view.height) target.Y = view.YMin - Mathf.Clamp01(value.Y) * (box.height - view.height);
            velocity = Vector2.Zero;
            MoveBy(new Vector2(Horizontal ? target.X - box.XMin : 0, Vertical ? target.Y - box.YMin : 0));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }
}
