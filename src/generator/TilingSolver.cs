using System.Numerics;

namespace ferrix.Tangrove;

/// <summary>
/// Counts the tilings of a level under the board's own rule (every piece at a whole grid position,
/// inside the board, no two overlapping, the board covered), stopping at two. Pieces of one shape
/// are interchangeable: tilings that only swap them count once. The count is exact: corners are
/// turned into integers (scaled by a power of two when they lie off the grid) and every test is
/// done in integer arithmetic.
/// </summary>
/// <remarks>
/// The search covers the board probe by probe: each cell's probe is a point just inside its
/// lower-left corner (moved by an infinitesimal step right and a smaller one up, so it lies on no
/// side of any piece). In a tiling every probe lies in exactly one piece, so branching over the
/// pieces that can hold the lowest uncovered probe meets every tiling exactly once. Pieces that hold
/// no probe wherever they go are placed last, in a fixed order.
/// </remarks>
public static partial class TilingSolver
{
    /// <summary>
    /// Steps taken before the search gives up: a step is a placement tried, or one triangle tested
    /// against another or against a probe; the bound is about a second's work. The hardest shipped
    /// level takes some fourteen thousand steps, a generated 100-piece level a few million.
    /// </summary>
    public const long DefaultWorkLimit = 20_000_000;

    // Scaled corners stay below 2^29, so every cross product of their differences fits a long.
    private const long CoordinateLimit = 1L << 29;

    /// <summary>Whether a level text is a good level (every piece on whole grid positions) with no tiling but its own.</summary>
    public static bool HasOneTiling(string levelText)
    {
        if (LevelFileChecker.Check(levelText) != null) return false;
        var level = new LevelData(TextAsset.FromText("made", levelText), "made", 0);
        return Count(level).IsUnique;
    }

    public static TilingResult Count(LevelData level, long workLimit = DefaultWorkLimit) =>
        Count(level.GridSize, level.PolygonDatas, workLimit);

    public static TilingResult Count(int gridSize, IReadOnlyList<PolygonData> pieces, long workLimit = DefaultWorkLimit)
    {
        if (gridSize < 1 || pieces.Count == 0) return new TilingResult(TilingOutcome.None, 0);
        var refusal = Refusal(gridSize, pieces, out var scaleBits);
        if (refusal != null) return new TilingResult(TilingOutcome.GaveUp, 0, Reason: refusal);
        return new Search(gridSize, scaleBits, pieces, workLimit).Run();
    }

    /// <summary>
    /// The pieces that have one shape, in groups of two or more (piece indices, rising): on a board
    /// with such pieces, either piece of a group belongs in either of the group's places.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<int>> IdenticalPieces(int gridSize, IReadOnlyList<PolygonData> pieces)
    {
        if (gridSize < 1 || Refusal(gridSize, pieces, out var scaleBits) != null) return [];
        return new Search(gridSize, scaleBits, pieces, long.MaxValue / 2).Groups;
    }

    public static IReadOnlyList<IReadOnlyList<int>> IdenticalPieces(LevelData level) => IdenticalPieces(level.GridSize, level.PolygonDatas);

    /// <summary>Why the level cannot be searched exactly, or null (with the binary places its numbers need).</summary>
    private static string? Refusal(int gridSize, IReadOnlyList<PolygonData> pieces, out int scaleBits)
    {
        scaleBits = 0;
        if (gridSize > LevelLimits.MaxGridSize || !pieces.All(p => Numbers(p).All(v => v >= 0 && v <= LevelLimits.MaxGridSize)))
            return $"not a level the board can hold: a number lies outside 0 to {LevelLimits.MaxGridSize}";
        scaleBits = pieces.Count == 0 ? 0 : ScaleBits(gridSize, pieces);
        return scaleBits < 0 ? "corners lie too finely off the grid for an exact search" : null;
    }

    private static IEnumerable<float> Numbers(PolygonData piece)
    {
        yield return piece.gridBounds.x;
        yield return piece.gridBounds.y;
        yield return piece.gridBounds.width;
        yield return piece.gridBounds.height;
        foreach (var t in piece.triangles)
        {
            yield return t.p1.X;
            yield return t.p1.Y;
            yield return t.p2.X;
            yield return t.p2.Y;
            yield return t.p3.X;
            yield return t.p3.Y;
        }
    }

