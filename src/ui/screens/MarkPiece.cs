/*
 * Fills the polygon as a triangle fan round the average of its corners, which works because the
 * outline is convex; fewer than three points draw nothing.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>One convex piece of the mark, drawn a touch inside its outline so the cuts read as gaps.</summary>
public sealed class MarkPiece : Graphic
{
    /// <summary>
    /// Corners measured from the rect's centre in units of half its shorter side: in a 320 square,
    /// (1, 0) lands 160 to the right.
    /// </summary>
    public Vector2[] points = Array.Empty<Vector2>();
    public float inset = 0.05f;

    public MarkPiece() => PointerTarget = false;

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        if (points.Length < 3) return;
        var r = Rect.LocalRect;
        var half = Math.Min(r.width, r.height) * 0.5f;
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        var mid = mb.AddVertex(r.Center + centre * half, Color, Vector2.Zero);
        var first = mb.VertexCount;
        foreach (var p in points)
        {
            var toward = centre - p;
            var len = toward.Length();
            // A corner lying exactly on the centre stays put, since dividing by its zero length
            // would give NaN.
            var q = len > 0 ? p + toward / len * inset : p;
            mb.AddVertex(r.Center + q * half, Color, Vector2.Zero);
        }
        for (var i = 0; i < points.Length; i++) mb.AddTriangle(mid, first + i, first + (i + 1) % points.Length);
    }
}
