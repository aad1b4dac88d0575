using System.Runtime.InteropServices;
using Quadrelle.Platform;

/// <summary>
/// Cuts a square board into pieces: Voronoi cells of random lattice sites, closed along the border,
/// their corners snapped to grid points where that leaves no sharp corner.
/// </summary>
public static class PuzzleCreator
{
    /// <summary>
    /// On (the default), a snap is also refused when it would pull a border corner inwards, fold an
    /// edge over another or pinch two corners into one; off, only the angle test decides. Off exists
    /// to measure how many boards the bare angle test spoils. Set for the flow of work that sets it
    /// (its thread and the tasks it starts after), so a measurement leaves puzzles cut beside it as they are.
    /// </summary>
    public static bool KeepPiecesApartWhenSnapping
    {
        // A flow that has not set the value reads null, which counts as on.
        get => keepPiecesApart.Value ?? true;
        set => keepPiecesApart.Value = value;
    }

    /// <summary>
    /// A value set here flows into tasks started afterwards but not back from them to the code that
    /// started them, which a plain static field could not offer.
    /// </summary>
    private static readonly AsyncLocal<bool?> keepPiecesApart = new();

    public static Puzzle CreatePuzzle(int numShapes, Random random)
    {
        // Sites take whole coordinates from 1 to numShapes, so each lies at least 1 from the
        // border. For 8 shapes the board runs from 0 to 9 and there are 64 candidates.
        var puzzle = new Puzzle { gridSize = numShapes + 1 };
        var size = puzzle.gridSize;

        // Each retry goes on drawing from the same Random, so it gets new sites. The order of the
        // candidates and the number of draws decide the board a seed gives, so changing either
        // changes existing puzzles.
        while (true)
        {
            var good = true;
            try
            {
                puzzle.Clear();
                var candidates = new List<(float x, float y)>(numShapes * numShapes);
                for (var i = 1; i <= numShapes; i++)
                    for (var j = 1; j <= numShapes; j++) candidates.Add((i, j));

                for (var id = 0; id < numShapes; id++)
                {
                    var index = random.Next(0, candidates.Count);
                    var candidate = candidates[index];
                    // Taking the candidate out of the list keeps two sites from landing on the
                    // same spot.
                    candidates.RemoveAt(index);
                    puzzle.fortuneSites.Add(new FortuneSite(id, candidate.x, candidate.y));
                }

                puzzle.vEdges = FortuneVoronoi.Run(puzzle.fortuneSites, 0, 0, size, size);

                foreach (var edge in puzzle.vEdges)
                {
                    // An end with a negative coordinate lies off the board, so the whole set of
                    // sites is drawn again.
                    if (edge.Start.X < 0 || edge.Start.Y < 0 || edge.End.X < 0 || edge.End.Y < 0)
                    {
                        good = false;
                        Log.Warning("Fail");
                        break;
                    }
                }
            }
            catch (Exception)
            {
                // An exception while drawing sites or running the Voronoi step counts as a failed
                // attempt and leads to a new draw.
                good = false;
            }
            if (good) break;
        }

        // These steps stand outside the try, so an exception in them reaches the caller instead of
        // starting another draw.
        PopulatePolygons(puzzle, puzzle.vEdges);
        ConnectBorderLines(puzzle);
        SnapPointsToGrid(puzzle);
        RemovePoints(puzzle);
        return puzzle;
    }

    // ---- cells to polygons ----

