using System.Numerics;
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>Glyphs are baked for the size the canvas is drawn at, from a few tiers, the largest bounded.</summary>
public class GlyphTierTests
{
    public static TheoryData<int, int, int> Windows => new()
    {
        // the phone-sized windows keep the atlas they always had
        { 540, 960, 96 },
        { 720, 1280, 96 },
        { 300, 320, 96 },
        { 1000, 560, 96 },
        { 1280, 720, 96 },
        // drawn bigger than the small atlas reads sharp at
        { 900, 1600, 160 },
        { 1600, 900, 160 },
        { 1920, 1080, 160 },
        { 3840, 2160, 256 },
        { 7680, 4320, 256 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_s_size_chooses_the_tier_its_text_is_baked_at(int width, int height, int pixels)
    {
        var scale = Canvas.ScaleFor(new Vector2(width, height));
        Assert.Equal(pixels, GlyphTiers.For(scale));
        // never baked much smaller than drawn, short of the top tier
        if (pixels < GlyphTiers.Pixels[^1]) Assert.True(pixels >= 96f / 0.7f * scale - 0.5f, $"{pixels} for a scale of {scale}");
    }

    [Fact]
    public void The_largest_tier_s_atlas_stays_within_a_few_megabytes_a_font()
    {
        var font = Path.Combine(TextAssets.FindAssetsFolder(), "fonts", "DejaVuSans-Bold.ttf");
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        long last = 0;
        foreach (var pixels in GlyphTiers.Pixels)
        {
            using var baked = new GlyphBaker(pixels, codepoints).Take(font);
            Assert.NotNull(baked);
            // each tier is bigger, as its glyphs are
            Assert.True(baked!.ByteCount > last);
            last = baked.ByteCount;
        }
        Assert.True(last < 12L << 20, $"{last >> 20} MB at the top tier");
    }
}
