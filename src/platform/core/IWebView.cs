namespace Quadrelle.Platform;

/// <summary>
/// One open page. Show it in the web-view panel; dispose or <see cref="Close"/> it when done. Main thread
/// only: its events are raised there, at the start of a frame, however the page's browser runs.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>A navigation of the main frame starts (redirects included), with the address it goes to.</summary>
    event Action<string>? NavigationStarting;

    /// <summary>The view closed, by the player (the panel's Done button) or by <see cref="Close"/>; raised once.</summary>
    event Action? Closed;

    /// <summary>The address the view was opened with.</summary>
    string Url { get; }

    /// <summary>The page went to the system browser because no page could be shown in the window.</summary>
    bool InSystemBrowser { get; }

    bool IsClosed { get; }

    void Close();
}
