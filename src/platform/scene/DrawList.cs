using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Every active graphic of the stage in drawing order (tree order, roots first, parents before
/// children), with the clip rectangle that applies to each. Rebuilt only when the tree's order
/// changes; clip rectangles only when some geometry moved. The window draws from it and the
/// pointer ray cast walks it backwards.
/// </summary>
public sealed class DrawList
{
    private readonly Stage stage;
    private Graphic[] graphics = new Graphic[64];
    private int[] clipOf = new int[64];
    private int count;
    private RectMask[] masks = new RectMask[8];
    private int[] maskParent = new int[8];
    private Rect[] clips = new Rect[8];
    private int maskCount;
    private int builtOrderVersion = -1;
    private int builtGeometryVersion = -1;

    public DrawList(Stage stage) => this.stage = stage;

    public int Count { get { Refresh(); return count; } }

    /// <summary>Bumped every time the list is rebuilt (renderers may key their own caches on it).</summary>
    public int Version { get; private set; }

    public Graphic this[int index] => graphics[index];

    /// <summary>The screen rectangle graphic <paramref name="index"/> is clipped to, or null when it is not clipped.</summary>
    public Rect? ClipOf(int index)
    {
        var m = clipOf[index];
        return m < 0 ? null : clips[m];
    }

    /// <summary>Brings the list and the clip rectangles up to date.</summary>
    public void Refresh()
    {
        if (builtOrderVersion != stage.DrawOrderVersion)
        {
            Rebuild();
            builtOrderVersion = stage.DrawOrderVersion;
            builtGeometryVersion = -1;
            Version++;
        }
        if (builtGeometryVersion != RectElement.GeometryVersion)
        {
            UpdateClips();
            builtGeometryVersion = RectElement.GeometryVersion;
        }
    }

    /// <summary>Brings every visible graphic's mesh up to date, as drawing does (headless runs and benchmarks).</summary>
    public void RebuildMeshes()
    {
        Refresh();
        for (var i = 0; i < count; i++)
        {
            var g = graphics[i];
            if (g.IsActiveAndEnabled) g.GetMesh();
        }
    }

    private void Rebuild()
    {
        count = 0;
        maskCount = 0;
        var roots = stage.RootList;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], -1);
    }

    private void Visit(SceneObject o, int mask)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.components;
        RectMask? ownMask = null;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask rm && rm.Enabled && !rm.IsDestroyed) { ownMask = rm; break; }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (count == graphics.Length)
            {
                Array.Resize(ref graphics, count * 2);
                Array.Resize(ref clipOf, count * 2);
            }
            graphics[count] = g;
            clipOf[count] = mask; // a mask clips what is below it, not its own graphic
            count++;
        }
        if (ownMask != null)
        {
            if (maskCount == masks.Length)
            {
                Array.Resize(ref masks, maskCount * 2);
                Array.Resize(ref maskParent, maskCount * 2);
                Array.Resize(ref clips, maskCount * 2);
            }
            masks[maskCount] = ownMask;
            maskParent[maskCount] = mask;
            mask = maskCount++;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // a bare element (a long list's placeholder) draws and clips nothing: skipped without a call
            if (child.components.Count == 1 && child.ChildList.Count == 0) continue;
            Visit(child, mask);
        }
    }

    private void UpdateClips()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        for (var i = 0; i < maskCount; i++)
        {
            masks[i].Rect.GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            var p = maskParent[i];
            if (p >= 0)
            {
                min = Vector2.Max(min, clips[p].Min);
                max = Vector2.Min(max, clips[p].Max);
                max = Vector2.Max(max, min);
            }
            clips[i] = Rect.MinMax(min, max);
        }
    }
}
