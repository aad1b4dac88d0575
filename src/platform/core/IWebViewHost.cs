namespace Quadrelle.Platform;

/// <summary>
/// Opens web pages inside the game window (<see cref="PlatformServices.WebViews"/>). The window's backend
/// installs one as it opens; the stage's services close it (when it is disposable) as the window or the
/// runner goes. Opening never blocks the frame: a browser is started in the background.
/// </summary>
public interface IWebViewHost
{
    /// <summary>
    /// Opens a page; only http and https addresses load (anything else gives a view that is already
    /// closed and reports <see cref="IWebView.Closed"/> on the next frame). Call on the main thread;
    /// the view's events are raised there too, at the start of a frame.
    /// </summary>
    IWebView Open(string url);
}
