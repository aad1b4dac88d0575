using Quadrelle.Platform;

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
            Png.Write(path, Size, Size, Patterns.Render(shade, Size));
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
    private const float Low = 0.86f, High = 1.0f;
    private const float Tau = MathF.PI * 2f;

    public static readonly (string Name, Func<float, float, float> Shade)[] All =
    {
        ("stripes", (x, y) => Smooth(Wave(x + y, 14))),
        ("waves", (x, y) => Smooth(Wave(y + 0.035f * MathF.Sin(Tau * x * 5), 16))),
        ("dots", Dots),
        ("checks", (x, y) => 0.5f + 0.5f * Soft(MathF.Sin(Tau * x * 9) * MathF.Sin(Tau * y * 9), 0.18f)),
        ("gradient", (x, y) => 0.5f + 0.25f * MathF.Cos(Tau * x) + 0.25f * MathF.Cos(Tau * y)),
        ("diamonds", (x, y) => 0.5f + 0.5f * Soft(Wave(x + y, 8) * Wave(x - y, 8), 0.12f)),
    };

    /// <summary>RGBA pixels in shades of gray, top row first.</summary>
    public static byte[] Render(Func<float, float, float> shade, int size)
    {
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var v = Math.Clamp(shade((px + 0.5f) / size, (py + 0.5f) / size), 0f, 1f);
                var gray = (byte)MathF.Round((Low + (High - Low) * v) * 255f);
                var i = (py * size + px) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = gray;
                pixels[i + 3] = 255;
            }
        return pixels;
    }

    private static float Wave(float t, int repeats) => MathF.Sin(Tau * t * repeats);

    // a sine turned into soft-edged bands
    private static float Smooth(float s) => 0.5f + 0.5f * Soft(s, 0.35f);

    private static float Soft(float s, float edge) => Math.Clamp(s / edge, -1f, 1f);

    private static float Dots(float x, float y)
    {
        const int n = 14;
        // offset every other row by half a cell, still whole cells per side
        var row = MathF.Floor(y * n);
        var cx = x * n + (row % 2 == 0 ? 0f : 0.5f);
        var fx = cx - MathF.Floor(cx) - 0.5f;
        var fy = y * n - row - 0.5f;
        var d = MathF.Sqrt(fx * fx + fy * fy);
        return Math.Clamp((d - 0.22f) / 0.06f, 0f, 1f);
    }
}
