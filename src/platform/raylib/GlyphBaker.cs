using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Renders a font's glyphs into an atlas image with its mipmap levels, on the CPU and off the main
/// thread, so the window only uploads it. (Letting the GPU make the mipmaps cost a tenth of a
/// second at start with software OpenGL.)
/// </summary>
public sealed unsafe class GlyphBaker
{
    /// <summary>
    /// A baked atlas: each glyph's coverage, one byte a pixel, at every mipmap level, largest first, in one
    /// native block; and where each glyph is.
    /// </summary>
    public sealed class Baked : IDisposable
    {
        public IntPtr Data;
        public int Width, Height, Levels;

        /// <summary>The bytes of every level together.</summary>
        public long ByteCount
        {
            get
            {
                var total = 0L;
                for (var l = 0; l < Levels; l++) total += (long)MipChain.LevelWidth(Width, l) * MipChain.LevelHeight(Height, l);
                return total;
            }
        }
        public (int Codepoint, int OffsetX, int OffsetY, Rectangle Rect)[] Glyphs = Array.Empty<(int, int, int, Rectangle)>();

        public void Dispose()
        {
            if (Data != IntPtr.Zero) RL.MemFree((void*)Data);
            Data = IntPtr.Zero;
        }
    }

    private readonly ConcurrentDictionary<string, Lazy<Baked?>> baked = new();
    private readonly int pixels;
    private readonly int[] codepoints;

    /// <summary>Pixels from a line's ascent to its descent that the glyphs are rendered at.</summary>
    public int PixelSize => pixels;

    public GlyphBaker(int pixels, int[] codepoints)
    {
        this.pixels = pixels;
        this.codepoints = codepoints;
    }

    /// <summary>Starts baking every font of a folder in the background, one after another.</summary>
    public void BakeAllIn(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var entries = Directory.GetFiles(folder, "*.ttf").Select(Entry).ToArray();
        Task.Run(() =>
        {
            foreach (var e in entries) _ = e.Value;
        });
    }

    /// <summary>The baked atlas of a font file, waiting for its bake or baking it now; null when the font cannot be read.</summary>
    public Baked? Take(string path)
    {
        var result = Entry(path).Value;
        baked.TryRemove(Path.GetFullPath(path), out _);
        return result;
    }

    private Lazy<Baked?> Entry(string path) =>
        baked.GetOrAdd(Path.GetFullPath(path), p => new Lazy<Baked?>(() => Bake(p), LazyThreadSafetyMode.ExecutionAndPublication));

    private Baked? Bake(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* fontData = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(fontData, file.Length, pixels, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var count = codepoints.Length;
        Rectangle* recs = null;
        // the padding and packing raylib's own font loading uses
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, count, pixels, Padding, 0);
        var result = new Baked { Width = atlas.Width };
        result.Glyphs = new (int, int, int, Rectangle)[count];
        for (var i = 0; i < count; i++) result.Glyphs[i] = (glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, recs[i]);
        RL.UnloadFontData(glyphs, count);
        RL.MemFree(recs);
        if (atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0) return null;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            RL.UnloadImage(atlas);
            return null;
        }
        // raylib's atlas is white everywhere with the glyphs in alpha, in a power-of-two square or half square
        // that the rows of glyphs fill only partly: the coverage alone, down to the last row, is all we keep
        result.Height = UsedHeight(result.Glyphs, atlas.Height);
        KeepCoverage(new Span<byte>(atlas.Data, atlas.Width * result.Height * 2), atlas.Width * result.Height);
        const int bpp = 1;
        result.Levels = MipChain.Levels(result.Width, result.Height);
        var total = result.ByteCount;
        // the smaller levels go after the atlas in its own block: grown in place, never copied whole
        var data = (byte*)RL.MemRealloc(atlas.Data, (uint)total);
        if (data == null)
        {
            RL.UnloadImage(atlas);
            return null;
        }
        result.Data = (IntPtr)data;
        var src = data;
        for (var l = 1; l < result.Levels; l++)
        {
            int w = MipChain.LevelWidth(result.Width, l - 1), h = MipChain.LevelHeight(result.Height, l - 1);
            var dst = src + (long)w * h * bpp;
            var dstBytes = MipChain.LevelWidth(result.Width, l) * MipChain.LevelHeight(result.Height, l) * bpp;
            MipChain.Halve(new ReadOnlySpan<byte>(src, w * h * bpp), w, h, new Span<byte>(dst, dstBytes), bpp);
            src = dst;
        }
        return result;
    }

    // the space raylib leaves around each glyph
    private const int Padding = 4;

    /// <summary>The rows of an atlas <paramref name="height"/> tall that its glyphs reach, with their padding below.</summary>
    private static int UsedHeight((int Codepoint, int OffsetX, int OffsetY, Rectangle Rect)[] glyphs, int height)
    {
        var bottom = 0;
        foreach (var (_, _, _, r) in glyphs) bottom = Math.Max(bottom, (int)MathF.Ceiling(r.Y + r.Height) + Padding);
        return Math.Clamp(bottom, 1, height);
    }

    /// <summary>Gray-and-alpha pixels made alpha only, in place: the first <paramref name="pixels"/> bytes end up as the alphas.</summary>
    private static void KeepCoverage(Span<byte> grayAlpha, int pixels)
    {
        for (var i = 0; i < pixels; i++) grayAlpha[i] = grayAlpha[2 * i + 1];
    }
}