    /// <summary>
    /// For each piece, the first piece of the same shape (itself when none comes before it): the pieces
    /// that may swap places without the board looking any different.
    /// </summary>
    public static int[] ShapeClasses(int gridSize, IReadOnlyList<PolygonData> pieces)
    {
        var classes = Enumerable.Range(0, pieces.Count).ToArray();
        foreach (var group in IdenticalPieces(gridSize, pieces))
            foreach (var piece in group) classes[piece] = group[0];
        return classes;
    }

    /// <summary>The fewest binary places that make every number of the level whole; -1 when too many are needed.</summary>
    private static int ScaleBits(int gridSize, IReadOnlyList<PolygonData> pieces)
    {
        var bits = 0;
        var largest = Math.Max(gridSize, (int)Math.Ceiling(pieces.SelectMany(Numbers).Max()));
        foreach (var v in pieces.SelectMany(Numbers))
        {
            while (Math.ScaleB(v, bits) != Math.Floor(Math.ScaleB(v, bits)))
            {
                if (((long)largest << (bits + 1)) >= CoordinateLimit) return -1;
                bits++;
            }
        }
        return bits;
    }

    /// <summary>A triangle in scaled units, counter-clockwise, with its box.</summary>
    private readonly record struct Tri(long Ax, long Ay, long Bx, long By, long Cx, long Cy)
    {
        public long MinX => Math.Min(Ax, Math.Min(Bx, Cx));
        public long MaxX => Math.Max(Ax, Math.Max(Bx, Cx));
        public long MinY => Math.Min(Ay, Math.Min(By, Cy));
        public long MaxY => Math.Max(Ay, Math.Max(By, Cy));
    }

    /// <summary>One shape of piece and the pieces that have it.</summary>
    private sealed class Shape
    {
        public long Width, Height;
        public Tri[] Triangles = [];
        public readonly List<int> Pieces = new();
        // Cells whose probe the shape holds when it lies at (0, 0).
        public (int x, int y)[] Probes = [];
        public int LastX, LastY; // the highest whole grid position that keeps it on the board
        public string Outline = "";
    }

    private readonly record struct Placement(int Shape, int X, int Y);

    private sealed class Search
    {
        private readonly int grid;
        private readonly int scaleBits;
        private readonly long scale;
        internal long Scale => scale;
        private readonly long workLimit;
        private readonly IReadOnlyList<PolygonData> pieces;
        private readonly List<Shape> shapes = new();
        public IReadOnlyList<Shape> Shapes => shapes;
        private readonly int[] left; // pieces of each shape still to place
        private readonly bool[] covered;
        private readonly List<Placement> placed = new();
        private readonly Dictionary<long, bool> overlapCache = new();
        private readonly List<Placement[]> found = new();
        private long work;
        private bool stop;

        public Search(int grid, int scaleBits, IReadOnlyList<PolygonData> pieces, long workLimit)
        {
            this.grid = grid;
            this.scaleBits = scaleBits;
            scale = 1L << scaleBits;
            this.workLimit = workLimit;
            this.pieces = pieces;
            for (var i = 0; i < pieces.Count && work <= workLimit; i++) AddPiece(i);
            left = shapes.Select(s => s.Pieces.Count).ToArray();
            covered = new bool[grid * grid];
        }

        public IReadOnlyList<IReadOnlyList<int>> Groups =>
            shapes.Where(s => s.Pieces.Count > 1).Select(s => (IReadOnlyList<int>)s.Pieces.ToArray()).ToList();

        private long Scaled(float v) => (long)Math.ScaleB(v, scaleBits);

