using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// A rectangle in a solid color or a texture, with optional rounded corners and a partial fill
/// (progress bars and rings). The texture is tinted by <see cref="Graphic.Color"/>.
/// </summary>
public class Image : Graphic
{
    private Texture? texture;
    private float cornerRadius;
    private int cornerSegments = 8;
    private float fillAmount = 1f;
    private FillMethod fillMethod = FillMethod.Horizontal;
    private int fillOrigin;
    private bool fillClockwise = true;
    private Rect uvRect = new(0, 0, 1, 1);

    [NotCopied] private readonly List<Vector2> outline = new();
    [NotCopied] private readonly List<Vector2> clipped = new();

    /// <summary>The texture drawn; none draws a solid color.</summary>
    public Texture? Texture { get => texture; set { if (texture != value) { texture = value; SetVerticesDirty(); } } }

    public override Texture? MainTexture => texture;

    /// <summary>Radius of the corners in the element's own units; 0 for square corners.</summary>
    public float CornerRadius { get => cornerRadius; set { if (cornerRadius != value) { cornerRadius = Math.Max(0, value); SetVerticesDirty(); } } }

    /// <summary>Straight pieces each rounded corner is made of.</summary>
    public int CornerSegments { get => cornerSegments; set { value = Math.Clamp(value, 1, 64); if (cornerSegments != value) { cornerSegments = value; SetVerticesDirty(); } } }

