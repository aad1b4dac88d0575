using System.Numerics;
using Quadrelle.Platform;
using PColor = Quadrelle.Platform.Color;

namespace ferrix;

/// <summary>
/// An on/off switch: a knob on a track that slides to the side of its state, follows the pointer while
/// held (if set), and tints its knob and fades its two labels with the state.
/// </summary>
public sealed class ToggleSlider : UIElementBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IFocusable
{
    public bool defaultIsOn = true;
    public RectElement? handle;
    public RectElement? handleSlideArea;
    public float handleAnimSpeed;
    public bool handleFollowsMouse;
    public Graphic? handleColorGraphic;
    public PColor handleOnColor = PColor.White;
    public PColor handleOffColor = PColor.White;
    public TextLabel? onText;
    public TextLabel? offText;
    /// <summary>Fills the track while the switch is on, so "on" reads at a glance; fades with the state.</summary>
    public Graphic? onFill;
    [NotCopied] public object? canvasCamera;
    [NotCopied] public bool isHandleMoving;
    [NotCopied] public bool isHandleAnimating;

    public bool IsOn { get; private set; }

    /// <summary>Raised with the new state on every <see cref="SetToggle"/>.</summary>
    public event Action<bool>? OnValueChanged;

    public override void OnStart()
    {
        canvasCamera = Utilities.GetCanvasCamera(Rect);
        SetToggle(defaultIsOn, false);
        SetUI(IsOn ? 1 : 0);
    }

    public void Toggle() => SetToggle(!IsOn, true);

    bool IFocusable.CanFocus => IsActiveAndEnabled && OpacityGroup.IsInteractable(SceneObject);

    // Enter or Space flips the switch, as a tap on its other side does
    void IFocusable.Press() => Toggle();

    public void SetToggle(bool on, bool animate)
    {
        IsOn = on;
        OnValueChanged?.Invoke(on);
        SlideHandle(on, animate);
    }

    private void SlideHandle(bool on, bool animate)
    {
        if (handle == null) return;
        var x = (on ? 0.5f : -0.5f) * TrackWidth;
        if (animate && handleAnimSpeed > 0)
        {
            var slide = UIAnimation.PositionX(handle, x, handleAnimSpeed);
            slide.style = UIAnimation.Style.EaseOut;
            isHandleAnimating = true;
            slide.OnAnimationFinished = _ =>
            {
                isHandleAnimating = false;
                SetUI(on ? 1 : 0);
            };
            slide.Play();
        }
        else
        {
            handle.AnchoredPosition = new Vector2(x, 0);
            SetUI(on ? 1 : 0);
        }
    }

    public void SetUI(float t)
    {
        if (handleColorGraphic != null) handleColorGraphic.Color = PColor.Lerp(handleOffColor, handleOnColor, t);
        if (onText != null) onText.Color = onText.Color.WithAlpha(t);
        if (offText != null) offText.Color = offText.Color.WithAlpha(1 - t);
        if (onFill != null) onFill.Color = onFill.Color.WithAlpha(Math.Clamp(t, 0f, 1f));
    }

    public override void OnFrame()
    {
        if ((!isHandleMoving && !isHandleAnimating) || handle == null) return;
        var w = TrackWidth;
        if (w > 0) SetUI((handle.AnchoredPosition.X + w / 2) / w);
    }

    public void OnPointerDown(PointerEvent e)
    {
        isHandleMoving = true;
        UpdatePosition(e.Position, false);
    }

    public void OnDrag(PointerEvent e) => UpdatePosition(e.Position, false);

    public void OnPointerUp(PointerEvent e)
    {
        isHandleMoving = false;
        UpdatePosition(e.Position, true);
    }

    private float TrackWidth => handleSlideArea?.Size.X ?? 0;

    private void UpdatePosition(Vector2 screen, bool dragEnded)
    {
        if (handleSlideArea == null || handle == null) return;
        var w = TrackWidth;
        var x = Math.Clamp(handleSlideArea.ScreenToLocal(screen).X, -w / 2, w / 2);
        if (dragEnded || !handleFollowsMouse)
        {
            var on = x > 0;
            if (on != IsOn) SetToggle(on, true);
            // A knob let go on its own side slides back to its end instead of staying where the pointer left it.
            else if (dragEnded && handleFollowsMouse) SlideHandle(on, true);
        }
        else handle.AnchoredPosition = new Vector2(x, 0);
    }
}
