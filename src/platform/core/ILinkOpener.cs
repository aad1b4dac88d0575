namespace Quadrelle.Platform;

/// <summary>
/// Hands a link to the system (the browser, the mail program). Call on the main thread; it starts the
/// system's opener and returns without waiting for it.
/// </summary>
public interface ILinkOpener
{
    void Open(string url);

    /// <summary>
    /// Opens the link; <paramref name="failed"/> is called when nothing on the machine can open it (no
    /// mail program for a mail link, say). It may be called on another thread, or not at all when the
    /// opener cannot tell.
    /// </summary>
    void Open(string url, Action failed) => Open(url);
}
