/*
 * Checks what child processes inherit and how leftover browser profiles are cleaned up. The
 * environment tests compare the withheld variables with the pay-center settings, then start a real
 * child that prints what it received, with GameEnvironment setting the variables and restoring
 * them afterwards. The profile tests build folders in a temporary directory and sweep it with a
 * made-up answer to which processes are alive.
 */
using System.Diagnostics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform.Web;

public class ChildProcessTests
{
    /// <summary>
    /// Listed separately from ChildProcess.WithheldVariables, so that dropping a name there makes
    /// the comparison fail.
    /// </summary>
    private static readonly string[] PayCenterVariables =
    {
        PayCenterSettings.UrlVariable, PayCenterSettings.AppKeyVariable, PayCenterSettings.AppSecretVariable, PayCenterSettings.SupportEmailVariable,
    };

    [Fact]
    public void Every_pay_center_setting_is_withheld_from_child_processes()
    {
        Assert.Equal(PayCenterVariables.Order(), ChildProcess.WithheldVariables.Order());
    }

    [Fact]
    public void A_child_gets_the_games_environment_less_the_pay_center_settings()
    {
        // Without this program there is no child to ask, and the test passes without checking
        // anything.
        if (!File.Exists("/usr/bin/env")) return;
        // Despite its name this is a real variable, disposed at the end of the method; the values
        // must be in place before the start info is made and the child runs.
        using var _ = GameEnvironment.WithSecrets();
        var psi = ChildProcess.StartInfo("/usr/bin/env");
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting for the exit, since a child blocked on a full
        // pipe would never finish. Only the part before "=" is kept, so no values are compared.
        var seen = p.StandardOutput.ReadToEnd().Split('\n').Select(l => l.Split('=')[0]).ToHashSet();
        p.WaitForExit();
        // The marker shows that the environment was passed on at all; without it, the absence of
        // the settings would prove nothing.
        Assert.Contains(GameEnvironment.Marker, seen);
        Assert.All(PayCenterVariables, v => Assert.DoesNotContain(v, seen));
    }

    [Fact]
    public void Leftover_profiles_of_games_that_are_gone_are_swept_and_nothing_else()
    {
        var temp = Directory.CreateTempSubdirectory("quadrelle-sweep-").FullName;
        try
        {
            string Make(string name, bool withFiles = true)
            {
                var dir = Path.Combine(temp, name);
                Directory.CreateDirectory(Path.Combine(dir, "Default"));
                if (withFiles) File.WriteAllText(Path.Combine(dir, "Default", "Preferences"), "{}");
                return dir;
            }
            var dead = Make("quadrelle-web-4000001-a1b2");
            var deadEmpty = Make("quadrelle-web-4000002-c3d4", withFiles: false);
            var alive = Make("quadrelle-web-4000003-e5f6");
            // The liveness test below answers false for this process too, so the sweep has to
            // recognise its own profile by itself.
            var ours = Make($"quadrelle-web-{Environment.ProcessId}-g7h8");
            var unnamed = Make("quadrelle-web-x9y8");
            var other = Make("something-else-4000001-a");
            var aimedAt = Make("precious");
            // The name looks like a dead game's profile, but it is a link: both it and the files
            // it points to must stay.
            var link = Path.Combine(temp, "quadrelle-web-4000004-link");
            Directory.CreateSymbolicLink(link, aimedAt);

            var swept = ChromiumProfiles.SweepLeftovers(temp, pid => pid == 4000003);

            Assert.Equal(new[] { dead, deadEmpty }.Order(), swept.Order());
            Assert.False(Directory.Exists(dead));
            Assert.False(Directory.Exists(deadEmpty));
            Assert.All(new[] { alive, ours, unnamed, other, link }, d => Assert.True(Directory.Exists(d), d));
            Assert.True(File.Exists(Path.Combine(aimedAt, "Default", "Preferences")));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Theory]
    [InlineData("quadrelle-web-1234-abc", 1234)]
    [InlineData("quadrelle-web-1234-", 1234)]
    [InlineData("quadrelle-web-abc", null)]
    [InlineData("quadrelle-web--1-abc", null)]
    [InlineData("quadrelle-web-0-abc", null)]
    [InlineData("quadrelle-web-+12-abc", null)]
    [InlineData("quadrelle-1234-abc", null)]
    public void A_profile_names_the_game_that_made_it(string name, int? pid)
    {
        // The owner is the positive number between the prefix and the next dash:
        // "quadrelle-web-1234-" gives 1234 even with nothing after it, while 0, a sign or letters
        // give null.
        Assert.Equal(pid, ChromiumProfiles.OwnerOf(name));
    }
}

/// <summary>The pay-center settings and a marker set in the game's own environment for a test's length.</summary>
internal sealed class GameEnvironment : IDisposable
{
    public const string Marker = "QUADRELLE_TEST_MARKER";
    /// <summary>
    /// Null records that a variable was not set; writing null back on Dispose removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> saved = new();

    private GameEnvironment(IEnumerable<string> names)
    {
        foreach (var n in names)
        {
            saved[n] = Environment.GetEnvironmentVariable(n);
            Environment.SetEnvironmentVariable(n, "set-by-test");
        }
    }

    public static GameEnvironment WithSecrets() => new(ChildProcess.WithheldVariables.Append(Marker));

    public void Dispose()
    {
        foreach (var (n, v) in saved) Environment.SetEnvironmentVariable(n, v);
    }
}
