/*
 * Stands in for a web view so that a test can raise the navigation and closing events by hand;
 * nothing is loaded, and Url stays as constructed whatever Navigate is given.
 */
using Quadrelle.Platform;

namespace Quadrelle.Tests.PayCenter;

/// <summary>A page the test plays: it navigates and closes when told.</summary>
public sealed class FakeWebView : IWebView
{
    public FakeWebView(string url) => Url = url;
    public event Action<string>? NavigationStarting;
    public event Action? Closed;
    public string Url { get; }
    public bool InSystemBrowser => false;
    public bool IsClosed { get; private set; }
    public bool Disposed { get; private set; }

    public void Navigate(string url) => NavigationStarting?.Invoke(url);

    public void Close()
    {
        // Closed is raised once at most, however many sides close the page.
        if (IsClosed) return;
        IsClosed = true;
        Closed?.Invoke();
    }

    public void Dispose() => Disposed = true;
}
