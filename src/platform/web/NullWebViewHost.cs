namespace Quadrelle.Platform;

/// <summary>A host that shows nothing: each view stays open, blank, until closed. Stands in where no browser is wanted.</summary>
public sealed class NullWebViewHost : IWebViewHost
{
    public List<string> Opened { get; } = new();

    public IWebView Open(string url)
    {
        Opened.Add(url);
        return new BlankView(url);
    }

    private sealed class BlankView(string url) : IWebView
    {
        public event Action<string>? NavigationStarting { add { } remove { } }
        public event Action? Closed;
        public string Url { get; } = url;
        public bool InSystemBrowser => false;
        public bool IsClosed { get; private set; }

        public void Close()
        {
            if (IsClosed) return;
            IsClosed = true;
            Closed?.Invoke();
        }

        public void Dispose() => Close();
    }
}