        private void AddPiece(int index)
        {
            var piece = pieces[index];
            var triangles = new List<Tri>();
            foreach (var t in piece.triangles)
            {
                var tri = new Tri(Scaled(t.p1.X), Scaled(t.p1.Y), Scaled(t.p2.X), Scaled(t.p2.Y), Scaled(t.p3.X), Scaled(t.p3.Y));
                var cross = Cross(tri.Ax, tri.Ay, tri.Bx, tri.By, tri.Cx, tri.Cy);
                if (cross == 0) continue; // a flat triangle has no inside
                triangles.Add(cross > 0 ? tri : new Tri(tri.Ax, tri.Ay, tri.Cx, tri.Cy, tri.Bx, tri.By));
            }
            var width = Scaled(piece.gridBounds.width);
            var height = Scaled(piece.gridBounds.height);
            // the outline tests each side against each corner; a new shape tests each cell's probe against each triangle
            work += 9L * triangles.Count * triangles.Count + shapes.Count;
            if (work > workLimit) return;
            var outline = Outline(triangles);
            foreach (var shape in shapes)
            {
                if (shape.Width == width && shape.Height == height && shape.Outline == outline)
                {
                    shape.Pieces.Add(index);
                    return;
                }
            }

            var made = new Shape { Width = width, Height = height, Triangles = triangles.ToArray(), Outline = outline };
            made.Pieces.Add(index);
            shapes.Add(made);
            var board = grid * scale;
            made.LastX = width > board ? -1 : (int)((board - width) / scale);
            made.LastY = height > board ? -1 : (int)((board - height) / scale);
            if (made.LastX < 0 || made.LastY < 0) return; // it fits nowhere, which Run reports
            work += (width / scale + 1) * (height / scale + 1) * triangles.Count;
            if (work > workLimit) return;
            var probes = new List<(int, int)>();
            for (var y = 0; y * scale < height; y++)
                for (var x = 0; x * scale < width; x++)
                    if (Holds(made.Triangles, x * scale, y * scale)) probes.Add((x, y));
            made.Probes = probes.ToArray();
        }

        public TilingResult Run()
        {
            if (work > workLimit) return GaveUp();
            Int128 area = 0;
            foreach (var shape in shapes)
                foreach (var t in shape.Triangles) area += (Int128)Cross(t.Ax, t.Ay, t.Bx, t.By, t.Cx, t.Cy) * shape.Pieces.Count;
            // Pieces whose areas do not add up to the board's can never cover it exactly.
            if (area != 2 * (Int128)(grid * scale) * (grid * scale) || shapes.Any(s => s.LastX < 0 || s.LastY < 0))
                return new TilingResult(TilingOutcome.None, 0);

            Cover(0);
            if (work > workLimit && found.Count < 2) return GaveUp();
            if (found.Count == 0) return new TilingResult(TilingOutcome.None, work);
            if (found.Count == 1) return new TilingResult(TilingOutcome.One, work);
            return new TilingResult(TilingOutcome.Several, work, OtherTiling());
        }

        private TilingResult GaveUp() => new(TilingOutcome.GaveUp, work, Reason: $"the search took more than {workLimit} steps");

        /// <summary>Places a piece on the lowest probe not yet covered, from <paramref name="from"/> on.</summary>
        private void Cover(int from)
        {
            if (placed.Count == pieces.Count)
            {
                found.Add(placed.ToArray());
                stop = found.Count >= 2;
                return;
            }
            var probe = from;
            while (probe < covered.Length && covered[probe]) probe++;
            if (probe == covered.Length)
            {
                PlaceProbeless(0, 0);
                return;
            }

            int px = probe % grid, py = probe / grid;
            for (var s = 0; s < shapes.Count && !stop; s++)
            {
                if (left[s] == 0) continue;
                var shape = shapes[s];
                foreach (var (ox, oy) in shape.Probes)
                {
                    int x = px - ox, y = py - oy;
                    if (x < 0 || y < 0 || x > shape.LastX || y > shape.LastY) continue;
                    if (TryPlace(new Placement(s, x, y)))
                    {
                        Cover(probe + 1);
                        Unplace();
                    }
                    if (stop) return;
                }
            }
        }

        /// <summary>Every probe is covered: the pieces that hold none go in shape order, each shape's in rising positions.</summary>
        private void PlaceProbeless(int shapeFrom, int positionFrom)
        {
            var s = shapeFrom;
            while (s < shapes.Count && left[s] == 0)
            {
                s++;
                positionFrom = 0;
            }
            if (s == shapes.Count) return; // every piece is down: Cover counted it
            var shape = shapes[s];
            var columns = shape.LastX + 1;
            for (var k = positionFrom; k < columns * (shape.LastY + 1) && !stop; k++)
            {
                if (!TryPlace(new Placement(s, k % columns, k / columns))) continue;
                if (placed.Count == pieces.Count) Cover(covered.Length);
                else PlaceProbeless(s, k + 1);
                Unplace();
            }
        }

