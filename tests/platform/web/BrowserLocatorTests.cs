/*
 * Checks which browser is picked on each platform without touching the real machine. A Probe
 * carries the platform, a lookup for environment variables and a file test, all faked here, so
 * every platform's rules run on any host. The first test goes through a table of installed files
 * and the path expected from them, and the second covers the setting that names a browser
 * outright.
 */
using Quadrelle.Platform;
using Xunit;
using Os = Quadrelle.Platform.BrowserLocator.Os;

namespace Quadrelle.Tests.Platform.Web;

public class BrowserLocatorTests
{
    private const string Edge86 = @"C:\Program Files (x86)\Microsoft\Edge\Application\msedge.exe";
    private const string Edge = @"C:\Program Files\Microsoft\Edge\Application\msedge.exe";
    private const string EdgeUser = @"C:\Users\ann\AppData\Local\Microsoft\Edge\Application\msedge.exe";
    private const string ChromeWin = @"C:\Program Files\Google\Chrome\Application\chrome.exe";
    private const string ChromeMac = "/Applications/Google Chrome.app/Contents/MacOS/Google Chrome";
    private const string ChromiumMac = "/Applications/Chromium.app/Contents/MacOS/Chromium";
    private const string ChromiumMacUser = "/Users/ann/Applications/Chromium.app/Contents/MacOS/Chromium";

    /// <summary>
    /// The last PATH entry, "bin", is relative on purpose, for the case where bin/chromium must not
    /// be found. /snap/bin is not listed, so a browser there can only come from the usual folders.
    /// </summary>
    private static readonly Dictionary<string, string> LinuxEnv = new() { ["PATH"] = "/home/ann/bin:/usr/local/bin:/usr/bin:bin", ["HOME"] = "/home/ann" };
    /// <summary>
    /// The Windows folders come from these variables, so the expected paths above must begin with
    /// exactly these values.
    /// </summary>
    private static readonly Dictionary<string, string> WindowsEnv = new()
    {
        ["ProgramFiles(x86)"] = @"C:\Program Files (x86)", ["ProgramFiles"] = @"C:\Program Files", ["LOCALAPPDATA"] = @"C:\Users\ann\AppData\Local",
        ["PATH"] = @"C:\Windows\system32",
    };
    private static readonly Dictionary<string, string> MacEnv = new() { ["PATH"] = "/usr/bin:/bin", ["HOME"] = "/Users/ann" };

    /// <summary>
    /// Where several files are installed, the expected one shows the priority: a chromium in
    /// /snap/bin beats a google-chrome that stands earlier, on the PATH.
    /// </summary>
    public static TheoryData<string, Os, string[], string?> Cases() => new()
    {
        // Linux: Debian's chromium first, found where the PATH says, then the usual folders
        { "Debian's chromium", Os.Linux, new[] { "/usr/bin/chromium", "/usr/bin/google-chrome" }, "/usr/bin/chromium" },
        { "chromium before chrome wherever it is", Os.Linux, new[] { "/home/ann/bin/google-chrome", "/snap/bin/chromium" }, "/snap/bin/chromium" },
        { "the PATH's order among the same name", Os.Linux, new[] { "/usr/bin/chromium", "/usr/local/bin/chromium" }, "/usr/local/bin/chromium" },
        { "a Chrome build when that is all", Os.Linux, new[] { "/usr/bin/google-chrome-stable" }, "/usr/bin/google-chrome-stable" },
        { "a relative PATH entry is never searched", Os.Linux, new[] { "bin/chromium" }, null },
        { "none on Linux", Os.Linux, Array.Empty<string>(), null },
        // Windows: Edge comes with the system, in one of its usual folders; Chrome after it
        { "Edge where Windows puts it", Os.Windows, new[] { Edge86, ChromeWin }, Edge86 },
        { "Edge in Program Files", Os.Windows, new[] { Edge, ChromeWin }, Edge },
        { "Edge installed for the user", Os.Windows, new[] { EdgeUser }, EdgeUser },
        { "Chrome without Edge", Os.Windows, new[] { ChromeWin }, ChromeWin },
        { "no Linux names on Windows", Os.Windows, new[] { "/usr/bin/chromium" }, null },
        // macOS: an installed Chrome or Chromium
        { "Chrome in Applications", Os.MacOS, new[] { ChromeMac, ChromiumMac }, ChromeMac },
        { "Chromium in Applications", Os.MacOS, new[] { ChromiumMac }, ChromiumMac },
        { "Chromium in the user's Applications", Os.MacOS, new[] { ChromiumMacUser }, ChromiumMacUser },
        { "none on macOS", Os.MacOS, new[] { "/usr/bin/chromium" }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_browser_is_looked_up_in_the_platforms_usual_places(string what, Os os, string[] installed, string? found)
    {
        var env = os switch { Os.Windows => WindowsEnv, Os.MacOS => MacEnv, _ => LinuxEnv };
        var asked = new List<string>();
        // Only the listed paths exist, compared letter by letter, and each path asked about is
        // noted for the check below.
        var probe = new BrowserLocator.Probe(os, n => env.GetValueOrDefault(n), f => { asked.Add(f); return installed.Contains(f); });
        Assert.True(found == BrowserLocator.Find(probe), $"{what}: found {BrowserLocator.Find(probe) ?? "none"}");
        // only files are looked at; nothing is fetched
        Assert.All(asked, f => Assert.True(Path.IsPathFullyQualified(f) || f.StartsWith("C:\\", StringComparison.Ordinal), f));
    }

    [Theory]
    [InlineData(Os.Linux)]
    [InlineData(Os.Windows)]
    [InlineData(Os.MacOS)]
    public void The_setting_names_the_browser_outright_and_a_missing_one_means_none(Os os)
    {
        var named = Path.Combine(Path.GetTempPath(), "my-browser");
        // Every file exists here, so a search that looked at the usual places before the setting
        // would return some other path. The remaining variables are the Linux ones for all three
        // platforms, as the setting alone should decide.
        var everything = new BrowserLocator.Probe(os, n => n == BrowserLocator.Variable ? named : LinuxEnv.GetValueOrDefault(n), _ => true);
        Assert.Equal(Path.GetFullPath(named), BrowserLocator.Find(everything));
        // the setting's file is not there: no search elsewhere, even with browsers installed
        var missing = everything with { FileExists = f => f != named };
        Assert.Null(BrowserLocator.Find(missing));
    }
}
