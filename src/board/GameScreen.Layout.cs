using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Builds the game screen: the board area with its board and tray, the piece template, and the
/// row of the board's buttons (hint, reset). <see cref="Arrange"/> fits them to the screen's shape:
/// in a tall screen the board on top, the tray under it and the buttons at the foot; in a wide one
/// the board at the left as tall as the screen allows, the tray beside it and the buttons under the tray.
/// Sizes are canvas units (1080 × 1920 in portrait).
/// </summary>
public partial class GameScreen
{
    public const float AreaWidth = 1000f;
    public const float AreaHeight = 1500f;
    /// <summary>Centre of the area above the screen's centre: room for the header above, the buttons below.</summary>
    public const float AreaOffsetY = 40f;
    /// <summary>Free above the area (the header and a little air) and, in a tall screen, under it (the buttons and the puzzle's code).</summary>
    public const float TopInset = Look.HeaderHeight + 10f;
    public const float TallBottomInset = 250f;
    /// <summary>The name of the row that holds the board's buttons; buttons added to it move with it.</summary>
    public const string ButtonRowName = "board_buttons";
    public const float ButtonRowHeight = 136f;
    /// <summary>From the undo button's left edge to the reset button's right one.</summary>
    private const float ButtonRowSpan = 960f;
    /// <summary>In a wide screen: the widest the tray's column grows, as a share of the board's side.</summary>
    public const float WideTrayMaxShare = 1.1f;
    /// <summary>In a wide screen: the narrowest the tray's column gets, as a share of the board's side (a screen taller than 16:9 grows no bigger board).</summary>
    public const float WideTrayMinShare = 1f;
    private const float WideGap = 40f;
    private const float TipHeight = 110f;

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

        // the page cue along the tray's foot: chevrons and a dot per page, shown when the pieces need pages
        var cue = new SceneObject("tray_page_cue", areaObj);
        var previous = Widgets.IconButton(cue, "tray_previous_page", IconKind.Back, Look.TouchTarget, 44f, new Color(1f, 1f, 1f, 0f));
        var next = Widgets.IconButton(cue, "tray_next_page", IconKind.Forward, Look.TouchTarget, 44f, new Color(1f, 1f, 1f, 0f));
        var dots = new SceneObject("page_dots", cue);

        var area = areaObj.AddComponent<GameArea>();
        area.packTray = true;
        area.trayPageCue = cue.Rect;
        area.trayPreviousButton = previous;
        area.trayNextButton = next;
        area.trayDots = dots.Rect;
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

        // the buttons share a row under the tray: undo and redo, the hint, the reset; the row is the area's
        // child, so the area's catch of presses leaves it alone
        var row = new SceneObject(ButtonRowName, areaObj);
        row.Rect.SizeDelta = new Vector2(AreaWidth, ButtonRowHeight);
        var hint = Widgets.Pill(row, "hint_button", "", new Vector2(400, 136), PillStyle.Primary).At(20, 0, 400, 136);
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

