/*
 * Draws one quad whose upper and lower corner pairs carry different colors, leaving the blend
 * between them to vertex interpolation.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A rectangle shaded from one color at the top to another at the bottom.</summary>
public sealed class VerticalGradient : Graphic
{
    private Color top = Color.White, bottom = Color.White;

    /// <summary>
    /// Assigning an equal color returns without dirtying the mesh, so repeated writes cost no
    /// rebuild.
    /// </summary>
    public Color Top { get => top; set { if (top != value) { top = value; SetVerticesDirty(); } } }
    public Color Bottom { get => bottom; set { if (bottom != value) { bottom = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        var r = Rect.LocalRect;
        // Both ends are multiplied by the inherited Color, so a tint or fade there acts on the
        // whole gradient; YMax is the top edge.
        mb.AddQuad(
            new UIVertex(new Vector2(r.XMin, r.YMin), bottom * Color, Vector2.Zero),
            new UIVertex(new Vector2(r.XMin, r.YMax), top * Color, Vector2.Zero),
            new UIVertex(new Vector2(r.XMax, r.YMax), top * Color, Vector2.Zero),
            new UIVertex(new Vector2(r.XMax, r.YMin), bottom * Color, Vector2.Zero));
    }
}
