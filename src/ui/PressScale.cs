using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>Shrinks a button a little while it is held down, so a press is felt before the release.</summary>
public sealed class PressScale : Component, IPointerDownHandler, IPointerUpHandler
{
    public float pressedScale = Look.PressedScale;
    [NotCopied] private bool pressed;
    [NotCopied] private Vector2 restScale;

    public void OnPointerDown(PointerEvent e)
    {
        var button = GetComponent<Button>();
        if (pressed || (button != null && !button.IsInteractable)) return;
        pressed = true;
        restScale = Rect.LocalScale;
        Rect.LocalScale = restScale * pressedScale;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public override void OnDisabled() => Release();

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        Rect.LocalScale = restScale;
    }
}
