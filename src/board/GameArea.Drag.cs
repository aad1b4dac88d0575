using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

// Picking pieces up from board or tray, moving them under the pointer, previewing and dropping them.
public partial class GameArea : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [NotCopied] internal bool isPointerActive;
    [NotCopied] internal int activePointerId;
    [NotCopied] internal PolygonObject? activePolygonObject;
    [NotCopied] internal PolygonObject? activePolygonObjectGhost;
    // where the pointer holds the dragged piece, from the pointer to the piece's centre in the area's units
    [NotCopied] internal Vector2 grabOffset;
    // where the dragged piece was picked from, so a drop can be undone
    [NotCopied] private bool pickedFromBoard;
    [NotCopied] private Vector2 pickedFromPosition;
    [NotCopied] internal bool previewRefused;
    // where the pointer carrying a piece was last seen, so a new arrangement can put the piece back under it
    [NotCopied] private Vector2 lastPointerPosition;

    public bool IsDragging => activePolygonObject != null;
    internal PolygonObject? Ghost => activePolygonObjectGhost;
    internal PolygonOutline? DropOutline => dropOutline;
    /// <summary>A level is on the board and not finished: pieces may be moved and hints shown.</summary>
    public bool AcceptsInput => activeLevelData != null;

    /// <summary>The mouse (pointer id below 0) holds a piece where it took it; a finger lifts it above itself.</summary>
    internal static bool IsMouse(int pointerId) => pointerId < 0;

    public void OnPointerDown(PointerEvent e)
    {
        // the pointer takes over from a piece held by the keys, which goes back where it was
        if (keyHolding) PutBackHeld();
        if (isPointerActive || activeLevelData == null) return;
        // a press during a glide meets the pieces where the glide ends
        FinishGlides();
        isPointerActive = true;
        activePointerId = e.PointerId;
        traySwiping = false;
        var position = e.Position;
        lastPointerPosition = position;
        if (boardContainer!.ContainsScreenPoint(position)) TryStartDraggingPolygonOnBoard(position);
        else if (PolygonContainerRectT.ContainsScreenPoint(position)) TryStartDraggingPolygonInContainer(position);
        if (activePolygonObject == null) return;
        BeginCarry();
    }

    // The preview and its outline for the piece just picked up, which turns see-through while carried.
    private void BeginCarry()
    {
        var level = activeLevelData!;
        var piece = activePolygonObject!;
        activePolygonObjectGhost = CreatePolygonObject(level, piece.index);
        activePolygonObjectGhost.polygonImage.SceneObject.SetActive(false);
        SetPolygonAlpha(activePolygonObjectGhost.polygonImage, polygonGhostAlpha);
        if (dropOutline != null)
        {
            dropOutline.Setup(level.PolygonDatas[piece.index], polygonScale);
            dropOutline.SceneObject.SetActive(false);
        }
        // see-through while carried, so the preview under it stays in sight
        SetPolygonAlpha(piece.polygonImage, draggedPolygonAlpha);
        // a piece taken from the board shows at once where it would land (its own place, under the mouse)
        UpdateDropPreview();
        SoundManager.Instance?.Play("shape-selected");
    }

    internal bool TryStartDraggingPolygonOnBoard(Vector2 screenPosition)
    {
        var board = boardContainer!;
        var l = board.ScreenToLocal(screenPosition);
        var size = board.Size;
        var grid = new Vector2((l.X + size.X * 0.5f) / polygonScale, (l.Y + size.Y * 0.5f) / polygonScale);
        var piece = GetSelectedPolygonOnBoard(grid);
        if (piece == null) return false;
        pickedFromBoard = true;
        pickedFromPosition = piece.gridPosition;
        piece.isOnBoard = false;
        SetPolygonObjectAsActive(piece, screenPosition);
        return true;
    }

    internal PolygonObject? GetSelectedPolygonOnBoard(Vector2 gridPosition)
    {
        foreach (var record in polygonObjects)
        {
            if (!record.isOnBoard) continue;
            var triangles = activeLevelData!.PolygonDatas[record.index].triangles;
            var offset = record.gridPosition;
            for (var i = 0; i < triangles.Count; i++)
            {
                var t = triangles[i];
                if (IsPointInTriangle(gridPosition, t.p1 + offset, t.p2 + offset, t.p3 + offset)) return record;
            }
        }
        return null;
    }

    internal bool TryStartDraggingPolygonInContainer(Vector2 screenPosition)
    {
        if (packTray)
        {
            var piece = NearestPackedPiece(screenPosition);
            if (piece == null)
            {
                BeginTraySwipe(screenPosition);
                return false;
            }
            pickedFromBoard = false;
            SetPolygonObjectAsActive(piece, screenPosition);
            return true;
        }
        var tray = PolygonContainerRectT;
        var l = tray.ScreenToLocal(screenPosition);
        var size = tray.Size;
        var p = new Vector2(l.X + size.X * 0.5f, l.Y - size.Y * 0.5f);
        PolygonObject? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var record in polygonObjects)
        {
            var d = Vector2.Distance(p, MarkerCentreFromTrayCorner(record.polygonContainerMarker!.Rect, size));
            if (d < best)
            {
                best = d;
                nearest = record;
            }
        }
        if (nearest == null || nearest.isOnBoard) return false;
        pickedFromBoard = false;
        SetPolygonObjectAsActive(nearest, screenPosition);
        return true;
    }

    // The centre of a marker's cell measured from the tray's top-left corner (y negative downward), which is
    // the marker's anchored position when the grid anchors its cells there; taken from the actual placement
    // so it holds whatever anchors the grid uses.
    private static Vector2 MarkerCentreFromTrayCorner(RectElement marker, Vector2 traySize) =>
        marker.LocalPosition + new Vector2(traySize.X * 0.5f, -traySize.Y * 0.5f);

    internal void SetPolygonObjectAsActive(PolygonObject polygonObject, Vector2 initialScreenPosition)
    {
        activePolygonObject = polygonObject;
        var r = polygonObject.polygonImage.Rect;
        // the point of the piece under the pointer, in the piece's own units (as it lies on the board)
        var held = r.ScreenToLocal(initialScreenPosition) - (new Vector2(0.5f) - r.Pivot) * r.Size;
        var obj = polygonObject.polygonImage.SceneObject;
        obj.SetParent(SceneObject, true);
        obj.SetAsLastSibling();
        r.LocalScale = Vector2.One;
        grabOffset = IsMouse(activePointerId) ? -held : new Vector2(0, r.Size.Y * r.LocalScale.Y * 0.5f);
        UpdateActivePolygonObjectPosition(initialScreenPosition);
    }

    internal void UpdateActivePolygonObjectPosition(Vector2 screenPosition)
    {
        var l = Rect.ScreenToLocal(screenPosition);
        activePolygonObject!.polygonImage.Rect.AnchoredPosition = l + grabOffset;
    }

    public void OnDrag(PointerEvent e)
    {
        if (isPointerActive && e.PointerId == activePointerId && activePolygonObject == null) DragTraySwipe(e.Position);
        if (!isPointerActive || e.PointerId != activePointerId || activePolygonObject == null) return;
        lastPointerPosition = e.Position;
        UpdateActivePolygonObjectPosition(e.Position);
        UpdateDropPreview();
    }

    // The landing spot in the piece's colour, or in the warning tint where the piece may not land,
    // with an outline that shows through the carried piece. Nothing while the centre is off the board.
    private void UpdateDropPreview()
    {
        var ghost = activePolygonObjectGhost!;
        var over = TrySnapActivePolygon(out var g);
        ghost.polygonImage.SceneObject.SetActive(over);
        dropOutline?.SceneObject.SetActive(over);
        if (!over) return;
        previewRefused = !CanPlaceActivePolygonOnGridAt(g);
        MovePolygonToBoard(ghost, g, false);
        // a tint, not a colour: swapping between the two looks rebuilds no mesh
        ghost.polygonImage.Tint = previewRefused ? refusedTint : Color.White;
        if (dropOutline != null)
        {
            var r = dropOutline.Rect;
            r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            r.Pivot = new Vector2(0.5f);
            r.AnchoredPosition = ghost.polygonImage.Rect.AnchoredPosition;
            dropOutline.Tint = previewRefused ? refusedTint : Color.White;
        }
    }

    internal bool TryGetValidGridPosition(out Vector2 gridPosition)
    {
        if (TrySnapActivePolygon(out gridPosition) && CanPlaceActivePolygonOnGridAt(gridPosition)) return true;
        gridPosition = Vector2.Zero;
        return false;
    }

    /// <summary>The snapped grid position of the dragged piece; false when its centre is not over the board.</summary>
    private bool TrySnapActivePolygon(out Vector2 gridPosition)
    {
        var image = activePolygonObject!.polygonImage.Rect;
        var board = boardContainer!;
        var c = Utilities.SwitchToRectElement(image, board);
        var boardSize = board.Size;
        if (InsideBoard(c, boardSize))
        {
            gridPosition = SnapToGrid(c, image.Size, boardSize, polygonScale);
            return true;
        }
        gridPosition = Vector2.Zero;
        return false;
    }

    internal bool CanPlaceActivePolygonOnGridAt(Vector2 gridPostion)
    {
        var active = activePolygonObject!;
        for (var i = 0; i < polygonObjects.Count; i++)
        {
            if (i == active.index) continue;
            var record = polygonObjects[i];
            if (record.isOnBoard && CheckPolygonsOverlap(active, record, gridPostion)) return false;
        }
        return true;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!isPointerActive || e.PointerId != activePointerId) return;
        traySwiping = false;
        DropActive(mayLand: true);
    }

    // The release: the piece lands where it may (when it may at all), else it glides back to the tray.
    private void DropActive(bool mayLand)
    {
        var active = activePolygonObject;
        if (active != null)
        {
            var landed = mayLand & TryGetValidGridPosition(out var g);
            SetPolygonAlpha(active.polygonImage, 1f);
            if (dropOutline != null) dropOutline.SceneObject.SetActive(false);
            if (landed)
            {
                GlideToBoard(active, g, settleGlideSeconds);
                if (!pickedFromBoard || pickedFromPosition != g)
                    RecordMove(active.index, pickedFromBoard, pickedFromPosition, true, g);
                GameManager.Instance?.PolygonPlacedOnBoard(active.index, g);
            }
            else
            {
                MoveToPolygonMarker(active, true);
                if (pickedFromBoard) RecordMove(active.index, true, pickedFromPosition, false, Vector2.Zero);
                GameManager.Instance?.PolygonRemovedFromBoard(active.index);
            }
            if (activePolygonObjectGhost != null) ObjectPool.ReturnObjectToPool(activePolygonObjectGhost.polygonImage.SceneObject);
            SoundManager.Instance?.Play("shape-placed");
        }
        isPointerActive = false;
        keyHolding = false;
        activePolygonObject = null;
        activePolygonObjectGhost = null;
    }

    // Drops any interaction in progress without reporting it; the images go back with the rest on Clear.
    private void CancelDrag()
    {
        if (activePolygonObject != null) SetPolygonAlpha(activePolygonObject.polygonImage, 1f);
        if (dropOutline != null) dropOutline.SceneObject.SetActive(false);
        isPointerActive = false;
        keyHolding = false;
        traySwiping = false;
        activePolygonObject = null;
        activePolygonObjectGhost = null;
    }
}
