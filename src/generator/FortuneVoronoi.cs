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
public sealed class FortuneVoronoi
{
    // Below this the sweep treats two x values as one place (a site right under a breakpoint).
    private const double SameX = 1e-9;

    private sealed class Arc
    {
        public FortuneSite site = null!;
        // The site's place, kept on the arc: the beach-line search reads it at every step.
        public double x, y;
        public Arc? prev, next;
        public Arc left = null!, right = null!, parent = null!;
        public bool red;
        // The arc's place in the event heap's side arrays; its pending vertex when it has an event.
        public int id;
        public double centerX, centerY;
        // The breakpoint between this arc and next traces this end of this edge.
        public EdgeBuilder? rightEdge;
        public int rightSlot;
    }

    private sealed class EdgeBuilder
    {
        public readonly FortuneSite left, right;
        // Each end is a fixed vertex or, once the sweep is over, a ray to infinity (x, y then a direction).
        public double x0, y0, x1, y1;
        public bool fixed0, fixed1;

        public EdgeBuilder(FortuneSite left, FortuneSite right)
        {
            this.left = left;
            this.right = right;
        }
    }

    /// <summary>
    /// A pending circle event: at most one per arc, removed as soon as its arc changes, so the heap
    /// holds only live events. Entries are plain values (moving them needs no GC barrier); each arc's
    /// position in the heap is kept by arc id.
    /// </summary>
    private struct HeapEntry
    {
        public double y, x;
        public int arc;
    }

    private readonly Arc nil = new();
    private Arc root;
    private readonly List<EdgeBuilder> edges = new();
    private HeapEntry[] heap = new HeapEntry[64];
    private int heapCount;
    private Arc[] arcs = new Arc[64];
    private int[] heapIndex = new int[64];
    private int arcCount;

    private FortuneVoronoi()
    {
        nil.left = nil.right = nil.parent = nil;
        root = nil;
    }

    /// <summary>The diagram of <paramref name="sites"/> clipped to the box; sites at one place count once.</summary>
    public static List<VEdge> Run(IReadOnlyList<FortuneSite> sites, double minX, double minY, double maxX, double maxY)
    {
        var run = new FortuneVoronoi();
        run.Sweep(sites);
        return run.Clip(minX, minY, maxX, maxY);
    }

    private void Sweep(IReadOnlyList<FortuneSite> input)
    {
        var sites = new FortuneSite[input.Count];
        var keys = new double[input.Count];
        for (var i = 0; i < sites.Length; i++)
        {
            sites[i] = input[i];
            keys[i] = input[i].Y;
        }
        Array.Sort(keys, sites);
        // Sites of one row go left to right (the row's keys are reused for their x values).
        for (var start = 0; start < sites.Length;)
        {
            var end = start + 1;
            while (end < sites.Length && keys[end] == keys[start]) end++;
            if (end - start > 1)
            {
                for (var i = start; i < end; i++) keys[i] = sites[i].X;
                Array.Sort(keys, sites, start, end - start);
            }
            start = end;
        }

        var next = 0;
        FortuneSite? last = null;
        while (true)
        {
            var hasCircle = heapCount > 0;
            // On a tie the circle goes first: a site on the circle then meets a plain breakpoint.
            if (next < sites.Length && (!hasCircle || sites[next].Y + SameX < heap[0].y))
            {
                var site = sites[next++];
                if (last != null && last.X == site.X && last.Y == site.Y) continue;
                last = site;
                AddSite(site);
            }
            else if (hasCircle)
            {
                var top = heap[0];
                var arc = arcs[top.arc];
                RemoveEvent(0);
                RemoveArc(arc, top.y);
            }
            else break;
        }

        // What is left on the beach line runs off to infinity.
        for (var arc = First(); arc?.next != null; arc = arc.next)
        {
            var a = arc.site;
            var b = arc.next.site;
            SetRay(arc.rightEdge!, arc.rightSlot, a, b);
        }
    }

    // ---- events ----

