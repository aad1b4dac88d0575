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
public sealed partial class FortuneVoronoi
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
}
