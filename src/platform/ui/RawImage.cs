/*
 * Draws one quad over the element's local rectangle, built from the current color and UvRect; a
 * setter marks the vertices dirty only when its value really changes.
 */
using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>A texture drawn over the element's rectangle as it is, with a chosen part of it (<see cref="UvRect"/>).</summary>
public sealed class RawImage : Graphic
{
    private Texture? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (texture != value) { texture = value; SetVerticesDirty(); } } }
    public override Texture? MainTexture => texture;
    public Rect UvRect { get => uvRect; set { if (uvRect != value) { uvRect = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        var r = Rect.LocalRect;
        var c = Color;
        // Corners run bottom-left, top-left, top-right, bottom-right, the order TextLabel uses
        // too. Each takes the matching corner of uvRect, so the chosen part stretches to fill the
        // rectangle: u from 0.5 to 1 spreads the texture's right half over the full width.
        mb.AddQuad(
            new UIVertex(new Vector2(r.XMin, r.YMin), c, new Vector2(uvRect.XMin, uvRect.YMin)),
            new UIVertex(new Vector2(r.XMin, r.YMax), c, new Vector2(uvRect.XMin, uvRect.YMax)),
            new UIVertex(new Vector2(r.XMax, r.YMax), c, new Vector2(uvRect.XMax, uvRect.YMax)),
            new UIVertex(new Vector2(r.XMax, r.YMin), c, new Vector2(uvRect.XMax, uvRect.YMin)));
    }
}
