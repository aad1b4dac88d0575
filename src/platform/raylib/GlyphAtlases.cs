using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The fonts' glyph atlases: baked on any thread as fonts load (the opening bakes them beside the
/// window), sent to the GPU by the next frame drawn.
/// </summary>
internal sealed class GlyphAtlases
{
    private const int AtlasPixels = 96;

    // dashes, quotes, bullet, ellipsis, arrows, stars, check and euro beside Latin-1
    private static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x20AC };

    private static int[] AtlasCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    private readonly GlyphBaker glyphs = new(AtlasPixels, AtlasCodepoints());
    private readonly TextureCache textures;

    // baked atlases waiting for the next frame drawn to take them to the GPU
    private readonly List<(Font Font, GlyphBaker.Baked Baked)> unsentAtlases = new();

    public GlyphAtlases(TextureCache textures) => this.textures = textures;

    /// <summary>Bakes every font in the folder, on the calling thread.</summary>
    public void BakeAllIn(string folder) => glyphs.BakeAllIn(folder);

    /// <summary>Gives each font loaded from now on its atlas.</summary>
    public void Listen() => FontLibrary.FontLoaded = PrepareAtlas;

    // any thread: waits for the font's bake and gives the font its atlas, whose texture is sent before it is drawn
    private void PrepareAtlas(Font font)
    {
        var baked = glyphs.Take(font.FilePath);
        if (baked == null || baked.Data == IntPtr.Zero)
        {
            baked?.Dispose();
            Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
            return;
        }
        var texture = Texture.OnGpu(font.Name + "-glyphs", baked.Width, baked.Height);
        var map = new Dictionary<int, Glyph>();
        foreach (var (codepoint, offsetX, offsetY, rec) in baked.Glyphs)
            map[codepoint] = new Glyph(rec.X, rec.Y, rec.Width, rec.Height, offsetX, offsetY);
        // the atlas was rendered so that ascent + descent spans AtlasPixels; our sizes are em sizes
        font.Atlas = new GlyphAtlas(texture, AtlasPixels / (font.Ascent + font.Descent), map);
        lock (unsentAtlases) unsentAtlases.Add((font, baked));
    }

    // the glyphs' one channel as alpha; where the swizzle cannot be set, sent again with white beside each alpha
    private static unsafe Texture2D UploadCoverage(GlyphBaker.Baked baked)
    {
        var image = new Raylib_cs.Image { Data = (void*)baked.Data, Width = baked.Width, Height = baked.Height, Mipmaps = baked.Levels, Format = PixelFormat.UncompressedGrayscale };
        var gpu = RL.LoadTextureFromImage(image);
        if (gpu.Id == 0 || CoverageTexture.Apply(gpu.Id)) return gpu;
        RL.UnloadTexture(gpu);
        var bytes = baked.ByteCount;
        var grayAlpha = (byte*)NativeMemory.Alloc((nuint)(2 * bytes));
        try
        {
            for (var i = 0; i < bytes; i++)
            {
                grayAlpha[2 * i] = 255;
                grayAlpha[2 * i + 1] = ((byte*)baked.Data)[i];
            }
            image.Data = grayAlpha;
            image.Format = PixelFormat.UncompressedGrayAlpha;
            return RL.LoadTextureFromImage(image);
        }
        finally { NativeMemory.Free(grayAlpha); }
    }

    /// <summary>On the window's thread, before drawing: the atlases baked since the last frame go to the GPU.</summary>
    public unsafe void Send()
    {
        lock (unsentAtlases)
        {
            foreach (var (font, baked) in unsentAtlases)
            {
                using (baked)
                {
                    var gpu = UploadCoverage(baked);
                    if (gpu.Id == 0)
                    {
                        Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
                        font.Atlas = null;
                        continue;
                    }
                    RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
                    // the glyphs stay on the GPU only: reading them back cost a tenth of a second and 8 MB a font
                    textures.Adopt(font.Atlas!.Texture, gpu);
                }
                // the bake is freed now: before the next font's upload, so the two never add up
                FreedMemory.GiveBack();
            }
            unsentAtlases.Clear();
        }
    }

    /// <summary>Stops listening for fonts and frees what was baked and not sent.</summary>
    public void Forget()
    {
        if (FontLibrary.FontLoaded == PrepareAtlas) FontLibrary.FontLoaded = null;
        lock (unsentAtlases)
        {
            foreach (var (_, baked) in unsentAtlases) baked.Dispose();
            unsentAtlases.Clear();
        }
    }
}
