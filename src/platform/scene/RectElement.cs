using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// The placement of a scene object inside its parent: anchors, pivot, anchored position, size delta,
/// scale and z rotation. Local coordinates have their origin at the pivot; y points up.
/// World coordinates are screen pixels (origin bottom-left), since the canvas is drawn as an overlay.
/// </summary>
public sealed class RectElement : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 localScale = Vector2.One;
    private float rotation; // degrees, counter-clockwise

    // cached geometry, valid while !dirty
    [NotCopied] private bool dirty = true;
    [NotCopied] private Vector2 cachedSize;
    [NotCopied] private Vector2 cachedLocalPosition;
    [NotCopied] private Matrix3x2 cachedLocal;
    [NotCopied] private Matrix3x2 cachedWorld;
    [NotCopied] private Matrix3x2 cachedWorldInverse;
    [NotCopied] private bool inverseValid;

    /// <summary>Bumped whenever anything that moves this element changes; renderers and ray casts key caches on it.</summary>
    public static int GeometryVersion { get; private set; }

    /// <summary>Set when children were added, removed or reordered, or a layout value changed.</summary>
    public bool LayoutDirty { get; internal set; } = true;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; MarkDirty(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; MarkDirty(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; MarkDirty(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; MarkDirty(); } } }
    public Vector2 LocalScale { get => localScale; set { if (localScale != value) { localScale = value; MarkDirty(); } } }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; MarkDirty(); } } }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min; anchorMax = max; MarkDirty();
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero; MarkDirty();
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            MarkDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            MarkDirty();
        }
    }

    /// <summary>The element's size in its own units: parent size × (anchorMax − anchorMin) + size delta.</summary>
    public Vector2 Size { get { Refresh(); return cachedSize; } }

    /// <summary>Sets the size along one axis keeping the anchors (changes the size delta).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentSize();
        SizeDelta = size - parentSize * (anchorMax - anchorMin);
    }

    /// <summary>The rectangle in local coordinates (origin at the pivot).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The pivot's position in the parent's local coordinates.</summary>
    public Vector2 LocalPosition
    {
        get { Refresh(); return cachedLocalPosition; }
        set
        {
            Refresh();
            AnchoredPosition = anchoredPosition + (value - cachedLocalPosition);
        }
    }

    /// <summary>The pivot's position in world (screen pixel) coordinates.</summary>
    public Vector2 Position
    {
        get { Refresh(); return cachedWorld.Translation; }
        set
        {
            var parentRect = SceneObject.Parent?.Rect;
            LocalPosition = parentRect != null ? parentRect.InverseTransformPoint(value) : value;
        }
    }

    public Matrix3x2 LocalMatrix { get { Refresh(); return cachedLocal; } }
    public Matrix3x2 LocalToWorldMatrix { get { Refresh(); return cachedWorld; } }

    public Matrix3x2 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (!inverseValid)
            {
                if (!Matrix3x2.Invert(cachedWorld, out cachedWorldInverse)) cachedWorldInverse = new Matrix3x2(float.NaN, 0, 0, float.NaN, float.NaN, float.NaN);
                inverseValid = true;
            }
            return cachedWorldInverse;
        }
    }

    /// <summary>Scale from this element's units to screen pixels (the product of the scales above).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocalMatrix);
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorldMatrix);
    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Screen point (pixels, origin bottom-left) to this element's local coordinates.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => InverseTransformPoint(screen);

    /// <summary>Local point to a screen point.</summary>
    public Vector2 LocalToScreen(Vector2 local) => TransformPoint(local);

    /// <summary>True when the screen point lies inside this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => LocalRect.Contains(ScreenToLocal(screen));

    /// <summary>The four corners in world coordinates: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = TransformPoint(new Vector2(r.XMin, r.YMin));
        corners[1] = TransformPoint(new Vector2(r.XMin, r.YMax));
        corners[2] = TransformPoint(new Vector2(r.XMax, r.YMax));
        corners[3] = TransformPoint(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The screen box round the element, as drawn now (rotated or scaled, the box round its corners).</summary>
    public Rect WorldBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Places this element so its world matrix becomes <paramref name="world"/> (scale and rotation kept as decomposed).</summary>
    internal void SetWorldMatrix(Matrix3x2 world)
    {
        var parentRect = SceneObject.Parent?.Rect;
        var local = world;
        if (parentRect != null) local = world * parentRect.WorldToLocalMatrix;
        var sx = new Vector2(local.M11, local.M12).Length();
        var sy = new Vector2(local.M21, local.M22).Length();
        var det = local.M11 * local.M22 - local.M12 * local.M21;
        if (det < 0) sy = -sy;
        var angle = MathF.Atan2(local.M12, local.M11) * 180f / MathF.PI;
        localScale = new Vector2(sx, sy);
        rotation = MathF.Abs(angle) < 1e-4f ? 0f : angle;
        MarkDirty();
        LocalPosition = local.Translation;
    }

    internal void OnParentChanged() => MarkDirty();

    public void MarkLayoutDirty()
    {
        LayoutDirty = true;
        ChildrenChanged = true;
        GeometryVersion++;
    }

    /// <summary>A direct child was added, removed, reordered, shown, hidden or changed its placement.</summary>
    public bool ChildrenChanged { get; internal set; } = true;

    private Vector2 ParentSize()
    {
        var parent = SceneObject.Parent;
        return parent != null ? parent.Rect.Size : Vector2.Zero;
    }

    /// <summary>Invalidates this element's cached geometry and that of everything below it.</summary>
    public void MarkDirty()
    {
        GeometryVersion++;
        if (SceneObject.Parent != null)
        {
            var p = SceneObject.Parent.Rect;
            p.LayoutDirty = true;
            p.ChildrenChanged = true;
        }
        MarkDirtyDown();
    }

    private void MarkDirtyDown()
    {
        if (dirty) return; // everything below an invalid element is already invalid
        dirty = true;
        inverseValid = false;
        LayoutDirty = true;
        var children = SceneObject.ChildList;
        // tested here rather than in the call: most children of a moved list are already invalid
        for (var i = 0; i < children.Count; i++)
        {
            var r = children[i].Rect;
            if (!r.dirty) r.MarkDirtyDown();
        }
    }

    private void Refresh()
    {
        if (!dirty) return;
        var parent = SceneObject.Parent?.Rect;
        Vector2 parentSize, parentMin;
        Matrix3x2 parentWorld;
        if (parent != null)
        {
            parentSize = parent.Size;
            parentMin = -parent.pivot * parentSize;
            parentWorld = parent.LocalToWorldMatrix;
        }
        else
        {
            parentSize = Vector2.Zero;
            parentMin = Vector2.Zero;
            parentWorld = Matrix3x2.Identity;
        }

        cachedSize = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var anchorRef = parentMin + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        cachedLocalPosition = anchorRef + anchoredPosition;
        cachedLocal = Matrix3x2.CreateScale(localScale)
                      * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
                      * Matrix3x2.CreateTranslation(cachedLocalPosition);
        cachedWorld = cachedLocal * parentWorld;
        inverseValid = false;
        dirty = false;
    }

    public override void OnCopied() => dirty = true;

    internal void CopyFrom(RectElement o)
    {
        anchorMin = o.anchorMin; anchorMax = o.anchorMax; pivot = o.pivot;
        anchoredPosition = o.anchoredPosition; sizeDelta = o.sizeDelta;
        localScale = o.localScale; rotation = o.rotation;
        dirty = true;
    }
}
