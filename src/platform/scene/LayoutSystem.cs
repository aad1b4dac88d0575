namespace Quadrelle.Platform;

/// <summary>Runs every enabled layout controller once a frame, after the frame callbacks and routines.</summary>
public sealed class LayoutSystem
{
    private readonly List<Component> controllers = new();
    private bool orderDirty;
    private int sortedAtVersion = -1;

    public void Add(Component c)
    {
        if (c is not ILayoutController || controllers.Contains(c)) return;
        controllers.Add(c);
        orderDirty = true;
    }

    public void Remove(Component c)
    {
        if (controllers.Remove(c)) orderDirty = true;
    }

    /// <summary>Lays out everything now; the stage's layout phase and <see cref="Stage.ForceLayout"/> call it.</summary>
    public void Run(Stage stage)
    {
        if (orderDirty || sortedAtVersion != stage.DrawOrderVersion)
        {
            Sort();
            sortedAtVersion = stage.DrawOrderVersion;
        }
        for (var i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!c.IsActiveAndEnabled) continue;
            try { ((ILayoutController)c).RunLayout(); }
            catch (Exception e) { Log.Exception(c.GetType().Name, e); }
        }
    }

    private void Sort()
    {
        orderDirty = false;
        // insertion sort: the list is short and almost always already in order
        for (var i = 1; i < controllers.Count; i++)
        {
            var c = controllers[i];
            var key = Key(c);
            var j = i - 1;
            while (j >= 0 && Key(controllers[j]) > key)
            {
                controllers[j + 1] = controllers[j];
                j--;
            }
            controllers[j + 1] = c;
        }
    }

    private static long Key(Component c)
    {
        var depth = 0;
        for (var o = c.SceneObject.Parent; o != null; o = o.Parent) depth++;
        return ((long)((ILayoutController)c).LayoutPhaseOrder << 32) | (uint)depth;
    }

    internal void MarkOrderDirty() => orderDirty = true;
}
