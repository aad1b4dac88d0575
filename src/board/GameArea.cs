using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The board and the tray below it: lays both out, makes one piece per polygon of the level, moves
/// pieces between tray and board, and keeps where each piece lies.
/// </summary>
public partial class GameArea : Component
{
    // settings, set by the scene
    public PolygonImage? polygonImageTemplate;
    public RectElement? boardContainer;
    public GridLayout? polygonContainer;
    public float spaceBetweenContainers = 25f;
    public bool showGridLines = true;
    public Color gridLineColor = Color.White;
    public float gridLineThickness = 4f;
    public int polygonsInRow = 5;
    /// <summary>
    /// When true, each marker is scaled to fit its own piece; when false, the pieces share the
    /// smallest fitting scale and so stay in proportion.
    /// </summary>
    public bool polygonsFitCell = true;
    public float polygonGhostAlpha = 0.5f;
    public List<Color> polygonColors = new();
    public List<Texture?> polygonTextures = new();
    public float hintMinAlpha = 0.5f;
    public float hintMaxAlpha = 0.5f;
    public EasingCurve? hintAnimCurve;
    public float hintAnimDuration = 1f;
    /// <summary>Opacity of the piece while it is carried, so the drop preview shows through it.</summary>
    public float draggedPolygonAlpha = 0.7f;
    /// <summary>Colour of the preview where the piece may not land.</summary>
    public Color refusedTint = Color.FromHex("#FF8A80");
    public Color dropOutlineColor = new(1f, 1f, 1f, 0.9f);
    public float dropOutlineThickness = 6f;
    /// <summary>Seconds a piece takes to glide back to its tray cell, and to settle into its snapped place.</summary>
    public float returnGlideSeconds = 0.2f;
    /// <summary>
    /// Also copied to the glow's startDelay in Initialize, so a change made after that affects only
    /// the glide.
    /// </summary>
    public float settleGlideSeconds = 0.1f;

    // run-time state
    [NotCopied] internal ObjectPool? polygonImagePool;
    [NotCopied] internal RectElement? placedPolygonsContainer;
    [NotCopied] internal RectElement? polygonHintsContainer;
    [NotCopied] internal GridImage? gridImage;
    [NotCopied] internal PolygonOutline? dropOutline;
    [NotCopied] internal QuiltGlow? quiltGlow;
    [NotCopied] internal LevelData? activeLevelData;
    // the level whose pieces are shown, finished or not: a new arrangement lays them out again
    [NotCopied] internal LevelData? shownLevelData;
    /// <summary>
    /// The position in this list equals the polygon's index in the level, which is also the key of
    /// the saved placements.
    /// </summary>
    [NotCopied] internal List<PolygonObject> polygonObjects = new();
    [NotCopied] internal List<PolygonObject> hintPolygonObjects = new();
    [NotCopied] internal float polygonContainerScale;
    /// <summary>
    /// UI units per grid unit: a board 1000 wide with grid size 5 gives 200.
    /// </summary>
    [NotCopied] internal float polygonScale;

    public RectElement RectT => Rect;
    public RectElement PolygonContainerRectT => polygonContainer!.Rect;

    public IReadOnlyList<PolygonObject> PolygonObjects => polygonObjects;
    public IReadOnlyList<PolygonObject> HintPolygonObjects => hintPolygonObjects;
    public LevelData? ActiveLevelData => activeLevelData;
    public float PolygonScale => polygonScale;
    public bool IsInitialized => polygonImagePool != null;

