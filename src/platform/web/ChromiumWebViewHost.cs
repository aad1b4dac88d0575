using System.Runtime.InteropServices;

namespace Quadrelle.Platform;

/// <summary>
/// Opens pages in headless Chromium (Debian's chromium, found on the PATH or named by QUADRELLE_CHROMIUM),
/// one browser with a fresh profile per view, started when the view opens and gone when it closes.
/// Where no Chromium can be found or started, the page goes to the system browser through the link opener.
/// </summary>
public sealed class ChromiumWebViewHost : IWebViewHost, IDisposable
{
    public const string ExecutableVariable = "QUADRELLE_CHROMIUM";

    private static readonly string[] ExecutableNames = { "chromium", "chromium-browser", "google-chrome", "google-chrome-stable" };

    private readonly PlatformServices services;
    private readonly List<ChromiumWebView> open = new();
    private bool disposed;

    public ChromiumWebViewHost(PlatformServices services)
    {
        this.services = services;
        // a game that ends without closing its views must not leave browsers and profiles behind
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Views opened and not yet closed.</summary>
    public int OpenCount
    {
        get { lock (open) return open.Count; }
    }

    /// <summary>QUADRELLE_CHROMIUM when set (a missing file there means no browser), else the first Chromium on the PATH.</summary>
    public static string? FindExecutable()
    {
        var named = Environment.GetEnvironmentVariable(ExecutableVariable);
        if (!string.IsNullOrEmpty(named)) return File.Exists(named) ? Path.GetFullPath(named) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in ExecutableNames)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>True for absolute http and https addresses; <paramref name="scheme"/> names what was found.</summary>
    public static bool IsWebAddress(string? url, out string scheme)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            scheme = "not an address";
            return false;
        }
        scheme = uri.Scheme;
        return uri.Scheme is "http" or "https";
    }

    public IWebView Open(string url)
    {
        var stage = Stage.Current ?? throw new InvalidOperationException("No stage is running.");
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!IsWebAddress(url, out var scheme))
        {
            // the address itself stays out of the log: payment addresses carry order tokens
            Log.Warning($"[WebView] Refused to open an address of kind '{scheme}': only http and https pages open.");
            return ChromiumWebView.Refused(url ?? "", stage);
        }
        var view = new ChromiumWebView(url, stage, services, Forget);
        lock (open) open.Add(view);
        var exe = FindExecutable();
        if (exe == null) view.FallBack($"no Chromium was found (install chromium, or name it in {ExecutableVariable})");
        else view.Start(exe);
        return view;
    }

    private void Forget(ChromiumWebView view)
    {
        lock (open) open.Remove(view);
    }

    /// <summary>Closes every open view and waits a little for the browsers to go.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        ChromiumWebView[] views;
        lock (open) views = open.ToArray();
        foreach (var v in views) v.Close();
        Task.WaitAll(views.Select(v => v.Finished).ToArray(), TimeSpan.FromSeconds(10));
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        ChromiumWebView[] views;
        lock (open) views = open.ToArray();
        foreach (var v in views) v.KillNow();
    }

    // ---- the sandbox ----

    private static int sandboxRefused;

    /// <summary>Chromium refused its sandbox because we run as root; later browsers start without it.</summary>
    internal static bool SandboxRefused => Volatile.Read(ref sandboxRefused) == 1;

    /// <summary>Remembers the refusal; true the first time (when it is logged).</summary>
    internal static bool NoteSandboxRefused() => Interlocked.Exchange(ref sandboxRefused, 1) == 0;

    internal static bool RunningAsRoot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try { return geteuid() == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
