using System.Numerics;

namespace ferrix.Tangrove;

// The numbers of the board: tray grid, piece scale in the tray, snapping and the overlap tests.
// Kept free of scene objects so each rule can be checked on its own.
public partial class GameArea
{
    /// <summary>
    /// Columns and rows of the tray for <paramref name="numPolygons"/> pieces: start from
    /// <paramref name="polygonsInRow"/> × 1 and add a row, then a column, in turn until all fit.
    /// </summary>
    internal static (int cols, int rows) TrayGrid(int numPolygons, int polygonsInRow)
    {
        var cols = polygonsInRow;
        var rows = 1;
        var addRow = true;
        while ((long)rows * cols < numPolygons)
        {
            if (addRow) rows++;
            else cols++;
            addRow = !addRow;
        }
        return (cols, rows);
    }

    /// <summary>The size of one tray cell after spacing and padding are taken off.</summary>
    internal static Vector2 TrayCellSize(Vector2 traySize, int cols, int rows, Vector2 spacing,
        int paddingLeft, int paddingRight, int paddingTop, int paddingBottom) =>
        new((traySize.X - spacing.X * (cols - 1) - paddingLeft - paddingRight) / cols,
            (traySize.Y - spacing.Y * (rows - 1) - paddingTop - paddingBottom) / rows);

    /// <summary>
    /// The scale of a piece of width <paramref name="pieceWidth"/> in a tray cell: the cell side that
    /// differs more from the piece's width is divided by that width (a tie takes the height).
    /// </summary>
    internal static float CellScale(float pieceWidth, Vector2 cellSize) =>
        MathF.Abs(cellSize.X - pieceWidth) > MathF.Abs(cellSize.Y - pieceWidth)
            ? cellSize.X / pieceWidth
            : cellSize.Y / pieceWidth;

    /// <summary>
    /// The tray scale, made no larger than lets the whole piece sit inside its cell: a tall narrow piece
    /// scaled by its width alone would otherwise spread over its neighbours and the board.
    /// </summary>
    internal static float FitInCell(float scale, Vector2 pieceSize, Vector2 cellSize) =>
        MathF.Min(scale, MathF.Min(cellSize.X / pieceSize.X, cellSize.Y / pieceSize.Y));

    /// <summary>Inside the board: left and bottom edges belong to it, right and top edges do not.</summary>
    internal static bool InsideBoard(Vector2 localPoint, Vector2 boardSize)
    {
        var half = boardSize * 0.5f;
        return localPoint.X >= -half.X && localPoint.X < half.X && localPoint.Y >= -half.Y && localPoint.Y < half.Y;
    }

    /// <summary>
    /// The grid position a piece whose centre is at <paramref name="centre"/> (board-local) snaps to:
    /// pulled inside the board, then rounded to whole units, halves to the even neighbour.
    /// </summary>
    internal static Vector2 SnapToGrid(Vector2 centre, Vector2 pieceSize, Vector2 boardSize, float polygonScale)
    {
        var x = Clamp(centre.X - pieceSize.X * 0.5f + boardSize.X * 0.5f, 0f, boardSize.X - pieceSize.X);
        var y = Clamp(centre.Y - pieceSize.Y * 0.5f + boardSize.Y * 0.5f, 0f, boardSize.Y - pieceSize.Y);
        return new Vector2(MathF.Round(x / polygonScale, MidpointRounding.ToEven), MathF.Round(y / polygonScale, MidpointRounding.ToEven));
    }

    // tested in this order: a piece wider than the board ends at hi, left of the board's edge
    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    internal bool CheckPolygonsOverlap(PolygonObject polygonObject1, PolygonObject polygonObject2, Vector2 pObj1GridPos)
    {
        var polygons = activeLevelData!.PolygonDatas;
        var data1 = polygons[polygonObject1.index];
        var data2 = polygons[polygonObject2.index];
        var q = polygonObject2.gridPosition;
        var size1 = data1.gridBounds.Size;
        var size2 = data2.gridBounds.Size;
        if (pObj1GridPos.X + size1.X <= q.X || pObj1GridPos.X >= q.X + size2.X
            || pObj1GridPos.Y + size1.Y <= q.Y || pObj1GridPos.Y >= q.Y + size2.Y) return false;
        var triangles1 = data1.triangles;
        var triangles2 = data2.triangles;
        for (var i = 0; i < triangles1.Count; i++)
            for (var j = 0; j < triangles2.Count; j++)
                if (TrianglesOverlap(triangles1[i], triangles2[j], pObj1GridPos, q)) return true;
        return false;
    }

