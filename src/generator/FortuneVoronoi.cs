using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>A site of the Voronoi diagram: an id chosen by the caller and its place.</summary>
public sealed class FortuneSite
{
    public readonly int Id;
    public readonly double X;
    public readonly double Y;

    public FortuneSite(int id, double x, double y)
    {
        Id = id;
        X = x;
        Y = y;
    }

    public override string ToString() => $"#{Id} ({X}, {Y})";
}

public readonly record struct VPoint(double X, double Y);

/// <summary>One Voronoi edge clipped to the box, with the two sites it separates.</summary>
public sealed class VEdge
{
    public readonly VPoint Start;
    public readonly VPoint End;
    public readonly FortuneSite Left;
    public readonly FortuneSite Right;

    public VEdge(VPoint start, VPoint end, FortuneSite left, FortuneSite right)
    {
        Start = start;
        End = end;
        Left = left;
        Right = right;
    }
}

/// <summary>
/// Voronoi diagram by Fortune's sweep line. The line moves up through the sites (increasing y);
/// the beach line is a red-black tree of arcs threaded as a list; circle events sit in a binary heap
/// and are dropped lazily when their arc changes. Edges come out clipped to the box, and every end
/// made by clipping lies exactly on the box line it was cut at.
/// </summary>
/// <remarks>
/// Arcs, edges and events live in plain arrays addressed by index, so a run allocates a handful of
/// arrays and the output instead of an object per arc and per edge; arcs that leave the beach line
/// are reused, which keeps the tree small and warm in the cache.
/// </remarks>
public sealed class FortuneVoronoi
{
    // Below this the sweep treats two x values as one place (a site right under a breakpoint).
    private const double SameX = 1e-9;

    // Arc slot 0 is the tree's nil leaf and also "no arc" for the prev/next thread.
    private const int None = 0;

    private struct Arc
    {
        // The site's place and that of the arc before it: the beach-line search reads only these and
        // the child links, so one arc is all it touches per tree level.
        public double x, y, px, py;
        public int left, right;
        public int prev, next, parent;
        public int site;
        // The breakpoint between this arc and next traces this end of this edge.
        public int rightEdge, rightSlot;
        // The pending vertex when the arc has an event.
        public double centerX, centerY;
        public bool red;
    }

    private struct Edge
    {
        // Each end is a fixed vertex or, once the sweep is over, a ray to infinity (x, y then a direction).
        public double x0, y0, x1, y1;
        public int left, right;
        public bool fixed0, fixed1;
    }

    /// <summary>
    /// A pending circle event: at most one per arc, removed as soon as its arc changes, so the heap
    /// holds only live events. Each arc's position in the heap is kept by arc index.
    /// </summary>
    private struct HeapEntry
    {
        public double y, x;
        public int arc;
    }

    // The distinct sites in sweep order, with their places copied out for the sweep.
    private FortuneSite[] sites = [];
    private double[] sx = [], sy = [];
    private int siteCount;
    // Every coordinate is 0 or has a magnitude in [2^-100, 2^100]; see LeftOfBreakpoint.
    private bool tame = true;

    private Arc[] arcs;
    private int arcCount = 1;
    private int freeArcs = None; // threaded through next
    private int root = None;
    private Edge[] edges;
    private int edgeCount;
    private HeapEntry[] heap;
    private int[] heapIndex;
    private int heapCount;

    private FortuneVoronoi(int siteCount)
    {
        // The beach line of n scattered sites holds about sqrt(n) arcs at a time, and arcs are reused.
        var arcCapacity = 64 + 4 * (int)Math.Sqrt(siteCount);
        arcs = ArrayPool<Arc>.Shared.Rent(arcCapacity);
        arcs[None] = default; // pooled arrays come back dirty; the nil leaf must be black and point nowhere
        heap = ArrayPool<HeapEntry>.Shared.Rent(arcs.Length);
        heapIndex = ArrayPool<int>.Shared.Rent(arcs.Length);
        // A diagram of n sites has fewer than 3n edges; ties can add a few of length zero.
        edges = ArrayPool<Edge>.Shared.Rent(Math.Max(16, 3 * siteCount));
    }

