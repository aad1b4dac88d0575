using System.Numerics;

namespace ferrix.Tangrove;

/// <summary>
/// Where the tray's pieces sit: rows of pieces at their true sizes (one scale for all), each row as
/// tall as its tallest piece and centred, rows stacked from the top, and a new page when a page is
/// full. Pieces keep their order, so a piece that comes back takes the place it left.
/// Free of scene objects, so the rule can be checked on its own.
/// </summary>
public static class TrayPacking
{
    /// <summary>One piece's place: its page and its centre from the page's top-left corner (y downward).</summary>
    public readonly record struct Slot(int Page, Vector2 Centre);

    /// <summary>
    /// Lays out pieces of <paramref name="sizes"/> (grid units) at <paramref name="scale"/> tray units per
    /// grid unit on pages of <paramref name="page"/> (tray units), <paramref name="gap"/> between pieces.
    /// Pieces go tallest first (ties in their own order) into rows as tall as the row's first piece; a
    /// piece low enough stacks under the one before it in the same column. Writes one slot per piece
    /// into <paramref name="slots"/> (in the pieces' own order) and returns the pages used (at least 1).
    /// <paramref name="order"/> is scratch of the same length. A piece too big for a page alone gets a page of its own.
    /// </summary>
    public static int Pack(ReadOnlySpan<Vector2> sizes, float scale, Vector2 page, float gap, Span<Slot> slots, Span<int> order)
    {
        var n = sizes.Length;
        for (var i = 0; i < n; i++) order[i] = i;
        // insertion sort, stable: tallest first, then by width, then in the pieces' order
        for (var i = 1; i < n; i++)
        {
            var key = order[i];
            var j = i - 1;
            while (j >= 0 && Before(sizes[key], key, sizes[order[j]], order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = key;
        }
        var pageIndex = 0;
        var top = 0f;
        var at = 0;
        while (at < n)
        {
            var rowHeight = sizes[order[at]].Y * scale;
            if (top > 0f && top + gap + rowHeight > page.Y)
            {
                pageIndex++;
                top = 0f;
            }
            var rowTop = top > 0f ? top + gap : 0f;
            // columns from the left: each as wide as its widest piece, pieces stacked while the row's height allows
            var rowStart = at;
            var x = 0f;
            var colX = 0f;
            var colWidth = 0f;
            var colUsed = 0f;
            var colStart = at;
            while (at < n)
            {
                var size = sizes[order[at]] * scale;
                if (colWidth > 0f && colUsed + gap + size.Y <= rowHeight + 1e-3f && colX + MathF.Max(colWidth, size.X) <= page.X + 1e-3f)
                {
                    // under the piece above, in the same column
                    slots[order[at]] = new Slot(pageIndex, new Vector2(0, -(rowTop + colUsed + gap + size.Y * 0.5f)));
                    colUsed += gap + size.Y;
                    colWidth = MathF.Max(colWidth, size.X);
                    // the column's pieces share its middle
                    for (var k = colStart; k <= at; k++)
                        slots[order[k]] = slots[order[k]] with { Centre = new Vector2(colX + colWidth * 0.5f, slots[order[k]].Centre.Y) };
                    x = colX + colWidth;
                    at++;
                    continue;
                }
                var left = colWidth > 0f ? x + gap : 0f;
                if (at > rowStart && left + size.X > page.X + 1e-3f) break;
                colX = left;
                colStart = at;
                colWidth = size.X;
                colUsed = size.Y;
                slots[order[at]] = new Slot(pageIndex, new Vector2(colX + size.X * 0.5f, -(rowTop + size.Y * 0.5f)));
                x = colX + colWidth;
                at++;
            }
            // the row in the middle of the page's width
            var shift = (page.X - x) * 0.5f;
            for (var k = rowStart; k < at; k++)
                slots[order[k]] = slots[order[k]] with { Centre = slots[order[k]].Centre + new Vector2(shift, 0) };
            top = rowTop + rowHeight;
        }
        var pages = pageIndex + 1;
        // each page's rows sit in the middle of its height
        for (var p = 0; p < pages; p++)
        {
            var used = 0f;
            for (var k = 0; k < n; k++)
                if (slots[k].Page == p) used = MathF.Max(used, -slots[k].Centre.Y + sizes[k].Y * scale * 0.5f);
            var down = MathF.Max(0f, (page.Y - used) * 0.5f);
            for (var k = 0; k < n; k++)
                if (slots[k].Page == p) slots[k] = slots[k] with { Centre = slots[k].Centre - new Vector2(0, down) };
        }
        return pages;
    }

    private static bool Before(Vector2 a, int ia, Vector2 b, int ib) =>
        a.Y != b.Y ? a.Y > b.Y : a.X != b.X ? a.X > b.X : ia < ib;

    /// <summary>
    /// The tray's scale: the largest in [<paramref name="minScale"/>, <paramref name="maxScale"/>] at which
    /// the pieces fit on one page; when they do not fit on one even at <paramref name="minScale"/>, that
    /// scale, so the pages are as few as they can be. Returns the scale and the pages at it.
    /// </summary>
    public static (float scale, int pages) ChooseScale(ReadOnlySpan<Vector2> sizes, float minScale, float maxScale, Vector2 page, float gap,
        Span<Slot> scratch, Span<int> order)
    {
        maxScale = MathF.Max(minScale, maxScale);
        var pages = Pack(sizes, minScale, page, gap, scratch, order);
        if (pages > 1) return (minScale, pages);
        if (Pack(sizes, maxScale, page, gap, scratch, order) == 1) return (maxScale, 1);
        float lo = minScale, hi = maxScale;
        // the largest scale still on one page, to a thousandth of the range
        while (hi - lo > (maxScale - minScale) * 1e-3f)
        {
            var mid = (lo + hi) * 0.5f;
            if (Pack(sizes, mid, page, gap, scratch, order) == 1) lo = mid;
            else hi = mid;
        }
        return (lo, 1);
    }
}
