using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Runs an action once, in the first frame after everything else has started and the event hub has
/// delivered what was sent before it: made last, so its frame callback comes last.
/// </summary>
public sealed class StartAction : Component
{
    public Action? action;

    public override void OnFrame()
    {
        var run = action;
        action = null;
        run?.Invoke();
        if (run != null) SceneObject.Destroy();
    }
}
