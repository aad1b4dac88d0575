/*
 * Checks how a piece's image turns grid triangles into a mesh and picks its part of a texture laid
 * over the whole board. Piece builds the polygon data and Image gives it a texture and a scale,
 * after which tests ask for GetUV or GetMesh directly. With the default numbers a cell is 135
 * units and a board of 8 cells is 1080, from which the expected values follow.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Board;

public sealed class PolygonImageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no runner is shared between
    /// cases.
    /// </summary>
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Takes six numbers per triangle, three x, y pairs in grid units measured from the corner of
    /// the bounds. A count that isn't a multiple of six fails with an index error.
    /// </summary>
    private static PolygonData Piece(float x, float y, float w, float h, params float[] points)
    {
        var data = new PolygonData { gridBounds = new Rect(x, y, w, h) };
        for (var i = 0; i < points.Length; i += 6)
            data.triangles.Add(new TriangleData(new(points[i], points[i + 1]), new(points[i + 2], points[i + 3]), new(points[i + 4], points[i + 5])));
        return data;
    }

    private static PolygonImage Image(PolygonData data, int texW, int texH, float scale = 135, float board = 1080)
    {
        var image = new SceneObject("piece").AddComponent<PolygonImage>();
        // Four bytes per pixel. The pixels stay zero because these tests use only the texture's
        // width and height.
        image.Texture = new Texture("t", texW, texH, new byte[texW * texH * 4]);
        image.Setup(data, scale, board);
        return image;
    }

    [Theory]
    // a tall texture is scaled so its width spans the board and centred: its middle half covers it
    [InlineData(512, 1024, 0, 0, 0, 0.25)]
    [InlineData(512, 1024, 1080, 1080, 1, 0.75)]
    // a wide one is centred across
    [InlineData(1024, 512, 0, 0, 0.25, 0)]
    [InlineData(1024, 512, 540, 1080, 0.5, 1)]
    // a square texture maps a board point (X, Y) to (X / B, Y / B)
    [InlineData(256, 256, 270, 810, 0.25, 0.75)]
    public void Texture_is_laid_over_the_whole_board(int texW, int texH, float bx, float by, float u, float v)
    {
        // The bounds start at (0, 0), so a point in the piece is also the board point. For 512 ×
        // 1024 the scaled height is 2160, 540 of it below the board, so v runs from 540 / 2160 =
        // 0.25 to 1620 / 2160 = 0.75.
        var whole = Image(Piece(0, 0, 8, 8, 0, 0, 8, 0, 0, 8), texW, texH);
        var uv = whole.GetUV(new Vector2(bx, by));
        Assert.Equal(u, uv.X, 5);
        Assert.Equal(v, uv.Y, 5);
    }

    [Fact]
    public void Scaled_texture_keeps_its_shape_with_the_short_side_on_the_board()
    {
        Assert.Equal(new Vector2(1080, 2160), PolygonImage.ScaledTextureSize(512, 1024, 1080));
        Assert.Equal(new Vector2(2160, 1080), PolygonImage.ScaledTextureSize(1024, 512, 1080));
    }

    [Fact]
    public void A_piece_samples_the_texture_where_it_lies_when_solved()
    {
        var image = Image(Piece(2, 3, 2, 1, 0, 0, 2, 0, 2, 1), 512, 512);
        Assert.Equal(new Vector2(270, 135), image.Rect.Size);
        // its corner is at board point (270, 405)
        var uv = image.GetUV(Vector2.Zero);
        Assert.Equal(0.25f, uv.X, 5);
        Assert.Equal(0.375f, uv.Y, 5);
    }

    [Fact]
    public void Mesh_has_three_unshared_vertices_per_triangle_around_the_pivot()
    {
        // a 2 × 1 piece of two triangles
        var image = Image(Piece(2, 3, 2, 1, 0, 0, 2, 0, 2, 1, 0, 0, 2, 1, 0, 1), 512, 512);
        image.Color = new Color(0.5f, 0.25f, 1f, 0.5f);
        var mesh = image.GetMesh();
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.Indices);
        // the pivot is the centre: the corner (0, 0) of the bounds lands at (−135, −67.5)
        Assert.Equal(new Vector2(-135, -67.5f), mesh.GetVertex(0).position);
        Assert.Equal(new Vector2(135, 67.5f), mesh.GetVertex(2).position);
        Assert.Equal(new Vector2(-135, 67.5f), mesh.GetVertex(5).position);
        // colors leave in 8 bits a channel
        Assert.Equal(Color.FromBytes(128, 64, 255, 128), mesh.GetVertex(0).color);
        Assert.Equal(0.5f, mesh.GetVertex(2).uv.X, 5); // board x 540
    }

    [Fact]
    public void Without_a_piece_nothing_is_drawn_and_a_color_change_rebuilds_the_mesh()
    {
        var image = new SceneObject("empty").AddComponent<PolygonImage>();
        // Setup was not called, and the mesh is empty rather than an error.
        Assert.Equal(0, image.GetMesh().VertexCount);

        var piece = Image(Piece(0, 0, 1, 1, 0, 0, 1, 0, 0, 1), 64, 64);
        // Building the mesh clears the dirty flag, so the flag seen after the color change can
        // only come from that change.
        piece.GetMesh();
        Assert.False(piece.MeshDirty);
        piece.Color = piece.Color.WithAlpha(0.5f);
        Assert.True(piece.MeshDirty);
        Assert.Equal(Color.FromBytes(255, 255, 255, 128), piece.GetMesh().GetVertex(0).color);
    }
}
