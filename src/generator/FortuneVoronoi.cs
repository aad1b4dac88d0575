/// <summary>
/// Voronoi diagram by Fortune's sweep line. The line moves up through the sites (increasing y); the
/// beach line is a linked list of arcs, searched from its left end for the arc above a new site;
/// circle events sit in a binary heap and leave it as soon as their arc changes. Edges come out
/// clipped to the box, and every end made by clipping lies exactly on the box line it was cut at.
/// </summary>
/// <remarks>
/// Levels have at most a few hundred pieces, whose beach line holds a few dozen arcs at a time, so a
/// walk along the list is quick enough; sets that keep nearly every arc on the beach line (sites on a
/// circle) make it quadratic, which only shows at thousands of sites.
/// </remarks>
public sealed partial class FortuneVoronoi
{
    // Below this the sweep treats two x values as one place (a site right under a breakpoint).
    private const double SameX = 1e-9;

    private sealed class Arc
    {
        public readonly int Site;
        public readonly double X, Y;
        public Arc? Prev, Next;
        // The breakpoint between this arc and Next traces this end of this edge.
        public Edge RightEdge = null!;
        public int RightSlot;
        // The pending vertex and the sweep height of its event, when the arc has one.
        public double CenterX, CenterY, EventY;
        public int HeapIndex = -1;

        public Arc(int site, FortuneSite place)
        {
            Site = site;
            X = place.X;
            Y = place.Y;
        }
    }

    private sealed class Edge
    {
        // Each end is a fixed vertex or, once the sweep is over, a ray to infinity (x, y then a direction).
        public double X0, Y0, X1, Y1;
        public bool Fixed0, Fixed1;
        public readonly int Left, Right;

        public Edge(int left, int right)
        {
            Left = left;
            Right = right;
        }

        public void Fix(int slot, double x, double y)
        {
            if (slot == 0) { Fixed0 = true; X0 = x; Y0 = y; }
            else { Fixed1 = true; X1 = x; Y1 = y; }
        }

        /// <summary>The breakpoint between a (left) and b (right) leaves along the bisector with a on its left.</summary>
        public void SetRay(int slot, double ax, double ay, double bx, double by)
        {
            if (slot == 0) { Fixed0 = false; X0 = ay - by; Y0 = bx - ax; }
            else { Fixed1 = false; X1 = ay - by; Y1 = bx - ax; }
        }
    }

    // The distinct sites in sweep order.
    private readonly FortuneSite[] sites;
    private readonly List<Edge> edges = new();
    private readonly List<Arc> heap = new();
    private Arc? head;

    private FortuneVoronoi(FortuneSite[] sites) => this.sites = sites;

    /// <summary>
    /// The diagram of <paramref name="sites"/> clipped to the box. Sites at one place count once, as the
    /// first of them given; a site without a place (NaN) has no cell.
    /// </summary>
    public static List<VEdge> Run(IReadOnlyList<FortuneSite> sites, double minX, double minY, double maxX, double maxY)
    {
        var run = new FortuneVoronoi(SweepOrder(sites));
        run.Sweep();
        return run.Clip(minX, minY, maxX, maxY);
    }

    /// <summary>Up the sweep, and left to right along a row (-0 and 0 as one); of sites at one place the first given stays.</summary>
    private static FortuneSite[] SweepOrder(IReadOnlyList<FortuneSite> given)
    {
        var placed = new List<(FortuneSite site, int at)>(given.Count);
        for (var i = 0; i < given.Count; i++)
            if (!double.IsNaN(given[i].X) && !double.IsNaN(given[i].Y)) placed.Add((given[i], i));
        placed.Sort((a, b) =>
        {
            var byPlace = a.site.Y < b.site.Y ? -1 : a.site.Y > b.site.Y ? 1 : a.site.X.CompareTo(b.site.X);
            return byPlace != 0 ? byPlace : a.at.CompareTo(b.at);
        });
        var distinct = new List<FortuneSite>(placed.Count);
        foreach (var (site, _) in placed)
        {
            if (distinct.Count > 0 && distinct[^1].X == site.X && distinct[^1].Y == site.Y) continue;
            distinct.Add(site);
        }
        return distinct.ToArray();
    }

    private void Sweep()
    {
        var next = 0;
        while (true)
        {
            // On a tie the circle goes first: a site on the circle then meets a plain breakpoint.
            if (next < sites.Length && (heap.Count == 0 || sites[next].Y + SameX < heap[0].EventY))
            {
                AddSite(next++);
            }
            else if (heap.Count > 0)
            {
                var top = heap[0];
                RemoveEvent(0);
                RemoveArc(top);
            }
            else break;
        }

        // What is left on the beach line runs off to infinity.
        for (var arc = head; arc?.Next != null; arc = arc.Next)
            arc.RightEdge.SetRay(arc.RightSlot, arc.X, arc.Y, arc.Next.X, arc.Next.Y);
    }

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

