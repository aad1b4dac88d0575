namespace Quadrelle.Platform;

/// <summary>
/// A control the keyboard and the gamepad can reach: the focus moves onto it and Enter or Space
/// presses it as a click would.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether it takes a press now (interactable, and every group above it too).</summary>
    bool CanFocus { get; }

    /// <summary>What a click does, sound and all.</summary>
    void Press();
}
