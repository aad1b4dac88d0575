using System.Collections;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>A bar whose width shows a progress of 0..1 inside a track, never narrower than <see cref="minSize"/>.</summary>
public class ProgressBar : Component
{
    /// <summary>The track: its width is the bar's width at progress 1.</summary>
    public RectElement? barFillArea;
    /// <summary>The filled part; only its width changes.</summary>
    public RectElement? bar;
    /// <summary>The bar's width at progress 0.</summary>
    public float minSize = 60f;
    public bool setOnUpdate;
    public float setProgress;

    /// <summary>Bar width for a progress: <see cref="minSize"/> at 0, the track's width at 1.</summary>
    public float GetBarWidth(float progress)
    {
        var full = barFillArea != null ? barFillArea.Size.X : minSize;
        return minSize + (full - minSize) * progress;
    }

    /// <summary>
    /// Shows a progress at the end of this frame, after layout has sized the track. While the bar is hidden
    /// the value is kept and shown when it is next active.
    /// </summary>
    public void SetProgress(float progress)
    {
        if (bar != null && bar.SceneObject.ActiveInHierarchy && IsActiveAndEnabled)
        {
            StartRoutine(SetAtEndOfFrame(progress));
        }
        else
        {
            setProgress = progress;
            setOnUpdate = true;
        }
    }

    private IEnumerator SetAtEndOfFrame(float progress)
    {
        yield return WaitEndOfFrame.Instance;
        if (bar != null) UIAnimation.SetWidth(bar, GetBarWidth(progress));
        ShowFill(progress > 0f);
    }

    // the fill is never narrower than minSize, a round dot that would read as a start made: none is shown at 0
    private void ShowFill(bool shown)
    {
        if (bar?.GetComponent<Image>() is { } fill) fill.Enabled = shown;
    }

    /// <summary>Grows (or shrinks) the bar from one progress to another at a steady pace.</summary>
    public void SetProgressAnimated(float fromProgress, float toProgress, float animDuration, float startDelay)
    {
        if (bar == null)
        {
            Log.Error($"[ProgressBar] {Name} has no bar to animate.");
            return;
        }
        UIAnimation.DestroyAllAnimations(bar);
        ShowFill(fromProgress > 0f || toProgress > 0f);
        var from = GetBarWidth(fromProgress);
        UIAnimation.SetWidth(bar, from);
        var anim = UIAnimation.Width(bar, from, GetBarWidth(toProgress), animDuration);
        anim.startDelay = startDelay;
        anim.style = UIAnimation.Style.Linear;
        anim.Play();
    }

    public override void OnFrame()
    {
        if (!setOnUpdate || bar == null || !bar.SceneObject.ActiveInHierarchy) return;
        setOnUpdate = false;
        StartRoutine(SetAtEndOfFrame(setProgress));
    }
}
