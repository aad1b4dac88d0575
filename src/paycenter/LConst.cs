using System.Security.Cryptography;
using Quadrelle.Platform;

/// <summary>The pay center's settings as the request layer reads them.</summary>
public static class LConst
{
    public const string APP_Call_Back_Url = "http://";
    public const string AppName = "Quadrelle";

    private static readonly object gate = new();
    private static PayCenterSettings? settings;
    private static IRunningSandbox? sandbox;
    private static Task? preparing;
    private static string sandboxKey = "", sandboxSecret = "";

    /// <summary>
    /// The settings in use: loaded from the environment and the config folder on first use, or set by
    /// <see cref="Use"/>. With no pay center named, the game's own sandbox is started on loopback.
    /// </summary>
    public static PayCenterSettings Settings
    {
        get
        {
            // read by every request and signature: no lock once settled
            var settled = Volatile.Read(ref settings);
            if (settled != null) return settled;
            lock (gate)
            {
                if (settings != null) return settings;
                var loaded = PayCenterSettings.Load(ConfigFolder());
                if (loaded.Problem != null) Log.Warning("[LConst] " + loaded.Problem);
                settings = loaded.IsConfigured ? loaded : SandboxSettings(loaded.SupportEmail);
                return settings;
            }
        }
    }

    /// <summary>Names the folder paycenter.json is read from (the preference file's); nothing is loaded or started yet.</summary>
    public static void UseConfigFolder(string? configFolder)
    {
        lock (gate) configuredFolder = configFolder;
    }

    /// <summary>
    /// Settles the settings on a worker thread, so the sandbox is up, or nearly, when the shop first needs
    /// it. Called as the player reaches for the shop rather than at start: the web server and its
    /// assemblies cost a start-up that never opens the shop time and memory.
    /// </summary>
    public static void Prepare(string? configFolder = null)
    {
        // the worker holds the lock while it starts the sandbox: once it is under way, the caller does not wait
        if (configFolder == null && (IsSettled || Volatile.Read(ref preparing) != null)) return;
        lock (gate)
        {
            if (configFolder != null) configuredFolder = configFolder;
            if (settings != null || preparing != null) return;
            preparing = Task.Run(() => _ = Settings);
        }
    }

    private static string? configuredFolder;

    /// <summary>The settings are made, so <see cref="Settings"/> answers without waiting.</summary>
    public static bool IsSettled => Volatile.Read(ref settings) != null;

    /// <summary>Starts a sandbox pay center with a key and secret, for when none is set up (the app sets it; the game library has no web server).</summary>
    public static Func<string, string, IRunningSandbox>? StartSandbox { get; set; }

    private static PayCenterSettings SandboxSettings(string supportEmail)
    {
        if (sandbox != null) return PayCenterSettings.ForSandbox(sandbox.BaseUrl, sandboxKey, sandboxSecret, supportEmail);
        if (StartSandbox == null) return PayCenterSettings.Unavailable("No pay center is set up.", supportEmail);
        var key = RandomNumberGenerator.GetString(LTools.SOURCE, 16);
        var secret = RandomNumberGenerator.GetString(LTools.SOURCE, 32);
        try
        {
            sandbox = StartSandbox(key, secret);
            (sandboxKey, sandboxSecret) = (key, secret);
            Log.Info("[LConst] No pay center is set up; the sandbox pay center runs at " + sandbox.BaseUrl);
            return PayCenterSettings.ForSandbox(sandbox.BaseUrl, key, secret, supportEmail);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log.Error("[LConst] The sandbox pay center could not start: " + e.Message);
            return PayCenterSettings.Unavailable("The sandbox pay center could not start.", supportEmail);
        }
    }

    /// <summary>Replaces the settings (tests); a sandbox the game started stays as it is.</summary>
    public static void Use(PayCenterSettings? value)
    {
        lock (gate) settings = value;
    }

    /// <summary>Stops the game's own sandbox, when it started one.</summary>
    public static void Shutdown()
    {
        // a start under way finishes first, so the sandbox it brings up is stopped too rather than left
        // running, and its settings do not land after this has cleared them
        Task? pending;
        lock (gate) pending = preparing;
        try { pending?.Wait(TimeSpan.FromSeconds(30)); }
        catch (AggregateException) { }
        IRunningSandbox? running;
        lock (gate)
        {
            running = sandbox;
            sandbox = null;
            if (settings?.IsSandbox == true) settings = null;
            preparing = null;
        }
        running?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public static string Url_PayCenter_Release => Settings.Url;
    public static string Url_Server => Url_PayCenter_Release;
    public static string APP_Key => Settings.AppKey;
    internal static string APP_Secret => Settings.AppSecret;
    public static string Email_Address => Settings.SupportEmail;

    /// <summary>The folder that holds the preference file; paycenter.json sits beside it.</summary>
    public static string? ConfigFolder()
    {
        if (configuredFolder != null) return configuredFolder;
        var stage = Stage.Current;
        if (stage != null) return Path.GetDirectoryName(stage.Services.Preferences.FilePath);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "Quadrelle");
    }
}