    /// <summary>Part of the image shown, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set { value = Mathf.Clamp01(float.IsNaN(value) ? 0 : value); if (fillAmount != value) { fillAmount = value; SetVerticesDirty(); } }
    }

    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetVerticesDirty(); } } }

    /// <summary>Where the fill starts; see <see cref="Platform.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetVerticesDirty(); } } }

    /// <summary>Direction of a radial sweep.</summary>
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>Part of the texture mapped onto the rectangle (0..1 each way, more to repeat a pattern).</summary>
    public Rect UvRect { get => uvRect; set { if (uvRect != value) { uvRect = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        var r = Rect.LocalRect;
        if (r.width <= 0 || r.height <= 0 || fillAmount <= 0) return;
        BuildOutline(r);

        if (fillAmount >= 1f)
        {
            Fan(mb, r, outline, r.Center);
            return;
        }
        if (fillMethod == FillMethod.Radial360)
        {
            RadialFill(mb, r);
            return;
        }

        // a straight cut: keep the part of the outline on the filled side of one line
        var vertical = fillMethod == FillMethod.Vertical;
        var fromEnd = fillOrigin == 1;
        var min = vertical ? r.YMin : r.XMin;
        var max = vertical ? r.YMax : r.XMax;
        var cut = fromEnd ? max - (max - min) * fillAmount : min + (max - min) * fillAmount;
        clipped.Clear();
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var da = Side(a, vertical, cut, fromEnd);
            var db = Side(b, vertical, cut, fromEnd);
            if (da >= 0) clipped.Add(a);
            if ((da >= 0) != (db >= 0))
            {
                var t = da / (da - db);
                clipped.Add(Vector2.Lerp(a, b, t));
            }
        }
        if (clipped.Count < 3) return;
        var centre = Vector2.Zero;
        for (var i = 0; i < clipped.Count; i++) centre += clipped[i];
        Fan(mb, r, clipped, centre / clipped.Count);
    }

    // positive on the kept side of the cut
    private static float Side(Vector2 p, bool vertical, float cut, bool fromEnd)
    {
        var v = vertical ? p.Y : p.X;
        return fromEnd ? v - cut : cut - v;
    }

    /// <summary>The rectangle's border, counter-clockwise, with rounded corners when set.</summary>
    private void BuildOutline(Rect r)
    {
        outline.Clear();
        var radius = Math.Min(cornerRadius, Math.Min(r.width, r.height) * 0.5f);
        if (radius <= 0.01f)
        {
            outline.Add(new Vector2(r.XMin, r.YMin));
            outline.Add(new Vector2(r.XMax, r.YMin));
            outline.Add(new Vector2(r.XMax, r.YMax));
            outline.Add(new Vector2(r.XMin, r.YMax));
            return;
        }
        Corner(new Vector2(r.XMax - radius, r.YMin + radius), radius, -90f);
        Corner(new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f);
        Corner(new Vector2(r.XMin + radius, r.YMax - radius), radius, 90f);
        Corner(new Vector2(r.XMin + radius, r.YMin + radius), radius, 180f);
    }

    private void Corner(Vector2 centre, float radius, float startDegrees)
    {
        for (var i = 0; i <= cornerSegments; i++)
        {
            var a = (startDegrees + 90f * i / cornerSegments) * MathF.PI / 180f;
            outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    private UIVertex Vertex(Rect r, Vector2 p)
    {
        var u = (p.X - r.XMin) / r.width;
        var v = (p.Y - r.YMin) / r.height;
        return new UIVertex(p, Color, new Vector2(uvRect.x + u * uvRect.width, uvRect.y + v * uvRect.height));
    }

    private void Fan(MeshBuilder mb, Rect r, List<Vector2> poly, Vector2 centre)
    {
        if (poly.Count == 4 && cornerRadius <= 0.01f)
        {
            // plain quads stay two triangles
            var i0 = mb.AddVertex(Vertex(r, poly[0]));
            mb.AddVertex(Vertex(r, poly[1]));
            mb.AddVertex(Vertex(r, poly[2]));
            mb.AddVertex(Vertex(r, poly[3]));
            mb.AddTriangle(i0, i0 + 1, i0 + 2);
            mb.AddTriangle(i0 + 2, i0 + 3, i0);
            return;
        }
        var c = mb.AddVertex(Vertex(r, centre));
        var first = mb.VertexCount;
        for (var i = 0; i < poly.Count; i++) mb.AddVertex(Vertex(r, poly[i]));
        for (var i = 0; i < poly.Count; i++) mb.AddTriangle(c, first + i, first + (i + 1) % poly.Count);
    }

    private void RadialFill(MeshBuilder mb, Rect r)
    {
        var centre = r.Center;
        var startAngle = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * MathF.PI / 180f;
        var dir = fillClockwise ? -1f : 1f;
        var sweep = fillAmount * MathF.Tau;
        var c = mb.AddVertex(Vertex(r, centre));
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            // angle of each end measured from the start, in the sweep's direction
            var ta = Wrap(dir * (MathF.Atan2(a.Y - centre.Y, a.X - centre.X) - startAngle));
            var delta = WrapSigned(dir * (MathF.Atan2(b.Y - centre.Y, b.X - centre.X) - startAngle) - ta);
            var lo = Math.Min(ta, ta + delta);
            var hi = Math.Max(ta, ta + delta);
            for (var k = -1; k <= 1; k++)
            {
                var s0 = Math.Max(lo, k * MathF.Tau);
                var s1 = Math.Min(hi, k * MathF.Tau + sweep);
                if (s1 - s0 <= 1e-6f) continue;
                var p0 = OnEdge(centre, a, b, startAngle + dir * s0);
                var p1 = OnEdge(centre, a, b, startAngle + dir * s1);
                var i0 = mb.AddVertex(Vertex(r, p0));
                var i1 = mb.AddVertex(Vertex(r, p1));
                mb.AddTriangle(c, i0, i1);
            }
        }
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static float WrapSigned(float a)
    {
        a = Wrap(a);
        return a > MathF.PI ? a - MathF.Tau : a;
    }

    // where the ray from the centre at this angle meets the edge a-b
    private static Vector2 OnEdge(Vector2 c, Vector2 a, Vector2 b, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var e = b - a;
        var den = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(den) < 1e-9f) return a;
        var t = ((a.X - c.X) * d.Y - (a.Y - c.Y) * d.X) / den;
        return a + e * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Hits only inside the rounded outline, so the corners let the pointer through.</summary>
    public override bool HitTest(Vector2 screenPoint)
    {
        var p = Rect.ScreenToLocal(screenPoint);
        var r = Rect.LocalRect;
        if (!r.Contains(p)) return false;
        var radius = Math.Min(cornerRadius, Math.Min(r.width, r.height) * 0.5f);
        if (radius <= 0.01f) return true;
        var cx = Math.Clamp(p.X, r.XMin + radius, r.XMax - radius);
        var cy = Math.Clamp(p.Y, r.YMin + radius, r.YMax - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius + 0.01f;
    }
}