    public void Initialize()
    {
        polygonObjects = new List<PolygonObject>();
        hintPolygonObjects = new List<PolygonObject>();
        var poolContainer = ObjectPool.CreatePoolContainer(SceneObject, "polygon_image_pool");
        polygonImagePool = new ObjectPool(polygonImageTemplate!.SceneObject, 2, poolContainer, ObjectPool.PoolBehaviour.SceneObject);
        placedPolygonsContainer = CreateBoardContainer("placed_polygons_container");
        polygonHintsContainer = CreateBoardContainer("polygon_hints_container");
        // the preview's outline lies over placed pieces and hints alike
        var previews = CreateBoardContainer("drop_preview_container");
        var outline = new SceneObject("drop_outline");
        outline.SetParent(previews.SceneObject, false);
        dropOutline = outline.AddComponent<PolygonOutline>();
        dropOutline.thickness = dropOutlineThickness;
        dropOutline.Color = dropOutlineColor;
        outline.SetActive(false);
        // the finished board's light runs over its seams, above the pieces and under the preview
        var glow = CreateBoardContainer("quilt_glow_container");
        glow.SceneObject.SetSiblingIndex(previews.SceneObject.SiblingIndex);
        quiltGlow = glow.SceneObject.AddComponent<QuiltGlow>();
        quiltGlow.startDelay = settleGlideSeconds;
        if (showGridLines)
        {
            gridImage = placedPolygonsContainer.SceneObject.AddComponent<GridImage>();
            gridImage.Color = gridLineColor;
            gridImage.Thickness = gridLineThickness;
            gridImage.SetVerticesDirty();
        }
        InitializeTray();
        GameEventManager.Instance!.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
    }

    /// <summary>
    /// Stretches the new container over the whole board, so both have the same centre; the offsets
    /// in MovePolygonToBoard, measured from that centre, depend on this.
    /// </summary>
    internal RectElement CreateBoardContainer(string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(boardContainer!.SceneObject, false);
        var r = obj.Rect;
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        return r;
    }

    public void SetupLevel(LevelData levelData, LevelSaveData levelSaveData)
    {
        // a drag that outlives its level would move images the new level already uses
        CancelDrag();
        FinishGlides();
        BeginHistory(levelData);
        activeLevelData = levelData;
        shownLevelData = null;
        SizeAndPositionContainers();
        Clear();
        var polygons = levelData.PolygonDatas;
        if (levelData.GridSize < 1 || polygons == null || polygons.Count == 0)
        {
            Log.Error($"[GameArea] SetupLevel | Level {levelData.Id} cannot be played: grid size {levelData.GridSize}, {polygons?.Count ?? 0} pieces");
            activeLevelData = null;
            // the last level's lines would read as a board waiting for pieces
            if (gridImage != null) gridImage.GridSize = 0;
            SetupPolygonContainer(0);
            return;
        }
        shownLevelData = levelData;
        polygonScale = boardContainer!.Size.X / levelData.GridSize;
        if (showGridLines && gridImage != null) gridImage.GridSize = levelData.GridSize;
        SetupPolygonContainer(polygons.Count);
        settingUpTray = true;
        trayPage = 0;
        CreatePolygonImages(levelData);
        for (var key = 0; key < polygonObjects.Count; key++)
        {
            if (levelSaveData.placedPositions.TryGetValue(key, out var pos)) MovePolygonToBoard(polygonObjects[key], pos, false);
            if (levelSaveData.hintsDisplayed.Contains(key)) DisplayHint(key);
        }
        settingUpTray = false;
        PackTray();
        EndHistorySetup();
    }

    internal void SizeAndPositionContainers()
    {
        var size = Rect.Size;
        float w = size.X, h = size.Y, g = spaceBetweenContainers;
        if (w > h)
        {
            // wide: the board as tall as the area at its left, the tray beside it from the top, leaving its foot free
            var trayW = MathF.Max(0f, w - g - h);
            var trayH = MathF.Max(0f, h - trayFootHeight);
            Place(boardContainer!, new Vector2(h, h), new Vector2(h * 0.5f - w * 0.5f, 0));
            Place(PolygonContainerRectT, new Vector2(trayW, trayH), new Vector2(w * 0.5f - trayW * 0.5f, h * 0.5f - trayH * 0.5f));
        }
        else
        {
            // tall: the board across the top (narrower than the area when the tray needs the height), the tray under it
            var side = MathF.Max(0f, MathF.Min(w, h - g - trayMinHeight));
            Place(boardContainer!, new Vector2(side, side), new Vector2(0, h * 0.5f - side * 0.5f));
            Place(PolygonContainerRectT, new Vector2(w, h - g - side), new Vector2(0, (h - g - side) * 0.5f - h * 0.5f));
        }
        if (packTray) PlacePageCue();
    }

