using Xunit;

namespace Quadrelle.Tests.Generator;

/// <summary>The level tool run as its own process: nothing in this process is shared, so it runs beside the other tests.</summary>
[Collection(TestCollections.ChildProcesses)]
public sealed class LevelGeneratorProcessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quadrelle-cli-" + Guid.NewGuid().ToString("N"));

    public LevelGeneratorProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task Ctrl_C_stops_a_long_batch_after_the_level_in_progress()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "LevelGenerator.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { tool, "generate", "--count", "10000", "--min-pieces", "100", "--max-pieces", "100", "--out", folder, "--prefix", "big", "--seed", "3" })
            psi.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // wait until the batch is under way
        var start = DateTime.UtcNow;
        while (!File.Exists(Path.Combine(folder, "big.json")) && DateTime.UtcNow - start < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        Assert.True(File.Exists(Path.Combine(folder, "big.json")), "the batch never started");

        using (var kill = System.Diagnostics.Process.Start("kill", ["-INT", process.Id.ToString()])) kill.WaitForExit();
        // far more than the second it takes, so a loaded machine does not fail it; a batch that ignored
        // Ctrl+C would run for many minutes
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "Ctrl+C did not stop the batch");
        Assert.Equal(130, process.ExitCode);
        Assert.Contains("Stopped by request", await output);
        Assert.DoesNotContain("   at ", await errors);
        Assert.True(Directory.GetFiles(folder, "big*.json").Length < 10000);
    }
}
