// Clipping the diagram's edges to the box.
public sealed partial class FortuneVoronoi
{
    private List<VEdge> Clip(double minX, double minY, double maxX, double maxY)
    {
        var result = new List<VEdge>(edges.Count);
        foreach (var e in edges)
        {
            double ox, oy, dx, dy, lo, hi;
            if (e.Fixed0 && e.Fixed1)
            {
                ox = e.X0; oy = e.Y0; dx = e.X1 - ox; dy = e.Y1 - oy; lo = 0; hi = 1;
            }
            else if (e.Fixed0)
            {
                ox = e.X0; oy = e.Y0; dx = e.X1; dy = e.Y1; lo = 0; hi = double.PositiveInfinity;
            }
            else if (e.Fixed1)
            {
                ox = e.X1; oy = e.Y1; dx = -e.X0; dy = -e.Y0; lo = double.NegativeInfinity; hi = 0;
            }
            else
            {
                ox = (sites[e.Left].X + sites[e.Right].X) / 2; oy = (sites[e.Left].Y + sites[e.Right].Y) / 2; dx = e.X1; dy = e.Y1;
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
                result.Add(new VEdge(from, to, sites[e.Left], sites[e.Right]));
                continue;
            }
            // A cut end is worked out from the end that stays, when one does: the other may be a vertex far
            // off (nearly collinear sites), whose rounding would otherwise carry into the box.
            var flipped = lo == 0 && hi == 1 && !InBox(e.X0, e.Y0, minX, minY, maxX, maxY) && InBox(e.X1, e.Y1, minX, minY, maxX, maxY);
            if (flipped)
            {
                ox = e.X1; oy = e.Y1; dx = e.X0 - ox; dy = e.Y0 - oy;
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
            result.Add(new VEdge(start, end, sites[e.Left], sites[e.Right]));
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
