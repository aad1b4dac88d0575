using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// One piece: its triangles as a mesh, tinted by the graphic's color and filled with a texture laid over
/// the whole board, so each piece always shows the part of the picture that covers its solved place.
/// </summary>
public class PolygonImage : Graphic
{
    public float scale;
    public PolygonData? polygonData;
    public float boardSize;
    public Vector2 scaledTextureSize;

    private Texture? texture;

    public Texture? Texture
    {
        get => texture;
        set { if (texture != value) { texture = value; SetVerticesDirty(); } }
    }

    public override Texture? MainTexture => texture;

    public void Setup(PolygonData polygonData, float scale, float boardSize)
    {
        this.scale = scale;
        this.polygonData = polygonData;
        this.boardSize = boardSize;
        Rect.SizeDelta = new Vector2(polygonData.gridBounds.width * scale, polygonData.gridBounds.height * scale);
        scaledTextureSize = ScaledTextureSize(texture?.Width ?? 1, texture?.Height ?? 1, boardSize);
        SetVerticesDirty();
    }

    /// <summary>The texture scaled evenly so that its shorter side spans the board.</summary>
    internal static Vector2 ScaledTextureSize(int width, int height, float boardSize)
    {
        float m = width < height ? width : height;
        return new Vector2(boardSize / m * width, boardSize / m * height);
    }

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        mb.Clear();
        var data = polygonData;
        if (data == null) return;
        var pivotOffset = Rect.Pivot * Rect.Size;
        var triangles = data.triangles;
        for (var i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            AddVert(mb, t.p1 * scale, pivotOffset);
            AddVert(mb, t.p2 * scale, pivotOffset);
            AddVert(mb, t.p3 * scale, pivotOffset);
            var k = 3 * i;
            mb.AddTriangle(k, k + 1, k + 2);
        }
    }

    internal void AddVert(MeshBuilder mb, Vector2 trianglePoint, Vector2 pivotOffset) =>
        mb.AddVertex(trianglePoint - pivotOffset, MeshColors.ToBytes(Color), GetUV(trianglePoint));

    /// <summary>Where on the board-wide texture a point of the piece (UI units from its corner) falls when solved.</summary>
    internal Vector2 GetUV(Vector2 trianglePoint)
    {
        var s = scaledTextureSize;
        var b = boardSize;
        var g = polygonData != null ? polygonData.gridBounds.Min : Vector2.Zero;
        return new Vector2(
            ((s.X - b) * 0.5f + trianglePoint.X + g.X * scale) / s.X,
            (trianglePoint.Y + g.Y * scale + (s.Y - b) * 0.5f) / s.Y);
    }

    // the area handles presses for its pieces, so the images stay out of ray casts
    public override void OnCreate() => PointerTarget = false;
}
