/*
 * Runs the sandbox as a console program until it is told to stop. Parse turns arguments and
 * environment into options or an exit code, and Main then starts the server, prints its address
 * and waits on one task that several stop signals can complete. Exit codes are 0 for a normal stop
 * or help, 1 when the server cannot start and 2 for wrong arguments.
 */
using System.Globalization;

namespace PayCenterSandboxTool;

/// <summary>The sandbox pay center on its own, for development and for trying a game build against it.</summary>
public static class SandboxProgram
{
    /// <summary>The most of a secret file that is read; a secret is 32 characters.</summary>
    private const int MaxSecretFileBytes = 4096;

    public static async Task<int> Main(string[] args)
    {
        var options = Parse(args, Environment.GetEnvironmentVariable, Console.Error, out var exit);
        if (options == null) return exit ?? 2;
        if (exit != null) return exit.Value;

        SandboxPayCenter sandbox;
        try
        {
            sandbox = await SandboxPayCenter.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // most often the port is taken; the reason says so
            Console.Error.WriteLine($"PayCenterSandbox: cannot listen on port {options.Port.ToString(CultureInfo.InvariantCulture)}: {e.Message}");
            return 1;
        }
        // Ties the server's shutdown to leaving Main, so it is stopped on the way out once the
        // wait below ends.
        await using var running = sandbox;
        // Only the address goes to standard output; everything else goes to standard error, so a
        // script can read the address by itself.
        Console.WriteLine(sandbox.BaseUrl);
        Console.Error.WriteLine($"Sandbox pay center for app key {options.AppKey}{(options.Fault != SandboxFault.None ? ", fault " + options.Fault : "")}. Ctrl+C stops it.");
        var stop = new TaskCompletionSource();
        // Cancelling the default action keeps the process alive long enough for Main to dispose
        // the server. TrySetResult is used because more than one signal may arrive, and a second
        // SetResult would throw.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        GameParent.StopWhenGone(stop);
        await stop.Task;
        return 0;
    }

    /// <summary>
    /// The sandbox's options from the command line and the environment; null with the exit code when
    /// the arguments are wrong, or when they only asked for help (exit 0). The secret comes from
    /// QUADRELLE_APP_SECRET or a file; given on the command line it works, with a warning.
    /// </summary>
    public static SandboxPayCenter.Options? Parse(string[] args, Func<string, string?> environment, TextWriter error, out int? exit)
    {
        exit = null;
        var port = 0;
        // The environment is read first, so an option on the command line replaces its value.
        var key = NullIfEmpty(environment(PayCenterSettings.AppKeyVariable));
        var secret = NullIfEmpty(environment(PayCenterSettings.AppSecretVariable));
        var fault = SandboxFault.None;
        var slow = 40f;

        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, and the loop's own step then passes it: for "--port 8080" at
            // 0, i becomes 1 here and 2 for the next option. As the last argument, an option
            // throws instead.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--port":
                        var text = Next();
                        // Digits only, so "-1" is refused by the parse and 65536 by the
                        // comparison.
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                            throw new ArgumentException($"--port takes a port from 0 to 65535 (0 picks a free one), not {text}");
                        break;
                    case "--app-key": key = Next(); break;
                    case "--app-secret":
                        secret = Next();
                        error.WriteLine("PayCenterSandbox: warning: --app-secret shows the secret to every user of this machine in the process list; " +
                                        $"give it in {PayCenterSettings.AppSecretVariable} or with --app-secret-file.");
                        break;
                    case "--app-secret-file": secret = ReadSecretFile(Next()); break;
                    case "--fault":
                        var mode = Next();
                        fault = SandboxPayCenter.ParseFault(mode) ?? throw new ArgumentException($"unknown fault {mode}");
                        break;
                    // Invariant culture, so "1.5" means the same on every machine; text that is no
                    // number throws and is reported below.
                    case "--slow-seconds": slow = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--help" or "-h":
                        Usage(error);
                        exit = 0;
                        return null;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                // Every bad argument ends here, including those found by Next and ReadSecretFile,
                // which is why they throw ArgumentException.
                error.WriteLine("PayCenterSandbox: " + e.Message);
                Usage(error);
                exit = 2;
                return null;
            }
        }

        // Tested after the loop, because either value may come from the environment or from any
        // position on the command line.
        if (key == null || secret == null)
        {
            error.WriteLine($"PayCenterSandbox: give --app-key (or {PayCenterSettings.AppKeyVariable}) and the secret in {PayCenterSettings.AppSecretVariable} or with --app-secret-file.");
            Usage(error);
            exit = 2;
            return null;
        }
        // The secret is checked only if the key had no problem, so one message is shown at a time.
        var problem = PayCenterSettings.CheckKey(key) ?? PayCenterSettings.CheckSecret(secret);
        if (problem != null)
        {
            error.WriteLine("PayCenterSandbox: " + problem);
            exit = 2;
            return null;
        }
        return new SandboxPayCenter.Options
        {
            Port = port, AppKey = key, AppSecret = secret, Fault = fault, SlowSeconds = slow, Packages = CoinPackages.ByPrice(),
        };
    }

    /// <summary>
    /// A variable set to nothing counts as not set.
    /// </summary>
    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    // The file's first line, a byte-order mark left out; its text is never echoed. Only a regular file
    // is opened: a FIFO would wait for a writer, a device might never end.
    private static string ReadSecretFile(string path)
    {
        try
        {
            // This ArgumentException is not caught by the filter below, so its own message reaches
            // Parse.
            using var stream = RegularFile.OpenRead(path) ?? throw new ArgumentException($"the secret file {path} is not a regular file");
            var bytes = new byte[MaxSecretFileBytes];
            var length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            var text = System.Text.Encoding.UTF8.GetString(bytes, 0, length).TrimStart('\uFEFF');
            // Either line ending stops the text: "abc\r\nxyz" gives 3 and so "abc". With no line
            // break the whole text is used.
            var end = text.IndexOfAny(['\r', '\n']);
            return (end < 0 ? text : text[..end]).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turned into the type that Parse reports, so an unreadable file ends in a message and
            // exit code 2 instead of a crash.
            throw new ArgumentException($"the secret file {path} cannot be read");
        }
    }

    /// <summary>
    /// The fault list is built from the enum, so a new fault shows up here without an edit.
    /// </summary>
    private static void Usage(TextWriter error) => error.WriteLine(
        "usage: PayCenterSandbox [--port N] [--app-key KEY] [--app-secret-file FILE] [--fault MODE] [--slow-seconds S]\n" +
        $"  the key may come from {PayCenterSettings.AppKeyVariable}, the secret from {PayCenterSettings.AppSecretVariable} or the file's first line\n" +
        "  (--app-secret SECRET works too, but shows it in the process list)\n" +
        "  faults: " + string.Join(", ", Enum.GetNames<SandboxFault>()) + "\n" +
        "  also at run time: a signed POST to api/v1/sandbox/fault with \"mode\" and \"count\".");
}
