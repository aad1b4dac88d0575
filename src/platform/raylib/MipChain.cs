namespace Quadrelle.Platform.Desktop;

/// <summary>Mipmap levels made on the CPU: each half the size of the one before, down to one pixel.</summary>
public static class MipChain
{
    public static int Levels(int w, int h)
    {
        var levels = 1;
        for (var s = Math.Max(w, h); s > 1; s >>= 1) levels++;
        return levels;
    }

    public static int LevelWidth(int w, int level) => Math.Max(1, w >> level);
    public static int LevelHeight(int h, int level) => Math.Max(1, h >> level);

    /// <summary>The next mipmap level: each pixel the mean of the (up to) four below it.</summary>
    public static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int bpp)
    {
        int dw = Math.Max(1, w >> 1), dh = Math.Max(1, h >> 1);
        for (var y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                for (var c = 0; c < bpp; c++)
                {
                    var sum = src[(y0 * w + x0) * bpp + c] + src[(y0 * w + x1) * bpp + c] + src[(y1 * w + x0) * bpp + c] + src[(y1 * w + x1) * bpp + c];
                    dst[(y * dw + x) * bpp + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
