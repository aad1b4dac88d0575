namespace Quadrelle.Platform;

/// <summary>Glyph bitmaps packed in one texture, rendered at <see cref="PixelSize"/>.</summary>
public sealed class GlyphAtlas
{
    public GlyphAtlas(Texture texture, float pixelSize, Dictionary<int, Glyph> glyphs)
    {
        Texture = texture; PixelSize = pixelSize; Glyphs = glyphs;
    }

    public Texture Texture { get; }
    public float PixelSize { get; }
    public Dictionary<int, Glyph> Glyphs { get; }
}