    private static double RightBreak(Arc arc, double ly) => Breakpoint(arc.X, arc.Y, arc.Next!.X, arc.Next.Y, ly);

    /// <summary>The arc above x: the last one, in beach-line order, whose left breakpoint is not right of x.</summary>
    private Arc Find(double x, double ly)
    {
        var arc = head!;
        while (arc.Next != null && x >= RightBreak(arc, ly)) arc = arc.Next;
        return arc;
    }

    // ---- events ----

    private void AddSite(int site)
    {
        var fresh = new Arc(site, sites[site]);
        if (head == null)
        {
            head = fresh;
            return;
        }

        var x = fresh.X;
        var ly = fresh.Y;
        var above = Find(x, ly);

        if (above.Y == ly && above.Next == null)
        {
            // Still on the first row: every arc is a vertical ray, so the new one just joins on the right
            // and the edge between them is a full vertical line.
            InsertAfter(above, fresh);
            var line = NewEdge(above.Site, site);
            above.RightEdge = line;
            above.RightSlot = 0;
            line.SetRay(1, x, ly, above.X, above.Y);
            return;
        }

        Arc? l = null, r = null;
        if (above.Prev != null && Math.Abs(x - RightBreak(above.Prev, ly)) <= SameX * Math.Max(1, Math.Abs(x))) { l = above.Prev; r = above; }
        else if (above.Next != null && Math.Abs(x - RightBreak(above, ly)) <= SameX * Math.Max(1, Math.Abs(x))) { l = above; r = above.Next; }

        if (l != null && r != null)
        {
            // Right under a breakpoint: the edge between l and r ends here and two new edges leave from this vertex.
            Invalidate(l);
            Invalidate(r);
            var vx = x;
            var vy = r.Y < ly ? ParabolaY(r.X, r.Y, vx, ly) : ParabolaY(l.X, l.Y, vx, ly);
            l.RightEdge.Fix(l.RightSlot, vx, vy);
            InsertAfter(l, fresh);
            var e1 = NewEdge(l.Site, site);
            e1.Fix(0, vx, vy);
            l.RightEdge = e1;
            l.RightSlot = 1;
            var e2 = NewEdge(site, r.Site);
            e2.Fix(0, vx, vy);
            fresh.RightEdge = e2;
            fresh.RightSlot = 1;
            CheckCircle(l, ly);
            CheckCircle(r, ly);
            return;
        }

        // The common case: the arc above splits in two around the new one.
        Invalidate(above);
        var copy = new Arc(above.Site, sites[above.Site]) { RightEdge = above.RightEdge, RightSlot = above.RightSlot };
        InsertAfter(above, copy);
        InsertAfter(above, fresh);
        var edge = NewEdge(above.Site, site);
        above.RightEdge = edge;
        above.RightSlot = 0;
        fresh.RightEdge = edge;
        fresh.RightSlot = 1;
        CheckCircle(above, ly);
        CheckCircle(copy, ly);
    }

    private void RemoveArc(Arc mid)
    {
        var l = mid.Prev!;
        var r = mid.Next!;
        var vx = mid.CenterX;
        var vy = mid.CenterY;
        l.RightEdge.Fix(l.RightSlot, vx, vy);
        mid.RightEdge.Fix(mid.RightSlot, vx, vy);
        Invalidate(l);
        Invalidate(r);
        l.Next = r;
        r.Prev = l;

        var edge = NewEdge(l.Site, r.Site);
        edge.Fix(0, vx, vy);
        l.RightEdge = edge;
        l.RightSlot = 1;
        CheckCircle(l, mid.EventY);
        CheckCircle(r, mid.EventY);
    }

    private void CheckCircle(Arc mid, double ly)
    {
        var l = mid.Prev;
        var r = mid.Next;
        if (l == null || r == null || l.Site == r.Site) return;
        double aX = l.X, aY = l.Y, bX = mid.X, bY = mid.Y, cX = r.X, cY = r.Y;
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

        mid.CenterX = centerX;
        mid.CenterY = centerY;
        mid.EventY = top;
        PushEvent(mid);
    }

    private void Invalidate(Arc arc)
    {
        if (arc.HeapIndex >= 0) RemoveEvent(arc.HeapIndex);
    }

    /// <summary>Puts <paramref name="fresh"/> right after <paramref name="arc"/> in beach-line order.</summary>
    private static void InsertAfter(Arc arc, Arc fresh)
    {
        fresh.Prev = arc;
        fresh.Next = arc.Next;
        if (arc.Next != null) arc.Next.Prev = fresh;
        arc.Next = fresh;
    }

    private Edge NewEdge(int left, int right)
    {
        var edge = new Edge(left, right);
        edges.Add(edge);
        return edge;
    }
}
