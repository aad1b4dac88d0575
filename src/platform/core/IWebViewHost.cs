namespace Quadrelle.Platform;

/// <summary>Opens web pages inside the game window (<see cref="PlatformServices.WebViews"/>).</summary>
public interface IWebViewHost
{
    /// <summary>
    /// Opens a page; only http and https addresses load (anything else gives a view that is already
    /// closed and reports <see cref="IWebView.Closed"/> on the next frame). Call on the main thread;
    /// the view's events are raised there too, at the start of a frame.
    /// </summary>
    IWebView Open(string url);
}
