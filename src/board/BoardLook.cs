using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>How pieces and board look: the tints and patterns handed out in turn, and the grid lines.</summary>
public sealed class BoardLook
{
    /// <summary>Pastels that stay apart from one another on a navy board.</summary>
    public static readonly string[] PastelHex =
    {
        "#F6B8C3", "#FFD6A0", "#FFF1A8", "#BFE6BE", "#A9D8EC", "#C9B8E8",
        "#FFC4B0", "#A8E6D4", "#D2DEFC", "#F2C9E6", "#E1EDB0", "#B8C9F0",
    };

    /// <summary>The patterns made by tools/TextureGen, in the order pieces take them.</summary>
    public static readonly string[] TextureNames = { "stripes", "dots", "waves", "checks", "diamonds", "gradient" };

    public List<Color> Colors { get; } = new();
    public Color BoardColor { get; set; } = Look.Board;
    public Color TrayColor { get; set; } = Look.Panel;
    public List<Texture?> Textures { get; } = new();
    public Color GridLineColor { get; set; } = new(1f, 1f, 1f, 0.14f);
    public float GridLineThickness { get; set; } = 4f;

    /// <summary>The game's look, its textures read from assets/textures.</summary>
    public static BoardLook Default(TextureLibrary library)
    {
        var look = new BoardLook();
        foreach (var hex in PastelHex) look.Colors.Add(Color.FromHex(hex));
        foreach (var name in TextureNames)
        {
            var t = library.TryGet(name);
            if (t != null) look.Textures.Add(t);
        }
        // a missing pattern leaves the tint alone rather than breaking the board
        if (look.Textures.Count == 0) look.Textures.Add(Texture.White);
        return look;
    }
}
