namespace Quadrelle.Platform;

/// <summary>
/// Takes keys before focus moves and before Escape becomes the back key (the board's piece cursor,
/// a web page that has the keys). Returns true for a key it used.
/// </summary>
public interface IKeyHandler
{
    bool OnKey(KeyPress key);

    /// <summary>Whether it has the keys' attention as a whole now (a page with its own focus marks): the ring is not drawn meanwhile.</summary>
    bool HoldsFocus => false;
}