    private void AddSite(FortuneSite site)
    {
        var fresh = NewArc(site);
        if (root == nil)
        {
            InsertAfter(null, fresh);
            return;
        }

        var ly = site.Y;
        var arc = Find(site.X, ly, out var leftBreak, out var rightBreak);

        if (arc.site.Y == ly && arc.next == null)
        {
            // Still on the first row: every arc is a vertical ray, so the new one just joins on the right
            // and the edge between them is a full vertical line.
            InsertAfter(arc, fresh);
            var line = NewEdge(arc.site, site);
            arc.rightEdge = line;
            arc.rightSlot = 0;
            SetRay(line, 1, site, arc.site);
            return;
        }

        Arc? l = null, r = null;
        if (arc.prev != null && Math.Abs(site.X - leftBreak) <= SameX * Math.Max(1, Math.Abs(site.X))) { l = arc.prev; r = arc; }
        else if (arc.next != null && Math.Abs(site.X - rightBreak) <= SameX * Math.Max(1, Math.Abs(site.X))) { l = arc; r = arc.next; }

        if (l != null && r != null)
        {
            // Right under a breakpoint: the edge between l and r ends here and two new edges leave from this vertex.
            Invalidate(l);
            Invalidate(r);
            var focus = r.site.Y < ly ? r.site : l.site;
            var vx = site.X;
            var vy = ParabolaY(focus, vx, ly);
            Fix(l.rightEdge!, l.rightSlot, vx, vy);
            InsertAfter(l, fresh);
            var e1 = NewEdge(l.site, site);
            Fix(e1, 0, vx, vy);
            l.rightEdge = e1;
            l.rightSlot = 1;
            var e2 = NewEdge(site, r.site);
            Fix(e2, 0, vx, vy);
            fresh.rightEdge = e2;
            fresh.rightSlot = 1;
            CheckCircle(l, ly);
            CheckCircle(r, ly);
            return;
        }

        // The common case: the arc above splits in two around the new one.
        Invalidate(arc);
        var copy = NewArc(arc.site);
        copy.rightEdge = arc.rightEdge;
        copy.rightSlot = arc.rightSlot;
        InsertAfter(arc, copy);
        InsertAfter(arc, fresh);
        var edge = NewEdge(arc.site, site);
        arc.rightEdge = edge;
        arc.rightSlot = 0;
        fresh.rightEdge = edge;
        fresh.rightSlot = 1;
        CheckCircle(arc, ly);
        CheckCircle(copy, ly);
    }

    private Arc NewArc(FortuneSite site)
    {
        if (arcCount == arcs.Length)
        {
            Array.Resize(ref arcs, arcs.Length * 2);
            Array.Resize(ref heapIndex, arcs.Length);
        }
        var arc = new Arc { site = site, x = site.X, y = site.Y, left = nil, right = nil, parent = nil, id = arcCount++ };
        arcs[arc.id] = arc;
        heapIndex[arc.id] = -1;
        return arc;
    }

    private void RemoveArc(Arc m, double ly)
    {
        var l = m.prev!;
        var r = m.next!;
        var vx = m.centerX;
        var vy = m.centerY;
        Fix(l.rightEdge!, l.rightSlot, vx, vy);
        Fix(m.rightEdge!, m.rightSlot, vx, vy);
        Invalidate(l);
        Invalidate(r);
        Delete(m);

        var edge = NewEdge(l.site, r.site);
        Fix(edge, 0, vx, vy);
        l.rightEdge = edge;
        l.rightSlot = 1;
        CheckCircle(l, ly);
        CheckCircle(r, ly);
    }

    private void CheckCircle(Arc m, double ly)
    {
        var l = m.prev;
        var r = m.next;
        if (l == null || r == null || l.site == r.site) return;
        var a = l.site;
        var b = m.site;
        var c = r.site;
        // Only when the two breakpoints run towards each other does the middle arc vanish.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross <= 0) return;

        var ax = a.X - b.X;
        var ay = a.Y - b.Y;
        var cx = c.X - b.X;
        var cy = c.Y - b.Y;
        var d = 2 * (ax * cy - ay * cx);
        if (d == 0) return;
        var aa = ax * ax + ay * ay;
        var cc = cx * cx + cy * cy;
        var ux = (cy * aa - ay * cc) / d;
        var uy = (ax * cc - cx * aa) / d;
        var centerX = ux + b.X;
        var centerY = uy + b.Y;
        var top = centerY + Math.Sqrt(ux * ux + uy * uy);
        if (top < ly) top = ly; // rounding only: the event cannot lie behind the sweep

        m.centerX = centerX;
        m.centerY = centerY;
        PushCircle(m.id, centerX, top);
    }

    private void Invalidate(Arc arc)
    {
        var at = heapIndex[arc.id];
        if (at >= 0) RemoveEvent(at);
    }

    // ---- edges ----

    private EdgeBuilder NewEdge(FortuneSite left, FortuneSite right)
    {
        var e = new EdgeBuilder(left, right);
        edges.Add(e);
        return e;
    }

