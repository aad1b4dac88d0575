namespace Quadrelle.Platform;

/// <summary>One decoded page image: RGBA, top row first, in page pixels.</summary>
public sealed class WebPageImage
{
    public WebPageImage(int width, int height, byte[] rgba, long sequence)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; Rgba = rgba; Sequence = sequence;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Counts up with each new image of a view.</summary>
    public long Sequence { get; }
}
