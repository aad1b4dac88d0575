using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A dialog above the screens: shown by the popup manager, zoomed or faded in and faded out, and handing its
/// result to the caller's callback as it closes. Plain dialogs are bare popups whose buttons call
/// <see cref="Hide(bool)"/>; the game's own popups derive from it. Declared partial: the coin shop's
/// packages live beside it.
/// </summary>
public partial class Popup : UIElementBehaviour
{
    public enum AnimType { Fade = 0, Zoom = 1 }
    public enum State { Shown = 0, Hidden = 1, Showing = 2, Hidding = 3 }

    public bool canAndroidBackClosePopup = true;
    /// <summary>Seconds of the show and of the hide.</summary>
    public float animDuration = 0.25f;
    public AnimType animType = AnimType.Zoom;
    /// <summary>Easing of the zoom's scale; a slight overshoot reads as a dialog landing.</summary>
    public EasingCurve? animCurve;
    /// <summary>The inner panel (the card) that the zoom scales.</summary>
    public RectElement? animContainer;
    [NotCopied] public State state = State.Hidden;
    [NotCopied] public PopupClosed? callback;
    /// <summary>Seconds the current showing waits before it zooms in; the popup counts as open meanwhile.</summary>
    public float ShowDelay { get; private set; }

    public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

    /// <summary>The back key, pressed while this popup is on top and refuses it.</summary>
    public virtual void OnBackRefused() { }

    /// <summary>
    /// Answers a refused back key: the card nudges and the focus ring lands on <paramref name="main"/>, the
    /// way on. Nothing while the card is still unseen (a finished board on show).
    /// </summary>
    protected void PointToMainAction(Component? main)
    {
        if (CG.Alpha <= 0f || animContainer == null) return;
        Tangrove.Shake.Play(animContainer);
        if (main is not IFocusable target || !main.IsActiveAndEnabled) return;
        Stage.Focus.Focus(target);
        Stage.Focus.ShowRing();
    }

    /// <summary>Hidden and inactive, ready to be shown; the manager calls it once for each popup it knows.</summary>
    public virtual void Initialize()
    {
        SceneObject.SetActive(false);
        CG.Alpha = 0f;
        state = State.Hidden;
    }

    /// <summary>The canvas shape the card is laid out for.</summary>
    public CanvasShape LaidOutFor { get; private set; }

    /// <summary>Places the card's parts for <paramref name="shape"/>: at each showing, and while open whenever the window turns.</summary>
    public void LayOutFor(CanvasShape shape)
    {
        LaidOutFor = shape;
        LayOut(shape, Canvas.ResolutionOf(shape));
    }

    /// <summary>A popup with a wide arrangement places its parts here for either shape; the base keeps the card as built.</summary>
    protected virtual void LayOut(CanvasShape shape, System.Numerics.Vector2 size) { }

    public void Show() => Show(null, null);

    /// <summary>Shows the popup unless it is already up or still closing (then false and nothing changes).</summary>
    public bool Show(object[]? inData, PopupClosed? callback) => Show(inData, callback, 0f);

    /// <summary>
    /// As <see cref="Show(object[], PopupClosed)"/>, the zoom starting <paramref name="delay"/> seconds later:
    /// until then the popup is open but unseen, and its backdrop already takes every tap.
    /// </summary>
    public bool Show(object[]? inData, PopupClosed? callback, float delay)
    {
        if (state != State.Hidden) return false;
        this.callback = callback;
        ShowDelay = Math.Max(0f, delay);
        state = State.Showing;
        if (GetComponentInParent<Canvas>() is { } canvas && canvas.Shape != LaidOutFor) LayOutFor(canvas.Shape);
        SceneObject.SetActive(true);
        // the keys start on the popup's marked control and go back where they were when it closes
        Stage.Focus.OpenScope(SceneObject);
        if (animType == AnimType.Zoom && animContainer != null) ZoomIn();
        else FadeIn();
        OnShowing(inData);
        return true;
    }

    private void FadeIn()
    {
        var fade = UIAnimation.Alpha(CG, 0f, 1f, animDuration).Set(UIAnimation.Style.Linear, ShowDelay);
        fade.OnAnimationFinished = _ => state = State.Shown;
        fade.Play();
    }

    private void ZoomIn()
    {
        UIAnimation.Alpha(CG, 0f, 1f, animDuration).Set(UIAnimation.Style.EaseOut, ShowDelay).Play();
        var x = UIAnimation.ScaleX(animContainer!, 0f, 1f, animDuration).Set(UIAnimation.Style.Custom, ShowDelay);
        var y = UIAnimation.ScaleY(animContainer!, 0f, 1f, animDuration).Set(UIAnimation.Style.Custom, ShowDelay);
        x.animationCurve = y.animationCurve = animCurve;
        y.OnAnimationFinished = _ => state = State.Shown;
        x.Play();
        y.Play();
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>
    /// Closes the popup: the caller's callback runs at once (it may open another popup), then the popup
    /// fades out and goes inactive. A popup that is hidden or already closing is left alone.
    /// </summary>
    public void Hide(bool cancelled, object[]? outData)
    {
        if (state is State.Hidden or State.Hidding) return;
        var wasShowing = state == State.Showing;
        Stage.Focus.CloseScope(SceneObject);
        if (wasShowing)
        {
            // the zoom stops where it is; the card fades out at the size it reached
            UIAnimation.DestroyAllAnimations(SceneObject);
            if (animContainer != null) UIAnimation.DestroyAllAnimations(animContainer.SceneObject);
        }
        state = State.Hidding;
        if (callback != null)
        {
            try { callback(cancelled, outData); }
            catch (Exception e) { Log.Exception(GetType().Name, e); }
        }
        // from where the zoom-in got to, so a popup closed early does not flash to full strength
        var fade = UIAnimation.Alpha(CG, wasShowing ? CG.Alpha : 1f, 0f, animDuration).Set(UIAnimation.Style.EaseOut);
        fade.OnAnimationFinished = _ =>
        {
            state = State.Hidden;
            SceneObject.SetActive(false);
        };
        fade.Play();
        OnHiding(cancelled);
    }

    public void HideWithAction(string action) => Hide(false, new object[] { action });

    /// <summary>Fills the popup from the caller's values; the base has nothing to fill.</summary>
    public virtual void OnShowing(object[]? inData) { }

    /// <summary>Overrides call the base first: it takes the popup off the manager's open list.</summary>
    public virtual void OnHiding(bool cancelled)
    {
        if (PopupManager.Exists()) PopupManager.Instance!.OnPopupHiding(this);
    }

    /// <summary>Lets the card take taps and keys, or not (while its coins are still flying).</summary>
    protected void SetInteractable(bool on)
    {
        var group = animContainer?.GetComponent<OpacityGroup>() ?? CG;
        group.Interactable = on;
        group.BlocksPointer = on;
    }
}
