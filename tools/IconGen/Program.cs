using System.Globalization;
using System.Numerics;
using System.Text;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace Quadrelle.Tools.IconGen;

/// <summary>
/// Writes the game's icon: its mark, the four pastel pieces of the cut square, on a rounded navy tile
/// with the window's gradient. PNGs at the sizes desktops ask for and one SVG, into assets/icons (the
/// window shows them; the packages install them). Run from the repository root:
/// dotnet run --project tools/IconGen [-- output folder]. Output is deterministic, so the committed
/// files only change when the mark does.
/// </summary>
public static class Program
{
    public static readonly int[] Sizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    public static int Main(string[] args)
    {
        // the packages' icon containers, made from the PNGs already written
        if (args is ["--icns" or "--ico", var output, var pngFolder])
        {
            var pngs = Sizes.Select(size => (size, Path.Combine(pngFolder, FileName(size)))).Where(p => File.Exists(p.Item2))
                .ToDictionary(p => p.size, p => File.ReadAllBytes(p.Item2));
            File.WriteAllBytes(output, args[0] == "--icns" ? IconContainers.Icns(pngs) : IconContainers.Ico(pngs));
            Console.WriteLine(output);
            return 0;
        }
        var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "icons");
        Directory.CreateDirectory(folder);
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, FileName(size));
            Png.Write(path, size, size, Icon.Render(size));
            Console.WriteLine(path);
        }
        var svg = Path.Combine(folder, "quadrelle.svg");
        File.WriteAllText(svg, Icon.Svg());
        Console.WriteLine(svg);
        return 0;
    }

    public static string FileName(int size) => $"quadrelle-{size}.png";
}

/// <summary>The icon's geometry, shared by the raster and the vector form. Units are fractions of the side, y down.</summary>
public static class Icon
{
    // the tile leaves a thin margin, as desktop icons do, and the mark sits inside it with room to breathe
    private const float TileMargin = 0.04f, TileRadius = 0.2f, MarkHalf = 0.31f;

    /// <summary>The mark's pieces in icon units, each drawn a touch inside its outline as the game draws it.</summary>
    public static Vector2[][] Pieces()
    {
        var inset = new MarkPiece().inset;
        return Array.ConvertAll(GameMark.Outlines(), outline =>
        {
            var centre = Vector2.Zero;
            foreach (var p in outline) centre += p;
            centre /= outline.Length;
            return Array.ConvertAll(outline, p =>
            {
                var toward = centre - p;
                var q = toward.Length() > 0 ? p + Vector2.Normalize(toward) * inset : p;
                return new Vector2(0.5f + q.X * MarkHalf, 0.5f - q.Y * MarkHalf);
            });
        });
    }

    /// <summary>RGBA pixels, rows from the top; each pixel averages a grid of samples so edges stay smooth.</summary>
    public static byte[] Render(int size)
    {
        var pieces = Pieces();
        var colours = Look.MarkTiles;
        var n = size <= 64 ? 8 : 4;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < n; sy++)
                {
                    for (var sx = 0; sx < n; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size);
                        if (!InTile(p)) continue;
                        var c = Background(p.Y);
                        for (var i = 0; i < pieces.Length; i++)
                        {
                            if (!Inside(pieces[i], p)) continue;
                            c = colours[i];
                            break;
                        }
                        r += c.r; g += c.g; b += c.b; a += 1f;
                    }
                }
                var o = (y * size + x) * 4;
                if (a == 0) continue;
                rgba[o] = Byte(r / a);
                rgba[o + 1] = Byte(g / a);
                rgba[o + 2] = Byte(b / a);
                rgba[o + 3] = Byte(a / (n * n));
            }
        }
        return rgba;
    }

    /// <summary>The same icon as SVG, for the scalable icon theme folder.</summary>
    public static string Svg()
    {
        static string F(float v) => (v * 512f).ToString("0.##", CultureInfo.InvariantCulture);
        static string Hex(Color c) => "#" + Convert.ToHexString(new[] { Byte(c.r), Byte(c.g), Byte(c.b) });
        var s = new StringBuilder();
        s.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"512\" viewBox=\"0 0 512 512\">\n");
        s.Append($"  <defs><linearGradient id=\"bg\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Hex(Look.BackgroundTop)}\"/>")
         .Append($"<stop offset=\"1\" stop-color=\"{Hex(Look.BackgroundBottom)}\"/></linearGradient></defs>\n");
        var side = 1f - 2 * TileMargin;
        s.Append($"  <rect x=\"{F(TileMargin)}\" y=\"{F(TileMargin)}\" width=\"{F(side)}\" height=\"{F(side)}\" rx=\"{F(TileRadius)}\" fill=\"url(#bg)\"/>\n");
        var pieces = Pieces();
        for (var i = 0; i < pieces.Length; i++)
        {
            var points = string.Join(" ", pieces[i].Select(p => F(p.X) + "," + F(p.Y)));
            s.Append($"  <polygon points=\"{points}\" fill=\"{Hex(Look.MarkTiles[i])}\"/>\n");
        }
        s.Append("</svg>\n");
        return s.ToString();
    }

    private static Color Background(float y)
    {
        var t = Math.Clamp((y - TileMargin) / (1f - 2 * TileMargin), 0f, 1f);
        var top = Look.BackgroundTop;
        var bottom = Look.BackgroundBottom;
        return new Color(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t);
    }

    // the rounded tile: a square with its corners cut to circles
    private static bool InTile(Vector2 p)
    {
        float lo = TileMargin, hi = 1f - TileMargin;
        if (p.X < lo || p.X > hi || p.Y < lo || p.Y > hi) return false;
        var cx = Math.Clamp(p.X, lo + TileRadius, hi - TileRadius);
        var cy = Math.Clamp(p.Y, lo + TileRadius, hi - TileRadius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= TileRadius * TileRadius;
    }

    // the pieces are convex: inside when the point is on one side of every edge
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}

/// <summary>Icon files that hold several PNGs: the Mac's .icns and Windows' .ico.</summary>
public static class IconContainers
{
    // the .icns element types that hold a PNG of one size
    private static readonly (int Size, string Type)[] IcnsTypes = { (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09") };

    /// <summary>An .icns: "icns", the file length, then for each size its four-letter type, length and PNG (lengths big-endian, headers included).</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var body = new MemoryStream();
        foreach (var (size, type) in IcnsTypes)
        {
            if (!pngs.TryGetValue(size, out var png)) continue;
            body.Write(Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, png.Length + 8);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        WriteBigEndian(file, (int)body.Length + 8);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>An .ico with PNG images (sizes up to 256; 256 is written as 0 in the one-byte fields).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var images = pngs.Where(p => p.Key <= 256).OrderBy(p => p.Key).ToList();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size % 256));
            w.Write((byte)(size % 256));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    private static void WriteBigEndian(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b, value);
        s.Write(b);
    }
}
