using System.Collections.Concurrent;

namespace Quadrelle.Platform;

/// <summary>Textures in assets/textures, loaded once each by name ("stripes" reads textures/stripes.png).</summary>
public sealed class TextureLibrary
{
    private readonly TextAssets assets;
    // one load per name, also when a preload on another thread is still decoding it
    private readonly ConcurrentDictionary<string, Lazy<Texture>> textures = new();

    public TextureLibrary(TextAssets assets) => this.assets = assets;

    /// <summary>The texture of that name; a missing file fails with a message that names it.</summary>
    public Texture Get(string name) =>
        textures.GetOrAdd(name, n => new Lazy<Texture>(() => Load(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Starts reading every texture's header of the folder on a worker thread (the window does so while it
    /// opens); the pixels are decoded when a texture is first drawn.
    /// </summary>
    public void PreloadAll()
    {
        var folder = assets.PathOf("textures");
        if (!Directory.Exists(folder)) return;
        var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToArray();
        Task.Run(() =>
        {
            foreach (var name in names)
            {
                try { Get(name); }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException) { } // told again when it is asked for
            }
        });
    }

    private Texture Load(string name)
    {
        var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        var path = assets.PathOf("textures/" + file);
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing texture file: {path}", path);
        var (width, height) = Png.ReadSize(path);
        // a pattern of a screen not shown costs no memory; one drawn is decoded then
        return new Texture(Path.GetFileNameWithoutExtension(file), width, height, () => Png.Read(path).Rgba, path);
    }

    /// <summary>Like <see cref="Get"/>, but logs the failure and returns null instead of throwing.</summary>
    public Texture? TryGet(string name)
    {
        try { return Get(name); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Log.Error($"[TextureLibrary] {e.Message}");
            return null;
        }
    }
}
