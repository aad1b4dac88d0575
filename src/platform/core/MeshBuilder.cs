/*
 * Collects vertices and indices in two lists, each run of three indices naming one triangle by
 * vertex position. AddVertex returns the position that AddTriangle takes, and AddQuad does both
 * steps for four corners. Clear empties both lists together, since old indices mean nothing
 * without their vertices.
 */
using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>The buffer a graphic fills with its triangles when its mesh is rebuilt.</summary>
public sealed class MeshBuilder
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;
    public int IndexCount => indices.Count;
    public IReadOnlyList<UIVertex> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv)
    {
        vertices.Add(new UIVertex(position, color, uv));
        return vertices.Count - 1;
    }

    public int AddVertex(UIVertex v)
    {
        vertices.Add(v);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A quad from four corners in order (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        // Taken before the corners are added: with 4 vertices present, the triangles become 4, 5,
        // 6 and 6, 7, 4, sharing the bottom-left to top-right diagonal.
        var i = vertices.Count;
        vertices.Add(bl); vertices.Add(tl); vertices.Add(tr); vertices.Add(br);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public UIVertex GetVertex(int i) => vertices[i];
    public void SetVertex(int i, UIVertex v) => vertices[i] = v;
}