    internal static void PopulatePolygons(Puzzle puzzle, List<VEdge> vEdges)
    {
        var siteMap = new Dictionary<int, Polygon>();
        // Polygons are listed in the order their sites first turn up in the edges, so the result
        // does not hang on how a dictionary enumerates.
        var order = new List<Polygon>();
        foreach (var vEdge in vEdges)
        {
            // Both polygons are made before the length test below, so a site gets its polygon even
            // when its first edge is skipped.
            if (!siteMap.ContainsKey(vEdge.Left.Id)) AddPolygon(vEdge.Left.Id);
            if (!siteMap.ContainsKey(vEdge.Right.Id)) AddPolygon(vEdge.Right.Id);

            var x1 = (float)vEdge.Start.X;
            var y1 = (float)vEdge.Start.Y;
            var x2 = (float)vEdge.End.X;
            var y2 = (float)vEdge.End.Y;
            // Reusing the stored point is what makes neighbouring pieces share a corner instance.
            // With separate copies, snapping would move the corner of one piece and tear it from
            // the next.
            var p1 = puzzle.GetPoint(x1, y1) ?? new Point2D(x1, y1);
            var p2 = puzzle.GetPoint(x2, y2) ?? new Point2D(x2, y2);
            if (p1.Equals(p2)) continue;

            var edge = new Edge2D(p1, p2, false);
            puzzle.AddEdge(edge);
            // Both neighbours get the same edge object, since a Voronoi edge is the boundary
            // between two cells.
            siteMap[vEdge.Left.Id].AddEdge(edge);
            siteMap[vEdge.Right.Id].AddEdge(edge);
        }
        puzzle.polygons.AddRange(order);

        void AddPolygon(int id)
        {
            var polygon = new Polygon();
            siteMap[id] = polygon;
            order.Add(polygon);
        }
    }

    /// <summary>
    /// Closes the cells that the border cuts open. Loose ends on one side of the board are joined
    /// directly; two that remain are joined around corners, and four are paired first. Any other
    /// count is left as it is.
    /// </summary>
    internal static void ConnectBorderLines(Puzzle puzzle)
    {
        var size = puzzle.gridSize;
        // The loop goes by index because ConnectPolygon takes the polygon out of this list and
        // puts it back in the same place, which would make a foreach throw.
        for (var i = 0; i < puzzle.polygons.Count; i++)
        {
            var polygon = puzzle.polygons[i];
            if (IsPolygonClosed(polygon, out var unconnected)) continue;

            ConnectSameLinePoints(puzzle, polygon, unconnected);
            if (unconnected.Count == 4)
            {
                foreach (var pair in GetUnconnectedPointPairs(polygon, unconnected))
                    ConnectPolygon(puzzle, polygon, pair[0], pair[1], size);
            }
            else if (unconnected.Count == 2)
            {
                ConnectPolygon(puzzle, polygon, unconnected[0], unconnected[1], size);
            }
        }
    }

    /// <summary>
    /// In a closed outline each corner is met by two edges, so a point counted once is a loose end.
    /// Edges A-B and B-C count A once, B twice and C once, giving A and C. A polygon without edges
    /// counts as closed.
    /// </summary>
    internal static bool IsPolygonClosed(Polygon polygon, out List<Point2D> unconnected)
    {
        var groups = new Dictionary<string, List<Point2D>>();
        var order = new List<List<Point2D>>();
        foreach (var edge in polygon.edges)
        {
            IsPolygonClosedHelper(groups, order, edge.point1);
            IsPolygonClosedHelper(groups, order, edge.point2);
        }

        unconnected = new List<Point2D>();
        var closed = true;
        foreach (var group in order)
        {
            if (group.Count != 1) continue;
            unconnected.Add(group[0]);
            closed = false;
        }
        return closed;
    }

    /// <summary>
    /// Groups points by their formatted coordinates, and the separate list keeps the groups in
    /// order of first appearance, which fixes the order of the loose ends and so of the pairing.
    /// </summary>
    internal static void IsPolygonClosedHelper(Dictionary<string, List<Point2D>> groups, List<List<Point2D>> order, Point2D point)
    {
        var key = FloatCompare.Format(point.x) + "_" + FloatCompare.Format(point.y);
        if (!groups.TryGetValue(key, out var group))
        {
            group = new List<Point2D>();
            groups[key] = group;
            order.Add(group);
        }
        group.Add(point);
    }

