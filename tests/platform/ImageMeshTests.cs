/*
 * Checks the geometry an Image builds for partial fills and rounded corners, and when it builds
 * that geometry again. The tests place a box in a fresh UiFixture, set the image's properties and
 * then call GetMesh, whose result they judge by total triangle area or vertex by vertex. Mesh
 * positions are in the box's own units with zero at its centre, so a box 200 wide runs from -100
 * to 100.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class ImageMeshTests
{
    // area covered by a mesh's triangles
    private static float Area(MeshBuilder mb)
    {
        var sum = 0f;
        for (var i = 0; i < mb.IndexCount; i += 3)
        {
            var a = mb.Vertices[mb.Indices[i]].position;
            var b = mb.Vertices[mb.Indices[i + 1]].position;
            var c = mb.Vertices[mb.Indices[i + 2]].position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // the winding irrelevant, but triangles that overlap would be counted twice.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.875f)]
    [InlineData(FillMethod.Radial360, 1, 1f)]
    [InlineData(FillMethod.Radial360, 1, 0f)]
    // radial sweeps are by angle, so on a square only eighths give the same share of the area
    public void A_square_fill_covers_its_share_of_the_area(FillMethod method, int origin, float amount)
    {
        using var ui = new UiFixture();
        var image = ui.Box("fill", Vector2.Zero, new Vector2(200, 200)).GetComponent<Image>()!;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // Zero digits compares to the whole unit: an eighth of the 200 by 200 square is 5000, and
        // an amount of 0 must give no area at all.
        Assert.Equal(200 * 200 * amount, Area(image.GetMesh()), 0);
    }

    [Fact]
    public void A_horizontal_fill_from_the_left_keeps_the_left_part_and_its_uvs()
    {
        using var ui = new UiFixture();
        var image = ui.Box("bar", Vector2.Zero, new Vector2(400, 100)).GetComponent<Image>()!;
        // Just the amount is set, so this also relies on a new image filling horizontally from the
        // left.
        image.FillAmount = 0.25f;
        var mb = image.GetMesh();
        for (var i = 0; i < mb.VertexCount; i++)
        {
            var v = mb.Vertices[i];
            Assert.InRange(v.position.X, -200.01f, -99.99f);
            // The texture is cut off, not squeezed: the filled edge at x = -100 has u = 0.25, as
            // it would in the full image.
            Assert.Equal((v.position.X + 200) / 400, v.uv.X, 4);
        }
    }

    [Fact]
    public void A_radial_fill_clockwise_from_the_top_starts_on_the_right_half()
    {
        using var ui = new UiFixture();
        var image = ui.Box("ring", Vector2.Zero, new Vector2(200, 200)).GetComponent<Image>()!;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        var mb = image.GetMesh();
        for (var i = 0; i < mb.VertexCount; i++)
        {
            // A clockwise quarter from the top is the upper right quadrant; turning the other way
            // would give negative x. The margin lets through vertices on the axes.
            Assert.True(mb.Vertices[i].position.X >= -0.01f);
            Assert.True(mb.Vertices[i].position.Y >= -0.01f);
        }
    }

    [Fact]
    public void Rounded_corners_trim_the_area_and_let_the_pointer_through_at_the_corner()
    {
        using var ui = new UiFixture();
        var o = ui.Box("round", Vector2.Zero, new Vector2(200, 200));
        var image = o.GetComponent<Image>()!;
        image.CornerRadius = 50;
        image.CornerSegments = 32;
        // Each corner loses a 50 by 50 square less a quarter disc, about 2146 in all, which leaves
        // about 37854.
        var expected = 200 * 200 - (4 - MathF.PI) * 50 * 50;
        Assert.InRange(Area(image.GetMesh()), expected * 0.999f, expected * 1.0001f); // the arcs are polygons
        // The corner's arc is centred on (50, 50). The point (98, 98) is about 68 from it, beyond
        // the radius of 50, while (60, 60) is about 14 away.
        Assert.False(image.HitTest(ui.Screen(new Vector2(98, 98))));
        Assert.True(image.HitTest(ui.Screen(new Vector2(60, 60))));
    }

    [Fact]
    public void A_steady_image_is_not_rebuilt_and_a_resize_rebuilds_it()
    {
        using var ui = new UiFixture();
        var image = ui.Box("still", Vector2.Zero, new Vector2(200, 200)).GetComponent<Image>()!;
        image.GetMesh();
        // Counted after the first GetMesh, so that the initial build is left out and just later
        // ones show.
        var before = image.Rebuilds;
        image.GetMesh();
        // A tint changes no vertex position, so it must not cost a rebuild.
        image.Tint = new Color(0.5f, 0.5f, 0.5f);
        image.GetMesh();
        Assert.Equal(before, image.Rebuilds);
        image.Rect.SizeDelta = new Vector2(300, 200);
        image.GetMesh();
        Assert.Equal(before + 1, image.Rebuilds);
    }
}