    private static void Fix(EdgeBuilder e, int slot, double x, double y)
    {
        if (slot == 0) { e.fixed0 = true; e.x0 = x; e.y0 = y; }
        else { e.fixed1 = true; e.x1 = x; e.y1 = y; }
    }

    /// <summary>The breakpoint between a (left) and b (right) leaves along the bisector with a on its left.</summary>
    private static void SetRay(EdgeBuilder e, int slot, FortuneSite a, FortuneSite b)
    {
        if (slot == 0) { e.fixed0 = false; e.x0 = a.Y - b.Y; e.y0 = b.X - a.X; }
        else { e.fixed1 = false; e.x1 = a.Y - b.Y; e.y1 = b.X - a.X; }
    }

    private List<VEdge> Clip(double minX, double minY, double maxX, double maxY)
    {
        var result = new List<VEdge>(edges.Count);
        foreach (var e in edges)
        {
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
                ox = (e.left.X + e.right.X) / 2; oy = (e.left.Y + e.right.Y) / 2; dx = e.x1; dy = e.y1;
                lo = double.NegativeInfinity; hi = double.PositiveInfinity;
            }

            // Liang-Barsky, remembering which box line cut each end so that end can sit exactly on it.
            int loSide = -1, hiSide = -1;
            if (!ClipTo(-dx, ox - minX, 0, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (!ClipTo(dx, maxX - ox, 1, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (!ClipTo(-dy, oy - minY, 2, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (!ClipTo(dy, maxY - oy, 3, ref lo, ref hi, ref loSide, ref hiSide)) continue;
            if (double.IsInfinity(lo) || double.IsInfinity(hi)) continue;

            var start = Place(ox + lo * dx, oy + lo * dy, loSide, minX, minY, maxX, maxY);
            var end = Place(ox + hi * dx, oy + hi * dy, hiSide, minX, minY, maxX, maxY);
            if (Math.Abs(start.X - end.X) < 1e-10 && Math.Abs(start.Y - end.Y) < 1e-10) continue;
            result.Add(new VEdge(start, end, e.left, e.right));
        }
        return result;
    }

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

    private static double ParabolaY(FortuneSite focus, double x, double ly)
    {
        var dx = x - focus.X;
        return (dx * dx + focus.Y * focus.Y - ly * ly) / (2 * (focus.Y - ly));
    }

    /// <summary>Where the arc of a (left) meets the arc of b (right) with the sweep line at ly.</summary>
    private static double Breakpoint(Arc left, Arc right, double ly)
    {
        double ax = left.x, ay = left.y, bx = right.x, by = right.y;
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
    /// The arc above x: the last one, in beach-line order, whose left breakpoint is not right of x.
    /// One breakpoint per tree level; the arc's right breakpoint is worked out once at the end.
    /// </summary>
    private Arc Find(double x, double ly, out double leftBreak, out double rightBreak)
    {
        var node = root;
        var best = root;
        leftBreak = double.NegativeInfinity;
        while (node != nil)
        {
            var left = node.prev == null ? double.NegativeInfinity : Breakpoint(node.prev, node, ly);
            if (x < left) node = node.left;
            else
            {
                best = node;
                leftBreak = left;
                node = node.right;
            }
        }
        rightBreak = best.next == null ? double.PositiveInfinity : Breakpoint(best, best.next, ly);
        return best;
    }

    // ---- circle event heap ----

    private static bool Before(in HeapEntry a, in HeapEntry b) => a.y < b.y || (a.y == b.y && a.x < b.x);

    private void PushCircle(int arc, double x, double y)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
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
        SiftDown(i);
        SiftUp(heapIndex[last.arc]);
    }

    private void SiftUp(int i)
    {
        var e = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(e, heap[parent])) break;
            heap[i] = heap[parent];
            heapIndex[heap[i].arc] = i;
            i = parent;
        }
        heap[i] = e;
        heapIndex[e.arc] = i;
    }

    private void SiftDown(int i)
    {
        var e = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], e)) break;
            heap[i] = heap[child];
            heapIndex[heap[i].arc] = i;
            i = child;
        }
        heap[i] = e;
        heapIndex[e.arc] = i;
    }

    // ---- red-black tree of arcs, threaded by prev/next ----

    private Arc? First()
    {
        if (root == nil) return null;
        var n = root;
        while (n.left != nil) n = n.left;
        return n;
    }

    /// <summary>Puts <paramref name="fresh"/> right after <paramref name="node"/> in beach-line order (first when null).</summary>
    private void InsertAfter(Arc? node, Arc fresh)
    {
        fresh.left = fresh.right = nil;
        fresh.red = true;
        if (node == null)
        {
            var first = First();
            fresh.next = first;
            fresh.prev = null;
            if (first != null) first.prev = fresh;
            if (first == null) { root = fresh; fresh.parent = nil; }
            else { first.left = fresh; fresh.parent = first; }
        }
        else
        {
            fresh.prev = node;
            fresh.next = node.next;
            if (node.next != null) node.next.prev = fresh;
            node.next = fresh;
            if (node.right == nil) { node.right = fresh; fresh.parent = node; }
            else
            {
                var s = node.right;
                while (s.left != nil) s = s.left;
                s.left = fresh;
                fresh.parent = s;
            }
        }
        InsertFixup(fresh);
    }

    private void InsertFixup(Arc z)
    {
        while (z.parent.red)
        {
            var gp = z.parent.parent;
            if (z.parent == gp.left)
            {
                var y = gp.right;
                if (y.red)
                {
                    z.parent.red = false; y.red = false; gp.red = true; z = gp;
                }
                else
                {
                    if (z == z.parent.right) { z = z.parent; RotateLeft(z); }
                    z.parent.red = false; z.parent.parent.red = true; RotateRight(z.parent.parent);
                }
            }
            else
            {
                var y = gp.left;
                if (y.red)
                {
                    z.parent.red = false; y.red = false; gp.red = true; z = gp;
                }
                else
                {
                    if (z == z.parent.left) { z = z.parent; RotateRight(z); }
                    z.parent.red = false; z.parent.parent.red = true; RotateLeft(z.parent.parent);
                }
            }
        }
        root.red = false;
    }

    private void Delete(Arc z)
    {
        if (z.prev != null) z.prev.next = z.next;
        if (z.next != null) z.next.prev = z.prev;
        z.prev = z.next = null;

        var y = z;
        var yWasRed = y.red;
        Arc x;
        if (z.left == nil) { x = z.right; Transplant(z, z.right); }
        else if (z.right == nil) { x = z.left; Transplant(z, z.left); }
        else
        {
            y = z.right;
            while (y.left != nil) y = y.left;
            yWasRed = y.red;
            x = y.right;
            if (y.parent == z) x.parent = y;
            else
            {
                Transplant(y, y.right);
                y.right = z.right;
                y.right.parent = y;
            }
            Transplant(z, y);
            y.left = z.left;
            y.left.parent = y;
            y.red = z.red;
        }
        if (!yWasRed) DeleteFixup(x);
        nil.parent = nil;
        nil.red = false;
    }

    private void DeleteFixup(Arc x)
    {
        while (x != root && !x.red)
        {
            if (x == x.parent.left)
            {
                var w = x.parent.right;
                if (w.red) { w.red = false; x.parent.red = true; RotateLeft(x.parent); w = x.parent.right; }
                if (!w.left.red && !w.right.red) { w.red = true; x = x.parent; }
                else
                {
                    if (!w.right.red) { w.left.red = false; w.red = true; RotateRight(w); w = x.parent.right; }
                    w.red = x.parent.red; x.parent.red = false; w.right.red = false; RotateLeft(x.parent); x = root;
                }
            }
            else
            {
                var w = x.parent.left;
                if (w.red) { w.red = false; x.parent.red = true; RotateRight(x.parent); w = x.parent.left; }
                if (!w.right.red && !w.left.red) { w.red = true; x = x.parent; }
                else
                {
                    if (!w.left.red) { w.right.red = false; w.red = true; RotateLeft(w); w = x.parent.left; }
                    w.red = x.parent.red; x.parent.red = false; w.left.red = false; RotateRight(x.parent); x = root;
                }
            }
        }
        x.red = false;
    }

    private void Transplant(Arc u, Arc v)
    {
        if (u.parent == nil) root = v;
        else if (u == u.parent.left) u.parent.left = v;
        else u.parent.right = v;
        v.parent = u.parent;
    }

    private void RotateLeft(Arc x)
    {
        var y = x.right;
        x.right = y.left;
        if (y.left != nil) y.left.parent = x;
        y.parent = x.parent;
        if (x.parent == nil) root = y;
        else if (x == x.parent.left) x.parent.left = y;
        else x.parent.right = y;
        y.left = x;
        x.parent = y;
    }

    private void RotateRight(Arc x)
    {
        var y = x.left;
        x.left = y.right;
        if (y.right != nil) y.right.parent = x;
        y.parent = x.parent;
        if (x.parent == nil) root = y;
        else if (x == x.parent.right) x.parent.right = y;
        else x.parent.left = y;
        y.right = x;
        x.parent = y;
    }
}
