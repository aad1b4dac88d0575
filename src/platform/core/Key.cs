namespace Quadrelle.Platform;

/// <summary>
/// The keys the game and its web pages listen to; a backend maps its own codes onto these. The keys
/// that edit or move in a page carry their web names, so a page is told them as they are called.
/// </summary>
public enum Key
{
    None, Escape, Z, Y, F11,
    Enter, Tab, Backspace, Delete, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Home, End, PageUp, PageDown,
    A, C, V,
    Other,
}
