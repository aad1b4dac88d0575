using System.Numerics;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A volume from 0 to 1: a knob on a track with the part below it filled. The pointer sets it where the
/// track is pressed and drags it; with the focus on it the left and right arrows (and the pad's d-pad)
/// step it by a tenth, Home and End go to the ends. The value is told on every change, and once more
/// when a drag or a step is done (to keep it).
/// </summary>
public sealed class VolumeSlider : UIElementBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IFocusable, IKeyHandler
{
    public const float Step = 0.1f;

    /// <summary>The track the knob runs along; its width is the slider's range.</summary>
    public RectElement? track;
    public RectElement? knob;
    /// <summary>Fills the track from its left end to the knob.</summary>
    public RectElement? fill;

    public float Value { get; private set; } = 1f;

    /// <summary>Raised with the new value while it changes.</summary>
    public event Action<float>? Changed;

    /// <summary>Raised with the value when a drag ends or a key step is taken: the moment to keep it.</summary>
    public event Action<float>? Committed;

    public override void OnEnabled() => Stage.Focus.AddKeyHandler(this);

    public override void OnDisabled() => Stage.Focus.RemoveKeyHandler(this);

    public void SetValue(float value, bool notify)
    {
        value = Math.Clamp(value, 0f, 1f);
        var changed = value != Value;
        Value = value;
        Show();
        if (changed && notify) Changed?.Invoke(value);
    }

    private void Show()
    {
        if (track == null) return;
        var w = track.Size.X;
        if (knob != null) knob.AnchoredPosition = new Vector2((Value - 0.5f) * w, 0);
        if (fill != null)
        {
            fill.SetAnchors(new Vector2(0, 0), new Vector2(Value, 1));
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
    }

    public override void OnStart() => Show();

    bool IFocusable.CanFocus => IsActiveAndEnabled && OpacityGroup.IsInteractable(SceneObject);

    // Enter or Space: off to full and back, the quickest way to the ends by key
    void IFocusable.Press()
    {
        SetValue(Value > 0f ? 0f : 1f, true);
        Committed?.Invoke(Value);
    }

    bool IKeyHandler.OnKey(KeyPress key)
    {
        if (Stage.Focus.Current != this || !Stage.Focus.RingVisible || !IsActiveAndEnabled || key.Control) return false;
        var next = key.Key switch
        {
            Key.ArrowLeft => Value - Step,
            Key.ArrowRight => Value + Step,
            Key.Home => 0f,
            Key.End => 1f,
            _ => float.NaN,
        };
        if (float.IsNaN(next)) return false;
        // steps land on whole tenths, whatever a drag left
        SetValue(MathF.Round(next / Step) * Step, true);
        Committed?.Invoke(Value);
        return true;
    }

    public void OnPointerDown(PointerEvent e) => SetFrom(e.Position);

    public void OnDrag(PointerEvent e) => SetFrom(e.Position);

    public void OnPointerUp(PointerEvent e)
    {
        SetFrom(e.Position);
        Committed?.Invoke(Value);
    }

    private void SetFrom(Vector2 screen)
    {
        if (track == null) return;
        var w = track.Size.X;
        if (w <= 0) return;
        SetValue(track.ScreenToLocal(screen).X / w + 0.5f, true);
    }
}
