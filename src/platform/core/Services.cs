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

    /// <summary>The user's real folders and the assets folder found beside the program (or above it).</summary>
    public static PlatformServices CreateDefault() => new()
    {
        Preferences = new PreferenceStore(Path.Combine(UserConfigFolder(), "preferences.json")),
        Data = new DataFolder(UserDataFolder()),
        Assets = new TextAssets(TextAssets.FindAssetsFolder()),
    };

    /// <summary>Everything in one folder (tests, tools): prefs and data under <paramref name="root"/>.</summary>
    public static PlatformServices CreateInFolder(string root, string? assetsFolder = null) => new()
    {
        Preferences = new PreferenceStore(Path.Combine(root, "config", "preferences.json")),
        Data = new DataFolder(Path.Combine(root, "data")),
        Assets = new TextAssets(assetsFolder ?? TextAssets.FindAssetsFolder()),
        IsDevelopmentBuild = false,
    };

    private static string UserConfigFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "Quadrelle");
    }

    private static string UserDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Quadrelle");
    }

    /// <summary>The services of the current stage.</summary>
    public static PlatformServices Current => Stage.Current?.Services ?? throw new InvalidOperationException("No stage is running.");
}

/// <summary>Integer preferences kept in a JSON file; written on every change.</summary>
public sealed class PreferenceStore
{
    private readonly string path;
    private readonly Dictionary<string, int> values = new();

    public PreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("not an object");
            foreach (var (k, v) in node)
                if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) values[k] = i;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"[PreferenceStore] {path} is not valid JSON ({e.Message}); starting with empty preferences.");
            values.Clear();
        }
        catch (IOException e)
        {
            Log.Warning($"[PreferenceStore] Cannot read {path}: {e.Message}; starting with empty preferences.");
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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v;
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Error($"[PreferenceStore] Cannot write {path}: {e.Message}");
        }
    }
}

/// <summary>The app's private data folder.</summary>
public sealed class DataFolder
{
    public DataFolder(string root) => Root = root;

    public string Root { get; }

    /// <summary>Full path of a file name inside the folder. Names with folder parts are refused.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"Not a plain file name: '{fileName}'");
        return Path.Combine(Root, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));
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
