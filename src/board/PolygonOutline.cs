using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The outer edge of a piece as a thin line, laid out like its <see cref="PolygonImage"/>: the drop
/// preview's border, which stays readable under a dragged piece and over pieces already placed.
/// </summary>
public class PolygonOutline : Graphic
{
    public float scale;
    public PolygonData? polygonData;
    public float thickness = 6f;

    public PolygonOutline() => PointerTarget = false;

    public void Setup(PolygonData polygonData, float scale)
    {
        this.scale = scale;
        this.polygonData = polygonData;
        Rect.SizeDelta = polygonData.gridBounds.Size * scale;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        mb.Clear();
        if (polygonData == null) return;
        var pivotOffset = Rect.Pivot * Rect.Size;
        var half = thickness * 0.5f;
        foreach (var (a, b) in OuterEdges(polygonData))
        {
            var p = a * scale - pivotOffset;
            var q = b * scale - pivotOffset;
            var d = q - p;
            var length = d.Length();
            if (length < 1e-4f) continue;
            var along = d / length * half; // reaching past the corners closes the joints
            var across = new Vector2(-along.Y, along.X);
            var k = mb.AddVertex(p - along - across, Color, Vector2.Zero);
            mb.AddVertex(q + along - across, Color, Vector2.Zero);
            mb.AddVertex(p - along + across, Color, Vector2.Zero);
            mb.AddVertex(q + along + across, Color, Vector2.Zero);
            mb.AddTriangle(k, k + 1, k + 2);
            mb.AddTriangle(k + 1, k + 3, k + 2);
        }
    }

    /// <summary>
    /// The triangle sides that no other triangle of the piece shares: its border. Corners lie on grid
    /// points or on the cuts between them, so they are matched after rounding away float noise.
    /// </summary>
    internal static List<(Vector2 A, Vector2 B)> OuterEdges(PolygonData data)
    {
        var count = new Dictionary<((long, long), (long, long)), int>();
        var edges = new List<(Vector2, Vector2, ((long, long), (long, long)))>();
        foreach (var t in data.triangles)
        {
            Add(t.p1, t.p2);
            Add(t.p2, t.p3);
            Add(t.p3, t.p1);
        }
        var result = new List<(Vector2, Vector2)>();
        foreach (var (a, b, key) in edges)
            if (count[key] == 1) result.Add((a, b));
        return result;

        void Add(Vector2 a, Vector2 b)
        {
            var ka = Key(a);
            var kb = Key(b);
            var key = ka.CompareTo(kb) <= 0 ? (ka, kb) : (kb, ka);
            count[key] = count.GetValueOrDefault(key) + 1;
            edges.Add((a, b, key));
        }
    }

    private static (long, long) Key(Vector2 p) => ((long)MathF.Round(p.X * 1024f), (long)MathF.Round(p.Y * 1024f));
}
