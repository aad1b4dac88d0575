using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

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

    /// <summary>Debug builds, or QUADRELLE_DEV=1 in the environment.</summary>
    public bool IsDevelopmentBuild { get; init; } = DefaultDevelopmentFlag();

    public ILinkOpener Links { get; set; } = new SystemLinkOpener();
    public IToaster Toasts { get; set; } = new LogToaster();
    public HttpClient Http { get; init; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    private IWebViewHost? webViews;
    /// <summary>Pages shown inside the window: headless Chromium, started only while a view is open.</summary>
    public IWebViewHost WebViews { get => webViews ??= new ChromiumWebViewHost(this); set => webViews = value; }

    /// <summary>Closes the web views still open (the window or the runner is going away).</summary>
    internal void CloseWebViews() => (webViews as IDisposable)?.Dispose();

    private TextureLibrary? textures;
    private FontLibrary? fonts;
    /// <summary>PNG textures under assets/textures, by name.</summary>
    public TextureLibrary Textures => textures ??= new TextureLibrary(Assets);
    /// <summary>TrueType fonts under assets/fonts, by name.</summary>
    public FontLibrary Fonts => fonts ??= new FontLibrary(Assets);

    public static bool DefaultDevelopmentFlag()
    {
        if (Environment.GetEnvironmentVariable("QUADRELLE_DEV") == "1") return true;
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    /// <summary>
    /// The user's real folders and the assets folder found beside the program (or above it). Without a
    /// home folder to put them in, preferences and progress live in memory only, and the log says so once.
    /// </summary>
    public static PlatformServices CreateDefault()
    {
        var (config, data) = UserFolders(Environment.GetEnvironmentVariable, PasswdHome);
        if (config == null || data == null)
            Log.Warning("[PlatformServices] No home folder was found (HOME is unset or names no folder, and the user database has none): "
                        + (config == null && data == null ? "preferences and progress" : config == null ? "preferences" : "progress")
                        + " will not be saved this run.");
        return new()
        {
            Preferences = new PreferenceStore(config == null ? null : Path.Combine(config, "preferences.json")),
            Data = data == null ? DataFolder.None : new DataFolder(data),
            Assets = new TextAssets(TextAssets.FindAssetsFolder()),
        };
    }

    /// <summary>
    /// The game's config and data folders, always absolute, or null where none can be had: an XDG
    /// variable when it holds an absolute path, else under the home folder: HOME when it names an
    /// existing folder, else the one the user database gives (<paramref name="passwdHome"/>).
    /// </summary>
    public static (string? Config, string? Data) UserFolders(Func<string, string?> environment, Func<string?> passwdHome)
    {
        string? home = null;
        var homeLooked = false;
        string? Home()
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
        string? Folder(string xdgVariable, string underHome)
        {
            // a relative XDG path is to be ignored: it would follow the working folder
            var xdg = environment(xdgVariable);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "Quadrelle");
            var h = Home();
            return h == null ? null : Path.Combine(h, underHome, "Quadrelle");
        }
        return (Folder("XDG_CONFIG_HOME", ".config"), Folder("XDG_DATA_HOME", Path.Combine(".local", "share")));
    }

    private static bool IsUsableFolder(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) && Directory.Exists(path);

    /// <summary>The home folder the user database gives this process's user: getpwuid, else getent; null when neither answers.</summary>
    public static string? PasswdHome()
    {
        if (OperatingSystem.IsWindows()) return null;
        var uid = uint.MaxValue;
        // the struct's layout is glibc's and musl's; other systems ask getent alone
        if (OperatingSystem.IsLinux())
        {
            try
            {
                uid = NativeUser.getuid();
                var entry = NativeUser.getpwuid(uid);
                if (entry != IntPtr.Zero)
                {
                    var dir = System.Runtime.InteropServices.Marshal.PtrToStructure<NativeUser.Passwd>(entry).pw_dir;
                    var text = dir == IntPtr.Zero ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
                    if (!string.IsNullOrEmpty(text)) return text;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                uid = uint.MaxValue;
            }
        }
        try
        {
            var psi = new ProcessStartInfo("getent") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("passwd");
            psi.ArgumentList.Add(uid == uint.MaxValue ? Environment.UserName : uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var process = Process.Start(psi);
            if (process == null) return null;
            var line = process.StandardOutput.ReadLine();
            process.WaitForExit(2000);
            var fields = line?.Split(':');
            return fields is { Length: >= 7 } && fields[5].Length > 0 ? fields[5] : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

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

/// <summary>
/// Integer preferences kept in a JSON file; written on every change. Without a file (no home folder)
/// they last for the run.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string? path;
    private readonly Dictionary<string, int> values = new();
    // set when a bad file could not be moved aside: writing would destroy it
    private bool writeBlocked;

    public PreferenceStore(string? path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The file, or empty when the preferences are not kept on disk.</summary>
    public string FilePath => path ?? "";

    /// <summary>
    /// Keeps every member it can read. A file with anything it cannot read (not JSON, a member written
    /// twice, a value that is not a whole number, or a file the user may not read) is moved aside under
    /// its name with the UTC time, with one warning, and a fresh file is written on the next change.
    /// </summary>
    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        var problems = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) problems.Add("it is not a JSON object");
            else
            {
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    string name;
                    try { name = member.Name; }
                    catch (InvalidOperationException)
                    {
                        problems.Add("a name is not valid text");
                        continue;
                    }
                    // the first of a member written twice is kept: it is the one a reader meets first
                    if (values.ContainsKey(name)) problems.Add($"\"{name}\" is written twice");
                    else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i)) values[name] = i;
                    else problems.Add($"\"{name}\" is not a whole number");
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add("it is not valid JSON: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add("it cannot be read: " + e.Message);
        }
        if (problems.Count > 0) KeepAside(string.Join("; ", problems));
    }

    private void KeepAside(string reason)
    {
        var aside = DataFolder.AsidePath(path!, "unreadable", DateTime.UtcNow);
        var kept = values.Count == 0 ? "" : $" {values.Count} value{(values.Count == 1 ? " was" : "s were")} read from it.";
        try
        {
            File.Move(path!, aside);
            Log.Warning($"[PreferenceStore] {path} is damaged ({reason}); it was kept as {Path.GetFileName(aside)}.{kept}");
            // what could be read is written to a fresh file at once, so it is not lost with the next launch
            if (values.Count > 0) Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Warning($"[PreferenceStore] {path} is damaged ({reason}) and could not be moved aside ({e.Message}); preferences last for this run only.{kept}");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void Save()
    {
        if (path == null || writeBlocked) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v;
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PreferenceStore] Cannot write {path}: {e.Message}");
        }
    }
}

/// <summary>The app's private data folder.</summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        if (!Path.IsPathFullyQualified(root)) throw new ArgumentException($"The data folder must be an absolute path, not '{root}'.");
        Root = root;
    }

    private DataFolder()
    {
        Root = "";
    }

    /// <summary>No folder at all (no home folder was found): nothing exists in it and nothing can be written.</summary>
    public static DataFolder None { get; } = new();

    public bool IsAvailable => Root.Length > 0;

    /// <summary>
    /// A free name beside a file that is being kept aside: its own name, what is wrong with it, and the
    /// UTC time ("save.txt.unreadable-20260101120000").
    /// </summary>
    public static string AsidePath(string path, string why, DateTime utc)
    {
        var stamp = utc.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.{why}-{stamp}-{n}";
        return aside;
    }

    public string Root { get; }

    /// <summary>Full path of a file name inside the folder. Names with folder parts are refused.</summary>
    public string PathOf(string fileName)
    {
        if (!IsAvailable) throw new IOException("There is no data folder to keep files in.");
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"Not a plain file name: '{fileName}'");
        return Path.Combine(Root, fileName);
    }

    public bool Exists(string fileName) => IsAvailable && File.Exists(PathOf(fileName));
    public string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName));

    public void WriteAllText(string fileName, string text)
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(PathOf(fileName), text, new System.Text.UTF8Encoding(false));
    }
}

