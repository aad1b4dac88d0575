using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

// The heap of pending circle events.
public sealed partial class FortuneVoronoi
{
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
}
