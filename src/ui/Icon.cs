/*
 * Draws each icon from a few plain shapes, rebuilt whenever the mesh is populated. OnPopulateMesh
 * stores the builder, scale, centre and colour in fields, then Build picks the shapes for the
 * current kind. The shape helpers take coordinates on the −1..1 square and pass each point through
 * V, which maps it into the element and returns the vertex index their triangles use. Because the
 * helpers read those fields, they work only while OnPopulateMesh is running. Shapes are added back
 * to front, so details such as the keyhole come after the body they lie on.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// An icon drawn as a mesh: shapes laid out on a −1..1 square and scaled to the smaller side of the
/// element, so it stays crisp at any window size. Drawn in <see cref="Graphic.Color"/>; the coin keeps
/// its own golds (tinted by the color), the padlock's keyhole is a darker shade of it.
/// </summary>
public sealed class Icon : Graphic
{
    private IconKind kind;

    public Icon() => PointerTarget = false;

    /// <summary>
    /// Only a real change of kind marks the mesh dirty, so setting the same icon again costs no
    /// rebuild.
    /// </summary>
    public IconKind Kind { get => kind; set { if (kind != value) { kind = value; SetVerticesDirty(); } } }

    private const float Stroke = 0.2f;
    /// <summary>
    /// Counts the segments of a full turn; Ring takes a share of it for shorter arcs.
    /// </summary>
    private const int CircleSegments = 40;

    // the shape being built: its scale, centre and color
    [NotCopied] private MeshBuilder? mb;
    /// <summary>
    /// Half the element's smaller side: in an 80 × 120 element it is 40, so the square covers 80 ×
    /// 80 in the middle and leaves 20 free above and below.
    /// </summary>
    [NotCopied] private float scale;
    [NotCopied] private Vector2 centre;
    [NotCopied] private Color paint;

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        var r = Rect.LocalRect;
        // An element with no area gets no vertices.
        if (r.width <= 0 || r.height <= 0) return;
        this.mb = mb;
        scale = Math.Min(r.width, r.height) * 0.5f;
        centre = r.Center;
        paint = Color;
        // The builder is held only for this call; the finally drops it even if a shape throws, so
        // no later code can add to a mesh that is already done.
        try { Build(); }
        finally { this.mb = null; }
    }

    private void Build()
    {
        switch (kind)
        {
            case IconKind.Back:
                Polyline(Stroke, new(0.3f, 0.72f), new(-0.36f, 0f), new(0.3f, -0.72f));
                break;
            case IconKind.Forward:
                Polyline(Stroke, new(-0.3f, 0.72f), new(0.36f, 0f), new(-0.3f, -0.72f));
                break;
            case IconKind.Gear:
                Ring(Vector2.Zero, 0.3f, 0.66f, 0f, MathF.Tau);
                for (var i = 0; i < 8; i++)
                {
                    // Eight teeth, 45° apart. Each starts at 0.56, inside the ring's outer edge of
                    // 0.66, so no gap shows, and narrows from a half width of 0.2 to 0.13 at its
                    // tip.
                    var a = i * MathF.Tau / 8f;
                    var d = Dir(a);
                    var n = new Vector2(-d.Y, d.X);
                    Quad(d * 0.56f - n * 0.2f, d * 0.56f + n * 0.2f, d * 0.96f + n * 0.13f, d * 0.96f - n * 0.13f);
                }
                break;
            case IconKind.Star:
                Star(Vector2.Zero, 1f, 0.48f);
                break;
            case IconKind.Coin:
                // Largest first: the rim, the face that covers all but its outer 0.16, then the
                // thin ring and the star on top.
                Disc(Vector2.Zero, 1f, 1f, paint * Look.GoldDeep);
                Disc(Vector2.Zero, 0.84f, 0.84f, paint * Look.Gold);
                Ring(Vector2.Zero, 0.56f, 0.66f, 0f, MathF.Tau, paint * Look.GoldDeep);
                Star(Vector2.Zero, 0.4f, 0.19f, paint * Look.GoldDeep);
                break;
            case IconKind.Padlock:
                Ring(new Vector2(0f, 0.2f), 0.3f, 0.48f, 0f, MathF.PI);
                // The shackle's half ring ends at y 0.2; these two legs carry it down to 0.05,
                // below the body's top edge at 0.12, so the parts overlap.
                Box(new Vector2(-0.48f, 0.05f), new Vector2(-0.3f, 0.2f));
                Box(new Vector2(0.3f, 0.05f), new Vector2(0.48f, 0.2f));
                RoundedBox(new Vector2(-0.72f, -0.92f), new Vector2(0.72f, 0.12f), 0.16f, paint);
                var hole = new Color(paint.r * 0.45f, paint.g * 0.45f, paint.b * 0.5f, paint.a);
                Disc(new Vector2(0f, -0.32f), 0.14f, 0.14f, hole);
                Quad(new(-0.06f, -0.36f), new(0.06f, -0.36f), new(0.06f, -0.66f), new(-0.06f, -0.66f), hole);
                break;
            case IconKind.Play:
                Triangle(new(-0.42f, -0.74f), new(-0.42f, 0.74f), new(0.78f, 0f));
                break;
            case IconKind.Check:
                Polyline(Stroke, new(-0.66f, 0.02f), new(-0.2f, -0.46f), new(0.7f, 0.52f));
                break;
            case IconKind.Close:
                Polyline(Stroke, new(-0.6f, -0.6f), new(0.6f, 0.6f));
                Polyline(Stroke, new(-0.6f, 0.6f), new(0.6f, -0.6f));
                break;
            case IconKind.Plus:
                Polyline(Stroke, new(-0.7f, 0f), new(0.7f, 0f));
                Polyline(Stroke, new(0f, -0.7f), new(0f, 0.7f));
                break;
            case IconKind.Note:
                Disc(new Vector2(-0.26f, -0.56f), 0.34f, 0.26f, paint);
                Box(new Vector2(0.0f, -0.56f), new Vector2(0.14f, 0.8f));
                Quad(new(0.14f, 0.8f), new(0.62f, 0.42f), new(0.62f, 0.2f), new(0.14f, 0.56f));
                break;
            case IconKind.Speaker:
                Box(new Vector2(-0.86f, -0.3f), new Vector2(-0.44f, 0.3f));
                Quad(new(-0.44f, -0.3f), new(-0.44f, 0.3f), new(0.06f, 0.72f), new(0.06f, -0.72f));
                Ring(new Vector2(0.06f, 0f), 0.32f, 0.46f, -MathF.PI / 4f, MathF.PI / 4f);
                Ring(new Vector2(0.06f, 0f), 0.62f, 0.76f, -MathF.PI / 4f, MathF.PI / 4f);
                break;
            case IconKind.Undo:
                TurnArrow(1f);
                break;
            case IconKind.Redo:
                TurnArrow(-1f);
                break;
            case IconKind.Chart:
                // three bars of a histogram on a base line
                Box(new Vector2(-0.78f, -0.6f), new Vector2(-0.38f, 0.1f));
                Box(new Vector2(-0.2f, -0.6f), new Vector2(0.2f, 0.74f));
                Box(new Vector2(0.38f, -0.6f), new Vector2(0.78f, -0.12f));
                Box(new Vector2(-0.9f, -0.84f), new Vector2(0.9f, -0.7f));
                break;
            case IconKind.Help:
                // a question mark: a hook over a short stem, and its dot
                Ring(new Vector2(0f, 0.36f), 0.24f, 0.44f, -MathF.PI / 2f, MathF.PI);
                Box(new Vector2(-0.1f, -0.34f), new Vector2(0.1f, 0.06f));
                // Fills the joint: the hook's lower end sits at x 0 between y −0.08 and 0.12, so
                // the patch slopes from the stem's left side up to the hook's inner edge.
                Quad(new(-0.1f, 0.02f), new(0.1f, 0.02f), new(0.1f, 0.12f), new(-0.1f, 0.06f));
                Disc(new Vector2(0f, -0.68f), 0.14f, 0.14f, paint);
                break;
            case IconKind.Clock:
                Ring(Vector2.Zero, 0.7f, 0.9f, 0f, MathF.Tau);
                Polyline(0.16f, new(0f, 0.5f), new(0f, 0f), new(0.36f, -0.22f));
                break;
            case IconKind.Grid:
                for (var i = 0; i < 4; i++)
                {
                    // Even i is the left column and i below 2 the top row. Tiles are 0.74 wide,
                    // from −0.82 to −0.08 and from 0.08 to 0.82, leaving a gap of 0.16.
                    var o = new Vector2(i % 2 == 0 ? -0.82f : 0.08f, i < 2 ? 0.08f : -0.82f);
                    RoundedBox(o, o + new Vector2(0.74f), 0.14f, paint);
                }
                break;
        }
    }

    // A half turn with a tail along its foot and the head at its top pointing back the way it came;
    // side 1 points left (undo), −1 its mirror (redo).
    private void TurnArrow(float side)
    {
        var c = new Vector2(0.12f * side, -0.08f);
        // The mirrored arc is given as 90° to 270°, not by negating the angles, because Ring
        // expects its end angle to be the larger.
        var (from, to) = side > 0 ? (-MathF.PI / 2f, MathF.PI / 2f) : (MathF.PI / 2f, 3f * MathF.PI / 2f);
        Ring(c, 0.4f, 0.6f, from, to);
        var x = new Vector2(side, 1f);
        // Mirroring swaps left and right, so Min and Max sort the corners again: for side −1 the x
        // range −0.52..0.12 becomes −0.12..0.52. Its height, −0.68..−0.48, matches the foot of the
        // ring.
        Box(Vector2.Min(new Vector2(-0.52f, -0.68f) * x, new Vector2(0.12f, -0.48f) * x), Vector2.Max(new Vector2(-0.52f, -0.68f) * x, new Vector2(0.12f, -0.48f) * x));
        Triangle(new Vector2(-0.5f, 0.42f) * x, new Vector2(0.14f, 0.8f) * x, new Vector2(0.14f, 0.04f) * x);
    }

    // ---- shapes on the −1..1 square ----

    private static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private int V(Vector2 p, Color c) => mb!.AddVertex(centre + p * scale, c, Vector2.Zero);

    private void Triangle(Vector2 a, Vector2 b, Vector2 c) => mb!.AddTriangle(V(a, paint), V(b, paint), V(c, paint));

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Quad(a, b, c, d, paint);

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        int ia = V(a, col), ib = V(b, col), ic = V(c, col), id = V(d, col);
        // Split along the diagonal from a to c, so the corners must be passed in order round the
        // outline; a crossed order would fold the shape.
        mb!.AddTriangle(ia, ib, ic);
        mb.AddTriangle(ic, id, ia);
    }

    private void Box(Vector2 min, Vector2 max) => Quad(min, new(min.X, max.Y), max, new(max.X, min.Y));

    private void Disc(Vector2 c, float rx, float ry, Color col)
    {
        var mid = V(c, col);
        // Taken after the centre vertex, so it indexes the rim; the modulo below joins the last
        // rim point back to the first.
        var first = mb!.VertexCount;
        for (var i = 0; i < CircleSegments; i++)
        {
            var d = Dir(i * MathF.Tau / CircleSegments);
            V(c + new Vector2(d.X * rx, d.Y * ry), col);
        }
        for (var i = 0; i < CircleSegments; i++) mb.AddTriangle(mid, first + i, first + (i + 1) % CircleSegments);
    }

    private void Ring(Vector2 c, float inner, float outer, float from, float to) => Ring(c, inner, outer, from, to, paint);

    /// <summary>An annulus from angle <paramref name="from"/> to <paramref name="to"/> (radians, counter-clockwise).</summary>
    private void Ring(Vector2 c, float inner, float outer, float from, float to, Color col)
    {
        // Segments follow the share of a full turn, so a half turn gets about 20 of the 40; very
        // short arcs still get 4.
        var steps = Math.Max(4, (int)MathF.Ceiling(CircleSegments * (to - from) / MathF.Tau));
        var first = mb!.VertexCount;
        // Runs one past the last segment, so a full ring repeats its first pair of points instead
        // of wrapping the index.
        for (var i = 0; i <= steps; i++)
        {
            var d = Dir(from + (to - from) * i / steps);
            V(c + d * inner, col);
            V(c + d * outer, col);
        }
        for (var i = 0; i < steps; i++)
        {
            // Points come in pairs, inner then outer: k and k + 1 are this step's, k + 2 and k + 3
            // the next one's.
            var k = first + i * 2;
            mb.AddTriangle(k, k + 1, k + 3);
            mb.AddTriangle(k + 3, k + 2, k);
        }
    }

    private void Star(Vector2 c, float outer, float inner) => Star(c, outer, inner, paint);

    /// <summary>A five-pointed star, a point at the top, as a fan from its centre.</summary>
    private void Star(Vector2 c, float outer, float inner, Color col)
    {
        var mid = V(c, col);
        var first = mb!.VertexCount;
        // Ten points 36° apart from the top, alternating outer tip and inner notch.
        for (var i = 0; i < 10; i++)
            V(c + Dir(MathF.PI / 2f + i * MathF.PI / 5f) * (i % 2 == 0 ? outer : inner), col);
        for (var i = 0; i < 10; i++) mb.AddTriangle(mid, first + i, first + (i + 1) % 10);
    }

    /// <summary>
    /// The radius must not exceed half the shorter side, or the corner centres would pass each
    /// other.
    /// </summary>
    private void RoundedBox(Vector2 min, Vector2 max, float radius, Color col)
    {
        var mid = V((min + max) * 0.5f, col);
        var first = mb!.VertexCount;
        const int corner = 6;
        var centres = new[]
        {
            new Vector2(max.X - radius, min.Y + radius), new Vector2(max.X - radius, max.Y - radius),
            new Vector2(min.X + radius, max.Y - radius), new Vector2(min.X + radius, min.Y + radius),
        };
        // Corners run counter-clockwise from the bottom right, in the order of the centres, each
        // arc starting a quarter turn after the last. The fan joins one arc's end to the next
        // one's start, which makes the straight sides; 4 × 7 gives 28 outline points.
        for (var k = 0; k < 4; k++)
            for (var i = 0; i <= corner; i++)
                V(centres[k] + Dir(-MathF.PI / 2f + k * MathF.PI / 2f + i * (MathF.PI / 2f) / corner) * radius, col);
        var n = mb.VertexCount - first;
        for (var i = 0; i < n; i++) mb.AddTriangle(mid, first + i, first + (i + 1) % n);
    }

    /// <summary>A stroke through the points with round ends and joints.</summary>
    private void Polyline(float width, params Vector2[] points)
    {
        var half = width * 0.5f;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // Neighbouring points must differ, since normalising a zero vector gives NaN.
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X) * half;
            Quad(a - n, a + n, b + n, b - n);
        }
        // A disc on each point fills the notch at a bend and rounds the ends, so a stroke reaches
        // half its width past its end points.
        foreach (var p in points) Disc(p, half, half, paint);
    }
}
