using Quadrelle.Platform;

namespace ferrix;

/// <summary>A circular progress made of two half discs turned into view one after the other.</summary>
public class ProgressRing : Component
{
    public RectElement? firstHalf;
    public RectElement? secondHalf;

    public override void OnCreate() => SetProgress(0f);

    /// <summary>0 shows nothing, 0.5 the first half, 1 the full ring.</summary>
    public void SetProgress(float percent)
    {
        if (firstHalf != null) firstHalf.Rotation = 180f * (1f - Mathf.Clamp01(2f * percent));
        if (secondHalf != null) secondHalf.Rotation = 180f * (1f - Mathf.Clamp01(2f * (percent - 0.5f)));
    }
}
