using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A switch's name and icon as part of it: a click there flips the switch as a tap on it does. Not a
/// control of its own for the keys, which reach the switch itself.
/// </summary>
public sealed class ToggleLabel : Component, IPointerClickHandler
{
    public ToggleSlider? target;

    public void OnPointerClick(PointerEvent e)
    {
        if (target is { IsActiveAndEnabled: true } t && OpacityGroup.IsInteractable(t.SceneObject)) t.Toggle();
    }
}
