namespace Quadrelle.Platform;

/// <summary>
/// Marks the control a popup or screen opens with focused: when the focus has nowhere to be (nothing
/// focused yet, or what was focused went out of reach), it goes to a marked control in reach first.
/// </summary>
public sealed class FirstFocus : Component
{
}