        private bool TryPlace(Placement p)
        {
            if (++work > workLimit)
            {
                stop = true;
                return false;
            }
            var shape = shapes[p.Shape];
            foreach (var (ox, oy) in shape.Probes)
                if (covered[(p.Y + oy) * grid + p.X + ox]) return false;
            foreach (var q in placed)
                if (Overlap(q, p)) return false;
            foreach (var (ox, oy) in shape.Probes) covered[(p.Y + oy) * grid + p.X + ox] = true;
            left[p.Shape]--;
            placed.Add(p);
            return true;
        }

        private void Unplace()
        {
            var p = placed[^1];
            placed.RemoveAt(placed.Count - 1);
            left[p.Shape]++;
            foreach (var (ox, oy) in shapes[p.Shape].Probes) covered[(p.Y + oy) * grid + p.X + ox] = false;
        }

        internal bool Overlap(Placement a, Placement b)
        {
            int dx = b.X - a.X, dy = b.Y - a.Y;
            var sa = shapes[a.Shape];
            var sb = shapes[b.Shape];
            long ox = dx * scale, oy = dy * scale;
            // Boxes that only touch leave the pieces apart.
            if (ox >= sa.Width || oy >= sa.Height || ox + sb.Width <= 0 || oy + sb.Height <= 0) return false;
            var span = 2L * grid + 1;
            var key = ((a.Shape * (long)shapes.Count + b.Shape) * span + dx + grid) * span + dy + grid;
            if (overlapCache.TryGetValue(key, out var known)) return known;
            work += (long)sa.Triangles.Length * sb.Triangles.Length;
            var result = ShapesOverlap(sa, sb, ox, oy);
            overlapCache[key] = result;
            return result;
        }

        internal static bool ShapesOverlap(Shape a, Shape b, long ox, long oy)
        {
            foreach (var t in a.Triangles)
                foreach (var u0 in b.Triangles)
                {
                    var u = new Tri(u0.Ax + ox, u0.Ay + oy, u0.Bx + ox, u0.By + oy, u0.Cx + ox, u0.Cy + oy);
                    if (t.MaxX <= u.MinX || u.MaxX <= t.MinX || t.MaxY <= u.MinY || u.MaxY <= t.MinY) continue;
                    if (!SeparatedBySideOf(t, u) && !SeparatedBySideOf(u, t)) return true;
                }
            return false;
        }

        /// <summary>A tiling other than the level's own, as a grid position per piece; identical pieces keep their own place where they can.</summary>
        private List<Vector2> OtherTiling()
        {
            var own = Enumerable.Range(0, pieces.Count).Select(i => (x: (int)pieces[i].gridBounds.x, y: (int)pieces[i].gridBounds.y)).ToArray();
            bool IsOwn(Placement[] tiling) => tiling.All(p => shapes[p.Shape].Pieces.Any(i => own[i] == (p.X, p.Y)));
            var other = IsOwn(found[0]) ? found[1] : found[0];
            var result = new Vector2[pieces.Count];
            for (var s = 0; s < shapes.Count; s++)
            {
                var spots = other.Where(p => p.Shape == s).Select(p => (p.X, p.Y)).ToList();
                var waiting = new List<int>();
                foreach (var i in shapes[s].Pieces)
                {
                    if (spots.Remove(own[i])) result[i] = new Vector2(own[i].x, own[i].y);
                    else waiting.Add(i);
                }
                for (var k = 0; k < waiting.Count; k++) result[waiting[k]] = new Vector2(spots[k].X, spots[k].Y);
            }
            return result.ToList();
        }
    }

