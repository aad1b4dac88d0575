using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;
using PuppeteerSharp.Input;

namespace Quadrelle.Platform;

/// <summary>
/// One page in its own headless Chromium. Everything that talks to the browser runs on one background
/// loop, so input reaches the page in the order it was given; what the game hears (navigation starts,
/// the close) is queued and raised on the main thread at the start of a frame.
/// </summary>
public sealed class ChromiumWebView : IWebView, IWebViewSurface
{
    // the machine may have no network but loopback: nothing that phones home
    private static readonly string[] BrowserArgs =
    {
        "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
        "--disable-component-update", "--disable-sync", "--disable-extensions", "--disable-default-apps",
        "--disable-breakpad", "--disable-crash-reporter", "--mute-audio", "--password-store=basic", "--disable-dev-shm-usage",
    };

    private readonly Stage stage;
    private readonly PlatformServices? services;
    private readonly Action<ChromiumWebView>? forget;
    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly Channel<Func<IPage, Task>> commands = Channel.CreateUnbounded<Func<IPage, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object decodeLock = new();
    private Task running = Task.CompletedTask;
    private volatile IBrowser? browser;
    private volatile IPage? page;
    private ICDPSession? cdp;
    private volatile string? profile;
    private WebPageImage? latest;
    private long imageCount;
    private bool pumping;
    private int width = 800, height = 600;
    private volatile bool closing;

    internal ChromiumWebView(string url, Stage stage, PlatformServices? services, Action<ChromiumWebView>? forget)
    {
        Url = url;
        this.stage = stage;
        this.services = services;
        this.forget = forget;
        pumping = true;
        stage.InputPhase += Pump;
        // the host keeps the view until its browser and profile are gone, so an exit can still clear them
        if (forget != null) finished.Task.ContinueWith(_ => forget(this), TaskScheduler.Default);
    }

    public event Action<string>? NavigationStarting;
    public event Action? Closed;

    public string Url { get; }
    public bool InSystemBrowser { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Done when the browser has exited and its profile folder is deleted.</summary>
    public Task Finished => finished.Task;

    /// <summary>The temporary profile folder of the browser, once made.</summary>
    public string? ProfileFolder => profile;

    /// <summary>The browser's process id, while it runs.</summary>
    public int? BrowserProcessId => browser?.Process is { } p ? SafePid(p) : null;

    public WebPageImage? LatestImage => Volatile.Read(ref latest);

    // ---- the main thread's side ----

    // a resting window must wake for what the browser sends
    private void Post(Action action)
    {
        inbox.Enqueue(action);
        stage.Wake();
    }

    private void Pump(Stage s)
    {
        while (inbox.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(nameof(ChromiumWebView), e); }
        }
        if (IsClosed && inbox.IsEmpty && pumping)
        {
            pumping = false;
            stage.InputPhase -= Pump;
        }
    }

    public void Close() => Close(tell: true);

    /// <summary>Ends the view; <paramref name="tell"/> false when the game itself is going away and no one is left to hear it.</summary>
    internal void Close(bool tell)
    {
        if (IsClosed) return;
        IsClosed = true;
        closing = true;
        commands.Writer.TryComplete();
        stop.Cancel();
        _ = Task.Run(ShutDownAsync);
        if (tell) Listeners.Invoke(Closed, nameof(ChromiumWebView));
    }

    public void Dispose() => Close();

    /// <summary>No browser to be had: the page goes to the system browser and the panel offers Done.</summary>
    internal void FallBack(string reason)
    {
        Post(() =>
        {
            if (IsClosed) return;
            InSystemBrowser = true;
            Log.Warning($"[WebView] The page opens in the system browser: {reason}.");
            (services?.Links ?? stage.Services.Links).Open(Url);
        });
    }

    // ---- the page's input ----

    private void Send(Func<IPage, Task> command)
    {
        if (!closing) commands.Writer.TryWrite(command);
    }

