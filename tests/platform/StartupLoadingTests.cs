/*
 * Checks textures, smaller image levels and glyph atlases against results reached another way. The
 * texture tests go through the runner's library, which hands out a Texture whose pixels are
 * decoded when they are first read. The MipChain tests compare with averages worked out by hand.
 * The atlas test has raylib build the same glyphs and compares pixel by pixel, then uses
 * MipChain.Halve to check the level stored behind the full-size one.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>What the window prepares on other threads while it opens: textures, and the glyph atlases' smaller levels.</summary>
public class StartupLoadingTests
{
    [Fact]
    public void Preloaded_textures_are_the_ones_asked_for_later_and_a_missing_one_still_fails_by_name()
    {
        using var run = new HeadlessRunner();
        var library = run.Services.Textures;
        library.PreloadAll();
        // Eight requests at once must end in one shared instance; a thread that loaded its own
        // copy would fail the Same check below.
        var asked = Enumerable.Range(0, 8).AsParallel().Select(_ => library.Get("dots")).ToList();
        Assert.All(asked, t => Assert.Same(asked[0], t));
        Assert.Equal(asked[0].Width * asked[0].Height * 4, asked[0].Pixels.Length);
        var e = Assert.Throws<FileNotFoundException>(() => library.Get("no-such-pattern"));
        Assert.Contains("no-such-pattern", e.Message);
    }

    [Fact]
    public void A_pattern_is_decoded_when_first_used_and_read_again_after_its_copy_is_dropped()
    {
        using var run = new HeadlessRunner();
        var t = run.Services.Textures.Get("stripes");
        Assert.False(t.HasPixels);
        // The size is known while the pixels are not yet decoded, and must agree with the PNG
        // file.
        Assert.Equal((t.Width, t.Height), Png.ReadSize(t.File!));
        // Reading Pixels sets off the decoding. ToArray keeps a separate copy to compare with
        // after the drop.
        var first = t.Pixels.ToArray();
        Assert.True(t.HasPixels);
        t.DropPixels();
        Assert.False(t.HasPixels);
        Assert.Equal(first, t.Pixels);

        // pixels handed in (moving pictures) have no file to come back from: they stay
        var own = new byte[t.Width * t.Height * 4];
        t.ReplacePixels(own);
        t.DropPixels();
        Assert.Same(own, t.Pixels);
    }

    /// <summary>
    /// The full size counts as a level: 2048 takes 11 halvings to reach 1, so 12 levels. Halves
    /// round down, 5 to 2 to 1, which makes 3. The shorter side stays at 1 once it gets there, as
    /// 1024 does one level before 2048.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, 12)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 3, 3)]
    public void An_atlas_gets_a_level_for_each_halving_down_to_one_pixel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(1, MipChain.LevelWidth(w, levels - 1));
        Assert.Equal(1, MipChain.LevelHeight(h, levels - 1));
    }

    [Fact]
    public void Each_smaller_level_averages_the_pixels_below_it_and_odd_edges_reuse_their_last_row_and_column()
    {
        // 3 × 3 grey-alpha pixels: grey and alpha channels hold different values
        var src = new byte[3 * 3 * 2];
        for (var i = 0; i < 9; i++)
        {
            src[i * 2] = 255;
            src[i * 2 + 1] = (byte)(i * 20);
        }
        var dst = new byte[1 * 1 * 2];
        MipChain.Halve(src, 3, 3, dst, 2);
        Assert.Equal(255, dst[0]);
        // Pixels 0, 1, 3 and 4 form the top left square. Their sum is 160, and 2 is added to
        // round: 162 / 4 = 40.
        Assert.Equal((0 + 20 + 60 + 80 + 2) / 4, dst[1]);

        // a row of 3 halves into 1: the pair at the start
        var row = new byte[] { 10, 30, 200 };
        var half = new byte[1];
        MipChain.Halve(row, 3, 1, half, 1);
        // There is no second row, so the first counts twice: 82 / 4 = 20 in whole numbers. The 200
        // takes no part.
        Assert.Equal((10 + 30 + 10 + 30 + 2) / 4, half[0]);
    }

    [Fact]
    public unsafe void A_baked_atlas_is_raylibs_coverage_one_byte_a_pixel_cut_below_its_last_row_of_glyphs()
    {
        var font = Path.Combine(TextAssets.FindAssetsFolder(), "fonts", "DejaVuSans.ttf");
        // 32 to 126 and 160 to 255, 191 code points in all. Both atlases must be built from this
        // same list and the same size 96, or their pixels could not be compared.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        using var baked = new GlyphBaker(96, codepoints).Take(font);
        Assert.NotNull(baked);

        // raylib's own atlas of the same glyphs, white with the coverage in alpha
        var file = File.ReadAllBytes(font);
        Raylib_cs.GlyphInfo* glyphs;
        // Pinned, since the native call reads both arrays by address.
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, 96, cps, codepoints.Length, Raylib_cs.FontType.Default);
        Raylib_cs.Rectangle* recs = null;
        var full = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, 96, 4, 0);
        try
        {
            Assert.Equal(full.Width, baked!.Width);
            Assert.True(baked.Height < full.Height, $"{baked.Height} rows kept of {full.Height}");
            // A view into the memory of baked, valid until that is disposed. ByteCount takes in
            // the smaller levels too, so the full-size one is the first Width × Height bytes.
            var ours = new ReadOnlySpan<byte>((void*)baked.Data, (int)baked.ByteCount);
            // Two bytes a pixel, grey then alpha, so 2 * i + 1 is the coverage of pixel i.
            var theirs = new ReadOnlySpan<byte>(full.Data, full.Width * full.Height * 2);
            // Equal widths let one index name the same pixel in both atlases. This counts
            // mismatches in the rows kept, and lostInk counts pixels with coverage in the rows cut
            // away; both at 0 show that the cut took blank rows.
            var differing = 0;
            var lostInk = 0;
            for (var i = 0; i < full.Width * full.Height; i++)
            {
                if (i < baked.Width * baked.Height) differing += ours[i] != theirs[2 * i + 1] ? 1 : 0;
                // raylib marks a 3 × 3 white square in the last corner for its own shape drawing, which the game does not use
                else if (i % full.Width < full.Width - 3 || i / full.Width < full.Height - 3) lostInk += theirs[2 * i + 1] != 0 ? 1 : 0;
            }
            Assert.Equal(0, differing);
            Assert.Equal(0, lostInk);
            Assert.All(baked.Glyphs, g => Assert.True(g.Rect.Y + g.Rect.Height <= baked.Height));

            // the smaller levels follow the first, each averaging the one before
            var second = ours.Slice(baked.Width * baked.Height, (baked.Width / 2) * (baked.Height / 2));
            var expected = new byte[second.Length];
            MipChain.Halve(ours[..(baked.Width * baked.Height)], baked.Width, baked.Height, expected, 1);
            Assert.Equal(expected, second.ToArray());
        }
        finally
        {
            // raylib allocated these three, so the garbage collector does not free them. In
            // finally they are released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(full);
            Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
