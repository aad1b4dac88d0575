using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

// Finding the arc above a new site: the beach line's breakpoints, the table of recent arcs by x, the walk and the tree search.
public sealed partial class FortuneVoronoi
{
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
}
