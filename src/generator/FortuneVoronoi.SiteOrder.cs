using System.Buffers;
using System.Runtime.InteropServices;

// The sites put into sweep order, and whether their coordinates are tame enough for the search's shortcuts.
public sealed partial class FortuneVoronoi
{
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
}