    private static void Place(RectElement r, Vector2 size, Vector2 position)
    {
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
    }

    internal void SetupPolygonContainer(int numPolygons)
    {
        var (cols, rows) = TrayGrid(numPolygons, polygonsInRow);
        var grid = polygonContainer!;
        grid.SetFixedColumns(cols);
        var p = grid.Padding;
        grid.CellSize = TrayCellSize(grid.Rect.Size, cols, rows, grid.Spacing, p.Left, p.Right, p.Top, p.Bottom);
    }

    internal void CreatePolygonImages(LevelData levelData)
    {
        polygonContainerScale = float.MaxValue;
        var cell = polygonContainer!.CellSize;
        for (var i = 0; i < levelData.PolygonDatas.Count; i++)
        {
            var record = CreatePolygonObject(levelData, i);
            polygonObjects.Add(record);
            var marker = new SceneObject("polygon_marker");
            marker.SetParent(polygonContainer.SceneObject, false);
            record.polygonContainerMarker = marker;
        }
        ScaleTrayPieces(levelData);
        foreach (var record in polygonObjects) MoveToPolygonMarker(record, false);
    }

    /// <summary>The tray's scale: each piece to its cell, one scale for the cells' smallest, or one for the packed tray.</summary>
    private void ScaleTrayPieces(LevelData levelData)
    {
        if (packTray && !polygonsFitCell)
        {
            ChooseTrayScale(levelData);
            return;
        }
        polygonContainerScale = float.MaxValue;
        var cell = polygonContainer!.CellSize;
        foreach (var record in polygonObjects)
        {
            var size = record.polygonImage.Rect.Size;
            var s = FitInCell(CellScale(size.X, cell), size, cell);
            if (polygonsFitCell) record.polygonContainerMarker!.Rect.LocalScale = new Vector2(s, s);
            else polygonContainerScale = MathF.Min(polygonContainerScale, s);
        }
    }

    internal PolygonObject CreatePolygonObject(LevelData levelData, int polygonIndex)
    {
        var polygonData = levelData.PolygonDatas[polygonIndex];
        var image = polygonImagePool!.GetObject<PolygonImage>();
        // Visuals go first because Setup works out the texture's scaled size from the texture
        // assigned at that moment; the other way round, a pooled image would use its former
        // texture's size.
        SetPolygonVisuals(image, polygonIndex + levelData.LevelIndex);
        image.Setup(polygonData, polygonScale, boardContainer!.Size.X);
        return new PolygonObject { index = polygonIndex, polygonImage = image };
    }

    /// <summary>Puts a piece back in its tray cell; with <paramref name="animate"/> it glides there from where it is.</summary>
    internal void MoveToPolygonMarker(PolygonObject polygonObject, bool animate)
    {
        var r = polygonObject.polygonImage.Rect;
        var from = Placement.Of(r);
        polygonObject.polygonImage.SceneObject.SetParent(polygonObject.polygonContainerMarker, false);
        r.AnchoredPosition = Vector2.Zero;
        r.LocalScale = polygonsFitCell ? Vector2.One : new Vector2(polygonContainerScale);
        if (!polygonObject.inTray)
        {
            // back in the tray: its place opens again, and the tray turns to it
            polygonObject.inTray = true;
            PackTray(polygonObject);
        }
        else if (packTray && polygonObject.trayPage != trayPage) ShowTrayPage(polygonObject.trayPage);
        if (animate) GlideFrom(polygonObject, from, returnGlideSeconds);
    }

