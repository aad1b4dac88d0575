using System.Diagnostics;
using Xunit;

namespace Quadrelle.Tests.Generator;

/// <summary>The level tool run as its own process: nothing in this process is shared, so it runs beside the other tests.</summary>
[Collection(TestCollections.ChildProcesses)]
public sealed class LevelGeneratorProcessTests : IDisposable
{
    // Bounds for a machine loaded far past its cores; the waits end as soon as the tool is there
    private static readonly TimeSpan StartBound = TimeSpan.FromMinutes(2), StopBound = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quadrelle-cli-" + Guid.NewGuid().ToString("N"));

    public LevelGeneratorProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task Ctrl_C_stops_a_long_batch_after_the_level_in_progress()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "LevelGenerator.dll");
        // A shell starts what it puts in the background with Ctrl+C ignored, and the tool, as it should,
        // keeps ignoring it then: a suite started that way would hand that on to it. env gives the tool
        // the default that a command typed in a terminal has.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT", "dotnet", tool, "generate", "--count", "10000", "--min-pieces", "100", "--max-pieces", "100", "--out", folder, "--prefix", "big", "--seed", "3" })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        async Task<string> Said() => $"\n{(process.HasExited ? await output + await errors : "(still running)")}";
        try
        {
            // under way once the first level is written: the tool hears Ctrl+C before its worker starts
            var first = Path.Combine(folder, "big.json");
            var clock = Stopwatch.StartNew();
            while (!File.Exists(first) && !process.HasExited && clock.Elapsed < StartBound) await Task.Delay(20);
            Assert.True(File.Exists(first), "the batch never started" + await Said());

            using (var kill = Process.Start("kill", ["-INT", process.Id.ToString()])) await kill.WaitForExitAsync();
            // it stops within a second; a batch that ignored Ctrl+C would run for many minutes
            using (var stop = new CancellationTokenSource(StopBound))
            {
                try { await process.WaitForExitAsync(stop.Token); }
                catch (OperationCanceledException) { Assert.Fail($"Ctrl+C did not stop the batch within {StopBound.TotalSeconds} s"); }
            }
            Assert.True(process.ExitCode == 130, $"exit code {process.ExitCode}" + await Said());
            Assert.Contains("Stopped by request", await output);
            Assert.DoesNotContain("   at ", await errors);
            Assert.True(Directory.GetFiles(folder, "big*.json").Length < 10000);
        }
        finally
        {
            // a batch left running would load the machine for the other tests and write into the folder being deleted
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
    }
}