    /// <summary>
    /// Two triangles overlap when a side of one properly crosses a side of the other, or, with no side
    /// crossing, when one covers part of the other (the same triangle twice, or one lying inside the
    /// other). Without that second test a small piece could be dropped on top of a big one and the level
    /// would count as complete with part of the board left bare.
    /// </summary>
    internal static bool TrianglesOverlap(TriangleData triangle1, TriangleData triangle2, Vector2 tri1Offset, Vector2 tri2Offset)
    {
        var b1 = triangle1.Bounds;
        var b2 = triangle2.Bounds;
        if (!RectanglesOverlap(b1.Min + tri1Offset, b1.Max + tri1Offset, b2.Min + tri2Offset, b2.Max + tri2Offset)) return false;
        Vector2 a1 = triangle1.p1 + tri1Offset, bb1 = triangle1.p2 + tri1Offset, c1 = triangle1.p3 + tri1Offset;
        Vector2 a2 = triangle2.p1 + tri2Offset, bb2 = triangle2.p2 + tri2Offset, c2 = triangle2.p3 + tri2Offset;
        return SideCrosses(a1, bb1, a2, bb2, c2) || SideCrosses(a1, c1, a2, bb2, c2) || SideCrosses(bb1, c1, a2, bb2, c2)
               || SharedArea(a1, bb1, c1, a2, bb2, c2) > SharedAreaTolerance;
    }

    // one side of the first triangle against the sides AB, AC, BC of the second, in that order
    private static bool SideCrosses(Vector2 p, Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        LinesIntersect(p, q, a, b) || LinesIntersect(p, q, a, c) || LinesIntersect(p, q, b, c);

    /// <summary>Strict overlap: rectangles sharing only an edge or a corner do not overlap.</summary>
    internal static bool RectanglesOverlap(Vector2 sq1Min, Vector2 sq1Max, Vector2 sq2Min, Vector2 sq2Max) =>
        sq1Min.X < sq2Max.X && sq1Max.X > sq2Min.X && sq1Min.Y < sq2Max.Y && sq1Max.Y > sq2Min.Y;

    /// <summary>
    /// A proper crossing of two segments: both parameters strictly inside (0, 1). Touching end points,
    /// an end on the other segment, and parallel or collinear segments do not count.
    /// </summary>
    internal static bool LinesIntersect(Vector2 l1a, Vector2 l1b, Vector2 l2a, Vector2 l2b)
    {
        var d1 = l1b - l1a;
        var d2 = l2b - l2a;
        var denominator = d1.X * d2.Y - d1.Y * d2.X;
        // a zero denominator gives an infinite or NaN quotient, which fails both range tests
        var t = ((l1a.Y - l2a.Y) * d2.X - (l1a.X - l2a.X) * d2.Y) / denominator;
        if (!(t > 0f && t < 1f)) return false;
        var u = (d1.X * (l1a.Y - l2a.Y) - d1.Y * (l1a.X - l2a.X)) / denominator;
        return u > 0f && u < 1f;
    }

    internal static float Sign(Vector2 p1, Vector2 p2, Vector2 p3) =>
        (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);

    // the square of 0.00001 as a 32-bit float
    private const float CornerDistanceSquared = 9.9999994e-11f;

    /// <summary>Inside or on a side, in either winding; a point on a corner is not inside.</summary>
    internal static bool IsPointInTriangle(Vector2 point, Vector2 triPoint1, Vector2 triPoint2, Vector2 triPoint3)
    {
        if (Vector2.DistanceSquared(point, triPoint1) < CornerDistanceSquared
            || Vector2.DistanceSquared(point, triPoint2) < CornerDistanceSquared
            || Vector2.DistanceSquared(point, triPoint3) < CornerDistanceSquared) return false;
        var d1 = Sign(point, triPoint1, triPoint2);
        var d2 = Sign(point, triPoint2, triPoint3);
        var d3 = Sign(point, triPoint3, triPoint1);
        var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }

    // Corners lie on grid points, so a real overlap covers far more than this; it only absorbs rounding.
    internal const float SharedAreaTolerance = 1e-4f;

    /// <summary>
    /// The area two triangles have in common: the first is clipped by each side of the second
    /// (either winding) and the area of what is left is measured. Works on the stack; allocates nothing.
    /// </summary>
    internal static float SharedArea(Vector2 a1, Vector2 b1, Vector2 c1, Vector2 a2, Vector2 b2, Vector2 c2)
    {
        // clipping a triangle by three half-planes leaves at most six corners; nine leaves room
        Span<Vector2> poly = stackalloc Vector2[9];
        Span<Vector2> next = stackalloc Vector2[9];
        poly[0] = a1; poly[1] = b1; poly[2] = c1;
        var count = 3;
        var winding = Sign(a2, b2, c2) >= 0 ? 1f : -1f;
        count = ClipByEdge(poly, count, next, a2, b2, winding);
        count = ClipByEdge(next, count, poly, b2, c2, winding);
        count = ClipByEdge(poly, count, next, c2, a2, winding);
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = next[i];
            var q = next[(i + 1) % count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(area) * 0.5f;
    }

    // keeps the part of the polygon on the inner side of the edge from e1 to e2 (Sign is positive left of it)
    private static int ClipByEdge(Span<Vector2> input, int count, Span<Vector2> output, Vector2 e1, Vector2 e2, float winding)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var cur = input[i];
            var prev = input[(i + count - 1) % count];
            var dc = winding * Sign(e1, e2, cur);
            var dp = winding * Sign(e1, e2, prev);
            if (dc >= 0)
            {
                if (dp < 0) output[n++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
                output[n++] = cur;
            }
            else if (dp >= 0)
                output[n++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
        }
        return n;
    }
}
