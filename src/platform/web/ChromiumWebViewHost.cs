using System.Runtime.InteropServices;

namespace Quadrelle.Platform;

/// <summary>
/// Opens pages in a headless Chromium-kind browser (found by <see cref="BrowserLocator"/>),
/// one browser with a fresh profile per view, started when the view opens and gone when it closes.
/// Where no Chromium can be found or started, the page goes to the system browser through the link opener.
/// </summary>
public sealed class ChromiumWebViewHost : IWebViewHost, IDisposable
{
    public const string ExecutableVariable = BrowserLocator.Variable;

    private readonly PlatformServices services;
    private readonly SystemBrowserWebViewHost fallback;
    private readonly List<ChromiumWebView> open = new();
    private bool disposed;

    public ChromiumWebViewHost(PlatformServices services)
    {
        this.services = services;
        fallback = new SystemBrowserWebViewHost(services);
        // what killed games left behind goes while the window opens
        _ = Task.Run(() => ChromiumProfiles.SweepLeftovers());
        // a game that ends without closing its views must not leave browsers and profiles behind
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Views whose browser has not yet gone (open, or closing).</summary>
    public int OpenCount
    {
        get { lock (open) return open.Count; }
    }

    /// <summary>The browser to start: QUADRELLE_CHROMIUM when set, else one installed in the platform's usual places.</summary>
    public static string? FindExecutable() => BrowserLocator.Find(BrowserLocator.Machine);

    public IWebView Open(string url)
    {
        var stage = Stage.Current ?? throw new InvalidOperationException("No stage is running.");
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!WebAddress.IsWeb(url, out var scheme)) return SystemBrowserWebViewHost.Refused(url, scheme, stage);
        var exe = FindExecutable();
        if (exe == null) return fallback.Open(url, $"no Chromium was found (install chromium, or name it in {ExecutableVariable})");
        var view = new ChromiumWebView(url, stage, services, Forget);
        lock (open) open.Add(view);
        view.Start(exe);
        return view;
    }

    private void Forget(ChromiumWebView view)
    {
        lock (open) open.Remove(view);
    }

    /// <summary>
    /// Ends every open view and waits a little for the browsers to go. The window or the runner calls it
    /// after its scene is gone, so the views end without their closed event: no one is left to hear it.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        ChromiumWebView[] views;
        lock (open) views = open.ToArray();
        foreach (var v in views) v.Close(tell: false);
        if (!Task.WaitAll(views.Select(v => v.Finished).ToArray(), TimeSpan.FromSeconds(10)))
            foreach (var v in views) if (!v.Finished.IsCompleted) v.KillNow();
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        ChromiumWebView[] views;
        lock (open) views = open.ToArray();
        foreach (var v in views) v.KillNow();
    }

    // ---- the sandbox ----

    private static readonly Dictionary<string, (bool Works, bool NoSandbox)> trials = new();

    /// <summary>
    /// A short trial of a browser program, once per program: does it answer as a Chromium, and must it
    /// start with --no-sandbox? Only when we run as root and Chromium refuses its sandbox there (logged
    /// once). The launcher is not asked to find these out: a program that ends before it connects can
    /// leave it waiting for its full timeout.
    /// </summary>
    internal static (bool Works, bool NoSandbox) Trial(string executable, string profileFolder)
    {
        lock (trials)
        {
            if (trials.TryGetValue(executable, out var known)) return known;
            var works = AnswersAsChromium(executable);
            var noSandbox = works && RunningAsRoot() && RefusesSandbox(executable, profileFolder);
            if (noSandbox)
                Log.Warning("[WebView] Chromium refuses its sandbox because the game runs as root; browsers start with --no-sandbox.");
            trials[executable] = (works, noSandbox);
            return (works, noSandbox);
        }
    }

    private static readonly string[] VersionArguments = { "--version" };

    private static bool AnswersAsChromium(string executable)
    {
        // a Windows browser is a windowed program: it prints no version, and would open a window to say so
        if (OperatingSystem.IsWindows()) return true;
        var output = new System.Text.StringBuilder();
        var exit = RunBriefly(executable, VersionArguments, output, out var ended);
        lock (output)
        {
            var said = output.ToString();
            return ended && exit == 0 && (said.Contains("Chrom", StringComparison.OrdinalIgnoreCase) || said.Contains("Edge", StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>Runs a program for at most three seconds, its output gathered; killed if it is still running.</summary>
    private static int RunBriefly(string executable, IEnumerable<string> args, System.Text.StringBuilder output, out bool ended,
                                  IReadOnlyDictionary<string, string>? environment = null)
    {
        ended = false;
        var psi = ChildProcess.StartInfo(executable);
        psi.RedirectStandardError = psi.RedirectStandardOutput = psi.RedirectStandardInput = true;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi);
            if (p == null) return -1;
            p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(3000))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(3000);
                return -1;
            }
            Thread.Sleep(50); // the last lines of its output
            ended = true;
            return p.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return -1;
        }
    }

    // a browser that accepts the sandbox keeps running (and is stopped); a refusal ends within moments, saying so
    private static bool RefusesSandbox(string executable, string profileFolder)
    {
        var output = new System.Text.StringBuilder();
        RunBriefly(executable, new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-crash-reporter", "--user-data-dir=" + profileFolder, "about:blank" }, output, out var ended,
                   BrowserEnvironment(profileFolder));
        lock (output) return ended && output.ToString().Contains("no-sandbox", StringComparison.Ordinal);
    }

    /// <summary>
    /// What a browser with the profile <paramref name="profileFolder"/> is given beside the game's
    /// environment: its config, cache and crash folders lie inside the profile, so nothing it writes
    /// outlives it in the user's own folders.
    /// </summary>
    internal static IReadOnlyDictionary<string, string> BrowserEnvironment(string profileFolder) => new Dictionary<string, string>
    {
        ["XDG_CONFIG_HOME"] = Path.Combine(profileFolder, "config"),
        ["XDG_CACHE_HOME"] = Path.Combine(profileFolder, "cache"),
        ["CHROME_CONFIG_HOME"] = Path.Combine(profileFolder, "config"),
    };

    internal static bool RunningAsRoot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try { return geteuid() == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