    private static long Cross(long ax, long ay, long bx, long by, long cx, long cy) => (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    /// <summary>
    /// Whether the triangles hold the point (x, y) moved right by an infinitesimal step and up by a
    /// smaller one: on a side, the side's direction decides, so exactly one of two triangles that
    /// share the side holds it.
    /// </summary>
    private static bool Holds(Tri[] triangles, long x, long y)
    {
        foreach (var t in triangles)
            if (InsideMoved(t.Ax, t.Ay, t.Bx, t.By, x, y) && InsideMoved(t.Bx, t.By, t.Cx, t.Cy, x, y) && InsideMoved(t.Cx, t.Cy, t.Ax, t.Ay, x, y))
                return true;
        return false;
    }

    /// <summary>Whether the moved point lies left of the side from (ax, ay) to (bx, by).</summary>
    private static bool InsideMoved(long ax, long ay, long bx, long by, long x, long y)
    {
        var side = Cross(ax, ay, bx, by, x, y);
        if (side != 0) return side > 0;
        // On the side's line: the step right decides, unless the side runs level, when the step up does.
        return by != ay ? by < ay : bx > ax;
    }

    /// <summary>Interiors of two counter-clockwise triangles are apart when a side of one has the other wholly on its far side (touching allowed).</summary>
    private static bool SeparatedBySideOf(Tri t, Tri o)
    {
        return Outside(t.Ax, t.Ay, t.Bx, t.By, o) || Outside(t.Bx, t.By, t.Cx, t.Cy, o) || Outside(t.Cx, t.Cy, t.Ax, t.Ay, o);

        static bool Outside(long ax, long ay, long bx, long by, Tri o) =>
            Cross(ax, ay, bx, by, o.Ax, o.Ay) <= 0 && Cross(ax, ay, bx, by, o.Bx, o.By) <= 0 && Cross(ax, ay, bx, by, o.Cx, o.Cy) <= 0;
    }

    /// <summary>
    /// The piece's outline as text, the same for two triangulations of one shape: sides shared by two
    /// of its triangles cancel, and what is left is joined into maximal straight runs, listed in order.
    /// </summary>
    private static string Outline(List<Tri> triangles)
    {
        var corners = new HashSet<(long, long)>();
        foreach (var t in triangles)
        {
            corners.Add((t.Ax, t.Ay));
            corners.Add((t.Bx, t.By));
            corners.Add((t.Cx, t.Cy));
        }
        // Sides split at every corner lying on them, so a side against two shorter ones still cancels.
        var sides = new Dictionary<(long, long, long, long), int>();
        void AddSide(long ax, long ay, long bx, long by)
        {
            var cuts = corners.Where(c => Cross(ax, ay, bx, by, c.Item1, c.Item2) == 0 && Between(ax, ay, bx, by, c.Item1, c.Item2))
                .OrderBy(c => (c.Item1 - ax) * (bx - ax) + (c.Item2 - ay) * (by - ay)).ToList();
            long px = ax, py = ay;
            foreach (var (cx, cy) in cuts.Append((bx, by)))
            {
                var reverse = (cx, cy, px, py);
                if (sides.TryGetValue(reverse, out var n)) { if (n == 1) sides.Remove(reverse); else sides[reverse] = n - 1; }
                else sides[(px, py, cx, cy)] = sides.GetValueOrDefault((px, py, cx, cy)) + 1;
                (px, py) = (cx, cy);
            }
        }
        foreach (var t in triangles)
        {
            AddSide(t.Ax, t.Ay, t.Bx, t.By);
            AddSide(t.Bx, t.By, t.Cx, t.Cy);
            AddSide(t.Cx, t.Cy, t.Ax, t.Ay);
        }

        // Join each run of sides along one line and one way that meet end to start.
        var runs = new List<(long, long, long, long)>();
        foreach (var line in sides.Keys.GroupBy(s =>
                 {
                     long dx = s.Item3 - s.Item1, dy = s.Item4 - s.Item2;
                     var g = (long)BigInteger.GreatestCommonDivisor(dx, dy);
                     dx /= g;
                     dy /= g;
                     return (dx, dy, dx * s.Item2 - dy * s.Item1);
                 }))
        {
            var (dx, dy, _) = line.Key;
            var ordered = line.OrderBy(s => s.Item1 * dx + s.Item2 * dy).ToList();
            var run = ordered[0];
            foreach (var s in ordered.Skip(1))
            {
                if (s.Item1 == run.Item3 && s.Item2 == run.Item4) run = (run.Item1, run.Item2, s.Item3, s.Item4);
                else
                {
                    runs.Add(run);
                    run = s;
                }
            }
            runs.Add(run);
        }
        runs.Sort();
        return string.Join(";", runs.Select(r => $"{r.Item1},{r.Item2},{r.Item3},{r.Item4}"));
    }

    /// <summary>Whether (x, y), on the line through a and b, lies strictly between them.</summary>
    private static bool Between(long ax, long ay, long bx, long by, long x, long y)
    {
        var along = (x - ax) * (bx - ax) + (y - ay) * (by - ay);
        var length = (bx - ax) * (bx - ax) + (by - ay) * (by - ay);
        return along > 0 && along < length;
    }
}