    // The work arrays come from the shared pools: the generator runs the sweep again and again, and
    // the large ones would otherwise be fresh large-object-heap blocks every time.
    private void ReturnArrays()
    {
        ArrayPool<Arc>.Shared.Return(arcs);
        ArrayPool<HeapEntry>.Shared.Return(heap);
        ArrayPool<int>.Shared.Return(heapIndex);
        ArrayPool<Edge>.Shared.Return(edges);
        ArrayPool<FortuneSite>.Shared.Return(sites, clearArray: true);
        ArrayPool<double>.Shared.Return(sx);
        ArrayPool<double>.Shared.Return(sy);
    }

    private static void Grow<T>(ref T[] array, int used)
    {
        var larger = ArrayPool<T>.Shared.Rent(array.Length * 2);
        Array.Copy(array, larger, used);
        ArrayPool<T>.Shared.Return(array);
        array = larger;
    }

    /// <summary>
    /// The diagram of <paramref name="sites"/> clipped to the box. Sites at one place count once, as the
    /// first of them given; a site without a place (NaN) has no cell.
    /// </summary>
    public static List<VEdge> Run(IReadOnlyList<FortuneSite> sites, double minX, double minY, double maxX, double maxY)
    {
        var run = new FortuneVoronoi(sites.Count);
        run.SortSites(sites);
        run.Sweep();
        var edges = run.Clip(minX, minY, maxX, maxY);
        run.ReturnArrays();
        return edges;
    }

    private void SortSites(IReadOnlyList<FortuneSite> input)
    {
        var n = input.Count;
        var given = ArrayPool<FortuneSite>.Shared.Rent(n);
        var keys = ArrayPool<ulong>.Shared.Rent(n);
        var order = ArrayPool<int>.Shared.Rent(n);
        for (var i = 0; i < n; i++)
        {
            var s = input[i];
            given[i] = s;
            keys[i] = SortKey(s.Y);
            order[i] = i;
        }
        RadixSort(keys, order, n);
        // Sites of one row go left to right.
        var xs = ArrayPool<double>.Shared.Rent(n);
        for (var start = 0; start < n;)
        {
            var end = start + 1;
            while (end < n && keys[end] == keys[start]) end++;
            if (end - start > 1)
            {
                for (var i = start; i < end; i++) xs[i] = given[order[i]].X;
                Array.Sort(xs, order, start, end - start);
            }
            start = end;
        }

        sites = ArrayPool<FortuneSite>.Shared.Rent(n);
        sx = ArrayPool<double>.Shared.Rent(n);
        sy = ArrayPool<double>.Shared.Rent(n);
        var count = 0;
        var kept = -1;
        for (var i = 0; i < n; i++)
        {
            var s = given[order[i]];
            if (double.IsNaN(s.X) || double.IsNaN(s.Y)) continue; // no place, no cell
            if (count > 0 && sx[count - 1] == s.X && sy[count - 1] == s.Y)
            {
                // Sites at one place count once: the first of them given stands for all.
                if (order[i] < kept)
                {
                    sites[count - 1] = s;
                    kept = order[i];
                }
                continue;
            }
            sites[count] = s;
            tame &= Tame(s.X) && Tame(s.Y);
            sx[count] = s.X;
            sy[count] = s.Y;
            kept = order[i];
            count++;
        }
        siteCount = count;
        ArrayPool<FortuneSite>.Shared.Return(given, clearArray: true);
        ArrayPool<ulong>.Shared.Return(keys);
        ArrayPool<int>.Shared.Return(order);
        ArrayPool<double>.Shared.Return(xs);
    }

    private static readonly double TameMin = Math.ScaleB(1, -100), TameMax = Math.ScaleB(1, 100);

    private static bool Tame(double v)
    {
        var m = Math.Abs(v);
        return m == 0 || (m >= TameMin && m <= TameMax);
    }

