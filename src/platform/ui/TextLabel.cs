using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Text in one font, size, color and alignment inside the element's rectangle. Lines break only at
/// '\n'; text wider than the rectangle runs over its edges. Measuring works without a window; the
/// glyphs are drawn once the window has given the font its atlas.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string text = "";
    private float fontSize = 48f;
    private TextAnchor alignment = TextAnchor.MiddleCenter;
    private string fontName = FontLibrary.DefaultFontName;
    [NotCopied] private Font? font;
    [NotCopied] private GlyphAtlas? builtWithAtlas;

    public TextLabel() => PointerTarget = false;

    public string Text
    {
        get => text;
        set { value ??= ""; if (text != value) { text = value; SetVerticesDirty(); } }
    }

    /// <summary>The em size in the element's units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = Math.Max(0, value); SetVerticesDirty(); } } }

    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; SetVerticesDirty(); } } }

    /// <summary>Name of a font in assets/fonts (without ".ttf").</summary>
    public string FontName
    {
        get => fontName;
        set { if (fontName != value) { fontName = value; font = null; SetVerticesDirty(); } }
    }

    /// <summary>The font in use; a missing font file fails here with a message that names it.</summary>
    public Font Font => font ??= Stage.Services.Fonts.Get(fontName);

    // never loads the font: drawing asks after the mesh was built, which is where a missing font is reported
    public override Texture? MainTexture => font?.Atlas?.Texture;

    /// <summary>Width and height the text takes at the current size.</summary>
    public Vector2 PreferredSize => Font.Measure(text, fontSize);

    public override void OnFrame()
    {
        // the atlas may arrive after the label was first built (window opened later)
        if (builtWithAtlas != font?.Atlas) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mb)
    {
        var f = Font;
        var atlas = f.Atlas;
        builtWithAtlas = atlas;
        if (atlas == null || text.Length == 0 || fontSize <= 0) return;

        var r = Rect.LocalRect;
        var lines = 1;
        for (var i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        var blockHeight = fontSize * (f.Ascent + f.Descent + (lines - 1) * f.LineHeight);
        var vAlign = (int)alignment / 3; // 0 top, 1 middle, 2 bottom
        var hAlign = (int)alignment % 3;
        var top = vAlign switch
        {
            0 => r.YMax,
            1 => r.Center.Y + blockHeight * 0.5f,
            _ => r.YMin + blockHeight,
        };

        var scale = fontSize / atlas.PixelSize;
        var texW = (float)atlas.Texture.Width;
        var texH = (float)atlas.Texture.Height;
        var color = Color;
        var start = 0;
        var line = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var span = text.AsSpan(start, i - start);
            var width = f.MeasureWidth(span, fontSize);
            var x = hAlign switch { 0 => r.XMin, 1 => r.Center.X - width * 0.5f, _ => r.XMax - width };
            var lineTop = top - line * f.LineHeight * fontSize;
            for (var k = 0; k < span.Length; k++)
            {
                var ch = span[k];
                if (atlas.Glyphs.TryGetValue(ch, out var g) && g.Width > 0 && g.Height > 0)
                {
                    var x0 = x + g.OffsetX * scale;
                    var y1 = lineTop - g.OffsetY * scale;
                    var x1 = x0 + g.Width * scale;
                    var y0 = y1 - g.Height * scale;
                    // atlas rectangles are top-left based; uv v runs upward
                    var u0 = g.X / texW; var u1 = (g.X + g.Width) / texW;
                    var v1 = 1f - g.Y / texH; var v0 = 1f - (g.Y + g.Height) / texH;
                    mb.AddQuad(
                        new UIVertex(new Vector2(x0, y0), color, new Vector2(u0, v0)),
                        new UIVertex(new Vector2(x0, y1), color, new Vector2(u0, v1)),
                        new UIVertex(new Vector2(x1, y1), color, new Vector2(u1, v1)),
                        new UIVertex(new Vector2(x1, y0), color, new Vector2(u1, v0)));
                }
                x += f.Advance(ch) * fontSize;
            }
            start = i + 1;
            line++;
        }
    }
}