/// <summary>Text files shipped in the assets folder, named by their path inside it ("levels/first-steps/level_1.json").</summary>
public sealed class TextAssets
{
    public TextAssets(string root) => Root = root;

    public string Root { get; }

    /// <summary>The assets folder beside the program, else the nearest one above the working folder or the program.</summary>
    public static string FindAssetsFolder()
    {
        var env = Environment.GetEnvironmentVariable("QUADRELLE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "fonts")) || Directory.Exists(Path.Combine(candidate, "levels")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Full path of an asset; paths that climb out of the folder are refused.</summary>
    public string PathOf(string name)
    {
        var full = Path.GetFullPath(Path.Combine(Root, name));
        var root = Path.GetFullPath(Root);
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Asset path leaves the assets folder: '{name}'");
        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The text of an asset; a missing one fails with a message that names the file.</summary>
    public string Read(string name)
    {
        var p = PathOf(name);
        if (!File.Exists(p)) throw new FileNotFoundException($"Missing asset file: {p}", p);
        return File.ReadAllText(p);
    }

    public byte[] ReadBytes(string name)
    {
        var p = PathOf(name);
        if (!File.Exists(p)) throw new FileNotFoundException($"Missing asset file: {p}", p);
        return File.ReadAllBytes(p);
    }

    /// <summary>Asset names in a folder of the assets, sorted by name.</summary>
    public string[] List(string folder, string pattern = "*")
    {
        var p = PathOf(folder);
        if (!Directory.Exists(p)) return Array.Empty<string>();
        var root = Path.GetFullPath(Root);
        return Directory.GetFiles(p, pattern)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }
}

public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock tests set by hand.</summary>
public sealed class ManualClock : IClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
}

public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>Opens links with the desktop's opener (xdg-open); the address is passed as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"[LinkOpener] Refusing to open '{url}'.");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"[LinkOpener] Cannot open '{url}': {e.Message}");
        }
    }
}

/// <summary>Records opened links (tests, headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public interface IToaster
{
    void Show(string message);
}

/// <summary>Toasts that only go to the log; the window replaces it with one that draws.</summary>
public sealed class LogToaster : IToaster
{
    public List<string> Shown { get; } = new();

    public void Show(string message)
    {
        Shown.Add(message);
        Log.Info($"[Toast] {message}");
    }
}

/// <summary>The user database of the C library, for the home folder when HOME gives none.</summary>
internal static class NativeUser
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    internal struct Passwd
    {
        public IntPtr pw_name;
        public IntPtr pw_passwd;
        public uint pw_uid;
        public uint pw_gid;
        public IntPtr pw_gecos;
        public IntPtr pw_dir;
        public IntPtr pw_shell;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern uint getuid();

    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern IntPtr getpwuid(uint uid);
}
