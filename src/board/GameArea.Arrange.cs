using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

// A new shape for the area (a window turned from portrait to landscape, or resized): board and tray are
// laid out again and every piece keeps its place in grid units; a carried piece stays under its pointer.
public partial class GameArea
{
    /// <summary>Lays board, tray and pieces out again for the area's rectangle as it is now, losing nothing.</summary>
    public void Relayout()
    {
        SizeAndPositionContainers();
        var level = shownLevelData;
        if (level == null || polygonObjects.Count == 0)
        {
            SetupPolygonContainer(0);
            return;
        }
        FinishGlides();
        // the finished board's light is drawn at the old size; the board stays finished without it
        quiltGlow?.Stop();
        var oldScale = polygonScale;
        var board = boardContainer!.Size.X;
        polygonScale = board / level.GridSize;
        gridImage?.SetVerticesDirty();
        SetupPolygonContainer(level.PolygonDatas.Count);
        var polygons = level.PolygonDatas;
        foreach (var p in polygonObjects) p.polygonImage.Setup(polygons[p.index], polygonScale, board);
        foreach (var h in hintPolygonObjects)
        {
            h.polygonImage.Setup(polygons[h.index], polygonScale, board);
            PlaceOnBoard(h.polygonImage.Rect, h.gridPosition);
        }
        ScaleTrayPieces(level);
        foreach (var p in polygonObjects)
        {
            if (p == activePolygonObject) continue;
            if (p.isOnBoard) PlaceOnBoard(p.polygonImage.Rect, p.gridPosition);
            else
            {
                var r = p.polygonImage.Rect;
                r.AnchoredPosition = Vector2.Zero;
                r.LocalScale = polygonsFitCell ? Vector2.One : new Vector2(polygonContainerScale);
            }
        }
        PackTray();
        var active = activePolygonObject;
        if (active == null) return;
        activePolygonObjectGhost?.polygonImage.Setup(polygons[active.index], polygonScale, board);
        dropOutline?.Setup(polygons[active.index], polygonScale);
        if (keyHolding) PlaceHeld();
        else
        {
            // the same point of the piece stays under the pointer, at the piece's new size
            if (oldScale > 0f) grabOffset *= polygonScale / oldScale;
            UpdateActivePolygonObjectPosition(lastPointerPosition);
        }
        UpdateDropPreview();
    }
}
