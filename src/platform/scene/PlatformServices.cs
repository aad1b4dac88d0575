using System.Diagnostics;

namespace Quadrelle.Platform;

/// <summary>
/// What the machine offers the game. The window and the headless runner each set one up; tests replace
/// the folders with temporary ones.
/// </summary>
public sealed class PlatformServices
{
    public required PreferenceStore Preferences { get; init; }
    public required DataFolder Data { get; init; }
    public required TextAssets Assets { get; init; }
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();
    public IClock Clock { get; init; } = new SystemClock();
    public string DeviceName { get; init; } = Environment.MachineName;
    public string AppVersion { get; init; } = typeof(PlatformServices).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>QUADRELLE_DEV=1 in the environment, whatever the build configuration.</summary>
    public bool IsDevelopmentBuild { get; init; } = DefaultDevelopmentFlag();

    public ILinkOpener Links { get; set; } = new SystemLinkOpener();
    public IToaster Toasts { get; set; } = new LogToaster();
    /// <summary>The system clipboard where the window gives it, else one of this process.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    private IWebViewHost? webViews;
    /// <summary>Pages shown inside the window, where the window's backend installs a browser; else the system browser.</summary>
    public IWebViewHost WebViews { get => webViews ??= new SystemBrowserWebViewHost(this); set => webViews = value; }

    /// <summary>Whether a web-view host was chosen (or made) already.</summary>
    public bool HasWebViews => webViews != null;

    /// <summary>Closes the web views still open (the window or the runner is going away).</summary>
    internal void CloseWebViews() => (webViews as IDisposable)?.Dispose();

    private TextureLibrary? textures;
    private FontLibrary? fonts;
    /// <summary>PNG textures under assets/textures, by name.</summary>
    public TextureLibrary Textures => textures ??= new TextureLibrary(Assets);
    /// <summary>TrueType fonts under assets/fonts, by name.</summary>
    public FontLibrary Fonts => fonts ??= new FontLibrary(Assets);

    public static bool DefaultDevelopmentFlag() => DevelopmentFlag(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Development mode (test buttons, unlocked packs) only when asked for with QUADRELLE_DEV=1, never
    /// because of the build: `dotnet run` builds Debug, and that is what a player may well launch.
    /// </summary>
    public static bool DevelopmentFlag(Func<string, string?> environment) => environment("QUADRELLE_DEV") == "1";

    /// <summary>
    /// The user's real folders, as this system keeps them, and the assets folder found beside the program
    /// (or above it). A save an earlier version kept elsewhere on this system is moved in first. Without a
    /// folder to put them in, preferences and progress live in memory only, and the log says so once.
    /// </summary>
    public static PlatformServices CreateDefault() => CreateFor(UserFolders.OfThisMachine());

    /// <summary>The services over the folders <paramref name="folders"/> locates.</summary>
    public static PlatformServices CreateFor(UserFolders folders, string? assetsFolder = null)
    {
        var (config, data) = folders.Locate();
        if (data != null && folders.FormerData() is { } former) data = FormerSave.MoveInto(former, data);
        if (config == null || data == null)
            Log.Warning("[PlatformServices] No home folder was found ("
                        + (folders.System == HostSystem.Windows ? "the system names no application data folder" : "HOME is unset or names no folder, and the user database has none")
                        + "): "
                        + (config == null && data == null ? "preferences and progress" : config == null ? "preferences" : "progress")
                        + " will not be saved this run.");
        return new()
        {
            Preferences = new PreferenceStore(config == null ? null : Path.Combine(config, "preferences.json")),
            Data = data == null ? DataFolder.None : new DataFolder(data),
            Assets = new TextAssets(assetsFolder ?? TextAssets.FindAssetsFolder()),
        };
    }

    /// <summary>The home folder the user database gives this process's user: getpwuid, else getent; null when neither answers.</summary>
    public static string? PasswdHome() => NativeUser.Home();

    /// <summary>Everything in one folder (tests, tools): prefs and data under <paramref name="root"/>.</summary>
    public static PlatformServices CreateInFolder(string root, string? assetsFolder = null) => new()
    {
        Preferences = new PreferenceStore(Path.Combine(root, "config", "preferences.json")),
        Data = new DataFolder(Path.Combine(root, "data")),
        Assets = new TextAssets(assetsFolder ?? TextAssets.FindAssetsFolder()),
        IsDevelopmentBuild = false,
    };

    /// <summary>The services of the current stage.</summary>
    public static PlatformServices Current => Stage.Current?.Services ?? throw new InvalidOperationException("No stage is running.");
}
