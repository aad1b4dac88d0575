using System.Diagnostics;
using System.Text;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.App;

/// <summary>The game as a player or an author starts it: its own program, in a window on a virtual display.</summary>
[Collection(TestCollections.ChildProcesses)]
public sealed class ProgramProcessTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay display;
    // a home of its own: the player's data, preferences and temporary files all land in it
    private readonly string home = Path.Combine(Path.GetTempPath(), "quadrelle-launch-" + Guid.NewGuid().ToString("N"));

    public ProgramProcessTests(VirtualDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(Path.Combine(home, "tmp"));
    }

    public void Dispose()
    {
        try { Directory.Delete(home, true); }
        catch (IOException) { }
    }

    private string PlayerData => Path.Combine(home, ".local", "share", "Quadrelle");

    private ProcessStartInfo Game(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Quadrelle.exe" : "Quadrelle"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = home,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment["TMPDIR"] = Path.Combine(home, "tmp");
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["QUADRELLE_NO_AUDIO"] = "1";
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "QUADRELLE_DEV", "WAYLAND_DISPLAY" }) info.Environment.Remove(v);
        return info;
    }

    /// <summary>Runs the game to its end: its exit code and everything it wrote.</summary>
    private static (int Code, string Output) Run(ProcessStartInfo info, int seconds = 60)
    {
        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game was still running after {seconds} s: {output}");
        }
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    [XvfbTheory]
    [InlineData("--level", "warm-up", "5", "--place", "2", "--hint")]
    [InlineData("--puzzle", "E8-4K7Q")]
    [InlineData("--show", "settings")]
    [InlineData("--show", "daily")]
    public void An_author_launch_draws_its_window_and_exits_0_leaving_the_players_folder_alone(params string[] args)
    {
        var shot = Path.Combine(home, "shot.png");
        var (code, output) = Run(Game([.. args, "--screenshot", shot, "--frames", "20"]));
        Assert.True(code == 0, $"exit code {code}: {output}");
        var image = Png.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // a drawn window, not a blank one: the background's gradient alone has dozens of colours
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4) colours.Add(BitConverter.ToInt32(image.Rgba, i));
        Assert.True(colours.Count > 50, $"{colours.Count} colours in the picture");
        // it played in a folder of its own, which went with the window
        Assert.False(File.Exists(Path.Combine(PlayerData, "save.txt")), "the player's save was written");
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(home, "tmp"), "quadrelle-*"));
    }

    [XvfbFact]
    public void A_second_game_on_a_folder_in_use_says_so_and_exits_1()
    {
        using var first = Process.Start(Game())!;
        try
        {
            // the first holds the folder once it names its save file
            var started = new TaskCompletionSource();
            first.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Save file path", StringComparison.Ordinal) == true) started.TrySetResult(); };
            first.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Save file path", StringComparison.Ordinal) == true) started.TrySetResult(); };
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(60)), "the first game did not start");

            var (code, output) = Run(Game("--screenshot", Path.Combine(home, "second.png")));
            Assert.Equal(1, code);
            Assert.Contains("already running on " + PlayerData, output);
            Assert.False(File.Exists(Path.Combine(home, "second.png")), "the second game opened its window");
            Assert.False(first.HasExited, "the first game stopped");
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }
}

/// <summary>A virtual X display of its own for the tests that open the game's window; none where Xvfb is missing.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    public VirtualDisplay()
    {
        if (XvfbFactAttribute.Xvfb() is not { } program) return;
        // -displayfd 1: the server picks a free display and prints its number once it takes clients
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + number;
    }

    public string Name { get; } = "";

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}

/// <summary>A test of the game's window; skipped, saying why, on a machine without Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb() == null) Skip = Missing;
    }

    internal const string Missing = "Xvfb is not installed on this machine (apt-get install xvfb)";

    internal static string? Xvfb() =>
        OperatingSystem.IsLinux()
            ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
            : null;
}

/// <summary>A table of cases of the game's window; skipped, saying why, on a machine without Xvfb.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbFactAttribute.Xvfb() == null) Skip = XvfbFactAttribute.Missing;
    }
}
