using Quadrelle.Platform;

/// <summary>The pay center's settings as the request layer reads them.</summary>
public static class LConst
{
    public const string APP_Call_Back_Url = "http://";
    public const string AppName = "Quadrelle";

    private static PayCenterSettings? settings;

    /// <summary>The settings in use: loaded from the environment and the config folder on first use, or set by <see cref="Use"/>.</summary>
    public static PayCenterSettings Settings
    {
        get
        {
            if (settings == null)
            {
                settings = PayCenterSettings.Load(ConfigFolder());
                if (settings.Problem != null) Log.Warning("[LConst] " + settings.Problem);
            }
            return settings;
        }
    }

    /// <summary>Replaces the settings (the built-in sandbox, tests).</summary>
    public static void Use(PayCenterSettings? value) => settings = value;

    public static string Url_PayCenter_Release => Settings.Url;
    public static string Url_Server => Url_PayCenter_Release;
    public static string APP_Key => Settings.AppKey;
    internal static string APP_Secret => Settings.AppSecret;
    public static string Email_Address => Settings.SupportEmail;

    /// <summary>The folder that holds the preference file; paycenter.json sits beside it.</summary>
    public static string? ConfigFolder()
    {
        var stage = Stage.Current;
        if (stage != null) return Path.GetDirectoryName(stage.Services.Preferences.FilePath);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "Quadrelle");
    }
}
