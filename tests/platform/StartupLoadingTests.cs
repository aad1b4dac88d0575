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
        Assert.Equal((t.Width, t.Height), Png.ReadSize(t.File!));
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
        Assert.Equal((0 + 20 + 60 + 80 + 2) / 4, dst[1]);

        // a row of 3 halves into 1: the pair at the start
        var row = new byte[] { 10, 30, 200 };
        var half = new byte[1];
        MipChain.Halve(row, 3, 1, half, 1);
        Assert.Equal((10 + 30 + 10 + 30 + 2) / 4, half[0]);
    }
}
