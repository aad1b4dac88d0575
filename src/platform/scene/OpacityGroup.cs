namespace Quadrelle.Platform;

/// <summary>
/// Group opacity: alpha multiplies down the tree; a group that is not interactable or does not block
/// the pointer hides its subtree from pointer ray casts.
/// </summary>
public sealed class OpacityGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
    /// <summary>Do not take alpha and pointer settings from groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha this element is drawn with: the product of every group's alpha up the tree.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.Enabled)
                {
                    alpha *= g.Alpha;
                    if (g.IgnoreParentGroups) return alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>True when every group up the tree is interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>True when every group up the tree blocks the pointer (so the object can be hit).</summary>
    public static bool BlocksPointerRays(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.Enabled)
                {
                    if (!g.BlocksPointer) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
