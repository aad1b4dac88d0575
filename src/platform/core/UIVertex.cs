using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>One vertex of a UI mesh: local position, color and texture coordinate (origin bottom-left of the texture, v up).</summary>
public struct UIVertex
{
    public Vector2 position;
    public Color color;
    public Vector2 uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        this.position = position; this.color = color; this.uv = uv;
    }
}