    public void SetViewport(int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        if (width == this.width && height == this.height) return;
        this.width = width;
        this.height = height;
        Send(async p =>
        {
            await p.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = 1 });
            ViewportApplied(width, height);
        });
    }

    // Pictures at the size the page had before are stale once the new size is applied; the screencast
    // may send no frame at the new size at all (see OwePicture).
    private void ViewportApplied(int w, int h)
    {
        lock (decodeLock)
        {
            if (appliedSize == (w, h)) return;
            staleSize = appliedSize;
            appliedSize = (w, h);
        }
        OwePicture();
    }

    // The screencast drops frames (the first at a new size, and any while earlier ones are not yet
    // acknowledged) and sends none while the page is still, so the last change could stay unseen. Once
    // it has been quiet for a moment, the page is pictured as it is.
    private const int QuietMilliseconds = 250;
    private Timer? quietTimer;

    private void OwePicture() => quietTimer?.Change(QuietMilliseconds, Timeout.Infinite);

    private async void OnQuiet(object? state)
    {
        if (cdp is not { } c || closing) return;
        try
        {
            var arrival = Interlocked.Increment(ref imagesArrived);
            var reply = await c.SendAsync("Page.captureScreenshot", new { format = "png", captureBeyondViewport = false });
            var image = reply is { } r && r.TryGetProperty("data", out var data) ? data.GetString() : null;
            Decode(image, arrival, quiet: true);
        }
        catch (Exception e) when (!closing)
        {
            // a page between two documents may not be pictured; the next frame or quiet spell tries again
            Log.Info($"[WebView] The page could not be pictured: {FirstLine(e.Message)}");
        }
        catch (Exception) { }
    }

    public void PointerDown(Vector2 at, int clickCount) => Send(async p =>
    {
        await p.Mouse.MoveAsync((decimal)at.X, (decimal)at.Y);
        await p.Mouse.DownAsync(new ClickOptions { Button = MouseButton.Left, Count = clickCount });
    });

    public void PointerMove(Vector2 at) => Send(p => p.Mouse.MoveAsync((decimal)at.X, (decimal)at.Y));

    public void PointerUp(Vector2 at, int clickCount) => Send(async p =>
    {
        await p.Mouse.MoveAsync((decimal)at.X, (decimal)at.Y);
        await p.Mouse.UpAsync(new ClickOptions { Button = MouseButton.Left, Count = clickCount });
    });

    public void Wheel(Vector2 at, Vector2 delta) => Send(async p =>
    {
        await p.Mouse.MoveAsync((decimal)at.X, (decimal)at.Y);
        await p.Mouse.WheelAsync((decimal)delta.X, (decimal)delta.Y);
    });

    public void PressKey(string name, KeyModifiers modifiers = KeyModifiers.None) => Send(async p =>
    {
        var shift = (modifiers & KeyModifiers.Shift) != 0;
        var focusedBefore = name == "Tab" && await HasFocusedElementAsync(p);
        await PressAsync(p, name, shift);
        // past the page's last control a browser moves on to its own address bar; headless, that leaves
        // nothing focused, so the focus goes round to the page's first (or, going back, last) control instead
        if (focusedBefore && !await HasFocusedElementAsync(p)) await PressAsync(p, name, shift);
    });

    private static async Task PressAsync(IPage p, string name, bool shift)
    {
        if (shift) await p.Keyboard.DownAsync("Shift");
        await p.Keyboard.PressAsync(name);
        if (shift) await p.Keyboard.UpAsync("Shift");
    }

    // a control of the page, or a frame holding one, has the focus (not the page's body, nor nothing)
    private const string FocusedElement = """
        () => {
          const e = document.activeElement;
          return document.hasFocus() && !!e && e !== document.body && e !== document.documentElement;
        }
        """;

    private static async Task<bool> HasFocusedElementAsync(IPage p)
    {
        try { return await p.MainFrame.EvaluateFunctionAsync<bool>(FocusedElement); }
        catch (Exception) { return false; } // between two documents: nothing to go round
    }

    public void TypeText(string text) => Send(async p =>
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var s = rune.ToString();
            // plain keys go as key presses so the page's key handlers see them; the rest as text input
            if (rune.Value is >= 0x20 and < 0x7F) await p.Keyboard.PressAsync(s);
            else if (rune.Value >= 0xA0) await p.Keyboard.SendCharacterAsync(s);
        }
    });

    public void SelectAll() => Send(async p =>
    {
        // the page sees Ctrl+A; the editing command goes with it, so the focused field, in whatever frame,
        // selects all (a headless browser has no menu to do it)
        await p.Keyboard.DownAsync("Control");
        await p.Keyboard.DownAsync("a", new DownOptions { Commands = ["selectAll"] });
        await p.Keyboard.UpAsync("a");
        await p.Keyboard.UpAsync("Control");
    });

    // the selection of the frame that has the focus; a password field gives none, as in a browser
    private const string SelectedText = """
        () => {
          if (!document.hasFocus()) return null;
          const e = document.activeElement;
          if (e && (e.tagName === 'IFRAME' || e.tagName === 'FRAME')) return null;
          if (e && (e.tagName === 'INPUT' || e.tagName === 'TEXTAREA')) {
            if (e.type === 'password') return '';
            try { return e.value.substring(e.selectionStart, e.selectionEnd); } catch (x) { return ''; }
          }
          const s = document.getSelection();
          return s ? s.toString() : '';
        }
        """;

    public void CopySelection(Action<string> copied) => Send(async p =>
    {
        foreach (var frame in p.Frames)
        {
            string? text;
            try { text = await frame.EvaluateFunctionAsync<string?>(SelectedText); }
            catch (Exception) { continue; } // a frame going away, or one that runs no script
            if (text == null) continue;
            if (text.Length > 0) Post(() => copied(text));
            return;
        }
    });

    /// <summary>Longest text a paste puts in: a clipboard can hold a whole book.</summary>
    public const int PasteLimit = 64 * 1024;

    public void Paste(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.Length > PasteLimit) text = text[..PasteLimit];
        Send(p => p.Keyboard.SendCharacterAsync(text));
    }

    // ---- the browser's side ----

    internal void Start(string executable) => running = Task.Run(() => RunAsync(executable));

    private async Task RunAsync(string executable)
    {
        try
        {
            profile = ChromiumProfiles.Create();
            browser = await LaunchAsync(executable, profile);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            if (!closing) FallBack($"Chromium could not be started ({FirstLine(e.Message)})");
            return;
        }
        if (closing) return;
        try
        {
            browser.Disconnected += OnDisconnected;
            var pages = await browser.PagesAsync();
            page = pages.Length > 0 ? pages[0] : await browser.NewPageAsync();
            page.Request += OnRequest;
            page.Popup += OnPopup;
            page.Dialog += OnDialog;
            await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = 1 });
            lock (decodeLock) appliedSize = (width, height);
            cdp = await page.CreateCDPSessionAsync();
            cdp.MessageReceived += OnProtocolMessage;
            // nothing the page offers lands on the player's disk
            await cdp.SendAsync("Browser.setDownloadBehavior", new { behavior = "deny" });
            quietTimer = new Timer(OnQuiet);
            await cdp.SendAsync("Page.startScreencast", new { format = "png", everyNthFrame = 1 });
            _ = NavigateAsync(page);
            await foreach (var command in commands.Reader.ReadAllAsync(stop.Token))
            {
                try { await command(page); }
                catch (Exception e) when (!closing) { Log.Warning($"[WebView] Input did not reach the page: {FirstLine(e.Message)}"); }
            }
        }
        catch (Exception) when (closing) { }
        catch (Exception e)
        {
            Log.Warning($"[WebView] The browser stopped: {FirstLine(e.Message)}");
            Post(Close);
        }
    }

    private async Task<IBrowser> LaunchAsync(string executable, string profileFolder)
    {
        var (works, noSandbox) = ChromiumWebViewHost.Trial(executable, profileFolder);
        if (!works) throw new InvalidOperationException($"{executable} does not answer as a Chromium");
        var launch = Puppeteer.LaunchAsync(Options(executable, profileFolder, noSandbox));
        try { return await launch.WaitAsync(TimeSpan.FromSeconds(25)); }
        catch (TimeoutException)
        {
            // should it come up after all, it is not wanted any more
            _ = launch.ContinueWith(t => { if (t.IsCompletedSuccessfully) KillProcess(t.Result); }, TaskScheduler.Default);
            throw new TimeoutException("Chromium did not come up within 25 seconds");
        }
    }

    private LaunchOptions Options(string executable, string profileFolder, bool noSandbox)
    {
        var args = new List<string>(BrowserArgs);
        if (noSandbox) args.Add("--no-sandbox");
        args.Add("about:blank");
        var options = new LaunchOptions
        {
            ExecutablePath = executable,
            Browser = SupportedBrowser.Chromium,
            IgnoreDefaultArgs = true,
            Args = args.ToArray(),
            UserDataDir = profileFolder,
            // a pipe, not a debugging port: no other program can reach the browser, and it ends with us
            Pipe = true,
            Headless = true,
            DefaultViewport = new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = 1 },
            Timeout = 20_000,
        };
        foreach (var (name, value) in ChromiumWebViewHost.BrowserEnvironment(profileFolder)) options.Env[name] = value;
        // a null value leaves the variable out of the browser's environment
        foreach (var name in ChildProcess.WithheldVariables) options.Env[name] = null!;
        return options;
    }

    private async Task NavigateAsync(IPage p)
    {
        try { await p.GoToAsync(Url, new NavigationOptions { Timeout = 60_000 }); }
        catch (Exception e) when (!closing)
        {
            // Chromium shows its own error page; the address (it may carry a token) stays out of the log
            var host = Uri.TryCreate(Url, UriKind.Absolute, out var u) ? u.Host : "?";
            var message = FirstLine(e.Message);
            var at = message.IndexOf(" at ", StringComparison.Ordinal);
            Log.Warning($"[WebView] The page on {host} did not load: {(at > 0 ? message[..at] : message)}");
        }
        catch (Exception) { }
    }

    private void OnRequest(object? sender, RequestEventArgs e)
    {
        var r = e.Request;
        if (closing || !r.IsNavigationRequest || page is not { } p || r.Frame != p.MainFrame) return;
        var url = r.Url;
        Post(() => { if (!IsClosed) NavigationStarting?.Invoke(url); });
    }

    // a page that opens a window of its own gets it in this view instead: there is only one page on screen
    private void OnPopup(object? sender, PopupEventArgs e)
    {
        var popup = e.PopupPage;
        _ = Task.Run(async () =>
        {
            try
            {
                var url = popup.Url;
                await popup.CloseAsync();
                if (closing) return;
                if (WebAddress.IsWeb(url, out var scheme)) Send(p => p.GoToAsync(url, new NavigationOptions { Timeout = 60_000 }));
                else Log.Info($"[WebView] The page opened a window of kind '{scheme}'; it was closed and the page stays.");
            }
            catch (Exception) { }
        });
    }

    // a dialog would hold the page until answered, and there is no one to show it to: the note is taken, the question declined
    private void OnDialog(object? sender, DialogEventArgs e)
    {
        var d = e.Dialog;
        _ = Task.Run(async () =>
        {
            try
            {
                if (d.DialogType is DialogType.Alert or DialogType.BeforeUnload) await d.Accept();
                else await d.Dismiss();
            }
            catch (Exception) { }
        });
    }

    private void OnDisconnected(object? sender, EventArgs e)
    {
        if (closing) return;
        Log.Warning("[WebView] The browser went away; the view closes.");
        Post(Close);
    }

    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID != "Page.screencastFrame") return;
        var data = e.MessageData;
        var image = data.GetProperty("data").GetString();
        var session = data.GetProperty("sessionId").GetInt32();
        var arrival = Interlocked.Increment(ref imagesArrived);
        _ = Task.Run(() => DecodeAndAck(image, session, arrival));
    }

    // images decode side by side; one that finishes after a newer one must not replace it (a page
    // that stops changing sends no further image, so a stale one would stay, at the old size)
    private long imagesArrived, newestShown;
    private (int W, int H) appliedSize, staleSize;

    private void DecodeAndAck(string? base64, int session, long arrival)
    {
        try { Decode(base64, arrival, quiet: false); }
        finally
        {
            // the next image comes only after this one was taken, so decoding never falls behind
            if (!closing && cdp is { } c)
                _ = c.SendAsync("Page.screencastFrameAck", new { sessionId = session }, false).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        }
    }

    private byte[]? quietPixels, framePixels;
    private long frameArrival;

    private void Decode(string? base64, long arrival, bool quiet)
    {
        try
        {
            if (base64 == null || closing) return;
            var decoded = Png.Decode(Convert.FromBase64String(base64));
            lock (decodeLock)
            {
                // taking a picture makes the screencast send the same one again, before or after it: the
                // two together owe nothing further, while a frame that differs owes a picture of what follows
                if (quiet)
                {
                    quietPixels = decoded.Rgba;
                    if (framePixels != null && decoded.Rgba.AsSpan().SequenceEqual(framePixels)) quietTimer?.Change(Timeout.Infinite, Timeout.Infinite);
                }
                else if (arrival > frameArrival)
                {
                    frameArrival = arrival;
                    framePixels = decoded.Rgba;
                    if (quietPixels == null || !decoded.Rgba.AsSpan().SequenceEqual(quietPixels)) OwePicture();
                }
                if (arrival <= newestShown) return;
                var size = (decoded.Width, decoded.Height);
                if (size == staleSize && size != appliedSize) return;
                newestShown = arrival;
                var n = ++imageCount;
                Volatile.Write(ref latest, new WebPageImage(decoded.Width, decoded.Height, decoded.Rgba, n));
                stage.Wake();
            }
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            Log.Warning($"[WebView] A page image could not be decoded: {e.Message}");
        }
    }

    private async Task ShutDownAsync()
    {
        quietTimer?.Dispose();
        try { await running.WaitAsync(TimeSpan.FromSeconds(25)); }
        catch (Exception) { }
        var b = browser;
        if (b != null)
        {
            try { await b.CloseAsync().WaitAsync(TimeSpan.FromSeconds(5)); }
            catch (Exception) { }
            KillProcess(b);
            try { b.Dispose(); } catch (Exception) { }
        }
        await DeleteProfileAsync();
        finished.TrySetResult();
    }

    /// <summary>At process exit, or a close that takes too long: no time for a polite close.</summary>
    internal void KillNow()
    {
        closing = true;
        quietTimer?.Dispose();
        if (browser is { } b) KillProcess(b);
        DeleteProfileAsync().Wait(TimeSpan.FromSeconds(2));
        finished.TrySetResult();
    }

    private static void KillProcess(IBrowser b)
    {
        try
        {
            var p = b.Process;
            if (p != null && !p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (Exception) { }
    }

    private async Task DeleteProfileAsync()
    {
        var folder = profile;
        if (folder == null) return;
        // the browser's last helpers may still be writing for a moment after it exits
        for (var attempt = 0; attempt < 20 && Directory.Exists(folder); attempt++)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { await Task.Delay(100); }
        }
        if (Directory.Exists(folder)) Log.Warning($"[WebView] The browser profile {folder} could not be deleted.");
    }

    private static int? SafePid(System.Diagnostics.Process p)
    {
        try { return p.HasExited ? null : p.Id; }
        catch (InvalidOperationException) { return null; }
    }

    private static string FirstLine(string s)
    {
        var i = s.AsSpan().IndexOfAny('\r', '\n');
        return i < 0 ? s : s[..i];
    }
}
