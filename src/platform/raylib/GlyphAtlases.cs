using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The fonts' glyph atlases: baked on any thread as fonts load (the opening bakes them beside the
/// window), sent to the GPU by the next frame drawn. Baked at the tier the window's size calls for
/// (<see cref="GlyphTiers"/>); when a resize calls for another, every font is baked again in the
/// background and its old atlas is kept, and drawn, until the new one is on the GPU, then freed.
/// </summary>
internal sealed class GlyphAtlases
{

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

    private static readonly int[] Codepoints = AtlasCodepoints();

    private GlyphBaker glyphs = new(GlyphTiers.Pixels[0], Codepoints);
    private readonly TextureCache textures;

    // baked atlases waiting for the next frame drawn to take them to the GPU, with the size they were baked at
    private readonly List<(Font Font, GlyphBaker.Baked Baked, int Pixels)> unsentAtlases = new();
    // the fonts given atlases, baked again when the tier changes; the tier and which rebake is the latest
    private readonly List<Font> fonts = new();
    private int pixels = GlyphTiers.Pixels[0];
    private int generation;
    private Stage? stage;

    public GlyphAtlases(TextureCache textures) => this.textures = textures;

    /// <summary>The size the atlases are baked at now, in pixels a line.</summary>
    public int Pixels => pixels;

    /// <summary>Bakes for a window of <paramref name="windowSize"/> pixels from the first font on; before any font loads.</summary>
    public void StartAt(System.Numerics.Vector2 windowSize)
    {
        pixels = GlyphTiers.For(Canvas.ScaleFor(windowSize));
        glyphs = new GlyphBaker(pixels, Codepoints);
    }

    /// <summary>Follows the stage's window: a resize that calls for another tier bakes every font again.</summary>
    public void Follow(Stage stage)
    {
        this.stage = stage;
        stage.ScreenSizeChanged += OnResize;
        OnResize();
    }

    private void OnResize()
    {
        if (stage == null) return;
        var wanted = GlyphTiers.For(Canvas.ScaleFor(stage.ScreenSize));
        if (wanted != pixels) Rebake(wanted);
    }

    private void Rebake(int size)
    {
        pixels = size;
        var gen = ++generation;
        Font[] all;
        lock (fonts) all = fonts.ToArray();
        var baker = new GlyphBaker(size, Codepoints);
        // a font loaded from now on is baked at the new size too
        glyphs = baker;
        var woken = stage;
        Task.Run(() =>
        {
            foreach (var font in all)
            {
                var baked = baker.Take(font.FilePath);
                lock (unsentAtlases)
                {
                    // a later resize has asked for another size: this bake is not wanted
                    if (baked == null || baked.Data == IntPtr.Zero || gen != generation)
                    {
                        baked?.Dispose();
                        continue;
                    }
                    unsentAtlases.Add((font, baked, size));
                }
                woken?.Wake();
            }
        });
    }

    /// <summary>Bakes every font in the folder, on the calling thread.</summary>
    public void BakeAllIn(string folder) => glyphs.BakeAllIn(folder);

    /// <summary>Gives each font loaded from now on its atlas.</summary>
    public void Listen() => FontLibrary.FontLoaded = PrepareAtlas;

    // any thread: waits for the font's bake and gives the font its atlas, whose texture is sent before it is drawn
    private void PrepareAtlas(Font font)
    {
        var baker = glyphs;
        var size = baker.PixelSize;
        var baked = baker.Take(font.FilePath);
        if (baked == null || baked.Data == IntPtr.Zero)
        {
            baked?.Dispose();
            Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
            return;
        }
        lock (fonts) fonts.Add(font);
        font.Atlas = AtlasOf(font, baked, size);
        lock (unsentAtlases) unsentAtlases.Add((font, baked, size));
    }

    private static GlyphAtlas AtlasOf(Font font, GlyphBaker.Baked baked, int size)
    {
        var texture = Texture.OnGpu(font.Name + "-glyphs", baked.Width, baked.Height);
        var map = new Dictionary<int, Glyph>();
        foreach (var (codepoint, offsetX, offsetY, rec) in baked.Glyphs)
            map[codepoint] = new Glyph(rec.X, rec.Y, rec.Width, rec.Height, offsetX, offsetY);
        // the atlas was rendered so that ascent + descent spans the tier's pixels; our sizes are em sizes
        return new GlyphAtlas(texture, size / (font.Ascent + font.Descent), map);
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
            foreach (var (font, baked, size) in unsentAtlases)
            {
                using (baked)
                {
                    // a rebake: the font keeps drawing with its old atlas until the new one is on the GPU
                    var old = font.Atlas;
                    var atlas = old != null && !textures.Has(old.Texture) ? old : AtlasOf(font, baked, size);
                    var gpu = UploadCoverage(baked);
                    if (gpu.Id == 0)
                    {
                        Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
                        if (atlas == old) font.Atlas = null;
                        continue;
                    }
                    RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
                    // the glyphs stay on the GPU only: reading them back cost a tenth of a second and 8 MB a font
                    textures.Adopt(atlas.Texture, gpu);
                    if (atlas != old)
                    {
                        font.Atlas = atlas;
                        if (old != null) textures.Remove(old.Texture);
                        // labels build their text again with the new atlas in the next frame
                        stage?.RequestFrame();
                    }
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
        if (stage != null) stage.ScreenSizeChanged -= OnResize;
        stage = null;
        lock (unsentAtlases)
        {
            // a rebake still running throws its work away
            generation++;
            foreach (var (_, baked, _) in unsentAtlases) baked.Dispose();
            unsentAtlases.Clear();
        }
    }
}
