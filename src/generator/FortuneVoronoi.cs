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
/// the beach line is a list of arcs, and the arc above a new site is found by walking from an arc
/// lately made near its x (a table by x keeps those); circle events sit in a binary heap and leave
/// it as soon as their arc changes. Edges come out clipped to the box, and every end made by
/// clipping lies exactly on the box line it was cut at.
/// </summary>
/// <remarks>
/// Arcs, edges and events live in plain arrays addressed by index, so a run allocates a handful of
/// arrays and the output instead of an object per arc and per edge; arcs that leave the beach line
/// are reused, which keeps them few and warm in the cache. For scattered sites the walk is a step or
/// less; sets that keep a long beach line whose arcs drift (sites on a circle, or in one narrow
/// column) would walk further, so there the arcs go over to a red-black tree midway.
/// </remarks>
public sealed class FortuneVoronoi
{
    // Below this the sweep treats two x values as one place (a site right under a breakpoint).
    private const double SameX = 1e-9;

    // Arc slot 0 is "no arc" for the prev/next links and for the hints.
    private const int None = 0;

    private struct Arc
    {
        // The site's place and that of the arc before it: a step of the search reads only these and
        // the link, so one arc is all it touches per step.
        public double x, y, px, py;
        public int prev, next;
        // Tree links, used only once the beach line has gone over to a tree (see Find).
        public int left, right, parent;
        public bool red;
        public int site;
        // The breakpoint between this arc and next traces this end of this edge.
        public int rightEdge, rightSlot;
        // The pending vertex when the arc has an event.
        public double centerX, centerY;
        // Which arc this slot holds: slots are reused, and a hint names the arc it was left for.
        public int born;
    }

    private struct Edge
    {
        // Each end is a fixed vertex or, once the sweep is over, a ray to infinity (x, y then a direction).
        public double x0, y0, x1, y1;
        public int left, right;
        public bool fixed0, fixed1;
    }

    /// <summary>An arc left in the table by x, and which of the arcs held by that slot it was.</summary>
    private struct Hint
    {
        public int arc, born;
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
    private int head = None;
    // Once walks grow long the arcs are also kept in a red-black tree, searched from its root.
    private bool tree;
    private int root = None;
    private long walks, siteEvents;

    /// <summary>For tests: this thread's runs keep their beach line in the tree from the start.</summary>
    [ThreadStatic] internal static bool TreeFromStart;
    // Where to start looking for the arc above an x: for each stretch of x, an arc made there lately.
    private Hint[] hints = [];
    private int births;
    private int hintCount;
    private double hintOrigin, hintScale;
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
        arcs[None] = default; // pooled arrays come back dirty; "no arc" must point nowhere and be no hint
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
        ArrayPool<Hint>.Shared.Return(hints);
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
        run.SetUpHints();
        run.Sweep();
        var edges = run.Clip(minX, minY, maxX, maxY);
        run.ReturnArrays();
        return edges;
    }

    /// <summary>A site on its way into sweep order: its place and where it was given.</summary>
    private struct SortItem
    {
        public double y, x;
        public int given;
    }

    /// <summary>Up the sweep, and left to right along a row (-0 and 0 as one).</summary>
    private readonly struct SweepOrder : IComparer<SortItem>
    {
        public int Compare(SortItem a, SortItem b) => a.y < b.y ? -1 : a.y > b.y ? 1 : a.x.CompareTo(b.x);
    }

    private void SortSites(IReadOnlyList<FortuneSite> input)
    {
        var n = input.Count;
        // A list is read in place; any other collection is copied out once.
        FortuneSite[]? copy = null;
        ReadOnlySpan<FortuneSite> given;
        if (input is List<FortuneSite> list) given = CollectionsMarshal.AsSpan(list);
        else
        {
            copy = ArrayPool<FortuneSite>.Shared.Rent(n);
            for (var i = 0; i < n; i++) copy[i] = input[i];
            given = copy.AsSpan(0, n);
        }
        var items = ArrayPool<SortItem>.Shared.Rent(n);
        var m = 0;
        double lo = double.PositiveInfinity, hi = double.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            var s = given[i];
            if (double.IsNaN(s.X) || double.IsNaN(s.Y)) continue; // no place, no cell
            items[m++] = new SortItem { y = s.Y, x = s.X, given = i };
            if (double.IsFinite(s.Y))
            {
                lo = Math.Min(lo, s.Y);
                hi = Math.Max(hi, s.Y);
            }
        }
        var sorted = ArrayPool<SortItem>.Shared.Rent(Math.Max(1, m));
        BucketSort(items, sorted, m, lo, hi);

