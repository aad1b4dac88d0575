using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// One full-size panel of the app, shown and hidden by <see cref="ScreenManager"/> with its own show and
/// hide transitions. A hidden screen is see-through to the pointer and keeps where its swipe left it.
/// </summary>
public class Screen : AdjustRectElementForSafeArea
{
    public string id = "";
    public TransitionInfo showTransition = new();
    public TransitionInfo hideTransition = new();

    // made once, so showing and hiding allocate nothing once running
    [NotCopied] private Action<SceneObject>? hideWhenDone;

    public string Id => id;

    /// <summary>Whether the screen is visible and takes the pointer.</summary>
    public bool IsVisible { get; private set; }

    public virtual void Initialize() { }

    /// <summary>The canvas shape the screen's parts are placed for.</summary>
    public CanvasShape LaidOutFor { get; private set; }

    /// <summary>Places the screen's parts for <paramref name="shape"/>; the screen manager calls it at start and whenever the window turns.</summary>
    public void LayOutFor(CanvasShape shape)
    {
        LaidOutFor = shape;
        LayOut(shape, Canvas.ResolutionOf(shape));
    }

    /// <summary>
    /// A screen with a wide arrangement places its parts here for either shape, in canvas units of
    /// <paramref name="size"/>; the base keeps the places the screen was built with.
    /// </summary>
    protected virtual void LayOut(CanvasShape shape, System.Numerics.Vector2 size) { }

    public virtual void Show(bool back, bool immediate)
    {
        Stage.Focus.EnterScreen(SceneObject, back);
        Transition(showTransition, back, immediate, true);
        OnShowing();
    }

    public virtual void Hide(bool back, bool immediate)
    {
        Stage.Focus.LeaveScreen(SceneObject);
        Transition(hideTransition, back, immediate, false);
        OnHiding();
    }

    public virtual void OnShowing() { }

    public virtual void OnHiding() { }

    /// <summary>The header's text while this screen is shown, for a screen the header does not know by id; null leaves the text as it is.</summary>
    public virtual string? HeaderText => null;

    private void Transition(TransitionInfo info, bool back, bool immediate, bool show)
    {
        if (!info.animate) SetVisibility(show);
        else
        {
            SetVisibility(true);
            var duration = immediate ? 0f : info.animationDuration;
            if (info.animationType == TransitionInfo.Type.Swipe) Swipe(info, show, back, duration);
            else Fade(info, show, duration);
            if (immediate && !show) SetVisibility(false);
        }
        info.onTransition.Invoke();
    }

    private void Fade(TransitionInfo info, bool show, float duration)
    {
        var anim = UIAnimation.Alpha(CG, show ? 0f : 1f, show ? 1f : 0f, duration);
        Configure(anim, info, show);
    }

    private void Swipe(TransitionInfo info, bool show, bool back, float duration)
    {
        var w = RectT.Size.X;
        float from, to;
        if (show) { from = back ? -w : w; to = 0f; }
        else { from = 0f; to = back ? w : -w; }
        var anim = UIAnimation.PositionX(RectT, from, to, duration);
        Configure(anim, info, show);
    }

    private void Configure(UIAnimation anim, TransitionInfo info, bool show)
    {
        anim.style = info.animationStyle;
        anim.animationCurve = info.animationCurve;
        anim.startDelay = 0f;
        anim.startOnFirstFrame = true;
        anim.OnAnimationFinished = show ? null : hideWhenDone ??= _ => SetVisibility(false);
        anim.Play();
    }

    /// <summary>Visible: opaque and taking the pointer; not visible: transparent and letting it through.</summary>
    public void SetVisibility(bool isVisible)
    {
        IsVisible = isVisible;
        var cg = CG;
        cg.Alpha = isVisible ? 1f : 0f;
        cg.Interactable = isVisible;
        cg.BlocksPointer = isVisible;
    }
}
