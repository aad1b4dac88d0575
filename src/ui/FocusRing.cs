using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The kit's focus ring: a rounded outline in the palette's accent around the control the keyboard or
/// gamepad has focused, a little outside it, following its corners. It shows from the first key press
/// until the mouse moves.
/// </summary>
public sealed class FocusRing : Component
{
    public float gap = 10f;
    public float thickness = 8f;
    [NotCopied] private RingGraphic? ring;

    /// <summary>Makes the ring on <paramref name="layer"/>, which it draws over.</summary>
    public static FocusRing Build(SceneObject layer)
    {
        var o = new SceneObject("focus_ring", layer);
        o.Rect.Stretch();
        var focus = o.AddComponent<FocusRing>();
        var child = new SceneObject("ring", o);
        focus.ring = child.AddComponent<RingGraphic>();
        focus.ring.Color = Look.Accent;
        focus.ring.PointerTarget = false;
        child.SetActive(false);
        return focus;
    }

    public override void OnFrame() => Follow();

    /// <summary>Where the ring is now: over the focused control, or hidden.</summary>
    public bool IsShown => ring != null && ring.SceneObject.ActiveSelf;

    /// <summary>The control the ring is drawn round, or null.</summary>
    public Component? Target { get; private set; }

    internal void Follow()
    {
        if (ring == null) return;
        var target = Stage.Focus.RingTarget;
        Target = target;
        if (target == null)
        {
            if (ring.SceneObject.ActiveSelf) ring.SceneObject.SetActive(false);
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        target.Rect.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var layer = Rect;
        var scale = layer.LossyScale.X > 0f ? layer.LossyScale.X : 1f;
        var r = ring.Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        var pad = 2f * (gap + thickness);
        r.AnchoredPosition = layer.InverseTransformPoint((min + max) * 0.5f) - (new Vector2(0.5f) - layer.Pivot) * layer.Size;
        r.SizeDelta = (max - min) / scale + new Vector2(pad);
        var radius = target.GetComponent<Image>() is { } image
            ? image.CornerRadius * target.Rect.LossyScale.X / scale
            : 0f;
        ring.Set(radius + gap + thickness, thickness);
        if (!ring.SceneObject.ActiveSelf) ring.SceneObject.SetActive(true);
    }

    /// <summary>The outline itself: a band of the given thickness inside its rectangle, with rounded corners.</summary>
    private sealed class RingGraphic : Graphic
    {
        private float radius;
        private float band = 8f;

        public void Set(float outerRadius, float thickness)
        {
            if (MathF.Abs(outerRadius - radius) < 0.01f && MathF.Abs(thickness - band) < 0.01f) return;
            radius = outerRadius;
            band = thickness;
            SetVerticesDirty();
        }

        protected override void OnPopulateMesh(MeshBuilder mb)
        {
            var rect = Rect.LocalRect;
            var outer = MathF.Min(radius, MathF.Min(rect.width, rect.height) * 0.5f);
            var inner = MathF.Max(0f, outer - band);
            const int steps = 8;
            var centres = new[]
            {
                new Vector2(rect.XMax - outer, rect.YMax - outer), new Vector2(rect.XMin + outer, rect.YMax - outer),
                new Vector2(rect.XMin + outer, rect.YMin + outer), new Vector2(rect.XMax - outer, rect.YMin + outer),
            };
            var first = mb.VertexCount;
            var count = 0;
            for (var c = 0; c < 4; c++)
            {
                for (var s = 0; s <= steps; s++)
                {
                    var a = (c + s / (float)steps) * MathF.PI * 0.5f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    mb.AddVertex(centres[c] + dir * outer, Color, Vector2.Zero);
                    mb.AddVertex(centres[c] + dir * inner, Color, Vector2.Zero);
                    count++;
                }
            }
            for (var i = 0; i < count; i++)
            {
                var j = (i + 1) % count;
                int o0 = first + 2 * i, i0 = o0 + 1, o1 = first + 2 * j, i1 = o1 + 1;
                mb.AddTriangle(o0, o1, i1);
                mb.AddTriangle(o0, i1, i0);
            }
        }
    }
}