    /// <summary>A key whose unsigned order is the order of the values (-0 and 0 as one).</summary>
    private static ulong SortKey(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value + 0.0);
        return (ulong)(bits ^ ((bits >> 63) | long.MinValue));
    }

    /// <summary>
    /// Stable least-significant-digit radix sort of keys[0..n) carrying items along, a byte per pass;
    /// a byte that all keys share costs no pass (the high bytes of coordinates in one range mostly do).
    /// </summary>
    private static void RadixSort(ulong[] keys, int[] items, int n)
    {
        if (n < 2) return;
        Span<int> counts = stackalloc int[8 * 256];
        counts.Clear();
        for (var i = 0; i < n; i++)
        {
            var k = keys[i];
            for (var b = 0; b < 8; b++) counts[b * 256 + (int)((k >> (8 * b)) & 0xFF)]++;
        }
        var keysB = ArrayPool<ulong>.Shared.Rent(n);
        var itemsB = ArrayPool<int>.Shared.Rent(n);
        ulong[] fromKeys = keys, toKeys = keysB;
        int[] fromItems = items, toItems = itemsB;
        for (var b = 0; b < 8; b++)
        {
            var count = counts.Slice(b * 256, 256);
            var shift = 8 * b;
            if (count[(int)((keys[0] >> shift) & 0xFF)] == n) continue;
            var sum = 0;
            for (var d = 0; d < 256; d++)
            {
                var c = count[d];
                count[d] = sum;
                sum += c;
            }
            for (var i = 0; i < n; i++)
            {
                var k = fromKeys[i];
                var at = count[(int)((k >> shift) & 0xFF)]++;
                toKeys[at] = k;
                toItems[at] = fromItems[i];
            }
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromItems, toItems) = (toItems, fromItems);
        }
        if (fromKeys != keys)
        {
            Array.Copy(fromKeys, keys, n);
            Array.Copy(fromItems, items, n);
        }
        ArrayPool<ulong>.Shared.Return(keysB);
        ArrayPool<int>.Shared.Return(itemsB);
    }

    private void Sweep()
    {
        var next = 0;
        while (true)
        {
            var hasCircle = heapCount > 0;
            // On a tie the circle goes first: a site on the circle then meets a plain breakpoint.
            if (next < siteCount && (!hasCircle || sy[next] + SameX < heap[0].y))
            {
                AddSite(next++);
            }
            else if (hasCircle)
            {
                var top = heap[0];
                RemoveEvent(0);
                RemoveArc(top.arc, top.y);
            }
            else break;
        }

        // What is left on the beach line runs off to infinity.
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        for (var arc = First(); arc != None && At(ref a, arc).next != None; arc = At(ref a, arc).next)
        {
            ref var l = ref At(ref a, arc);
            ref var r = ref At(ref a, l.next);
            SetRay(ref edges[l.rightEdge], l.rightSlot, l.x, l.y, r.x, r.y);
        }
    }

    // Arc indices come only from the tree and the list, so the sweep reads arcs without bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Arc At(ref Arc first, int index) => ref Unsafe.Add(ref first, index);

    // ---- events ----

    private void AddSite(int site)
    {
        // Room for every arc and edge this event makes, so no array moves under the refs below.
        Reserve(2);
        var fresh = NewArc(site);
        if (root == None)
        {
            InsertAfter(None, fresh);
            return;
        }

        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var x = sx[site];
        var ly = sy[site];
        var arc = Find(x, ly, out var leftBreak, out var rightBreak, out var rightKnown);
        ref var above = ref At(ref a, arc);

        if (above.y == ly && above.next == None)
        {
            // Still on the first row: every arc is a vertical ray, so the new one just joins on the right
            // and the edge between them is a full vertical line.
            InsertAfter(arc, fresh);
            var line = NewEdge(above.site, site);
            above.rightEdge = line;
            above.rightSlot = 0;
            SetRay(ref edges[line], 1, x, ly, above.x, above.y);
            return;
        }

        int l = None, r = None;
        if (above.prev != None && Math.Abs(x - leftBreak) <= SameX * Math.Max(1, Math.Abs(x))) { l = above.prev; r = arc; }
        else if (above.next != None)
        {
            if (!rightKnown)
            {
                ref var after = ref At(ref a, above.next);
                rightBreak = Breakpoint(after.px, after.py, after.x, after.y, ly);
            }
            if (Math.Abs(x - rightBreak) <= SameX * Math.Max(1, Math.Abs(x))) { l = arc; r = above.next; }
        }

        if (l != None)
        {
            // Right under a breakpoint: the edge between l and r ends here and two new edges leave from this vertex.
            Invalidate(l);
            Invalidate(r);
            ref var la = ref At(ref a, l);
            ref var ra = ref At(ref a, r);
            var vx = x;
            var vy = ra.y < ly ? ParabolaY(ra.x, ra.y, vx, ly) : ParabolaY(la.x, la.y, vx, ly);
            Fix(ref edges[la.rightEdge], la.rightSlot, vx, vy);
            InsertAfter(l, fresh);
            var e1 = NewEdge(la.site, site);
            Fix(ref edges[e1], 0, vx, vy);
            la.rightEdge = e1;
            la.rightSlot = 1;
            var e2 = NewEdge(site, ra.site);
            Fix(ref edges[e2], 0, vx, vy);
            At(ref a, fresh).rightEdge = e2;
            At(ref a, fresh).rightSlot = 1;
            CheckCircle(l, ly);
            CheckCircle(r, ly);
            return;
        }

        // The common case: the arc above splits in two around the new one.
        Invalidate(arc);
        var copy = NewArc(above.site);
        At(ref a, copy).rightEdge = above.rightEdge;
        At(ref a, copy).rightSlot = above.rightSlot;
        InsertAfter(arc, copy);
        InsertAfter(arc, fresh);
        var edge = NewEdge(above.site, site);
        above.rightEdge = edge;
        above.rightSlot = 0;
        At(ref a, fresh).rightEdge = edge;
        At(ref a, fresh).rightSlot = 1;
        CheckCircle(arc, ly);
        CheckCircle(copy, ly);
    }

    private void Reserve(int count)
    {
        if (arcCount + count > arcs.Length)
        {
            Grow(ref arcs, arcCount);
            Grow(ref heap, heapCount);
            Grow(ref heapIndex, arcCount);
        }
        if (edgeCount + count > edges.Length) Grow(ref edges, edgeCount);
    }

    private int NewArc(int site)
    {
        int id;
        if (freeArcs != None)
        {
            id = freeArcs;
            freeArcs = arcs[id].next;
        }
        else id = arcCount++;
        arcs[id] = new Arc { site = site, x = sx[site], y = sy[site] };
        heapIndex[id] = -1;
        return id;
    }

    private void RemoveArc(int m, double ly)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var mid = ref At(ref a, m);
        var l = mid.prev;
        var r = mid.next;
        ref var la = ref At(ref a, l);
        var vx = mid.centerX;
        var vy = mid.centerY;
        Fix(ref edges[la.rightEdge], la.rightSlot, vx, vy);
        Fix(ref edges[mid.rightEdge], mid.rightSlot, vx, vy);
        Invalidate(l);
        Invalidate(r);
        Delete(m);
        mid.next = freeArcs;
        freeArcs = m;

        if (edgeCount == edges.Length) Grow(ref edges, edgeCount);
        var edge = NewEdge(la.site, At(ref a, r).site);
        Fix(ref edges[edge], 0, vx, vy);
        la.rightEdge = edge;
        la.rightSlot = 1;
        CheckCircle(l, ly);
        CheckCircle(r, ly);
    }

    private void CheckCircle(int m, double ly)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var mid = ref At(ref a, m);
        var l = mid.prev;
        var r = mid.next;
        if (l == None || r == None) return;
        ref var c = ref At(ref a, r);
        if (At(ref a, l).site == c.site) return;
        // mid's px, py is the left arc's site.
        double aX = mid.px, aY = mid.py, bX = mid.x, bY = mid.y, cX = c.x, cY = c.y;
        // Only when the two breakpoints run towards each other does the middle arc vanish.
        var cross = (bX - aX) * (cY - aY) - (bY - aY) * (cX - aX);
        if (cross <= 0) return;

        var ax = aX - bX;
        var ay = aY - bY;
        var cx = cX - bX;
        var cy = cY - bY;
        var d = 2 * (ax * cy - ay * cx);
        if (d == 0) return;
        var aa = ax * ax + ay * ay;
        var cc = cx * cx + cy * cy;
        var ux = (cy * aa - ay * cc) / d;
        var uy = (ax * cc - cx * aa) / d;
        var centerX = ux + bX;
        var centerY = uy + bY;
        var top = centerY + Math.Sqrt(ux * ux + uy * uy);
        if (top < ly) top = ly; // rounding only: the event cannot lie behind the sweep

        mid.centerX = centerX;
        mid.centerY = centerY;
        PushCircle(m, centerX, top);
    }

    private void Invalidate(int arc)
    {
        var at = heapIndex[arc];
        if (at >= 0) RemoveEvent(at);
    }

    // ---- edges ----

    private int NewEdge(int left, int right)
    {
        var id = edgeCount++;
        edges[id] = new Edge { left = left, right = right };
        return id;
    }

    private static void Fix(ref Edge e, int slot, double x, double y)
    {
        if (slot == 0) { e.fixed0 = true; e.x0 = x; e.y0 = y; }
        else { e.fixed1 = true; e.x1 = x; e.y1 = y; }
    }

    /// <summary>The breakpoint between a (left) and b (right) leaves along the bisector with a on its left.</summary>
    private static void SetRay(ref Edge e, int slot, double ax, double ay, double bx, double by)
    {
        if (slot == 0) { e.fixed0 = false; e.x0 = ay - by; e.y0 = bx - ax; }
        else { e.fixed1 = false; e.x1 = ay - by; e.y1 = bx - ax; }
    }

    private List<VEdge> Clip(double minX, double minY, double maxX, double maxY)
    {
        var result = new List<VEdge>(edgeCount);
        for (var i = 0; i < edgeCount; i++)
        {
            ref var e = ref edges[i];
            double ox, oy, dx, dy, lo, hi;
            if (e.fixed0 && e.fixed1)
            {
                ox = e.x0; oy = e.y0; dx = e.x1 - ox; dy = e.y1 - oy; lo = 0; hi = 1;
            }
            else if (e.fixed0)
            {
                ox = e.x0; oy = e.y0; dx = e.x1; dy = e.y1; lo = 0; hi = double.PositiveInfinity;
            }
            else if (e.fixed1)
            {
                ox = e.x1; oy = e.y1; dx = -e.x0; dy = -e.y0; lo = double.NegativeInfinity; hi = 0;
            }
            else
            {
                ox = (sx[e.left] + sx[e.right]) / 2; oy = (sy[e.left] + sy[e.right]) / 2; dx = e.x1; dy = e.y1;
                lo = double.NegativeInfinity; hi = double.PositiveInfinity;
            }

            // Liang-Barsky, remembering which box line cut each end so that end can sit exactly on it.
            // Most edges lie inside the box; for those no box line cuts (the tests below are what the
            // divisions would find, without dividing) and both ends stay as they are.
            var q0 = ox - minX;
            var q1 = maxX - ox;
            var q2 = oy - minY;
            var q3 = maxY - oy;
            if (lo == 0 && hi == 1 && Inside(-dx, q0) && Inside(dx, q1) && Inside(-dy, q2) && Inside(dy, q3))
            {
                var from = new VPoint(Math.Clamp(ox + lo * dx, minX, maxX), Math.Clamp(oy + lo * dy, minY, maxY));
                var to = new VPoint(Math.Clamp(ox + hi * dx, minX, maxX), Math.Clamp(oy + hi * dy, minY, maxY));
                if (Math.Abs(from.X - to.X) < 1e-10 && Math.Abs(from.Y - to.Y) < 1e-10) continue;
                result.Add(new VEdge(from, to, sites[e.left], sites[e.right]));
                continue;
            }
            int loSide = -1, hiSide = -1;
            if (!ClipTo(-dx, q0, 0, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (!ClipTo(dx, q1, 1, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (!ClipTo(-dy, q2, 2, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (!ClipTo(dy, q3, 3, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (double.IsInfinity(lo) || double.IsInfinity(hi)) continue;

            var start = Place(ox + lo * dx, oy + lo * dy, loSide, minX, minY, maxX, maxY);
            var end = Place(ox + hi * dx, oy + hi * dy, hiSide, minX, minY, maxX, maxY);
            if (Math.Abs(start.X - end.X) < 1e-10 && Math.Abs(start.Y - end.Y) < 1e-10) continue;
            result.Add(new VEdge(start, end, sites[e.left], sites[e.right]));
        }
        return result;
    }

    /// <summary>
    /// True when <see cref="ClipTo"/> would leave the range 0..1 as it is: q / p is then not above 0 for
    /// p below 0, and not below 1 for p above 0 (q at least p means the rounded quotient is at least 1).
    /// </summary>
    private static bool Inside(double p, double q) => q >= 0 && (p <= 0 || q >= p);

    private static bool ClipTo(double p, double q, int side, ref double lo, ref double hi, ref int loSide, ref int hiSide)
    {
        if (p == 0) return q >= 0;
        var t = q / p;
        if (p < 0)
        {
            if (t > hi) return false;
            if (t > lo) { lo = t; loSide = side; }
        }
        else
        {
            if (t < lo) return false;
            if (t < hi) { hi = t; hiSide = side; }
        }
        return true;
    }

    private static VPoint Place(double x, double y, int side, double minX, double minY, double maxX, double maxY)
    {
        switch (side)
        {
            case 0: x = minX; break;
            case 1: x = maxX; break;
            case 2: y = minY; break;
            case 3: y = maxY; break;
        }
        // The other coordinate may stray past a corner by rounding.
        return new VPoint(Math.Clamp(x, minX, maxX), Math.Clamp(y, minY, maxY));
    }

    // ---- beach line geometry ----

    private static double ParabolaY(double fx, double fy, double x, double ly)
    {
        var dx = x - fx;
        return (dx * dx + fy * fy - ly * ly) / (2 * (fy - ly));
    }

    /// <summary>Where the arc of a (left) meets the arc of b (right) with the sweep line at ly.</summary>
    private static double Breakpoint(double ax, double ay, double bx, double by, double ly)
    {
        if (ay == by) return (ax + bx) / 2;
        if (ay == ly) return ax;
        if (by == ly) return bx;
        // With u = x - a.x, d = b.x - a.x and both foci's heights below the sweep pa, pb (negative),
        // the crossing solves (pb - pa) u^2 + 2 pa d u - pa (d^2 + pb (pb - pa)) = 0, whose
        // discriminant is 4 pa pb (d^2 + (pb - pa)^2). The root wanted is the one where the arc nearer
        // the sweep (the narrower one) begins or ends; each branch avoids cancelling digits.
        var pa = ay - ly;
        var pb = by - ly;
        var d = bx - ax;
        var span = pb - pa;
        var root = Math.Sqrt(pa * pb * (d * d + span * span));
        var u = d >= 0 ? -pa * (d * d + pb * span) / (root - pa * d) : (-pa * d - root) / span;
        return ax + u;
    }

    /// <summary>
    /// Given a left focus (ax, ay) and a right focus at height by below it, true when
    /// <see cref="Breakpoint"/> is sure to come out at least ax, so any x below ax is left of it. The left arc is then the
    /// narrower one and the breakpoint its right end. With every coordinate tame and the two heights
    /// apart after rounding (pb - pa below 0), each term of the formula is finite and nonzero with the
    /// signs that make u positive, so ax + u rounds to no less than ax; ay on the sweep gives ax itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool LeftOfBreakpoint(double ay, double by, double ly) => (by - ly) - (ay - ly) < 0;

    /// <summary>
    /// The arc above x: the last one, in beach-line order, whose left breakpoint is not right of x.
    /// One breakpoint per tree level. The last arc the search turned left at is the next one after the
    /// found arc, so its left breakpoint is the found arc's right one and needs no second working out.
    /// </summary>
    private int Find(double x, double ly, out double leftBreak, out double rightBreak, out bool rightKnown)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var node = root;
        var best = root;
        var tame = this.tame;
        leftBreak = double.NegativeInfinity;
        rightBreak = double.PositiveInfinity;
        rightKnown = true;
        while (node != None)
        {
            ref var n = ref Unsafe.Add(ref a, node);
            if (tame && x < n.px && n.py > n.y && n.prev != None && LeftOfBreakpoint(n.py, n.y, ly))
            {
                // Left of the breakpoint without working it out; the caller works it out if it needs it.
                rightKnown = false;
                node = n.left;
                continue;
            }
            var left = n.prev == None ? double.NegativeInfinity : Breakpoint(n.px, n.py, n.x, n.y, ly);
            if (x < left)
            {
                rightBreak = left;
                rightKnown = true;
                node = n.left;
            }
            else
            {
                best = node;
                leftBreak = left;
                node = n.right;
            }
        }
        return best;
    }

    // ---- circle event heap ----

    private static bool Before(in HeapEntry a, in HeapEntry b) => a.y < b.y || (a.y == b.y && a.x < b.x);

    private void PushCircle(int arc, double x, double y)
    {
        var i = heapCount++;
        heap[i] = new HeapEntry { y = y, x = x, arc = arc };
        heapIndex[arc] = i;
        SiftUp(i);
    }

    private void RemoveEvent(int i)
    {
        heapIndex[heap[i].arc] = -1;
        var last = heap[--heapCount];
        if (i == heapCount) return;
        heap[i] = last;
        heapIndex[last.arc] = i;
        // An entry that moved down is already after its new parent; only one that stayed may go up.
        if (SiftDown(i) == i && i > 0) SiftUp(i);
    }

    private void SiftUp(int i)
    {
        ref var h = ref MemoryMarshal.GetArrayDataReference(heap);
        ref var index = ref MemoryMarshal.GetArrayDataReference(heapIndex);
        var e = Unsafe.Add(ref h, i);
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            ref var p = ref Unsafe.Add(ref h, parent);
            if (!Before(e, p)) break;
            Unsafe.Add(ref h, i) = p;
            Unsafe.Add(ref index, p.arc) = i;
            i = parent;
        }
        Unsafe.Add(ref h, i) = e;
        Unsafe.Add(ref index, e.arc) = i;
    }

    /// <summary>Moves the entry at i down to its place and returns where it ends.</summary>
    private int SiftDown(int i)
    {
        ref var h = ref MemoryMarshal.GetArrayDataReference(heap);
        ref var index = ref MemoryMarshal.GetArrayDataReference(heapIndex);
        var count = heapCount;
        var e = Unsafe.Add(ref h, i);
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(Unsafe.Add(ref h, child + 1), Unsafe.Add(ref h, child))) child++;
            ref var c = ref Unsafe.Add(ref h, child);
            if (!Before(c, e)) break;
            Unsafe.Add(ref h, i) = c;
            Unsafe.Add(ref index, c.arc) = i;
            i = child;
        }
        Unsafe.Add(ref h, i) = e;
        Unsafe.Add(ref index, e.arc) = i;
        return i;
    }

    // ---- red-black tree of arcs, threaded by prev/next ----

    private int First()
    {
        if (root == None) return None;
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var n = root;
        while (At(ref a, n).left != None) n = At(ref a, n).left;
        return n;
    }

    /// <summary>Puts <paramref name="fresh"/> right after <paramref name="node"/> in beach-line order (first when None).</summary>
    private void InsertAfter(int node, int fresh)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var f = ref At(ref a, fresh);
        f.left = f.right = None;
        f.red = true;
        if (node == None)
        {
            var first = First();
            f.next = first;
            f.prev = None;
            if (first == None) { root = fresh; f.parent = None; }
            else
            {
                ref var fi = ref At(ref a, first);
                fi.prev = fresh;
                fi.px = f.x;
                fi.py = f.y;
                fi.left = fresh;
                f.parent = first;
            }
        }
        else
        {
            ref var n = ref At(ref a, node);
            f.prev = node;
            f.px = n.x;
            f.py = n.y;
            f.next = n.next;
            if (n.next != None)
            {
                ref var after = ref At(ref a, n.next);
                after.prev = fresh;
                after.px = f.x;
                after.py = f.y;
            }
            n.next = fresh;
            if (n.right == None) { n.right = fresh; f.parent = node; }
            else
            {
                var s = n.right;
                while (At(ref a, s).left != None) s = At(ref a, s).left;
                At(ref a, s).left = fresh;
                f.parent = s;
            }
        }
        InsertFixup(fresh);
    }

    private void InsertFixup(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        while (At(ref a, At(ref a, z).parent).red)
        {
            var p = At(ref a, z).parent;
            var gp = At(ref a, p).parent;
            if (p == At(ref a, gp).left)
            {
                var y = At(ref a, gp).right;
                if (At(ref a, y).red)
                {
                    At(ref a, p).red = false; At(ref a, y).red = false; At(ref a, gp).red = true; z = gp;
                }
                else
                {
                    if (z == At(ref a, p).right) { z = p; RotateLeft(z); }
                    p = At(ref a, z).parent;
                    gp = At(ref a, p).parent;
                    At(ref a, p).red = false; At(ref a, gp).red = true; RotateRight(gp);
                }
            }
            else
            {
                var y = At(ref a, gp).left;
                if (At(ref a, y).red)
                {
                    At(ref a, p).red = false; At(ref a, y).red = false; At(ref a, gp).red = true; z = gp;
                }
                else
                {
                    if (z == At(ref a, p).left) { z = p; RotateRight(z); }
                    p = At(ref a, z).parent;
                    gp = At(ref a, p).parent;
                    At(ref a, p).red = false; At(ref a, gp).red = true; RotateLeft(gp);
                }
            }
        }
        At(ref a, root).red = false;
    }

    private void Delete(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var zn = ref At(ref a, z);
        if (zn.prev != None) At(ref a, zn.prev).next = zn.next;
        if (zn.next != None)
        {
            ref var after = ref At(ref a, zn.next);
            after.prev = zn.prev;
            if (zn.prev != None)
            {
                after.px = At(ref a, zn.prev).x;
                after.py = At(ref a, zn.prev).y;
            }
        }
        zn.prev = zn.next = None;

        var y = z;
        var yWasRed = zn.red;
        int x;
        if (zn.left == None) { x = zn.right; Transplant(z, zn.right); }
        else if (zn.right == None) { x = zn.left; Transplant(z, zn.left); }
        else
        {
            y = zn.right;
            while (At(ref a, y).left != None) y = At(ref a, y).left;
            yWasRed = At(ref a, y).red;
            x = At(ref a, y).right;
            if (At(ref a, y).parent == z) At(ref a, x).parent = y;
            else
            {
                Transplant(y, At(ref a, y).right);
                At(ref a, y).right = zn.right;
                At(ref a, At(ref a, y).right).parent = y;
            }
            Transplant(z, y);
            At(ref a, y).left = zn.left;
            At(ref a, At(ref a, y).left).parent = y;
            At(ref a, y).red = zn.red;
        }
        if (!yWasRed) DeleteFixup(x);
        At(ref a, None).parent = None;
        At(ref a, None).red = false;
    }

    private void DeleteFixup(int x)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        while (x != root && !At(ref a, x).red)
        {
            var p = At(ref a, x).parent;
            if (x == At(ref a, p).left)
            {
                var w = At(ref a, p).right;
                if (At(ref a, w).red) { At(ref a, w).red = false; At(ref a, p).red = true; RotateLeft(p); w = At(ref a, p).right; }
                if (!At(ref a, At(ref a, w).left).red && !At(ref a, At(ref a, w).right).red) { At(ref a, w).red = true; x = p; }
                else
                {
                    if (!At(ref a, At(ref a, w).right).red) { At(ref a, At(ref a, w).left).red = false; At(ref a, w).red = true; RotateRight(w); w = At(ref a, p).right; }
                    At(ref a, w).red = At(ref a, p).red; At(ref a, p).red = false; At(ref a, At(ref a, w).right).red = false; RotateLeft(p); x = root;
                }
            }
            else
            {
                var w = At(ref a, p).left;
                if (At(ref a, w).red) { At(ref a, w).red = false; At(ref a, p).red = true; RotateRight(p); w = At(ref a, p).left; }
                if (!At(ref a, At(ref a, w).right).red && !At(ref a, At(ref a, w).left).red) { At(ref a, w).red = true; x = p; }
                else
                {
                    if (!At(ref a, At(ref a, w).left).red) { At(ref a, At(ref a, w).right).red = false; At(ref a, w).red = true; RotateLeft(w); w = At(ref a, p).left; }
                    At(ref a, w).red = At(ref a, p).red; At(ref a, p).red = false; At(ref a, At(ref a, w).left).red = false; RotateRight(p); x = root;
                }
            }
        }
        At(ref a, x).red = false;
    }

    private void Transplant(int u, int v)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var up = At(ref a, u).parent;
        if (up == None) root = v;
        else if (u == At(ref a, up).left) At(ref a, up).left = v;
        else At(ref a, up).right = v;
        At(ref a, v).parent = up;
    }

    private void RotateLeft(int x)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var y = At(ref a, x).right;
        var yl = At(ref a, y).left;
        At(ref a, x).right = yl;
        if (yl != None) At(ref a, yl).parent = x;
        var xp = At(ref a, x).parent;
        At(ref a, y).parent = xp;
        if (xp == None) root = y;
        else if (x == At(ref a, xp).left) At(ref a, xp).left = y;
        else At(ref a, xp).right = y;
        At(ref a, y).left = x;
        At(ref a, x).parent = y;
    }

    private void RotateRight(int x)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var y = At(ref a, x).left;
        var yr = At(ref a, y).right;
        At(ref a, x).left = yr;
        if (yr != None) At(ref a, yr).parent = x;
        var xp = At(ref a, x).parent;
        At(ref a, y).parent = xp;
        if (xp == None) root = y;
        else if (x == At(ref a, xp).right) At(ref a, xp).right = y;
        else At(ref a, xp).left = y;
        At(ref a, y).right = x;
        At(ref a, x).parent = y;
    }
}
