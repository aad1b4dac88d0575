/*
 * Runs the sandbox program as a real child process and checks how it starts, answers and stops.
 * One test goes through SandboxProcess from Start to DisposeAsync; another launches the program by
 * hand so that it holds the input pipe and can close it as a dying game would. Both end in a
 * finally block, so a failed check leaves no process behind. The last test needs no process, only
 * a path that leads nowhere.
 */
using System.Diagnostics;
using System.Net.Http;
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.App;

/// <summary>The sandbox pay center as the program the game starts beside itself when no pay center is set up.</summary>
public sealed class SandboxProcessTests
{
    private const string Key = "AbCdEfGh12345678";
    private const string Secret = "0123456789abcdefghijABCDEFGHIJ01";

    [Fact]
    public async Task The_sandbox_answers_on_loopback_keeps_its_secret_off_the_command_line_and_stops_with_the_game()
    {
        var sandbox = SandboxProcess.Start(Key, Secret, SandboxProcess.ProgramPath());
        // Taken now because the check after disposal needs it.
        int id = sandbox.ProcessId;
        try
        {
            var uri = new Uri(sandbox.BaseUrl);
            Assert.True(uri.IsLoopback);
            // The closing slash matters: the request below appends its path directly to this
            // address.
            Assert.EndsWith("/api/v1/", sandbox.BaseUrl, StringComparison.Ordinal);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            // unsigned, so refused: what matters is that the sandbox is the one answering
            var reply = await http.GetAsync(sandbox.BaseUrl + "client/orders/query?order_no=1");
            // GetAsync does not throw on an error status, so the body of a refusal can still be
            // read.
            Assert.Contains("status", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            if (OperatingSystem.IsLinux())
            {
                // every user of the machine can read a command line
                var commandLine = await File.ReadAllTextAsync($"/proc/{id}/cmdline");
                Assert.DoesNotContain(Secret, commandLine, StringComparison.Ordinal);
            }
        }
        finally { await sandbox.DisposeAsync(); }
        // Disposal has been awaited, so the process must already be gone, with no further wait.
        Assert.False(IsRunning(id));
    }

    // the game crashed or was killed: its end of the sandbox's input closes, and the sandbox goes too
    [Fact]
    public void The_sandbox_stops_when_the_game_that_started_it_is_gone()
    {
        var info = new ProcessStartInfo(SandboxProcess.ProgramPath()) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        // SandboxProcess.Start is bypassed here, so the key, the secret and the for-game mark are
        // set by hand.
        info.Environment[PayCenterSettings.AppKeyVariable] = Key;
        info.Environment[PayCenterSettings.AppSecretVariable] = Secret;
        info.Environment[SandboxProcess.ForGameVariable] = "1";
        using var process = Process.Start(info)!;
        try
        {
            // The text is thrown away, but it has to be read: a full error pipe would block the
            // sandbox.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // ReadLine waits for the printed address, so the sandbox is up before its input
            // closes.
            Assert.StartsWith("http://127.0.0.1:", process.StandardOutput.ReadLine());
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(10_000), "the sandbox kept running after its game was gone");
            // Zero means it ended by itself in good order, not by a crash.
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    [Fact]
    public void A_missing_sandbox_program_fails_as_a_sandbox_that_could_not_start()
    {
        var missing = Path.Combine(Path.GetTempPath(), "quadrelle-no-such-folder", SandboxProcess.ProgramName);
        // Assert.Throws wants exactly this type, so the platform's own exception for a missing
        // file would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => SandboxProcess.Start(Key, Secret, missing));
        Assert.Contains("missing", e.Message, StringComparison.Ordinal);
    }

    private static bool IsRunning(int id)
    {
        // GetProcessById throws ArgumentException when no process has the id, which counts as not
        // running.
        try
        {
            using var p = Process.GetProcessById(id);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
    }
}