        sites = ArrayPool<FortuneSite>.Shared.Rent(m);
        sx = ArrayPool<double>.Shared.Rent(m);
        sy = ArrayPool<double>.Shared.Rent(m);
        var count = 0;
        var kept = -1;
        for (var i = 0; i < m; i++)
        {
            ref var item = ref sorted[i];
            var at = item.given;
            if (count > 0 && sx[count - 1] == item.x && sy[count - 1] == item.y)
            {
                // Sites at one place count once: the first of them given stands for all.
                if (at < kept)
                {
                    sites[count - 1] = given[at];
                    sx[count - 1] = item.x;
                    sy[count - 1] = item.y;
                    kept = at;
                }
                continue;
            }
            sites[count] = given[at];
            tame &= Tame(item.x) && Tame(item.y);
            sx[count] = item.x;
            sy[count] = item.y;
            kept = at;
            count++;
        }
        siteCount = count;
        if (copy != null) ArrayPool<FortuneSite>.Shared.Return(copy, clearArray: true);
        ArrayPool<SortItem>.Shared.Return(items);
        ArrayPool<SortItem>.Shared.Return(sorted);
    }

    private static readonly double TameMin = Math.ScaleB(1, -100), TameMax = Math.ScaleB(1, 100);

    private static bool Tame(double v)
    {
        var m = Math.Abs(v);
        return m == 0 || (m >= TameMin && m <= TameMax);
    }

    /// <summary>
    /// Sorts items[0..n) into sorted by height, then x. The heights spread into n buckets by where they
    /// fall between lo and hi (a monotone map, so the buckets come in order), and each bucket is sorted
    /// on its own: scattered sites leave a site or two a bucket, and a crowded bucket gets a full sort.
    /// </summary>
    private static void BucketSort(SortItem[] items, SortItem[] sorted, int n, double lo, double hi)
    {
        var scale = n / (hi - lo);
        if (n < 32 || !double.IsFinite(scale) || !double.IsFinite(lo))
        {
            Array.Copy(items, sorted, n);
            sorted.AsSpan(0, n).Sort(new SweepOrder());
            return;
        }
        var starts = ArrayPool<int>.Shared.Rent(n + 1);
        var buckets = ArrayPool<int>.Shared.Rent(n);
        Array.Clear(starts, 0, n + 1);
        for (var i = 0; i < n; i++)
        {
            // Infinite heights land in the first or last bucket.
            var b = Slot((items[i].y - lo) * scale, n);
            buckets[i] = b;
            starts[b + 1]++;
        }
        for (var b = 0; b < n; b++) starts[b + 1] += starts[b];
        for (var i = 0; i < n; i++) sorted[starts[buckets[i]]++] = items[i];
        // starts[b] is now where bucket b ends.
        var from = 0;
        for (var b = 0; b < n; b++)
        {
            var to = starts[b];
            var length = to - from;
            if (length > 16) sorted.AsSpan(from, length).Sort(new SweepOrder());
            else if (length > 1) InsertionSort(sorted, from, to);
            from = to;
        }
        ArrayPool<int>.Shared.Return(starts);
        ArrayPool<int>.Shared.Return(buckets);
    }

    private static void InsertionSort(SortItem[] items, int from, int to)
    {
        var order = new SweepOrder();
        for (var i = from + 1; i < to; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= from && order.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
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
        for (var arc = head; arc != None && At(ref a, arc).next != None; arc = At(ref a, arc).next)
        {
            ref var l = ref At(ref a, arc);
            ref var r = ref At(ref a, l.next);
            SetRay(ref edges[l.rightEdge], l.rightSlot, l.x, l.y, r.x, r.y);
        }
    }

    // Arc indices come only from the list and the hints, so the sweep reads arcs without bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Arc At(ref Arc first, int index) => ref Unsafe.Add(ref first, index);

    // ---- events ----

    private void AddSite(int site)
    {
        // Room for every arc and edge this event makes, so no array moves under the refs below.
        Reserve(2);
        var fresh = NewArc(site);
        if (head == None)
        {
            InsertAfter(None, fresh);
            SetHint(sx[site], fresh);
            return;
        }

        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var x = sx[site];
        var ly = sy[site];
        if (TreeFromStart && !tree) BuildTree();
        var arc = Find(x, ly, out var leftBreak, out var rightBreak);
        ref var above = ref At(ref a, arc);

        if (above.y == ly && above.next == None)
        {
            // Still on the first row: every arc is a vertical ray, so the new one just joins on the right
            // and the edge between them is a full vertical line.
            InsertAfter(arc, fresh);
            SetHint(x, fresh);
            var line = NewEdge(above.site, site);
            above.rightEdge = line;
            above.rightSlot = 0;
            SetRay(ref edges[line], 1, x, ly, above.x, above.y);
            return;
        }

        int l = None, r = None;
        // Find leaves out the breakpoints it did not need to work out.
        if (above.prev != None && double.IsNaN(leftBreak)) leftBreak = Breakpoint(above.px, above.py, above.x, above.y, ly);
        if (above.prev != None && Math.Abs(x - leftBreak) <= SameX * Math.Max(1, Math.Abs(x))) { l = above.prev; r = arc; }
        else if (above.next != None)
        {
            if (double.IsNaN(rightBreak))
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
            SetHint(x, fresh);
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
        SetHint(x, fresh);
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
        Unlink(m);
        mid.born = 0;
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
        // Sites so nearly in line that the center lies beyond the doubles never meet.
        if (!double.IsFinite(centerX) || !double.IsFinite(centerY)) return;
        var radius = Math.Sqrt(ux * ux + uy * uy);
        if (double.IsInfinity(radius)) radius = double.Hypot(ux, uy);
        // The top of the circle, where the sweep meets the event. With the center below b the plain sum
        // center + radius cancels (for sites nearly in a row the circle is huge and its top a hair above
        // b), so it is taken as b's height plus the rise ux^2 / (radius - uy), which cancels nothing.
        double top;
        if (uy < 0)
        {
            var square = ux * ux;
            var span = radius - uy;
            top = bY + (double.IsFinite(square) && double.IsFinite(span) ? square / span : ux * (ux / radius) / (1 - uy / radius));
        }
        else top = centerY + radius;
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
            // A cut end is worked out from the end that stays, when one does: the other may be a vertex far
            // off (nearly collinear sites), whose rounding would otherwise carry into the box.
            var flipped = lo == 0 && hi == 1 && !InBox(e.x0, e.y0, minX, minY, maxX, maxY) && InBox(e.x1, e.y1, minX, minY, maxX, maxY);
            if (flipped)
            {
                ox = e.x1; oy = e.y1; dx = e.x0 - ox; dy = e.y0 - oy;
                q0 = ox - minX;
                q1 = maxX - ox;
                q2 = oy - minY;
                q3 = maxY - oy;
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
            if (flipped) (start, end) = (end, start);
            result.Add(new VEdge(start, end, sites[e.left], sites[e.right]));
        }
        return result;
    }

    private static bool InBox(double x, double y, double minX, double minY, double maxX, double maxY) =>
        x >= minX && x <= maxX && y >= minY && y <= maxY;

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
    /// The mirror case: the right arc is the narrower one and the breakpoint lies at or left of its
    /// focus bx, so any x from bx on is right of it. A site within rounding of the breakpoint is caught
    /// by the caller's check against the breakpoint itself, which it then works out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RightOfBreakpoint(double ay, double by, double ly) => (by - ly) - (ay - ly) > 0;

    private void SetUpHints()
    {
        // About as many stretches as the beach line has arcs (it holds some sqrt(n) of them at a time).
        var count = Math.Max(1, 2 * (int)Math.Sqrt(siteCount));
        double lo = double.PositiveInfinity, hi = double.NegativeInfinity;
        for (var i = 0; i < siteCount; i++)
        {
            lo = Math.Min(lo, sx[i]);
            hi = Math.Max(hi, sx[i]);
        }
        var scale = count / (hi - lo);
        if (!double.IsFinite(scale) || !double.IsFinite(lo))
        {
            count = 1;
            scale = 0;
            lo = 0;
        }
        hints = ArrayPool<Hint>.Shared.Rent(count);
        Array.Clear(hints, 0, count);
        hintCount = count;
        hintOrigin = lo;
        hintScale = scale;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int HintSlot(double x) => Slot((x - hintOrigin) * hintScale, hintCount);

    /// <summary>The slot of 0..count that a place t along them falls in; t past either end (or NaN) takes the nearer end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(double t, int count) => t >= count ? count - 1 : t > 0 ? (int)t : 0;

    private void SetHint(double x, int arc) => hints[HintSlot(x)] = new Hint { arc = arc, born = arcs[arc].born };

    private bool Live(in Hint hint) => hint.born != 0 && arcs[hint.arc].born == hint.born;

    /// <summary>
    /// The arc above x: the last one, in beach-line order, whose left breakpoint is not right of x.
    /// The walk starts at an arc made near x lately and steps along the beach line, a breakpoint a step.
    /// A breakpoint the walk could pass without working it out comes back as NaN.
    /// </summary>
    private int Find(double x, double ly, out double leftBreak, out double rightBreak)
    {
        if (tree) return TreeFind(x, ly, out leftBreak, out rightBreak);
        var found = Walk(x, ly, out leftBreak, out rightBreak, out var steps);
        // Scattered sites walk a step or less a site. Sets whose long beach line drifts away from the
        // hints (sites on a circle, or in one narrow column) would walk some sqrt(n) steps a site: past a
        // few steps a site on average the arcs go into a tree, whose search stays logarithmic.
        walks += steps;
        if (++siteEvents > 64 && walks > 4 * siteEvents) BuildTree();
        return found;
    }

    private int Walk(double x, double ly, out double leftBreak, out double rightBreak, out int steps)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        steps = 0;
        var slot = HintSlot(x);
        var node = hints[slot].arc;
        if (!Live(hints[slot]))
        {
            // That arc is gone: the nearest stretch with a live one, else the first arc.
            node = head;
            for (var d = 1; d < hintCount; d++)
            {
                var lo = slot - d;
                var hi = slot + d;
                if (lo < 0 && hi >= hintCount) break;
                if (lo >= 0 && Live(hints[lo])) { node = hints[lo].arc; break; }
                if (hi < hintCount && Live(hints[hi])) { node = hints[hi].arc; break; }
            }
        }
        ref var n = ref At(ref a, node);
        var bp = double.NegativeInfinity;
        if (n.prev != None && LeftOfLeftBreak(ref n, x, ly, out bp))
        {
            do
            {
                rightBreak = bp;
                steps++;
                node = n.prev;
                n = ref At(ref a, node);
            }
            while (n.prev != None && LeftOfLeftBreak(ref n, x, ly, out bp));
            leftBreak = n.prev == None ? double.NegativeInfinity : bp;
            return node;
        }
        leftBreak = n.prev == None ? double.NegativeInfinity : bp;
        while (n.next != None)
        {
            ref var after = ref At(ref a, n.next);
            if (LeftOfLeftBreak(ref after, x, ly, out bp))
            {
                rightBreak = bp;
                return node;
            }
            node = n.next;
            steps++;
            n = ref after;
            leftBreak = bp;
        }
        rightBreak = double.PositiveInfinity;
        return node;
    }

    /// <summary>
    /// The same arc found down the tree, one breakpoint per level. The last arc the search turned left
    /// at is the next one after the found arc, so its left breakpoint is the found arc's right one.
    /// </summary>
    private int TreeFind(double x, double ly, out double leftBreak, out double rightBreak)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var node = root;
        var best = root;
        leftBreak = double.NegativeInfinity;
        rightBreak = double.PositiveInfinity;
        while (node != None)
        {
            ref var n = ref At(ref a, node);
            var bp = double.NegativeInfinity;
            if (n.prev != None && LeftOfLeftBreak(ref n, x, ly, out bp))
            {
                rightBreak = bp;
                node = n.left;
            }
            else
            {
                best = node;
                leftBreak = bp;
                node = n.right;
            }
        }
        return best;
    }

    /// <summary>
    /// Whether x is left of the breakpoint between arc n and the one before it. Where the narrower
    /// arc's focus settles it no square root is taken and the breakpoint comes back as NaN.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool LeftOfLeftBreak(ref Arc n, double x, double ly, out double bp)
    {
        if (tame)
        {
            if (x < n.px && n.py > n.y && LeftOfBreakpoint(n.py, n.y, ly)) { bp = double.NaN; return true; }
            if (x >= n.x && n.y > n.py && RightOfBreakpoint(n.py, n.y, ly)) { bp = double.NaN; return false; }
        }
        bp = Breakpoint(n.px, n.py, n.x, n.y, ly);
        return x < bp;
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

    // ---- the beach line: arcs threaded by prev/next ----

    /// <summary>Puts <paramref name="fresh"/> right after <paramref name="node"/> in beach-line order (first when None).</summary>
    private void InsertAfter(int node, int fresh)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var f = ref At(ref a, fresh);
        f.born = ++births;
        if (node == None)
        {
            f.prev = None;
            f.next = head;
            if (head != None)
            {
                ref var first = ref At(ref a, head);
                first.prev = fresh;
                first.px = f.x;
                first.py = f.y;
            }
            head = fresh;
            return;
        }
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
        if (tree) TreeInsertAfter(node, fresh);
    }

    private void Unlink(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var zn = ref At(ref a, z);
        if (zn.prev != None) At(ref a, zn.prev).next = zn.next;
        else head = zn.next;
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
        if (tree) TreeDelete(z);
    }

    // ---- the red-black tree over the same arcs ----

    /// <summary>Builds a balanced tree of the beach line as it stands: black down to the last full level, red below it.</summary>
    private void BuildTree()
    {
        var count = 0;
        for (var arc = head; arc != None; arc = arcs[arc].next) count++;
        var order = ArrayPool<int>.Shared.Rent(Math.Max(1, count));
        count = 0;
        for (var arc = head; arc != None; arc = arcs[arc].next) order[count++] = arc;
        var deepest = count == 0 ? 0 : System.Numerics.BitOperations.Log2((uint)count);
        root = Build(order, 0, count - 1, None, 0, deepest);
        arcs[root].red = false;
        arcs[None] = arcs[None] with { left = None, right = None, parent = None, red = false };
        ArrayPool<int>.Shared.Return(order);
        tree = true;
    }

    private int Build(int[] order, int lo, int hi, int parent, int depth, int deepest)
    {
        if (lo > hi) return None;
        var mid = lo + (hi - lo) / 2;
        var node = order[mid];
        ref var n = ref arcs[node];
        n.parent = parent;
        n.red = depth == deepest && depth > 0;
        n.left = Build(order, lo, mid - 1, node, depth + 1, deepest);
        arcs[node].right = Build(order, mid + 1, hi, node, depth + 1, deepest);
        return node;
    }

    private void TreeInsertAfter(int node, int fresh)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var f = ref At(ref a, fresh);
        f.left = f.right = None;
        f.red = true;
        if (node == None)
        {
            // first in beach-line order: left of the leftmost arc
            var first = root;
            while (At(ref a, first).left != None) first = At(ref a, first).left;
            At(ref a, first).left = fresh;
            f.parent = first;
        }
        else if (At(ref a, node).right == None)
        {
            At(ref a, node).right = fresh;
            f.parent = node;
        }
        else
        {
            var s = At(ref a, node).right;
            while (At(ref a, s).left != None) s = At(ref a, s).left;
            At(ref a, s).left = fresh;
            f.parent = s;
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

    private void TreeDelete(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var zn = ref At(ref a, z);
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

