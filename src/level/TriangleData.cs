/*
 * Keeps a triangle's three corners and works out, once in the constructor, the upright box that
 * encloses them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>One triangle of a piece, corners relative to the piece's box.</summary>
public sealed class TriangleData
{
    public Vector2 p1, p2, p3;

    public TriangleData(Vector2 p1, Vector2 p2, Vector2 p3)
    {
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
        var minX = Math.Min(p1.X, Math.Min(p2.X, p3.X));
        var maxX = Math.Max(p1.X, Math.Max(p2.X, p3.X));
        var minY = Math.Min(p1.Y, Math.Min(p2.Y, p3.Y));
        var maxY = Math.Max(p1.Y, Math.Max(p2.Y, p3.Y));
        Bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Assigning a corner field later does not move it. Corners (0,0), (2,0) and (0,3) give a box
    /// at (0,0), 2 by 3.
    /// </summary>
    public Rect Bounds { get; }
}
