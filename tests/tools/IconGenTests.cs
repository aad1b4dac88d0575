/*
 * Compares the committed icon files with what Icon.Render draws now, checks colours at chosen
 * pixels, and walks the .ico and .icns containers by their own headers. Render's result is read as
 * rows from the top, four bytes (RGBA) to a pixel.
 */
using System.Buffers.Binary;
using Quadrelle.Platform;
using Quadrelle.Tools.IconGen;
using Xunit;
using IconProgram = Quadrelle.Tools.IconGen.Program;

namespace Quadrelle.Tests.Tools;

public sealed class IconGenTests
{
    private static string IconFolder => Path.Combine(TextAssets.FindAssetsFolder(), "icons");

    // the window and the packages show the committed files: a changed mark or palette must come with new ones
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_committed_icons_are_the_ones_the_tool_draws_from_the_mark(int size)
    {
        // The pixels are compared after decoding, so another PNG compression of the same picture
        // still passes.
        var committed = Png.Read(Path.Combine(IconFolder, IconProgram.FileName(size)));
        Assert.Equal((size, size), (committed.Width, committed.Height));
        Assert.True(committed.Rgba.AsSpan().SequenceEqual(Icon.Render(size)),
            $"assets/icons/{IconProgram.FileName(size)} is not what tools/IconGen draws: run dotnet run --project tools/IconGen");
    }

    [Fact]
    public void The_icon_shows_the_four_mark_colours_on_the_navy_tile_and_clear_corners()
    {
        const int size = 128;
        var rgba = Icon.Render(size);
        Color At(int x, int y)
        {
            // At(127, 127) starts at byte (127 * 128 + 127) * 4 = 65532, the last pixel of a
            // 65536-byte picture.
            var o = (y * size + x) * 4;
            return new Color(rgba[o] / 255f, rgba[o + 1] / 255f, rgba[o + 2] / 255f, rgba[o + 3] / 255f);
        }
        Assert.Equal(0f, At(0, 0).a);
        Assert.Equal(0f, At(size - 1, size - 1).a);
        // each piece's colour at its centre, in icon pixels (y down)
        var pieces = Icon.Pieces();
        for (var i = 0; i < pieces.Length; i++)
        {
            // Corners are fractions of the icon's side, so their mean times 128 is a pixel
            // position. Pieces and MarkTiles must keep the same order for the colours to match.
            var centre = pieces[i].Aggregate(System.Numerics.Vector2.Zero, (a, p) => a + p) / pieces[i].Length * size;
            var c = At((int)centre.X, (int)centre.Y);
            var want = ferrix.Tangrove.Look.MarkTiles[i];
            Assert.True(Math.Abs(c.r - want.r) < 0.01f && Math.Abs(c.g - want.g) < 0.01f && Math.Abs(c.b - want.b) < 0.01f, $"piece {i} is {c}");
        }
    }

    [Fact]
    public void The_icon_containers_hold_every_png_where_their_headers_say()
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in new[] { 16, 32, 64, 128, 256, 512 }) pngs[size] = File.ReadAllBytes(Path.Combine(IconFolder, IconProgram.FileName(size)));

        var ico = IconContainers.Ico(pngs);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(5, count); // 512 does not fit an .ico entry
        for (var i = 0; i < count; i++)
        {
            // The header takes 6 bytes and each entry 16, so entry 1 starts at byte 22. The width
            // is a single byte, in which 256 is written as 0.
            var entry = ico.AsSpan(6 + 16 * i);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var image = Png.Decode(ico.AsSpan(offset, length));
            Assert.Equal(entry[0] == 0 ? 256 : entry[0], image.Width);
        }

        var icns = IconContainers.Icns(pngs);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        // A block's length counts its own 8-byte header: the PNG takes length - 8 bytes, and
        // adding length reaches the next block. These numbers are big-endian, unlike the .ico
        // ones.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            sizes.Add(Png.Decode(icns.AsSpan(at + 8, length - 8)).Width);
            at += length;
        }
        Assert.Equal(new[] { 16, 32, 64, 128, 256, 512 }, sizes);
    }
}
