namespace Quadrelle.Platform;

/// <summary>The gamepad buttons the game answers to, by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    DPadUp, DPadDown, DPadLeft, DPadRight,
    /// <summary>The bottom face button: presses and drops.</summary>
    A,
    /// <summary>The right face button: the back key.</summary>
    B,
    /// <summary>The left face button: a hint.</summary>
    X,
    /// <summary>The top face button: the next piece.</summary>
    Y,
    LeftBumper, RightBumper, Start,
}
