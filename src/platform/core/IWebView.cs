namespace Quadrelle.Platform;

/// <summary>One open page. Show it with a <see cref="WebViewPanel"/>; dispose or <see cref="Close"/> it when done.</summary>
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
