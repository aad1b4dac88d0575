/*
 * Keeps the arcs of the beach line in order, as a linked list and, once BuildTree has run, as a
 * red-black tree whose in-order walk is meant to follow that list. Both structures live in the
 * same arcs array and link by index. InsertAfter and Unlink are the entry points for changes: they
 * relink the list, and the tree flag decides whether the tree routines are called as well. Those
 * place a node by its neighbour, without comparing coordinates, then restore the colours with
 * rotations. The slot arcs[None] stands for every absent child and for the root's parent, and has
 * to stay black.
 */
using System.Buffers;
using System.Runtime.InteropServices;

// The beach line's arcs: the prev/next list and the red-black tree kept over it once walks grow long.
public sealed partial class FortuneVoronoi
{
    /// <summary>Puts <paramref name="fresh"/> right after <paramref name="node"/> in beach-line order (first when None).</summary>
    private void InsertAfter(int node, int fresh)
    {
        // The reference points into the array arcs holds now, so arcs must not be replaced while
        // it is in use.
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var f = ref At(ref a, fresh);
        // Grows with each insertion, so a slot that is inserted again carries a new number.
        f.born = ++births;
        if (node == None)
        {
            f.prev = None;
            f.next = head;
            if (head != None)
            {
                ref var first = ref At(ref a, head);
                first.prev = fresh;
                first.px = f.x;
                first.py = f.y;
            }
            head = fresh;
            return;
        }
        ref var n = ref At(ref a, node);
        f.prev = node;
        // px and py copy the place of the previous arc's site, so whatever changes prev must
        // refresh them, here and in the arc that follows.
        f.px = n.x;
        f.py = n.y;
        f.next = n.next;
        if (n.next != None)
        {
            ref var after = ref At(ref a, n.next);
            after.prev = fresh;
            after.px = f.x;
            after.py = f.y;
        }
        n.next = fresh;
        if (tree) TreeInsertAfter(node, fresh);
    }

    private void Unlink(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var zn = ref At(ref a, z);
        if (zn.prev != None) At(ref a, zn.prev).next = zn.next;
        else head = zn.next;
        if (zn.next != None)
        {
            // The follower's copied px and py must now come from the arc before z. If z was the
            // head, the follower has no previous arc and its copy is left alone.
            ref var after = ref At(ref a, zn.next);
            after.prev = zn.prev;
            if (zn.prev != None)
            {
                after.px = At(ref a, zn.prev).x;
                after.py = At(ref a, zn.prev).y;
            }
        }
        // Cleared only after both neighbours are joined, since the steps above still read these
        // links.
        zn.prev = zn.next = None;
        if (tree) TreeDelete(z);
    }

    // ---- the red-black tree over the same arcs ----

    /// <summary>Builds a balanced tree of the beach line as it stands: black down to the last full level, red below it.</summary>
    private void BuildTree()
    {
        var count = 0;
        for (var arc = head; arc != None; arc = arcs[arc].next) count++;
        var order = ArrayPool<int>.Shared.Rent(Math.Max(1, count));
        count = 0;
        for (var arc = head; arc != None; arc = arcs[arc].next) order[count++] = arc;
        // Depth of the lowest level, counting the root as 0: 5 arcs give Log2(5) = 2, and so do 7.
        var deepest = count == 0 ? 0 : System.Numerics.BitOperations.Log2((uint)count);
        // The bounds come from count because a rented array may be longer than asked for.
        root = Build(order, 0, count - 1, None, 0, deepest);
        arcs[root].red = false;
        // The fixups read colours through None without checking for it, so the slot must be black
        // and carry no old links.
        arcs[None] = arcs[None] with { left = None, right = None, parent = None, red = false };
        ArrayPool<int>.Shared.Return(order);
        tree = true;
    }

    private int Build(int[] order, int lo, int hi, int parent, int depth, int deepest)
    {
        if (lo > hi) return None;
        // The middle arc becomes the parent, earlier ones go left and later ones right, which
        // keeps list order. For 5 arcs, index 2 is the root, 0 and 3 its children, and 1 and 4 lie
        // below them.
        var mid = lo + (hi - lo) / 2;
        var node = order[mid];
        ref var n = ref arcs[node];
        n.parent = parent;
        // Halving fills all levels above the deepest, so with only that level red every path has
        // the same number of blacks. A lone root stays black through the depth test.
        n.red = depth == deepest && depth > 0;
        n.left = Build(order, lo, mid - 1, node, depth + 1, deepest);
        arcs[node].right = Build(order, mid + 1, hi, node, depth + 1, deepest);
        return node;
    }

