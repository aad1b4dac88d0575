/*
 * Draws the lines between the cells of a square grid, rebuilding the whole mesh after GridSize or
 * Thickness is set through its property.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The inner grid lines of the board as thin quads, one per line, untextured.</summary>
public class GridImage : Graphic
{
    public int gridSize;
    public float thickness = 4f;

    public int GridSize
    {
        get => gridSize;
        set { gridSize = value; SetVerticesDirty(); }
    }

    public float Thickness
    {
        get => thickness;
        set { thickness = value; SetVerticesDirty(); }
    }

    public override void OnCreate() => PointerTarget = false;

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        mb.Clear();
        // One cell has no inner lines, and size 0, which GameArea sets for an unplayable level,
        // must not reach the divisions below.
        if (gridSize < 2) return;
        var size = Rect.Size;
        var pivotOffset = Rect.Pivot * size;
        var cellW = size.X / gridSize;
        var cellH = size.Y / gridSize;
        var half = thickness * 0.5f;
        for (var i = 1; i < gridSize; i++)
        {
            // Each pass adds eight vertices, four per line, so i = 3 starts at 16 and its
            // horizontal line at 20. The indices match only because the mesh was cleared first.
            var t = 8 * (i - 1);
            var x = cellW * i;
            AddGridLine(mb, pivotOffset, new Vector2(x - half, 0), new Vector2(x + half, 0),
                new Vector2(x - half, size.Y), new Vector2(x + half, size.Y), t);
            var y = cellH * i;
            AddGridLine(mb, pivotOffset, new Vector2(0, y - half), new Vector2(size.X, y - half),
                new Vector2(0, y + half), new Vector2(size.X, y + half), t + 4);
        }
    }

    /// <summary>
    /// Corners must come in the order bottom-left, bottom-right, top-left, top-right, so that both
    /// triangles wind the same way and share the diagonal.
    /// </summary>
    internal void AddGridLine(MeshBuilder mb, Vector2 pivotOffset, Vector2 bl, Vector2 br, Vector2 tl, Vector2 tr, int tIndex)
    {
        AddVert(mb, bl, pivotOffset);
        AddVert(mb, br, pivotOffset);
        AddVert(mb, tl, pivotOffset);
        AddVert(mb, tr, pivotOffset);
        mb.AddTriangle(tIndex, tIndex + 1, tIndex + 2);
        mb.AddTriangle(tIndex + 1, tIndex + 3, tIndex + 2);
    }

    internal void AddVert(MeshBuilder mb, Vector2 vert, Vector2 pivotOffset) =>
        mb.AddVertex(vert - pivotOffset, MeshColors.ToBytes(Color), Vector2.Zero);
}
