namespace Quadrelle.Platform;

/// <summary>Shows an open <see cref="IWebView"/> inside its element and hands the pointer and keys over it to the page.</summary>
public sealed class WebViewPanel : Component
{
    /// <summary>The view shown; none shows an empty panel.</summary>
    public IWebView? View { get; set; }
}