    private void TreeInsertAfter(int node, int fresh)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var f = ref At(ref a, fresh);
        f.left = f.right = None;
        // A red node leaves the black counts unchanged, so the only rule it can break is that a
        // red node has no red parent.
        f.red = true;
        if (node == None)
        {
            // first in beach-line order: left of the leftmost arc
            var first = root;
            while (At(ref a, first).left != None) first = At(ref a, first).left;
            At(ref a, first).left = fresh;
            f.parent = first;
        }
        else if (At(ref a, node).right == None)
        {
            At(ref a, node).right = fresh;
            f.parent = node;
        }
        else
        {
            // With a right subtree present, the place directly after node is left of that
            // subtree's leftmost arc.
            var s = At(ref a, node).right;
            while (At(ref a, s).left != None) s = At(ref a, s).left;
            At(ref a, s).left = fresh;
            f.parent = s;
        }
        InsertFixup(fresh);
    }

    private void InsertFixup(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        // A red parent is never the root, which is black, so the grandparent read below is a real
        // arc. At the root the loop stops because None is black.
        while (At(ref a, At(ref a, z).parent).red)
        {
            var p = At(ref a, z).parent;
            var gp = At(ref a, p).parent;
            if (p == At(ref a, gp).left)
            {
                var y = At(ref a, gp).right;
                if (At(ref a, y).red)
                {
                    // With a red uncle, recolouring is enough here, but gp is now red and may
                    // clash with its own parent, so the check moves up two levels.
                    At(ref a, p).red = false; At(ref a, y).red = false; At(ref a, gp).red = true; z = gp;
                }
                else
                {
                    // An inner child is first rotated to the outside, because the single rotation
                    // at gp only mends an outer one. The rotation changes the parents, hence p and
                    // gp are read again.
                    if (z == At(ref a, p).right) { z = p; RotateLeft(z); }
                    p = At(ref a, z).parent;
                    gp = At(ref a, p).parent;
                    At(ref a, p).red = false; At(ref a, gp).red = true; RotateRight(gp);
                }
            }
            else
            {
                // Mirror image of the branch above, with left and right exchanged.
                var y = At(ref a, gp).left;
                if (At(ref a, y).red)
                {
                    At(ref a, p).red = false; At(ref a, y).red = false; At(ref a, gp).red = true; z = gp;
                }
                else
                {
                    if (z == At(ref a, p).left) { z = p; RotateRight(z); }
                    p = At(ref a, z).parent;
                    gp = At(ref a, p).parent;
                    At(ref a, p).red = false; At(ref a, gp).red = true; RotateLeft(gp);
                }
            }
        }
        // Recolouring may have reddened the root; blackening it adds one black to every path
        // alike.
        At(ref a, root).red = false;
    }

    private void TreeDelete(int z)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        ref var zn = ref At(ref a, z);
        var y = z;
        // y is the node whose position disappears and x the one that moves into it. The colour
        // lost at that position decides whether a fixup is needed.
        var yWasRed = zn.red;
        int x;
        if (zn.left == None) { x = zn.right; Transplant(z, zn.right); }
        else if (zn.right == None) { x = zn.left; Transplant(z, zn.left); }
        else
        {
            // With two children, the next arc in order takes z's place. It has no left child, so
            // it can be lifted out by moving up its right one.
            y = zn.right;
            while (At(ref a, y).left != None) y = At(ref a, y).left;
            yWasRed = At(ref a, y).red;
            x = At(ref a, y).right;
            // x may be None; its parent is set even so, because DeleteFixup climbs from there.
            if (At(ref a, y).parent == z) At(ref a, x).parent = y;
            else
            {
                Transplant(y, At(ref a, y).right);
                At(ref a, y).right = zn.right;
                At(ref a, At(ref a, y).right).parent = y;
            }
            Transplant(z, y);
            At(ref a, y).left = zn.left;
            At(ref a, At(ref a, y).left).parent = y;
            // y takes over z's colour, so black counts change only where y used to be.
            At(ref a, y).red = zn.red;
        }
        if (!yWasRed) DeleteFixup(x);
        // Undoes the temporary parent given to the shared slot during the deletion.
        At(ref a, None).parent = None;
        At(ref a, None).red = false;
    }

    /// <summary>
    /// Paths through x are one black short. The loop moves that shortage up or settles it by
    /// rotation, and a red x ends it by turning black.
    /// </summary>
    private void DeleteFixup(int x)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        while (x != root && !At(ref a, x).red)
        {
            var p = At(ref a, x).parent;
            if (x == At(ref a, p).left)
            {
                var w = At(ref a, p).right;
                // A red sibling is rotated above p, which gives x a black sibling and leaves the
                // black counts as they were.
                if (At(ref a, w).red) { At(ref a, w).red = false; At(ref a, p).red = true; RotateLeft(p); w = At(ref a, p).right; }
                // Reddening w takes one black from its side too, so both sides match and the
                // shortage passes to p.
                if (!At(ref a, At(ref a, w).left).red && !At(ref a, At(ref a, w).right).red) { At(ref a, w).red = true; x = p; }
                else
                {
                    // The last rotation needs the outer child of w to be red; if only the inner
                    // one is, this turns it into that shape.
                    if (!At(ref a, At(ref a, w).right).red) { At(ref a, At(ref a, w).left).red = false; At(ref a, w).red = true; RotateRight(w); w = At(ref a, p).right; }
                    // The rotation adds a black on x's side and keeps the other side's count;
                    // setting x to root ends the loop.
                    At(ref a, w).red = At(ref a, p).red; At(ref a, p).red = false; At(ref a, At(ref a, w).right).red = false; RotateLeft(p); x = root;
                }
            }
            else
            {
                var w = At(ref a, p).left;
                if (At(ref a, w).red) { At(ref a, w).red = false; At(ref a, p).red = true; RotateRight(p); w = At(ref a, p).left; }
                if (!At(ref a, At(ref a, w).right).red && !At(ref a, At(ref a, w).left).red) { At(ref a, w).red = true; x = p; }
                else
                {
                    if (!At(ref a, At(ref a, w).left).red) { At(ref a, At(ref a, w).right).red = false; At(ref a, w).red = true; RotateLeft(w); w = At(ref a, p).left; }
                    At(ref a, w).red = At(ref a, p).red; At(ref a, p).red = false; At(ref a, At(ref a, w).left).red = false; RotateRight(p); x = root;
                }
            }
        }
        At(ref a, x).red = false;
    }

    /// <summary>
    /// Hangs v where u was, seen from the parent only; the children of u are left for the caller to
    /// move. v may be None, and its parent is still set.
    /// </summary>
    private void Transplant(int u, int v)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var up = At(ref a, u).parent;
        if (up == None) root = v;
        else if (u == At(ref a, up).left) At(ref a, up).left = v;
        else At(ref a, up).right = v;
        At(ref a, v).parent = up;
    }

    private void RotateLeft(int x)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var y = At(ref a, x).right;
        var yl = At(ref a, y).left;
        At(ref a, x).right = yl;
        // The check preserves the parent stored in the None slot, which DeleteFixup reads when x
        // is None.
        if (yl != None) At(ref a, yl).parent = x;
        var xp = At(ref a, x).parent;
        At(ref a, y).parent = xp;
        if (xp == None) root = y;
        else if (x == At(ref a, xp).left) At(ref a, xp).left = y;
        else At(ref a, xp).right = y;
        At(ref a, y).left = x;
        At(ref a, x).parent = y;
    }

    /// <summary>
    /// Mirror of RotateLeft: the left child y rises above x and its right subtree moves under x.
    /// The order y, yr, x is unchanged, so the beach-line order survives. x must have a real left
    /// child.
    /// </summary>
    private void RotateRight(int x)
    {
        ref var a = ref MemoryMarshal.GetArrayDataReference(arcs);
        var y = At(ref a, x).left;
        var yr = At(ref a, y).right;
        At(ref a, x).left = yr;
        if (yr != None) At(ref a, yr).parent = x;
        var xp = At(ref a, x).parent;
        At(ref a, y).parent = xp;
        if (xp == None) root = y;
        else if (x == At(ref a, xp).right) At(ref a, xp).right = y;
        else At(ref a, xp).left = y;
        At(ref a, y).right = x;
        At(ref a, x).parent = y;
    }
}
