using System.Buffers.Binary;
using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// A TrueType font. Its metrics (advances, ascent, descent) come from the file itself, so text is
/// measured and laid out the same with or without a window. The window backend adds a glyph atlas
/// (<see cref="Atlas"/>) so labels can be drawn.
/// </summary>
public sealed class Font
{
    private readonly Dictionary<int, int> glyphOfCodepoint;
    private readonly ushort[] advances; // per glyph, font units
    private readonly float unitsPerEm;
    private readonly float[] asciiAdvance = new float[128];

    public string Name { get; }
    public string FilePath { get; }
    /// <summary>Above the baseline, as a fraction of the font size.</summary>
    public float Ascent { get; }
    /// <summary>Below the baseline (positive), as a fraction of the font size.</summary>
    public float Descent { get; }
    public float LineGap { get; }
    /// <summary>Distance between baselines as a fraction of the font size.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Glyph bitmaps for drawing; set by the window backend, absent headless.</summary>
    public GlyphAtlas? Atlas { get; set; }

    private Font(string name, string path, Dictionary<int, int> cmap, ushort[] advances, float upem, float ascent, float descent, float gap)
    {
        Name = name; FilePath = path; glyphOfCodepoint = cmap; this.advances = advances; unitsPerEm = upem;
        Ascent = ascent / upem; Descent = -descent / upem; LineGap = gap / upem;
        for (var c = 0; c < 128; c++) asciiAdvance[c] = ComputeAdvance(c);
    }

    /// <summary>Horizontal advance of a character as a fraction of the font size.</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < 128u ? asciiAdvance[codepoint] : ComputeAdvance(codepoint);

    private float ComputeAdvance(int codepoint)
    {
        if (!glyphOfCodepoint.TryGetValue(codepoint, out var glyph)) glyph = 0;
        if (advances.Length == 0) return 0.5f;
        return advances[Math.Min(glyph, advances.Length - 1)] / unitsPerEm;
    }

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>Width of one line of text at a font size (no kerning).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++) w += Advance(text[i]);
        return w * fontSize;
    }

    /// <summary>Size of a block of text (lines split at '\n') at a font size.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        var widest = 0f;
        var lines = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, MeasureWidth(text.AsSpan(start, i - start), fontSize));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, fontSize * ((Ascent + Descent) + (lines - 1) * LineHeight));
    }

    /// <summary>Reads a TrueType file; a missing or broken file fails with a message naming it.</summary>
    public static Font Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing font file: {path}", path);
        var data = File.ReadAllBytes(path);
        try { return Parse(Path.GetFileNameWithoutExtension(path), path, data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"Not a usable TrueType font: {path} ({e.Message})", e);
        }
    }

    private static Font Parse(string name, string path, byte[] file)
    {
        var f = file.AsSpan();
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = f.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a required table is missing");
        var upem = BinaryPrimitives.ReadUInt16BigEndian(f[(head + 18)..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 4)..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 6)..]);
        var gap = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 8)..]);
        var numMetrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea + 34)..]);
        var adv = new ushort[numMetrics];
        for (var i = 0; i < numMetrics; i++) adv[i] = BinaryPrimitives.ReadUInt16BigEndian(f[(hmtx + i * 4)..]);
        return new Font(name, path, ReadCmap(f, cmap), adv, upem == 0 ? 1000 : upem, ascent, descent, gap);
    }

    // format 4 (the Basic Multilingual Plane) of a Unicode subtable is all a UI needs
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> f, int cmap)
    {
        var map = new Dictionary<int, int>();
        var n = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        var sub = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = f[(cmap + 4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + off)..]) != 4) continue;
            if (platform == 0 || (platform == 3 && encoding == 1)) { sub = cmap + off; break; }
        }
        if (sub < 0) throw new InvalidDataException("no Unicode character map");
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(sub + 6)..]);
        var ends = sub + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(f[(rangeOffsets + s * 2)..]);
            if (start == 0xFFFF) break;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }
}
