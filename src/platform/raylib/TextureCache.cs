using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>GPU copies of textures: uploaded on first use, uploaded again when the texture's version changes.</summary>
internal sealed class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Owned;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(Texture t)
    {
        if (entries.TryGetValue(t, out var e))
        {
            if (e.Version != t.Version && t.Pixels.Length > 0)
            {
                fixed (byte* p = t.Pixels) RL.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
                t.DropPixels();
            }
            return e.Gpu;
        }
        Texture2D gpu;
        if (t.File != null && !t.HasPixels && LoadFromFile(t, TakeDecoded(t)) is { Id: not 0 } fromFile) gpu = fromFile;
        else fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entries[t] = new Entry { Gpu = gpu, Version = t.Version, Owned = true };
        t.BackendHandle = gpu.Id;
        // the GPU holds it now; a texture read from a file can read it again
        t.DropPixels();
        return gpu;
    }

    // raylib's own decoder reads a file straight into native memory, freed once uploaded
    private static Texture2D LoadFromFile(Texture t, Raylib_cs.Image? decoded)
    {
        var img = decoded ?? ReadFile(t);
        try { return img.Width == t.Width && img.Height == t.Height ? RL.LoadTextureFromImage(img) : default; }
        finally { RL.UnloadImage(img); }
    }

    private static Raylib_cs.Image ReadFile(Texture t)
    {
        var img = RL.LoadImage(t.File!);
        if (img.Width == t.Width && img.Height == t.Height && img.Format != PixelFormat.UncompressedR8G8B8A8)
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    // files decoded ahead of their first draw, on another thread
    private readonly Dictionary<Texture, Raylib_cs.Image> decoded = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Any thread: decodes the files of <paramref name="wanted"/> that are not on the GPU yet, so their
    /// first draw only uploads them.
    /// </summary>
    public void Decode(IEnumerable<Texture> wanted)
    {
        foreach (var t in wanted)
        {
            if (t.File == null || t.HasPixels) continue;
            lock (decoded)
            {
                if (decoded.ContainsKey(t)) continue;
                decoded[t] = ReadFile(t);
            }
        }
    }

    private Raylib_cs.Image? TakeDecoded(Texture t)
    {
        lock (decoded) return decoded.Remove(t, out var img) ? img : null;
    }

    /// <summary>Takes a texture already on the GPU (font glyphs).</summary>
    public void Adopt(Texture t, Texture2D gpu)
    {
        entries[t] = new Entry { Gpu = gpu, Version = t.Version, Owned = true };
        t.BackendHandle = gpu.Id;
    }

    /// <summary>Whether the texture is on the GPU already.</summary>
    public bool Has(Texture t) => entries.ContainsKey(t);

    public void Remove(Texture t)
    {
        if (!entries.Remove(t, out var e)) return;
        if (e.Owned) RL.UnloadTexture(e.Gpu);
        t.BackendHandle = null;
    }

    public void Clear()
    {
        lock (decoded)
        {
            foreach (var img in decoded.Values) RL.UnloadImage(img);
            decoded.Clear();
        }
        foreach (var e in entries.Values) if (e.Owned) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
