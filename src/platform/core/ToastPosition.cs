namespace Quadrelle.Platform;

/// <summary>Where a toast shows.</summary>
public enum ToastPosition
{
    /// <summary>The toaster's own place: the band the game gives it, or near the bottom of the window.</summary>
    Default,
    /// <summary>The middle of the screen, over everything.</summary>
    Middle,
}
