using System.Diagnostics;
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform.Web;

/// <summary>
/// The browser's environment. The pay center's settings are set in the game's own environment for the
/// test's length, which every pay-center test in the process would read: so it runs alone, after the others.
/// </summary>
[Collection(TestCollections.BrowserSwap)]
public class BrowserEnvironmentTests
{
    [ChromiumFact]
    public void The_browser_keeps_its_folders_in_its_profile_and_never_sees_the_pay_center_settings()
    {
        using var secrets = GameEnvironment.WithSecrets();
        using var f = new WebPanelFixture();
        var view = (ChromiumWebView)f.OpenIndexShown();
        var profile = view.ProfileFolder!;
        Assert.Equal(Environment.ProcessId, ChromiumProfiles.OwnerOf(Path.GetFileName(profile)));
        if (OperatingSystem.IsLinux())
        {
            var environment = File.ReadAllText($"/proc/{view.BrowserProcessId}/environ").Split('\0')
                .Where(e => e.Contains('=')).ToDictionary(e => e[..e.IndexOf('=')], e => e[(e.IndexOf('=') + 1)..]);
            Assert.Contains(GameEnvironment.Marker, environment.Keys);
            Assert.All(ChildProcess.WithheldVariables, v => Assert.DoesNotContain(v, environment.Keys));
            Assert.StartsWith(profile, environment["XDG_CONFIG_HOME"]);
            Assert.StartsWith(profile, environment["XDG_CACHE_HOME"]);
        }
        // the crash reporter's folder is made as the browser starts: in the profile, not the user's config
        Assert.True(f.WaitFor(() => Directory.Exists(Path.Combine(profile, "config", "chromium", "Crash Reports")), 5), "no crash folder in the profile");
    }
}
