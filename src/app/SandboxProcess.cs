using System.Diagnostics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The sandbox pay center as a program of its own beside the game, started when the shop first needs
/// it. The web server stays out of the game's process: a start that never opens the shop loads none
/// of it. The key and secret go through the environment (a command line is visible to every user of
/// the machine); the sandbox prints its base address and stops when its standard input closes, so it
/// ends with the game however the game ends.
/// </summary>
public sealed class SandboxProcess : IRunningSandbox
{
    public const string ProgramName = "PayCenterSandbox";
    /// <summary>Tells the sandbox to stop when its standard input closes.</summary>
    public const string ForGameVariable = "QUADRELLE_SANDBOX_FOR_GAME";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process process;

    private SandboxProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>The running sandbox's process id.</summary>
    public int ProcessId => process.Id;

    /// <summary>The sandbox program beside the game.</summary>
    public static string ProgramPath(string? folder = null) =>
        Path.Combine(folder ?? AppContext.BaseDirectory, OperatingSystem.IsWindows() ? ProgramName + ".exe" : ProgramName);

    /// <summary>Starts the sandbox beside the game and waits for its address; fails with <see cref="InvalidOperationException"/>.</summary>
    public static IRunningSandbox Start(string appKey, string appSecret) => Start(appKey, appSecret, ProgramPath());

    public static SandboxProcess Start(string appKey, string appSecret, string program)
    {
        if (!File.Exists(program)) throw new InvalidOperationException($"the sandbox program {program} is missing");
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(program)!,
            // a program of the console kind started from the windowed game would open a console window on Windows
            CreateNoWindow = true,
        };
        info.Environment[PayCenterSettings.AppKeyVariable] = appKey;
        info.Environment[PayCenterSettings.AppSecretVariable] = appSecret;
        info.Environment[ForGameVariable] = "1";
        // the sandbox's own pay-center address would mean nothing to it
        info.Environment.Remove(PayCenterSettings.UrlVariable);

        Process process;
        try { process = Process.Start(info) ?? throw new InvalidOperationException("the sandbox did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("the sandbox did not start: " + e.Message, e); }

        var errors = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors)
            {
                errors.Enqueue(e.Data);
                if (errors.Count > 5) errors.Dequeue();
            }
        };
        process.BeginErrorReadLine();

        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || line.Result is not { } url || !IsLoopbackApi(url))
        {
            Stop(process);
            string said;
            lock (errors) said = string.Join(" ", errors);
            throw new InvalidOperationException("the sandbox gave no address" + (said.Length > 0 ? ": " + said : ""));
        }
        // anything more it prints is read and dropped, so it never blocks on a full pipe
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        return new SandboxProcess(process, url);
    }

    private static bool IsLoopbackApi(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback && uri.Scheme == Uri.UriSchemeHttp
        && url.EndsWith("api/v1/", StringComparison.Ordinal);

    public ValueTask DisposeAsync()
    {
        Stop(process);
        return ValueTask.CompletedTask;
    }

    // closing its input asks it to stop; one that does not is ended
    private static void Stop(Process process)
    {
        try
        {
            try { process.StandardInput.Close(); }
            catch (IOException) { }
            if (!process.WaitForExit(3000)) process.Kill(entireProcessTree: true);
            process.WaitForExit(3000);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception e) { Log.Warning("[SandboxProcess] The sandbox could not be stopped: " + e.Message); }
        finally { process.Dispose(); }
    }
}
