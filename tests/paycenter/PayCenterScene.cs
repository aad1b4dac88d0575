using System.Diagnostics;
using ferrix;
using ferrix.Tangrove;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.PayCenter;

/// <summary>
/// A headless stage with the progress managers, "LGo" with the deposit panel, and a sandbox pay center
/// on a free loopback port that the request layer is pointed at. Timeouts are short so faults end fast.
/// Runs made with the same folder share the save file, like two launches on one machine.
/// </summary>
public sealed class PayCenterScene : IDisposable
{
    public const string Key = "AbCdEfGh12345678";
    public const string Secret = "0123456789abcdefghijABCDEFGHIJ01";

    public HeadlessRunner Run { get; }
    public ProgressSetup.Managers M { get; }
    public DepositLayout.Parts Deposit { get; }
    public SandboxPayCenter Sandbox { get; }
    public RecordingWebViews WebViews { get; } = new();
    private readonly bool ownSandbox;
    private readonly bool ownFolder;

    /// <summary><paramref name="chromium"/>: pages open in the real headless Chromium instead of a stand-in.</summary>
    public PayCenterScene(string? folder = null, SandboxPayCenter? sandbox = null, float timeout = 1.5f, bool chromium = false, System.Numerics.Vector2? screen = null)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        ownSandbox = sandbox == null;
        ownFolder = folder == null;
        Sandbox = sandbox ?? StartSandbox();
        LConst.Use(PayCenterSettings.From(Sandbox.BaseUrl, Key, Secret));
        LServer.SendTimeoutSeconds = timeout;
        PayCenterRequest.RetryTimeoutSeconds = timeout;
        Run = new HeadlessRunner(screen, folder: folder);
        Run.Services.WebViews = chromium ? new ChromiumWebViewHost(Run.Services) : WebViews;
        var root = new SceneObject("Scene");
        ProgressSetup.AddNavigation(root);
        M = ProgressSetup.AddManagers(root, new List<BundleInfo>());
        var canvas = Canvas.Create();
        var lgo = new SceneObject("LGo", canvas.SceneObject);
        lgo.Rect.Stretch();
        Deposit = DepositLayout.Build(lgo);
        Run.Frames();
    }

    public static SandboxPayCenter StartSandbox() =>
        SandboxPayCenter.StartAsync(new SandboxPayCenter.Options { AppKey = Key, AppSecret = Secret, SlowSeconds = 4, Packages = CoinPackages.ByPrice() })
            .GetAwaiter().GetResult();

    public LGoTarget LGo => Deposit.Target;
    public ShopDetailUICtr Panel => Deposit.Panel;
    public List<string> Toasts => ((LogToaster)Run.Services.Toasts).Shown;
    public int Coins => M.Currency.GetAmount(CurrencyManager.Coins);

    /// <summary>Runs frames, letting real time pass, until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, double seconds = 15, string what = "condition") => RealTime.Until(Run, condition, what, seconds);

    /// <summary>Frames for a while of real time, for things that must not happen.</summary>
    public void Idle(double seconds) => RealTime.Idle(Run, seconds);

    /// <summary>The app closing: managers are destroyed and the save written; the folder stays.</summary>
    public void Close() => Run.Stage.Shutdown();

    public void Dispose()
    {
        if (ownFolder) Run.Dispose();
        else Run.Stage.Shutdown();
        LConst.Use(null);
        LServer.SendTimeoutSeconds = 30;
        PayCenterRequest.RetryTimeoutSeconds = 30;
        if (ownSandbox) Sandbox.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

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
        if (IsClosed) return;
        IsClosed = true;
        Closed?.Invoke();
    }

    public void Dispose() => Disposed = true;
}

/// <summary>Frames in real time: the sandbox and the browser work on the wall clock, not on the stage's.</summary>
internal static class RealTime
{
    public static void Until(HeadlessRunner run, Func<bool> condition, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s");
            run.Frames();
            Thread.Sleep(1);
        }
    }

    public static void Idle(HeadlessRunner run, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            run.Frames();
            Thread.Sleep(2);
        }
    }
}

internal static class TapExtensions
{
    /// <summary>A player's tap at the centre of an element: pointer down and up there, through the stage's input.</summary>
    public static void Tap(this PayCenterScene scene, Component target)
    {
        scene.Run.Stage.ForceLayout();
        var rect = target.Rect;
        scene.Run.Click(rect.LocalToScreen(rect.LocalRect.Center));
    }
}
