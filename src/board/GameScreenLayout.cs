using System.Numerics;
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
    public Color BoardColor { get; set; } = Color.FromHex("#1B2A4E");
    public Color TrayColor { get; set; } = new(1f, 1f, 1f, 0.06f);
    public Color HintButtonColor { get; set; } = Color.FromHex("#F4C95D");
    public Color HintTextColor { get; set; } = Color.FromHex("#1A2340");
    public Color ResetButtonColor { get; set; } = new(1f, 1f, 1f, 0.14f);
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

/// <summary>
/// Builds the game screen: the board area with its board and tray, the piece template, and the
/// hint and reset buttons. Sizes are canvas units of the 1080 × 1920 portrait canvas.
/// </summary>
public static class GameScreenLayout
{
    public const float AreaWidth = 1000f;
    public const float AreaHeight = 1500f;
    /// <summary>Centre of the area above the screen's centre: room for the header above, the buttons below.</summary>
    public const float AreaOffsetY = 40f;

    public static GameScreen Build(SceneObject parent, BoardLook look)
    {
        var root = new SceneObject("game", parent);
        root.Rect.Stretch();
        var screen = root.AddComponent<GameScreen>();

        var templates = new SceneObject("templates", root);
        templates.SetActive(false);
        var template = new SceneObject("polygon_image", templates).AddComponent<PolygonImage>();
        template.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        template.Rect.Pivot = new Vector2(0.5f);

        var areaObj = new SceneObject("game_area", root);
        areaObj.Rect.SizeDelta = new Vector2(AreaWidth, AreaHeight);
        areaObj.Rect.AnchoredPosition = new Vector2(0, AreaOffsetY);
        // the area takes every press over board and tray, pieces included
        areaObj.AddComponent<PointerCatcher>();

        var board = new SceneObject("board", areaObj);
        var boardBack = board.AddComponent<Image>();
        boardBack.Color = look.BoardColor;
        boardBack.CornerRadius = 10;
        var tray = new SceneObject("polygon_container", areaObj);
        var trayBack = tray.AddComponent<Image>();
        trayBack.Color = look.TrayColor;
        trayBack.CornerRadius = 28;
        var grid = tray.AddComponent<GridLayout>();
        grid.Spacing = new Vector2(12, 12);
        grid.Padding = new Padding(16, 16, 16, 16);
        grid.StartCorner = GridCorner.UpperLeft;
        grid.ChildAlignment = TextAnchor.MiddleCenter;

        var area = areaObj.AddComponent<GameArea>();
        area.polygonImageTemplate = template;
        area.boardContainer = board.Rect;
        area.polygonContainer = grid;
        area.gridLineColor = look.GridLineColor;
        area.gridLineThickness = look.GridLineThickness;
        area.polygonColors.AddRange(look.Colors);
        area.polygonTextures.AddRange(look.Textures);
        area.hintMinAlpha = 0.35f;
        area.hintMaxAlpha = 0.8f;
        area.hintAnimDuration = 0.8f;
        area.hintAnimCurve = EasingCurve.EaseInOut(0, 0, 1, 1);

        screen.gameArea = area;

        // the buttons share the strip under the tray
        var buttonY = -Canvas.ReferenceResolution.Y * 0.5f + 150f;
        var hint = MakeButton(root, "hint_button", new Vector2(-160, buttonY), new Vector2(440, 130), look.HintButtonColor);
        var hintText = MakeLabel(hint.SceneObject, "label", "Hint", look.HintTextColor, 54, new Vector2(-60, 0));
        hintText.FontName = BoldFont;
        var cost = MakeLabel(hint.SceneObject, "cost", "", look.HintTextColor, 44, new Vector2(110, 0));
        cost.FontName = BoldFont;
        var costBack = new SceneObject("cost_back", hint.SceneObject);
        costBack.SetSiblingIndex(0);
        costBack.Rect.SizeDelta = new Vector2(150, 84);
        costBack.Rect.AnchoredPosition = new Vector2(110, 0);
        var costImage = costBack.AddComponent<Image>();
        costImage.Color = new Color(1f, 1f, 1f, 0.45f);
        costImage.CornerRadius = 42;
        costImage.PointerTarget = false;
        screen.hintCostText = cost;
        screen.hintButton = hint;
        hint.Clicked += screen.OnHintClicked;

        var reset = MakeButton(root, "reset_button", new Vector2(270, buttonY), new Vector2(300, 130), look.ResetButtonColor);
        MakeLabel(reset.SceneObject, "label", "Reset", Color.White, 50, Vector2.Zero);
        screen.resetButton = reset;
        reset.Clicked += screen.OnResetClicked;
        // drawn last, so a dragged piece passes over the buttons too
        areaObj.SetAsLastSibling();
        return screen;
    }

    private const string BoldFont = "DejaVuSans-Bold";

    private static Button MakeButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.SizeDelta = size;
        obj.Rect.AnchoredPosition = position;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = size.Y * 0.5f;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    private static TextLabel MakeLabel(SceneObject parent, string name, string text, Color color, float size, Vector2 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.SizeDelta = new Vector2(300, size * 1.4f);
        obj.Rect.AnchoredPosition = position;
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.Color = color;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }
}

/// <summary>An invisible graphic that only catches the pointer over its rectangle.</summary>
public sealed class PointerCatcher : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder mb) { }
}
