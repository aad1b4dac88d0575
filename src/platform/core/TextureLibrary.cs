namespace Quadrelle.Platform;

/// <summary>Textures in assets/textures, loaded once each by name ("stripes" reads textures/stripes.png).</summary>
public sealed class TextureLibrary
{
    private readonly TextAssets assets;
    private readonly Dictionary<string, Texture> textures = new();

    public TextureLibrary(TextAssets assets) => this.assets = assets;

    /// <summary>The texture of that name; a missing file fails with a message that names it.</summary>
    public Texture Get(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        var path = assets.PathOf("textures/" + file);
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing texture file: {path}", path);
        var img = Png.Read(path);
        t = new Texture(Path.GetFileNameWithoutExtension(file), img.Width, img.Height, img.Rgba);
        textures[name] = t;
        return t;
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
