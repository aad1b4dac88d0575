// Edges of the diagram and their clipping to the box.
public sealed partial class FortuneVoronoi
{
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
}
