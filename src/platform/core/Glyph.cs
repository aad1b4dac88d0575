namespace Quadrelle.Platform;

/// <summary>One glyph: its rectangle in the atlas texture (pixels, top-left origin) and its offset from the pen
/// (x right, y down from the top of the line), all at the atlas's pixel size.</summary>
public readonly record struct Glyph(float X, float Y, float Width, float Height, float OffsetX, float OffsetY);
