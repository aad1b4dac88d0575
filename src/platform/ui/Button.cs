namespace Quadrelle.Platform;

/// <summary>
/// A clickable control. Its look follows its state by tinting the target graphic (the object's own
/// graphic unless set): normal, hover (mouse over), pressed, disabled. A click counts when the press
/// and the release are both on the button, the button is interactable, and every opacity group above
/// it is interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IFocusable
{
    private bool interactable = true;
    [NotCopied] private bool hovered;
    [NotCopied] private int pressedBy = int.MinValue;

    /// <summary>Raised on a click.</summary>
    public event Action? Clicked;

    /// <summary>The graphic tinted to show the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.93f, 0.93f, 0.93f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pressedBy = int.MinValue;
            ApplyTint();
        }
    }

    /// <summary>Whether a click would be taken now: this button and every group above it are interactable.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && OpacityGroup.IsInteractable(SceneObject);

    public bool IsPressed => pressedBy != int.MinValue;
    public bool IsHovered => hovered;

    public override void OnEnabled() => ApplyTint();

    public override void OnDisabled()
    {
        pressedBy = int.MinValue;
        hovered = false;
        ApplyTint();
    }

    public override void OnCopied()
    {
        pressedBy = int.MinValue;
        hovered = false;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        pressedBy = e.PointerId;
        ApplyTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (pressedBy != e.PointerId) return;
        pressedBy = int.MinValue;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Click();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEvent e)
    {
        hovered = false;
        ApplyTint();
    }

    /// <summary>Raises <see cref="Clicked"/> as a click would; each listener's failure is logged and the rest still run.</summary>
    public void Click() => Listeners.Invoke(Clicked, nameof(Button));

    public bool CanFocus => IsInteractable;

    /// <summary>A key's press: a click, as long as the button takes one now.</summary>
    public void Press()
    {
        if (IsInteractable) Click();
    }

    public void RemoveAllClickListeners() => Clicked = null;

    /// <summary>Tints the target for the state now; for buttons made while a group above them was not interactable (a hidden screen).</summary>
    public void RefreshTint() => ApplyTint();

    private Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>The tint that the current state asks for.</summary>
    public Color CurrentTint =>
        !interactable || !OpacityGroup.IsInteractable(SceneObject) ? DisabledColor
        : IsPressed ? PressedColor
        : hovered ? HoverColor
        : NormalColor;

    private void ApplyTint()
    {
        var g = Target;
        if (g != null) g.Tint = CurrentTint;
    }
}
