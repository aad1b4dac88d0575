namespace Quadrelle.Platform;

/// <summary>
/// Takes keys before focus moves and before Escape becomes the back key (the board's piece cursor,
/// a web page that has the keys). Returns true for a key it used.
/// </summary>
public interface IKeyHandler
{
    bool OnKey(KeyPress key);
}
