/*
 * Reads the mesh GridImage builds for a 1080 × 1080 board and checks its vertex counts, corner
 * positions and rebuilding. MakeGrid sets up the board; GetMesh then returns a mesh that matches
 * the current size and thickness.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Board;

public sealed class GridImageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each has its own runner, disposed afterwards.
    /// </summary>
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    private GridImage MakeGrid(int gridSize, float thickness)
    {
        var board = new SceneObject("board");
        board.Rect.SizeDelta = new Vector2(1080, 1080);
        var grid = board.AddComponent<GridImage>();
        grid.Thickness = thickness;
        grid.GridSize = gridSize;
        return grid;
    }

    /// <summary>
    /// A grid of n has n − 1 inner lines each way: 8 gives 14 lines, 56 vertices and 84 indices.
    /// Size 0 must give nothing, not a negative count.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 8)]
    [InlineData(8, 56)]
    public void Only_inner_lines_are_drawn_one_quad_each(int gridSize, int vertices)
    {
        var mesh = MakeGrid(gridSize, 4).GetMesh();
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(vertices / 4 * 6, mesh.IndexCount);
    }

    /// <summary>
    /// Vertical and horizontal lines alternate, four vertices each, so vertical line k starts at
    /// vertex 8(k − 1). The seventh starts at 48, with its left edge at 7 × 135 − 2 − 540 = 403.
    /// </summary>
    [Fact]
    public void Lines_are_centred_on_grid_coordinates_and_span_the_board()
    {
        var mesh = MakeGrid(8, 4).GetMesh();
        // the pivot is the board's centre, so x 133..137 from the left edge lands at −407..−403
        Assert.Equal(new Vector2(-407, -540), mesh.GetVertex(0).position);
        Assert.Equal(new Vector2(-403, -540), mesh.GetVertex(1).position);
        Assert.Equal(new Vector2(-407, 540), mesh.GetVertex(2).position);
        Assert.Equal(new Vector2(-403, 540), mesh.GetVertex(3).position);
        // the first horizontal line, then the quad's two triangles
        Assert.Equal(new Vector2(-540, -407), mesh.GetVertex(4).position);
        Assert.Equal(new Vector2(540, -403), mesh.GetVertex(7).position);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.Indices.Take(6));
        // the last vertical line sits one cell from the right edge
        Assert.Equal(new Vector2(403, -540), mesh.GetVertex(48).position);
    }

    [Fact]
    public void Changing_the_grid_size_or_thickness_rebuilds_the_mesh()
    {
        var grid = MakeGrid(8, 4);
        grid.GetMesh();
        Assert.False(grid.MeshDirty);
        // Three lines each way make 6 × 4 = 24 vertices. With thickness 10 the first left edge is
        // 270 − 5 − 540 = −275.
        grid.GridSize = 4;
        Assert.Equal(24, grid.GetMesh().VertexCount);
        grid.Thickness = 10;
        Assert.Equal(-275f, grid.GetMesh().GetVertex(0).position.X);
    }
}
