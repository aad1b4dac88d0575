/*
 * Holds one piece's box and triangles, filled from JSON arrays by LevelData.Parse. Both fill
 * methods throw InvalidOperationException on a wrong count, which Parse catches, giving up the
 * whole level.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>One piece: its box on the solved board and its triangles relative to that box.</summary>
public sealed class PolygonData
{
    public Rect gridBounds;
    public List<TriangleData> triangles = new();

    internal void FillBounds(JsonArray bounds)
    {
        // Numbers after the fourth are ignored.
        if (bounds.Count < 4) throw new InvalidOperationException($"\"bounds\" holds {bounds.Count} numbers, 4 expected.");
        gridBounds = new Rect(JsonRead.Float(bounds[0]), JsonRead.Float(bounds[1]), JsonRead.Float(bounds[2]), JsonRead.Float(bounds[3]));
    }

    internal void FillTriangles(JsonArray points)
    {
        // Six numbers make three x, y corners: 12 give two triangles, 7 throw, and an empty array
        // gives none.
        if (points.Count % 6 != 0) throw new InvalidOperationException($"\"triangle_points\" holds {points.Count} numbers, not a multiple of 6.");
        var list = new List<TriangleData>(points.Count / 6);
        for (var i = 0; i < points.Count; i += 6)
        {
            list.Add(new TriangleData(
                new Vector2(JsonRead.Float(points[i]), JsonRead.Float(points[i + 1])),
                new Vector2(JsonRead.Float(points[i + 2]), JsonRead.Float(points[i + 3])),
                new Vector2(JsonRead.Float(points[i + 4]), JsonRead.Float(points[i + 5]))));
        }
        // Replaces the list only once every number has been read.
        triangles = list;
    }
}
