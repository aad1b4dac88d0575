namespace Quadrelle.Platform;

/// <summary>
/// A texture: pixels in memory, uploaded to the GPU by the window backend when drawn. One read from a
/// file decodes its pixels on first use, and gives them up once they are on the GPU (read again if asked).
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name; Width = width; Height = height; Pixels = rgba;
    }

    /// <summary>A texture whose pixels <paramref name="read"/> gives on first use, and again after <see cref="DropPixels"/>.</summary>
    public Texture(string name, int width, int height, Func<byte[]> read, string? file = null)
    {
        Name = name; Width = width; Height = height; this.read = read; File = file;
    }

    /// <summary>The image file the pixels come from, for a backend that uploads it itself; null for pixels made in memory.</summary>
    public string? File { get; }

    /// <summary>Whether the pixels are in memory now (a texture read from a file is decoded on first use).</summary>
    public bool HasPixels => pixels != null;

    private Texture(string name, int width, int height)
    {
        Name = name; Width = width; Height = height; Pixels = Array.Empty<byte>();
    }

    /// <summary>A texture the window made on the GPU itself (font glyphs): no copy of its pixels is kept.</summary>
    public static Texture OnGpu(string name, int width, int height) => new(name, width, height) { Repeat = false };

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, top row first; empty for a texture made <see cref="OnGpu"/>.</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels != null) return pixels;
            var rgba = read!();
            if (rgba.Length != Width * Height * 4) throw new InvalidDataException($"texture {Name}: pixel buffer does not match the size");
            fromFile = true;
            return pixels = rgba;
        }
        private set => pixels = value;
    }

    private byte[]? pixels;
    private readonly Func<byte[]>? read;
    private bool fromFile;

    /// <summary>Frees the memory copy of a texture read from a file; it is read again if asked for.</summary>
    public void DropPixels()
    {
        if (!fromFile) return;
        pixels = null;
        fromFile = false;
    }

    /// <summary>Wrap around at the edges (patterns laid over a whole board).</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>The backend's handle, set once uploaded.</summary>
    public object? BackendHandle { get; set; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Takes a whole new image of the same size without copying it (moving pictures).</summary>
    public void ReplacePixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Pixels = rgba;
        fromFile = false; // pixels of its own now, which no file could give back
        Version++;
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<Texture> released = new();

    /// <summary>The texture is no longer drawn: the window frees its GPU copy before the next frame.</summary>
    public void Release() => released.Enqueue(this);

    /// <summary>The next texture given up through <see cref="Release"/>, for the backend to free.</summary>
    public static bool TryTakeReleased(out Texture texture) => released.TryDequeue(out texture!);

    public static readonly Texture White = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });
}