    /// <summary>
    /// Joins loose ends that lie on the same side of the board and removes them from the list. On a
    /// board of size 5, (0,2) and (0,4) are joined; (0,2) and (5,2) are not, because their shared y
    /// is neither 0 nor 5.
    /// </summary>
    internal static void ConnectSameLinePoints(Puzzle puzzle, Polygon polygon, List<Point2D> unconnected)
    {
        float size = puzzle.gridSize;
        for (var index = 0; index < unconnected.Count; index++)
        {
            var p1 = unconnected[index];
            for (var k = index + 1; k < unconnected.Count; k++)
            {
                var p2 = unconnected[k];
                var sameSide =
                    (FloatCompare.Approximately(p1.x, p2.x) && (FloatCompare.Approximately(p1.x, 0) || FloatCompare.Approximately(p1.x, size))) ||
                    (FloatCompare.Approximately(p1.y, p2.y) && (FloatCompare.Approximately(p1.y, 0) || FloatCompare.Approximately(p1.y, size)));
                if (!sameSide) continue;

                var edge = new Edge2D(p1, p2, true);
                polygon.edges.Add(edge);
                puzzle.edges.Add(edge);
                // The later index goes first, so that removing it does not shift the earlier one.
                // Stepping index back then makes the loop visit the element that slid into its
                // place.
                unconnected.RemoveAt(k);
                unconnected.RemoveAt(index);
                index--;
                break;
            }
        }
    }

    /// <summary>
    /// Pairs four loose ends so that no pair is the two ends of one edge. When the first end has no
    /// partner left the pairing ends there, the polygon stays open, and the snapping step fails the run.
    /// </summary>
    internal static List<List<Point2D>> GetUnconnectedPointPairs(Polygon polygon, List<Point2D> unconnected)
    {
        // Take a strip with edges A-B and C-D and ends listed A, B, C, D. A skips B, its own
        // edge's other end, and takes C, which leaves B and D as the second pair. The passed list
        // is used up along the way.
        var pairs = new List<List<Point2D>>();
        while (unconnected.Count > 0)
        {
            var first = unconnected[0];
            Point2D? partner = null;
            for (var k = 1; k < unconnected.Count; k++)
            {
                var c = unconnected[k];
                var joined = false;
                foreach (var edge in polygon.edges)
                {
                    if ((first.Equals(edge.point1) && c.Equals(edge.point2)) || (first.Equals(edge.point2) && c.Equals(edge.point1)))
                    {
                        joined = true;
                        break;
                    }
                }
                if (joined) continue;
                partner = c;
                break;
            }
            if (partner == null) break;

            pairs.Add(new List<Point2D> { first, partner });
            RemoveFirstEqual(unconnected, first);
            RemoveFirstEqual(unconnected, partner);
        }
        return pairs;
    }

