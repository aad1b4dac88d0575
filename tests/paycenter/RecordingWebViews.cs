using Quadrelle.Platform;

namespace Quadrelle.Tests.PayCenter;

/// <summary>A web-view host that shows nothing and lets the test play the page's part.</summary>
public sealed class RecordingWebViews : IWebViewHost
{
    public List<FakeWebView> Opened { get; } = new();

    public IWebView Open(string url)
    {
        var view = new FakeWebView(url);
        Opened.Add(view);
        return view;
    }
}
