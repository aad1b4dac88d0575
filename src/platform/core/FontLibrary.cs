namespace Quadrelle.Platform;

/// <summary>Fonts in assets/fonts, loaded once each by name ("DejaVuSans").</summary>
public sealed class FontLibrary
{
    public const string DefaultFontName = "DejaVuSans";
    private readonly TextAssets assets;
    private readonly Dictionary<string, Font> fonts = new();

    public FontLibrary(TextAssets assets) => this.assets = assets;

    /// <summary>Called for every font loaded, so the window can build its atlas.</summary>
    public static Action<Font>? FontLoaded { get; set; }

    public Font Get(string name)
    {
        if (fonts.TryGetValue(name, out var f)) return f;
        f = Font.Load(assets.PathOf("fonts/" + name + ".ttf"));
        FontLoaded?.Invoke(f);
        fonts[name] = f;
        return f;
    }

    public Font Default => Get(DefaultFontName);
}
