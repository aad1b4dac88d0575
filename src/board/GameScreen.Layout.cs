using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Builds the game screen: the board area with its board and tray, the piece template, and the
/// hint and reset buttons. Sizes are canvas units of the 1080 × 1920 portrait canvas.
/// </summary>
public partial class GameScreen
{
    public const float AreaWidth = 1000f;
    public const float AreaHeight = 1500f;
    /// <summary>Centre of the area above the screen's centre: room for the header above, the buttons below.</summary>
    public const float AreaOffsetY = 40f;

    public static GameScreen Build(SceneObject parent, BoardLook look)
    {
        var screen = ScreenLayouts.ScreenObject<GameScreen>(parent, ScreenIds.Game);
        var root = screen.SceneObject;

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
        // over the board's middle, under any piece carried across it
        FirstBoardTip.Build(areaObj).Rect.AnchoredPosition = new Vector2(0, (AreaHeight - AreaWidth) * 0.5f);
        var tray = new SceneObject("polygon_container", areaObj);
        var trayBack = tray.AddComponent<Image>();
        trayBack.Color = look.TrayColor;
        trayBack.CornerRadius = 28;
        var grid = tray.AddComponent<GridLayout>();
        grid.Spacing = new Vector2(12, 12);
        grid.Padding = new Padding(16, 16, 16, 16);
        grid.StartCorner = GridCorner.UpperLeft;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        grid.CentreLastLine = true;

        var area = areaObj.AddComponent<GameArea>();
        area.polygonImageTemplate = template;
        area.boardContainer = board.Rect;
        area.polygonContainer = grid;
        area.gridLineColor = look.GridLineColor;
        area.gridLineThickness = look.GridLineThickness;
        area.polygonColors.AddRange(look.Colors);
        area.polygonTextures.AddRange(look.Textures);
        // one scale for the whole tray, so pieces keep their sizes relative to each other
        area.polygonsFitCell = false;
        area.hintMinAlpha = 0.35f;
        area.hintMaxAlpha = 0.8f;
        area.hintAnimDuration = 0.8f;
        area.hintAnimCurve = EasingCurve.EaseInOut(0, 0, 1, 1);

        screen.gameArea = area;

        // the buttons share the strip under the tray: undo and redo, the hint, the reset
        var buttonY = -Canvas.ReferenceResolution.Y * 0.5f + 150f;
        var hint = Widgets.Pill(root, "hint_button", "", new Vector2(400, 136), PillStyle.Primary).At(20, buttonY, 400, 136);
        var hintText = Widgets.Label(hint.SceneObject, "label", GameScreen.HintText, Look.Title, Look.DarkText, bold: true, width: 200);
        hintText.Rect.AnchoredPosition = new Vector2(-80, 0);
        screen.hintLabel = hintText;
        // the price sits in a capsule of its own: a coin and the cost
        var price = Widgets.Panel(hint.SceneObject, "cost_back", new Vector2(180, 88), new Color(1f, 1f, 1f, 0.45f), 44);
        price.Rect.AnchoredPosition = new Vector2(100, 0);
        screen.hintPriceBack = price;
        Widgets.Icon(price.SceneObject, "coin", IconKind.Coin, 54).Rect.AnchoredPosition = new Vector2(-48, 0);
        var cost = Widgets.Label(price.SceneObject, "cost", "", Look.Body, Look.DarkText, bold: true, TextAnchor.MiddleLeft, 100);
        cost.Rect.AnchoredPosition = new Vector2(36, 0);
        screen.hintCostText = cost;
        screen.hintButton = hint;
        hint.Clicked += screen.OnHintClicked;

        var reset = Widgets.Pill(root, "reset_button", "Reset", new Vector2(240, 136), PillStyle.Quiet).At(360, buttonY, 240, 136);
        screen.resetButton = reset;
        reset.Clicked += screen.OnResetClicked;
        screen.undoButton = Widgets.IconButton(root, "undo_button", IconKind.Undo, 128).At(-416, buttonY, 128, 128);
        screen.undoButton.Clicked += screen.OnUndoClicked;
        screen.redoButton = Widgets.IconButton(root, "redo_button", IconKind.Redo, 128).At(-272, buttonY, 128, 128);
        screen.redoButton.Clicked += screen.OnRedoClicked;
        // drawn last, so a dragged piece passes over the buttons too
        areaObj.SetAsLastSibling();
        return screen;
    }
}
