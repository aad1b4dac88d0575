namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The sizes glyph atlases are baked at, chosen by how large the canvas is drawn. A small set, so a
/// window dragged bigger rebakes a few times at most, and capped, so a 4K screen costs a bounded atlas.
/// </summary>
public static class GlyphTiers
{
    /// <summary>Pixels from a line's ascent to its descent in the atlas, smallest first.</summary>
    public static readonly int[] Pixels = { 96, 160, 256 };

    // 96 pixels a line stayed sharp up to a canvas drawn at 0.7 pixels a unit; each tier keeps that ratio
    private const float PixelsPerScale = 96f / 0.7f;

    /// <summary>The tier for a canvas drawn at <paramref name="scale"/> window pixels a canvas unit.</summary>
    public static int For(float scale)
    {
        var wanted = PixelsPerScale * scale;
        foreach (var p in Pixels)
            if (p >= wanted - 0.5f) return p;
        return Pixels[^1];
    }
}