    private static void RemoveFirstEqual(List<Point2D> list, Point2D point)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].Equals(point)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Adds the border stretch from a to b to the polygon. With size 5, (0,3) and (2,5) give the
    /// path (0,3), (0,5), (2,5): two new edges and one new point, the board corner.
    /// </summary>
    internal static void ConnectPolygon(Puzzle puzzle, Polygon polygon, Point2D a, Point2D b, int size)
    {
        var index = puzzle.polygons.IndexOf(polygon);
        // The polygon is taken out during the search so that its own points do not block its path.
        // It goes back at the same index to keep the piece order.
        puzzle.polygons.RemoveAt(index);
        var path = GetPointPath(puzzle.polygons, a, b, size);
        puzzle.polygons.Insert(index, polygon);
        if (path == null) throw new InvalidOperationException($"No border path from {a} to {b}");

        for (var i = 0; i < path.Count - 1; i++)
        {
            var edge = new Edge2D(path[i], path[i + 1], true);
            polygon.edges.Add(edge);
            puzzle.edges.Add(edge);
        }
        // Only the corners between the ends are new; a and b are already in both lists.
        for (var i = 1; i < path.Count - 1; i++)
        {
            polygon.points.Add(path[i]);
            puzzle.points.Add(path[i]);
        }
    }

    /// <summary>
    /// A route counts only if no other piece has a point on it, so the clockwise one is tried first
    /// and the other way round serves when it is blocked.
    /// </summary>
    internal static List<Point2D>? GetPointPath(List<Polygon> polygons, Point2D a, Point2D b, int size) =>
        GetPathAlongBorder(polygons, a, b, size, true) ?? GetPathAlongBorder(polygons, a, b, size, false);

    /// <summary>
    /// Walks from corner to corner until b lies on the next stretch or is its end corner. Null
    /// means that another piece already has a point on the way, so that part of the border is not
    /// free.
    /// </summary>
    internal static List<Point2D>? GetPathAlongBorder(List<Polygon> polygons, Point2D a, Point2D b, int size, bool clockwise)
    {
        var path = new List<Point2D> { a };
        var cur = a;
        while (true)
        {
            var corner = clockwise ? GetNextCornerClockwise(cur, size) : GetNextCornerCounterClockwise(cur, size);
            if (IsPointOnLine(b, cur, corner) || corner.Equals(b)) break;
            if (IsPointOnLine(polygons, cur, corner)) return null;
            // Corners need their own test because IsPointOnLine leaves out the ends of a segment.
            if (AnyPolygonContainPoint(polygons, corner)) return null;
            path.Add(corner);
            cur = corner;
        }
        if (IsPointOnLine(polygons, cur, b)) return null;
        path.Add(b);
        return path;
    }

    /// <summary>
    /// Goes right along y = size, down x = size, left along y = 0 and up x = 0. A corner lies on
    /// two sides, and the second condition in each test rules out the side that ends there: (5,5)
    /// on a board of size 5 fails the first test and leads to (5,0).
    /// </summary>
    internal static Point2D GetNextCornerClockwise(Point2D p, int size)
    {
        float s = size;
        if (FloatCompare.Approximately(p.y, s) && p.x < s) return new Point2D(s, s);
        if (FloatCompare.Approximately(p.x, s) && p.y > 0) return new Point2D(s, 0);
        if (FloatCompare.Approximately(p.y, 0) && p.x > 0) return new Point2D(0, 0);
        if (FloatCompare.Approximately(p.x, 0) && p.y < s) return new Point2D(0, s);
        throw new InvalidOperationException($"{p} lies on no side of the board");
    }

    /// <summary>
    /// The same walk in reverse, so (0,5) on a board of size 5 fails the first test and leads to
    /// (0,0).
    /// </summary>
    internal static Point2D GetNextCornerCounterClockwise(Point2D p, int size)
    {
        float s = size;
        if (FloatCompare.Approximately(p.y, s) && p.x > 0) return new Point2D(0, s);
        if (FloatCompare.Approximately(p.x, 0) && p.y > 0) return new Point2D(0, 0);
        if (FloatCompare.Approximately(p.y, 0) && p.x < s) return new Point2D(s, 0);
        if (FloatCompare.Approximately(p.x, s) && p.y < s) return new Point2D(s, s);
        throw new InvalidOperationException($"{p} lies on no side of the board");
    }

    /// <summary>Strictly inside an axis-parallel segment; the ends are not on it.</summary>
    internal static bool IsPointOnLine(Point2D p, Point2D l1, Point2D l2)
    {
        // A slanted segment matches neither case and gives false, which is enough for stretches of
        // the border.
        if (FloatCompare.Approximately(l1.x, l2.x))
            return FloatCompare.Approximately(p.x, l1.x) && p.y > MathF.Min(l1.y, l2.y) && p.y < MathF.Max(l1.y, l2.y);
        if (FloatCompare.Approximately(l1.y, l2.y) && FloatCompare.Approximately(p.y, l1.y))
            return p.x > MathF.Min(l1.x, l2.x) && p.x < MathF.Max(l1.x, l2.x);
        return false;
    }

    internal static bool IsPointOnLine(List<Polygon> polygons, Point2D l1, Point2D l2)
    {
        foreach (var polygon in polygons)
            foreach (var p in polygon.points)
                if (IsPointOnLine(p, l1, l2)) return true;
        return false;
    }

    internal static bool AnyPolygonContainPoint(List<Polygon> polygons, Point2D point)
    {
        foreach (var polygon in polygons)
            foreach (var p in polygon.points)
                if (p.Equals(point)) return true;
        return false;
    }

    /// <summary>The polygons (at most two) whose edges hold an edge equal to <paramref name="edge"/>.</summary>
    internal static List<Polygon> GetPolygonsWithEdge(Edge2D edge, List<Polygon> polygons)
    {
        var result = new List<Polygon>();
        foreach (var polygon in polygons)
        {
            if (!polygon.edges.Contains(edge)) continue;
            result.Add(polygon);
            if (result.Count == 2) break;
        }
        return result;
    }

    // ---- snapping ----

    internal static void SnapPointsToGrid(Puzzle puzzle)
    {
        var size = puzzle.gridSize;
        puzzle.gridPoints = new List<Point2D>((size + 1) * (size + 1));
        for (var x = 0; x <= size; x++)
            for (var y = 0; y <= size; y++) puzzle.gridPoints.Add(new Point2D(x, y));

        var snapping = new Snapping(puzzle, puzzle.gridPoints);
        for (var i = 0; i < puzzle.points.Count; i++) snapping.Snap(puzzle.points[i]);
        snapping.Finish();
    }

    internal static void SnapPointToGrid(Puzzle puzzle, Point2D point, List<Point2D> gridPoints)
    {
        var snapping = new Snapping(puzzle, gridPoints);
        snapping.Snap(point);
        snapping.Finish();
    }

    private static float Distance(Point2D a, Point2D b)
    {
        var dx = a.x - b.x;
        var dy = a.y - b.y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    internal static bool TryMovePointToGridPoint(Puzzle puzzle, Point2D point, Point2D g) => new Snapping(puzzle, puzzle.gridPoints).TryMove(point, g);

    /// <summary>
    /// The snapping of one board. Whether a move leaves a sharp corner is asked of every piece, but a
    /// piece that holds neither the point moved nor an edge ending at it keeps its corners, so its
    /// answer is kept from before: every piece is looked at once, and after that only the pieces at
    /// the point. The answers are the ones looking at every piece each time gives, in the same order
    /// of pieces, so the boards come out the same.
    /// </summary>
    private sealed class Snapping
    {
        private readonly Puzzle puzzle;
        private readonly List<Point2D> gridPoints;
        private readonly Point2D[] grid;
        // the grid points in the order of the last sort, as indexes into grid
        private readonly int[] order;
        private readonly float[] distances;
        // each piece's corners as they stand: null while not looked at yet
        private readonly Corners?[] corners;
        private readonly bool[] atPoint;

        private enum Corners : byte { Fine, Sharp, Broken }

        public Snapping(Puzzle puzzle, List<Point2D> gridPoints)
        {
            this.puzzle = puzzle;
            this.gridPoints = gridPoints;
            grid = gridPoints.ToArray();
            order = new int[grid.Length];
            for (var i = 0; i < order.Length; i++) order[i] = i;
            distances = new float[grid.Length];
            corners = new Corners?[puzzle.polygons.Count];
            atPoint = new bool[puzzle.polygons.Count];
        }

        public void Snap(Point2D point)
        {
            // The nearest first. Each distance is worked out once and the points sorted by it, in the same
            // order (ties included) as comparing distances pair by pair, which the boards depend on; the
            // sort moves indexes, which it does in the very order it would move the points.
            for (var i = 0; i < order.Length; i++) distances[i] = Distance(grid[order[i]], point);
            distances.AsSpan().Sort(order.AsSpan());
            if (order.Length > 0 && point.Equals(grid[order[0]])) return;
            foreach (var g in order)
                if (TryMove(point, grid[g])) return;
        }

        /// <summary>Leaves the caller's list of grid points in the order of the last sort.</summary>
        public void Finish()
        {
            for (var i = 0; i < order.Length; i++) gridPoints[i] = grid[order[i]];
        }

        public bool TryMove(Point2D point, Point2D g)
        {
            if (KeepPiecesApartWhenSnapping && LeavesTheBorder(point, g, puzzle.gridSize)) return false;
            var oldX = point.x;
            var oldY = point.y;
            point.x = g.x;
            point.y = g.y;

            var polygons = puzzle.polygons;
            for (var i = 0; i < polygons.Count; i++) atPoint[i] = Holds(polygons[i], point);
            for (var i = 0; i < polygons.Count; i++)
            {
                var state = atPoint[i] ? CornersOf(polygons[i]) : corners[i] ??= CornersOf(polygons[i]);
                if (state == Corners.Fine) continue;
                if (state == Corners.Broken) throw new InvalidOperationException($"A point of piece {i} has fewer than two edges");
                point.x = oldX;
                point.y = oldY;
                return false;
            }
            if (KeepPiecesApartWhenSnapping && MoveCrossesAnEdge(puzzle, point))
            {
                point.x = oldX;
                point.y = oldY;
                return false;
            }
            // every piece passed, so every piece's corners are fine as the board now stands
            Array.Fill(corners, Corners.Fine);
            return true;
        }

        private static bool Holds(Polygon polygon, Point2D point)
        {
            foreach (var p in polygon.points)
                if (ReferenceEquals(p, point)) return true;
            foreach (var e in polygon.edges)
                if (ReferenceEquals(e.point1, point) || ReferenceEquals(e.point2, point)) return true;
            return false;
        }

        /// <summary>Whether a piece's corners are all wider than 20 degrees, the first of them that is not, or one with fewer than two edges.</summary>
        private static Corners CornersOf(Polygon polygon)
        {
            foreach (var p in polygon.points)
            {
                polygon.GetEdges(p, out var e1, out var e2);
                if (e1 == null || e2 == null) return Corners.Broken;
                var q1 = p.Equals(e1.point1) ? e1.point2 : e1.point1;
                var q2 = p.Equals(e2.point1) ? e2.point2 : e2.point1;
                var ax = q1.x - p.x;
                var ay = q1.y - p.y;
                var bx = q2.x - p.x;
                var by = q2.y - p.y;

                UnitOrZero(ax, ay, out var uax, out var uay);
                UnitOrZero(bx, by, out var ubx, out var uby);
                var ddx = uax - ubx;
                var ddy = uay - uby;
                var sameDirection = ddx * ddx + ddy * ddy < 1E-10f;

                var d = MathF.Sqrt((ax * ax + ay * ay) * (bx * bx + by * by));
                var angle = d < 1E-15f ? 0f : MathF.Acos(Math.Clamp((ax * bx + ay * by) / d, -1f, 1f)) * 57.29578f;

                if (sameDirection || angle <= 20f) return Corners.Sharp;
            }
            return Corners.Fine;
        }
    }

    /// <summary>
    /// A point on a side of the board may only slide along that side: moved inwards it would leave
    /// a strip of the board that no piece covers.
    /// </summary>
    internal static bool LeavesTheBorder(Point2D point, Point2D g, int size)
    {
        float s = size;
        // Grid coordinates are whole numbers, so g is compared exactly. From (0,3) a move to (0,4)
        // is allowed and one to (1,3) is not; a board corner is held on both axes and cannot move.
        return (FloatCompare.Approximately(point.x, 0) && g.x != 0) || (FloatCompare.Approximately(point.x, s) && g.x != s) ||
               (FloatCompare.Approximately(point.y, 0) && g.y != 0) || (FloatCompare.Approximately(point.y, s) && g.y != s);
    }

    /// <summary>
    /// True when an edge at the moved point now crosses, runs along or ends on another edge. The
    /// angle test alone lets a snap fold a piece over its neighbour, which makes a level whose pieces
    /// overlap and leave a hole elsewhere.
    /// </summary>
    internal static bool MoveCrossesAnEdge(Puzzle puzzle, Point2D point)
    {
        // Landing on a corner it shares no edge with would pinch the pieces there into one point.
        foreach (var other in puzzle.points)
        {
            // References tell the moved point from another that now has equal coordinates, which
            // Equals cannot do.
            if (ReferenceEquals(other, point) || !other.Equals(point)) continue;
            var joined = false;
            foreach (var e in puzzle.edges)
            {
                if ((ReferenceEquals(e.point1, point) && ReferenceEquals(e.point2, other)) ||
                    (ReferenceEquals(e.point2, point) && ReferenceEquals(e.point1, other)))
                {
                    // Landing on a neighbour along a shared edge only shrinks that edge to
                    // nothing, and clean-up drops it later.
                    joined = true;
                    break;
                }
            }
            if (!joined) return true;
        }
        foreach (var e in puzzle.edges)
        {
            // Only edges that hold the moved point have changed, so only they are compared with
            // the rest.
            if (!ReferenceEquals(e.point1, point) && !ReferenceEquals(e.point2, point)) continue;
            if (e.point1.Equals(e.point2)) continue;
            foreach (var f in puzzle.edges)
            {
                if (ReferenceEquals(e, f) || f.point1.Equals(f.point2) || e.Equals(f)) continue;
                if (SegmentsConflict(e.point1, e.point2, f.point1, f.point2)) return true;
            }
        }
        return false;
    }

    private static bool SegmentsConflict(Point2D a, Point2D b, Point2D c, Point2D d)
    {
        var sharesA = a.Equals(c) || a.Equals(d);
        var sharesB = b.Equals(c) || b.Equals(d);
        if (sharesA && sharesB) return false; // the same edge held twice
        // Each sign tells on which side of one segment an end of the other lies. For (0,0)-(2,2)
        // and (0,2)-(2,0) both pairs of signs differ, so the segments cross.
        var o1 = Orientation(a, b, c);
        var o2 = Orientation(a, b, d);
        var o3 = Orientation(c, d, a);
        var o4 = Orientation(c, d, b);
        if (sharesA || sharesB)
        {
            // Edges that meet at a corner conflict only when they fold onto each other.
            var shared = sharesA ? a : b;
            var farE = sharesA ? b : a;
            var farF = shared.Equals(c) ? d : c;
            if (Orientation(shared, farE, farF) != 0) return false;
            // A positive dot product means that both edges leave the corner in the same direction.
            // From (0,0), ends (2,0) and (1,0) give 2 and conflict; (2,0) and (-1,0) give -2 and
            // merely form a straight line.
            return (farE.x - shared.x) * (double)(farF.x - shared.x) + (farE.y - shared.y) * (double)(farF.y - shared.y) > 0;
        }
        if (o1 != o2 && o3 != o4 && o1 != 0 && o2 != 0 && o3 != 0 && o4 != 0) return true;
        // A zero sign means an end lies on the other segment's line, so it conflicts only if it is
        // within that segment, as (1,0) is on (0,0)-(2,0).
        return (o1 == 0 && OnSegment(a, b, c)) || (o2 == 0 && OnSegment(a, b, d)) ||
               (o3 == 0 && OnSegment(c, d, a)) || (o4 == 0 && OnSegment(c, d, b));
    }

    private static int Orientation(Point2D a, Point2D b, Point2D c)
    {
        // The cross product is computed in double to limit rounding. It is twice the area of the
        // triangle a, b, c, so the tolerance below applies to an area, not to a distance.
        var cross = ((double)b.x - a.x) * ((double)c.y - a.y) - ((double)b.y - a.y) * ((double)c.x - a.x);
        return cross > 1e-9 ? 1 : cross < -1e-9 ? -1 : 0;
    }

    /// <summary>p, known to be on the line a-b, lies on the closed segment.</summary>
    private static bool OnSegment(Point2D a, Point2D b, Point2D p) =>
        p.x >= MathF.Min(a.x, b.x) - 1e-6f && p.x <= MathF.Max(a.x, b.x) + 1e-6f &&
        p.y >= MathF.Min(a.y, b.y) - 1e-6f && p.y <= MathF.Max(a.y, b.y) + 1e-6f;

    private static void UnitOrZero(float x, float y, out float ux, out float uy)
    {
        var length = MathF.Sqrt(x * x + y * y);
        // Very short vectors become zero instead of being divided by a length near 0. Two zero
        // vectors then count as the same direction, and the caller refuses the move.
        if (length > 1E-05f)
        {
            ux = x / length;
            uy = y / length;
        }
        else
        {
            ux = 0;
            uy = 0;
        }
    }

    // ---- clean-up ----

    internal static void RemovePoints(Puzzle puzzle)
    {
        // Snapping can bring separate points together after AddUnique has done its check, so the
        // lists are made unique again. An edge may still hold an instance dropped from the point
        // list, equal to the one kept.
        RemovePoints(puzzle.points);
        RemovePoints(puzzle.edges);
        foreach (var polygon in puzzle.polygons)
        {
            RemovePoints(polygon.points);
            RemovePoints(polygon.edges);
        }
    }

    /// <summary>Keeps the first of every group of equal points.</summary>
    internal static void RemovePoints(List<Point2D> points)
    {
        for (var i = 0; i < points.Count; i++)
            for (var k = points.Count - 1; k > i; k--)
                if (points[k].Equals(points[i])) points.RemoveAt(k);
    }

    /// <summary>Drops edges that snapping shrank to a point.</summary>
    internal static void RemovePoints(List<Edge2D> edges) => edges.RemoveAll(e => e.point1.Equals(e.point2));
}
