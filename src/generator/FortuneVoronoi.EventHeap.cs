// The heap of pending circle events: at most one per arc, earliest sweep height first (then x), each
// arc knowing its place in the heap so its event can leave as soon as the arc changes.
public sealed partial class FortuneVoronoi
{
    private static bool Before(Arc a, Arc b) => a.EventY < b.EventY || (a.EventY == b.EventY && a.CenterX < b.CenterX);

    private void PushEvent(Arc arc)
    {
        heap.Add(arc);
        SiftUp(heap.Count - 1);
    }

    private void RemoveEvent(int i)
    {
        heap[i].HeapIndex = -1;
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        if (i == heap.Count) return;
        heap[i] = last;
        last.HeapIndex = i;
        // An entry that moved down is already after its new parent; only one that stayed may go up.
        if (SiftDown(i) == i && i > 0) SiftUp(i);
    }

    private void SiftUp(int i)
    {
        var e = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = heap[parent];
            if (!Before(e, p)) break;
            heap[i] = p;
            p.HeapIndex = i;
            i = parent;
        }
        heap[i] = e;
        e.HeapIndex = i;
    }

    /// <summary>Moves the entry at i down to its place and returns where it ends.</summary>
    private int SiftDown(int i)
    {
        var e = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heap.Count) break;
            if (child + 1 < heap.Count && Before(heap[child + 1], heap[child])) child++;
            var c = heap[child];
            if (!Before(c, e)) break;
            heap[i] = c;
            c.HeapIndex = i;
            i = child;
        }
        heap[i] = e;
        e.HeapIndex = i;
        return i;
    }
}
