namespace Quadrelle.Platform;

/// <summary>
/// Finds an installed browser that speaks the DevTools protocol, in the places the platform's installers
/// put one; nothing is ever downloaded. Linux: Debian's chromium (then other Chromium and Chrome builds)
/// on the PATH or in /usr/bin and /snap/bin. Windows: Microsoft Edge, which comes with the system, then
/// Chrome. macOS: Chrome or Chromium in /Applications or the user's own Applications folder.
/// QUADRELLE_CHROMIUM names one outright.
/// </summary>
public static class BrowserLocator
{
    public const string Variable = "QUADRELLE_CHROMIUM";

    public enum Os { Linux, Windows, MacOS }

    /// <summary>What the lookup may ask of the machine: its environment and whether a file is there.</summary>
    public sealed record Probe(Os On, Func<string, string?> Environment, Func<string, bool> FileExists);

    /// <summary>This machine.</summary>
    public static Probe Machine { get; } = new(
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux,
        Environment.GetEnvironmentVariable, File.Exists);

    private static readonly string[] LinuxNames = { "chromium", "chromium-browser", "google-chrome", "google-chrome-stable" };
    private static readonly string[] LinuxFolders = { "/usr/bin", "/snap/bin" };
    private static readonly string[] WindowsRoots = { "ProgramFiles(x86)", "ProgramFiles", "LOCALAPPDATA" };
    private static readonly string[] WindowsApps = { @"Microsoft\Edge\Application\msedge.exe", @"Google\Chrome\Application\chrome.exe" };
    private static readonly string[] MacApps = { "Google Chrome.app/Contents/MacOS/Google Chrome", "Chromium.app/Contents/MacOS/Chromium" };

    /// <summary>
    /// QUADRELLE_CHROMIUM when set (a missing file there means no browser, not a search), else the first
    /// browser found in the platform's usual places; null when there is none.
    /// </summary>
    public static string? Find(Probe probe)
    {
        var named = probe.Environment(Variable);
        if (!string.IsNullOrEmpty(named)) return probe.FileExists(named) ? Path.GetFullPath(named) : null;
        return Candidates(probe).FirstOrDefault(probe.FileExists);
    }

    /// <summary>Where a browser is looked for, in order.</summary>
    public static IEnumerable<string> Candidates(Probe probe) => probe.On switch
    {
        Os.Windows => Windows(probe),
        Os.MacOS => MacOS(probe),
        _ => Linux(probe),
    };

    private static IEnumerable<string> Linux(Probe probe)
    {
        var path = (probe.Environment("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(d => d.StartsWith('/')) // a relative PATH entry would follow the working folder
            .Concat(LinuxFolders).Distinct().ToList();
        foreach (var name in LinuxNames)
            foreach (var dir in path)
                yield return dir.TrimEnd('/') + "/" + name;
    }

    private static IEnumerable<string> Windows(Probe probe)
    {
        var roots = WindowsRoots.Select(probe.Environment).Where(r => !string.IsNullOrEmpty(r) && IsWindowsRooted(r!)).Cast<string>().ToList();
        foreach (var app in WindowsApps)
            foreach (var root in roots)
                yield return root.TrimEnd('\\') + "\\" + app;
    }

    private static bool IsWindowsRooted(string p) => p.Length >= 3 && char.IsAsciiLetter(p[0]) && p[1] == ':' && p[2] == '\\';

    private static IEnumerable<string> MacOS(Probe probe)
    {
        var home = probe.Environment("HOME");
        var folders = new List<string> { "/Applications" };
        if (!string.IsNullOrEmpty(home) && home.StartsWith('/')) folders.Add(home.TrimEnd('/') + "/Applications");
        foreach (var app in MacApps)
            foreach (var folder in folders)
                yield return folder + "/" + app;
    }
}
