using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A text file shipped with the game, read only when its text is first asked for.
/// Levels hold one until they have taken its text.
/// </summary>
public sealed class TextAsset
{
    private readonly Func<string> reader;

    public TextAsset(string name, Func<string> reader)
    {
        Name = name;
        this.reader = reader;
    }

    /// <summary>The asset's path inside the assets folder, or any label for in-memory text.</summary>
    public string Name { get; }

    public string Text => reader();

    public static TextAsset FromAssets(TextAssets assets, string name) => new(name, () => assets.Read(name));

    public static TextAsset FromText(string name, string text) => new(name, () => text);

    public override string ToString() => Name;
}