        var reset = Widgets.Pill(row, "reset_button", "Reset", new Vector2(240, 136), PillStyle.Quiet).At(360, 0, 240, 136);
        screen.resetButton = reset;
        reset.Clicked += screen.OnResetClicked;
        screen.undoButton = Widgets.IconButton(row, "undo_button", IconKind.Undo, 128).At(-416, 0, 128, 128);
        screen.undoButton.Clicked += screen.OnUndoClicked;
        screen.redoButton = Widgets.IconButton(row, "redo_button", IconKind.Redo, 128).At(-272, 0, 128, 128);
        screen.redoButton.Clicked += screen.OnRedoClicked;
        BoardClock.Build(root);
        // drawn last, so a dragged piece passes over the buttons too
        areaObj.SetAsLastSibling();
        Arrange(screen, Canvas.ReferenceResolution);
        return screen;
    }

    /// <summary>The screen is wide enough for the tray to stand beside the board.</summary>
    public static bool IsWide(Vector2 areaSize) => areaSize.X > areaSize.Y;

    /// <summary>
    /// Fits the board, the tray, the button row and the first board's tip to a screen of
    /// <paramref name="areaSize"/> canvas units (the screen's own rectangle). A level on the board is laid
    /// out again: pieces keep their places, a carried piece stays in hand, hints stay.
    /// </summary>
    public static void Arrange(GameScreen screen, Vector2 areaSize)
    {
        var area = screen.gameArea!;
        var areaRect = area.Rect;
        var row = areaRect.SceneObject.FindChild(ButtonRowName)?.Rect;
        Vector2 size, centre, rowAt, boardCentre;
        float boardSide, rowScale = 1f;
        if (IsWide(areaSize))
        {
            // the board as tall as the screen allows, but never so tall that the tray beside it gets less than the board's side
            var height = MathF.Max(1f, MathF.Min(areaSize.Y - TopInset - Look.Margin, (areaSize.X - 2 * Look.Margin - WideGap) / (1f + WideTrayMinShare)));
            var width = MathF.Min(areaSize.X - 2 * Look.Margin, height * (1f + WideTrayMaxShare) + WideGap);
            size = new Vector2(width, height);
            centre = new Vector2(0, (Look.Margin - TopInset) * 0.5f);
            area.spaceBetweenContainers = WideGap;
            // the row sits under the tray, in the middle of the tray's column
            area.trayFootHeight = ButtonRowHeight + 2 * Look.Gap + PuzzleCodeTag.Height;
            var trayWidth = MathF.Max(0f, width - WideGap - height);
            rowAt = new Vector2(width * 0.5f - trayWidth * 0.5f, -height * 0.5f + PuzzleCodeTag.Height + Look.Gap + ButtonRowHeight * 0.5f);
            // no wider than the tray over it
            rowScale = MathF.Min(1f, trayWidth / ButtonRowSpan);
            boardSide = height;
            boardCentre = new Vector2(-width * 0.5f + height * 0.5f, 0);
        }
        else
        {
            var width = MathF.Min(AreaWidth, areaSize.X - 80f);
            var height = MathF.Max(width, areaSize.Y - TopInset - TallBottomInset);
            size = new Vector2(width, height);
            centre = new Vector2(0, (TallBottomInset - TopInset) * 0.5f);
            area.spaceBetweenContainers = 25f;
            area.trayFootHeight = 0f; area.trayMinHeight = 575;
            // as high over the screen's foot as ever: the puzzle's code sits under it
            rowAt = new Vector2(0, -areaSize.Y * 0.5f + 150f - centre.Y);
            boardSide = width;
            boardCentre = new Vector2(0, (height - width) * 0.5f);
        }
        areaRect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        areaRect.SizeDelta = size;
        areaRect.AnchoredPosition = centre;
        if (row != null)
        {
            row.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            row.AnchoredPosition = rowAt;
            row.LocalScale = new Vector2(rowScale);
        }
        if (areaRect.SceneObject.GetComponentInChildren<FirstBoardTip>(true) is { } tip)
        {
            var tipWidth = MathF.Min(AreaWidth, boardSide) - 2 * Look.Margin;
            tip.Rect.SizeDelta = new Vector2(tipWidth, TipHeight);
            tip.Rect.AnchoredPosition = boardCentre;
            if (tip.SceneObject.FindChild("text") is { } text) text.Rect.SizeDelta = new Vector2(tipWidth - 2 * Look.Gap, text.Rect.SizeDelta.Y);
        }
        PlaceCodeTag(screen, areaSize, centre + (row != null ? rowAt : Vector2.Zero));
        area.Relayout();
    }

    // the made puzzle's code: at the screen's foot in a tall screen, under the button row in a wide one
    private static void PlaceCodeTag(GameScreen screen, Vector2 areaSize, Vector2 rowCentre)
    {
        if (screen.SceneObject.FindChild("puzzle_code")?.GetComponent<PuzzleCodeTag>() is not { } code) return;
        code.PlaceAt(IsWide(areaSize)
            ? new Vector2(rowCentre.X, rowCentre.Y - ButtonRowHeight * 0.5f - Look.Gap * 0.5f - PuzzleCodeTag.Height * 0.5f)
            : new Vector2(0, -areaSize.Y * 0.5f + 41f));
    }
}
