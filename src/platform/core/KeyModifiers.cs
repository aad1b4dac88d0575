/*
 * Holds the modifiers of a key press as combinable bits.
 */
namespace Quadrelle.Platform;

/// <summary>
/// Shift with Control is 3; KeyPress masks single bits, so values must not overlap.
/// </summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4, Super = 8 }
