using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A card that steps back while another panel is up in front of it (the deposit panel over the shop): it
/// fades out and takes no taps, and comes back when the panel goes, so the two never show stacked.
/// </summary>
public sealed class StepBack : Component
{
    public SceneObject? front;
    public OpacityGroup? group;
    public float seconds = 0.2f;

    [NotCopied] private float shown = 1f;

    /// <summary>Makes <paramref name="card"/> step back while <paramref name="frontPanel"/> is active.</summary>
    public static StepBack Behind(RectElement card, SceneObject frontPanel)
    {
        var step = card.SceneObject.AddComponent<StepBack>();
        step.front = frontPanel;
        step.group = card.SceneObject.GetComponent<OpacityGroup>() ?? card.SceneObject.AddComponent<OpacityGroup>();
        return step;
    }

    public bool IsBack => front is { ActiveInHierarchy: true };

    public override void OnEnabled() => shown = 1f;

    public override void OnFrame()
    {
        if (group == null) return;
        var target = IsBack ? 0f : 1f;
        if (shown != target)
        {
            var step = Stage.Time.DeltaTime / Math.Max(0.01f, seconds);
            shown = Math.Abs(target - shown) <= step ? target : shown + Math.Sign(target - shown) * step;
            Stage.RequestFrame();
        }
        else if (group.Alpha == shown && group.Interactable == (target > 0f)) return;
        // the card's own fades (the popup zooming) work on the popup's group; this one is the card's alone
        group.Alpha = shown;
        group.Interactable = target > 0f;
        group.BlocksPointer = target > 0f;
    }
}