    internal void MovePolygonToBoard(PolygonObject polygonObject, Vector2 gridPosition, bool isHint)
    {
        var obj = polygonObject.polygonImage.SceneObject;
        var container = isHint ? polygonHintsContainer! : placedPolygonsContainer!;
        obj.SetParent(container.SceneObject, false);
        obj.SetAsLastSibling();
        PlaceOnBoard(obj.Rect, gridPosition);
        polygonObject.isOnBoard = true;
        polygonObject.gridPosition = gridPosition;
        if (polygonObject.inTray)
        {
            // the tray closes up behind it
            polygonObject.inTray = false;
            PackTray();
        }
    }

    // the image's bounding rectangle with its bottom-left corner at the grid position
    private void PlaceOnBoard(RectElement r, Vector2 gridPosition)
    {
        r.LocalScale = Vector2.One;
        var size = r.Size;
        var board = boardContainer!.Size;
        r.AnchoredPosition = new Vector2(
            gridPosition.X * polygonScale + size.X * 0.5f - board.X * 0.5f,
            gridPosition.Y * polygonScale + size.Y * 0.5f - board.Y * 0.5f);
    }

    /// <summary>
    /// Needs Initialize to have run. Glides and the glow stop before the images return to the pool,
    /// because both still write to images that the next level may reuse.
    /// </summary>
    internal void Clear()
    {
        FinishGlides();
        quiltGlow?.Stop();
        polygonImagePool!.ReturnAllObjectsToPool();
        foreach (var record in polygonObjects) record.polygonContainerMarker?.Destroy();
        // A hint's colour animation loops, so left running it would go on changing an image that
        // is back in the pool.
        foreach (var hint in hintPolygonObjects) UIAnimation.DestroyAllAnimations(hint.polygonImage.SceneObject);
        polygonObjects.Clear();
        hintPolygonObjects.Clear();
    }

    public void DisplayHint(int polygonIndex)
    {
        if (activeLevelData == null || polygonIndex < 0 || polygonIndex >= activeLevelData.PolygonDatas.Count)
        {
            Log.Error($"[GameArea] DisplayHint | No piece {polygonIndex} on the board");
            return;
        }
        var record = CreatePolygonObject(activeLevelData, polygonIndex);
        hintPolygonObjects.Add(record);
        var c = record.polygonImage.Color;
        var anim = UIAnimation.Color(record.polygonImage, c.WithAlpha(hintMinAlpha), c.WithAlpha(hintMaxAlpha), hintAnimDuration);
        anim.style = UIAnimation.Style.Custom;
        anim.animationCurve = hintAnimCurve;
        anim.loopType = UIAnimation.LoopType.Reverse;
        anim.startOnFirstFrame = true;
        anim.Play();
        // gridBounds.Min is the piece's solved place. The hint's record is placed like any piece
        // but stays out of polygonObjects, so the player's own piece doesn't move.
        MovePolygonToBoard(record, activeLevelData.PolygonDatas[polygonIndex].gridBounds.Min, true);
    }

    public void OnActiveLevelCompleted(string eventId, object[] data)
    {
        if (activeLevelData != null && boardContainer != null)
            quiltGlow?.Play(polygonObjects, activeLevelData.PolygonDatas, polygonScale, boardContainer.Size.X);
        activeLevelData = null;
    }

    /// <summary>
    /// Colour and texture each wrap round their own list, so both lists need at least one entry.
    /// With 6 colours, piece 4 of a level with LevelIndex 3 gets entry 7 % 6 = 1.
    /// </summary>
    internal void SetPolygonVisuals(PolygonImage polygonImage, int index)
    {
        polygonImage.Color = polygonColors[index % polygonColors.Count];
        polygonImage.Texture = polygonTextures[index % polygonTextures.Count];
        polygonImage.Tint = Color.White; // a pooled image may come back from a refused preview
        SetPolygonAlpha(polygonImage, 1f);
    }

    internal void SetPolygonAlpha(PolygonImage polygonImage, float alpha) =>
        polygonImage.Color = polygonImage.Color.WithAlpha(alpha);
}
