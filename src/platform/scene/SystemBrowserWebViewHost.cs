namespace Quadrelle.Platform;

/// <summary>
/// Hands each page to the system browser through the link opener; the view stays open, with the
/// panel's note and Done button, until the player says the page is done. The platform's own choice
/// where its window installs no browser of its own, and the way out when one cannot be had.
/// </summary>
public sealed class SystemBrowserWebViewHost(PlatformServices services) : IWebViewHost
{
    public IWebView Open(string url) => Open(url, "no browser is set up to show it in the window");

    /// <summary>Opens the page in the system browser, <paramref name="reason"/> saying why in the log.</summary>
    internal IWebView Open(string url, string reason)
    {
        var stage = Stage.Current ?? throw new InvalidOperationException("No stage is running.");
        return WebAddress.IsWeb(url, out var scheme)
            ? new BrowserPage(url, stage, () =>
            {
                Log.Warning($"[WebView] The page opens in the system browser: {reason}.");
                services.Links.Open(url);
            })
            : Refused(url, scheme, stage);
    }

    /// <summary>A view for an address that may not open: closed at once, and says so on the next frame.</summary>
    internal static IWebView Refused(string? url, string scheme, Stage stage)
    {
        // the address itself stays out of the log: payment addresses carry order tokens
        Log.Warning($"[WebView] Refused to open an address of kind '{scheme}': only http and https pages open.");
        return new BrowserPage(url ?? "", stage, null);
    }

    /// <summary>A page in the system browser; without an action to open it, an address that was refused.</summary>
    private sealed class BrowserPage : IWebView
    {
        private readonly Stage stage;
        private readonly Action? open;
        private bool closedTold;

        public BrowserPage(string url, Stage stage, Action? open)
        {
            Url = url;
            this.stage = stage;
            this.open = open;
            IsClosed = open == null;
            stage.InputPhase += NextFrame;
            stage.RequestFrame();
        }

        public event Action<string>? NavigationStarting { add { } remove { } }
        public event Action? Closed;
        public string Url { get; }
        public bool InSystemBrowser { get; private set; }
        public bool IsClosed { get; private set; }

        // the page opens, or its refusal is told, on the frame after it was asked for, as a browser's view would
        private void NextFrame(Stage s)
        {
            stage.InputPhase -= NextFrame;
            if (open == null) TellClosed();
            else if (!IsClosed)
            {
                InSystemBrowser = true;
                open();
            }
        }

        public void Close()
        {
            if (IsClosed) return;
            IsClosed = true;
            TellClosed();
        }

        private void TellClosed()
        {
            if (closedTold) return;
            closedTold = true;
            Listeners.Invoke(Closed, "WebView");
        }

        public void Dispose() => Close();
    }
}
