namespace Quadrelle.Platform;

/// <summary>The systems whose folder conventions the game follows.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files, the way each system expects: on Linux the XDG folders, else under the
/// home folder (HOME, else the user database's); on Windows the roaming application data folder; on macOS
/// ~/Library/Application Support. The system, its environment and its known folders are handed in, so
/// every system's rules can be checked on any machine.
/// </summary>
public sealed class UserFolders
{
    public const string AppFolder = "Quadrelle";

    private readonly Func<string, string?> environment;
    private readonly Func<Environment.SpecialFolder, string?> knownFolder;
    private readonly Func<string?> passwdHome;
    private string? home;
    private bool homeLooked;

    public UserFolders(HostSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string?> knownFolder, Func<string?> passwdHome)
    {
        System = system;
        this.environment = environment;
        this.knownFolder = knownFolder;
        this.passwdHome = passwdHome;
    }

    public HostSystem System { get; }

    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>This machine's system, environment and known folders.</summary>
    public static UserFolders OfThisMachine() => new(CurrentSystem, Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify), NativeUser.Home);

    /// <summary>
    /// The folder for preferences and paycenter.json, and the one for the save and the lock: always
    /// absolute, or null where none can be had (then nothing is written rather than something in the
    /// working folder). Windows and macOS keep both in one folder.
    /// </summary>
    public (string? Config, string? Data) Locate()
    {
        switch (System)
        {
            case HostSystem.Windows:
            {
                var folder = InBase(knownFolder(Environment.SpecialFolder.ApplicationData)) ?? InBase(knownFolder(Environment.SpecialFolder.LocalApplicationData));
                return (folder, folder);
            }
            case HostSystem.MacOS:
            {
                // the runtime answers ~/Library/Application Support; from the home folder when it cannot
                var folder = InBase(knownFolder(Environment.SpecialFolder.LocalApplicationData)) is { } known && IsApplicationSupport(known)
                    ? known
                    : Home() is { } h ? Path.Combine(h, "Library", "Application Support", AppFolder) : null;
                return (folder, folder);
            }
            default:
                return (Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")));
        }
    }

    /// <summary>
    /// Where earlier versions kept the save on this system, when that is not where it goes now: on macOS
    /// they followed the Linux folders (~/.local/share/Quadrelle).
    /// </summary>
    public string? FormerData() => System == HostSystem.MacOS ? Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")) : null;

    private static bool IsApplicationSupport(string folder) =>
        Path.GetFileName(Path.GetDirectoryName(folder)) == "Application Support";

    // a relative XDG path is ignored (it would follow the working folder), and so is one naming a file
    private string? Xdg(string variable, string underHome)
    {
        if (InBase(environment(variable)) is { } folder) return folder;
        var h = Home();
        return h == null ? null : Path.Combine(h, underHome, AppFolder);
    }

    /// <summary>The game's folder inside <paramref name="baseFolder"/>, when that is absolute and neither is a file.</summary>
    private static string? InBase(string? baseFolder)
    {
        if (string.IsNullOrEmpty(baseFolder) || !Path.IsPathFullyQualified(baseFolder) || File.Exists(baseFolder)) return null;
        var folder = Path.Combine(baseFolder, AppFolder);
        return File.Exists(folder) ? null : folder;
    }

    // HOME when it names an existing folder, else the one the user database gives
    private string? Home()
    {
        if (homeLooked) return home;
        homeLooked = true;
        var fromEnvironment = environment("HOME");
        home = IsUsableFolder(fromEnvironment) ? fromEnvironment : null;
        if (home == null)
        {
            var fromDatabase = passwdHome();
            home = IsUsableFolder(fromDatabase) ? fromDatabase : null;
        }
        return home;
    }

    private static bool IsUsableFolder(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) && Directory.Exists(path);
}
