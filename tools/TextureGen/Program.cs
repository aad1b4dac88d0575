using System.IO.Compression;

namespace Quadrelle.Tools.TextureGen;

/// <summary>
/// Writes the piece textures: pale, seamless abstract patterns that pastel tints sit on well.
/// Run from the repository root: dotnet run --project tools/TextureGen [-- output folder].
/// Output is deterministic, so the committed files only change when a pattern does.
/// </summary>
public static class Program
{
    public const int Size = 512;

    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "textures");
        Directory.CreateDirectory(folder);
        foreach (var (name, shade) in Patterns.All)
        {
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, PngFile.EncodeGray(Size, Size, Patterns.Render(shade, Size)));
            Console.WriteLine(path);
        }
        return 0;
    }
}

/// <summary>
/// Each pattern gives a brightness in 0..1 for a point of the unit square. Every term repeats a whole
/// number of times across the square, so the textures tile without seams.
/// </summary>
public static class Patterns
{
    // brightness is squeezed into this band so a tint keeps its colour and the pattern stays a whisper
    private const float Low = 0.80f, High = 1.0f;
    private const float Tau = MathF.PI * 2f;

    public static readonly (string Name, Func<float, float, float> Shade)[] All =
    {
        ("stripes", (x, y) => Smooth(Wave(x + y, 8))),
        ("waves", (x, y) => Smooth(Wave(y + 0.06f * MathF.Sin(Tau * x * 3), 10))),
        ("dots", Dots),
        ("checks", (x, y) => 0.5f + 0.5f * Soft(MathF.Sin(Tau * x * 6) * MathF.Sin(Tau * y * 6), 0.18f)),
        ("gradient", (x, y) => 0.5f + 0.25f * MathF.Cos(Tau * x) + 0.25f * MathF.Cos(Tau * y)),
        ("diamonds", (x, y) => 0.5f + 0.5f * Soft(Wave(x + y, 5) * Wave(x - y, 5), 0.12f)),
    };

    /// <summary>Gray levels, one byte a pixel, top row first.</summary>
    public static byte[] Render(Func<float, float, float> shade, int size)
    {
        var pixels = new byte[size * size];
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            var v = Math.Clamp(shade((px + 0.5f) / size, (py + 0.5f) / size), 0f, 1f);
            pixels[py * size + px] = (byte)MathF.Round((Low + (High - Low) * v) * 255f);
        }
        return pixels;
    }

    private static float Wave(float t, int repeats) => MathF.Sin(Tau * t * repeats);

    // a sine turned into soft-edged bands
    private static float Smooth(float s) => 0.5f + 0.5f * Soft(s, 0.35f);

    private static float Soft(float s, float edge) => Math.Clamp(s / edge, -1f, 1f);

    private static float Dots(float x, float y)
    {
        const int n = 8;
        // offset every other row by half a cell, still whole cells per side
        var row = MathF.Floor(y * n);
        var cx = x * n + (row % 2 == 0 ? 0f : 0.5f);
        var fx = cx - MathF.Floor(cx) - 0.5f;
        var fy = y * n - row - 0.5f;
        var d = MathF.Sqrt(fx * fx + fy * fy);
        return Math.Clamp((d - 0.22f) / 0.06f, 0f, 1f);
    }
}

/// <summary>A minimal PNG writer: 8-bit grayscale, no filtering, one zlib stream.</summary>
public static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] EncodeGray(int width, int height, byte[] gray)
    {
        if (gray.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        var raw = new byte[(width + 1) * height];
        for (var y = 0; y < height; y++)
        {
            raw[y * (width + 1)] = 0; // filter: none
            Buffer.BlockCopy(gray, y * width, raw, y * (width + 1) + 1, width);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 0; // grayscale
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", packed.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBigEndian(c, 0, crc);
        s.Write(c);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
