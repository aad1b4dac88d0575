using System.Diagnostics;
using ferrix;
using ferrix.Tangrove;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.PayCenter;

/// <summary>
/// A headless stage with the progress managers, "LGo" with the deposit panel, and a sandbox pay center
/// on a free loopback port that the request layer is pointed at. Request timeouts run on the stage's
/// clock, which <see cref="Wait"/> moves on without real time passing. Runs made with the same folder share the save file, like two launches on one machine.
/// </summary>
public sealed class PayCenterScene : IDisposable
{
    public const string Key = "AbCdEfGh12345678";
    public const string Secret = "0123456789abcdefghijABCDEFGHIJ01";

    public HeadlessRunner Run { get; }
    public SceneManagers M { get; }
    public DepositLayout.Parts Deposit { get; }
    public SandboxPayCenter Sandbox { get; }
    public RecordingWebViews WebViews { get; } = new();
    private readonly bool ownSandbox;
    private readonly bool ownFolder;
    private readonly bool ownsStartSandbox;
    private readonly Func<string, string, IRunningSandbox>? startSandboxBefore = LConst.StartSandbox;

    /// <summary>
    /// <paramref name="chromium"/>: pages open in the real headless Chromium instead of a stand-in.
    /// <paramref name="startSandbox"/>: no pay center is set up, and the game starts its own sandbox with this.
    /// </summary>
    public PayCenterScene(string? folder = null, SandboxPayCenter? sandbox = null, bool chromium = false, System.Numerics.Vector2? screen = null,
        Func<string, string, IRunningSandbox>? startSandbox = null)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        ownSandbox = sandbox == null;
        ownFolder = folder == null;
        Sandbox = sandbox ?? StartSandbox();
        ownsStartSandbox = startSandbox != null;
        Run = new HeadlessRunner(screen, folder: folder);
        if (startSandbox == null) LConst.Use(PayCenterSettings.From(Sandbox.BaseUrl, Key, Secret));
        else
        {
            LConst.Shutdown();
            LConst.Use(null);
            LConst.UseConfigFolder(Path.GetDirectoryName(Run.Services.Preferences.FilePath));
            LConst.StartSandbox = startSandbox;
        }
        Run.Services.WebViews = chromium ? new ChromiumWebViewHost(Run.Services) : WebViews;
        var root = new SceneObject("Scene");
        PlainNavigation.Add(root);
        M = SceneManagers.Add(root, new List<BundleInfo>());
        var canvas = Canvas.Create();
        var lgo = new SceneObject("LGo", canvas.SceneObject);
        lgo.Rect.Stretch();
        Deposit = DepositLayout.Build(lgo);
        Run.Frames();
    }

    public static SandboxPayCenter StartSandbox(float slowSeconds = 4) =>
        SandboxPayCenter.StartAsync(new SandboxPayCenter.Options { AppKey = Key, AppSecret = Secret, SlowSeconds = slowSeconds, Packages = CoinPackages.ByPrice() })
            .GetAwaiter().GetResult();

    public LGoTarget LGo => Deposit.Target;
    public ShopDetailUICtr Panel => Deposit.Panel;
    public List<string> Toasts => ((LogToaster)Run.Services.Toasts).Shown;
    public List<(string Message, float Seconds, ToastPosition Position)> ToastDetails => ((LogToaster)Run.Services.Toasts).Details;
    public int Coins => M.Currency.GetAmount(CurrencyManager.Coins);

    /// <summary>Runs frames, letting real time pass, until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, double seconds = 15, string what = "condition") => RealTime.Until(Run, condition, what, seconds);

    /// <summary>Moves the stage's clock on by <paramref name="seconds"/> in frames, at once.</summary>
    public void Wait(float seconds) => Run.Seconds(seconds);

    /// <summary>
    /// A few frames on the stage's clock, then no request to the pay center may be under way: one sent
    /// on the frames after an answer shows here at once, so nothing is waited for in real time.
    /// </summary>
    public void AssertQuiet()
    {
        Run.Frames(5);
        Xunit.Assert.Empty(LAPI.Instance.Requests);
    }

    /// <summary>The app closing: managers are destroyed and the save written; the folder stays.</summary>
    public void Close() => Run.Stage.Shutdown();

    public void Dispose()
    {
        if (ownFolder) Run.Dispose();
        else Run.Stage.Shutdown();
        if (ownsStartSandbox)
        {
            LConst.Shutdown();
            LConst.StartSandbox = startSandboxBefore;
            LConst.UseConfigFolder(null);
        }
        LConst.Use(null);
        if (ownSandbox) Sandbox.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
