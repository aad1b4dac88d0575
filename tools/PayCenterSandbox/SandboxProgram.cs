using System.Globalization;

namespace PayCenterSandboxTool;

/// <summary>The sandbox pay center on its own, for development and for trying a game build against it.</summary>
public static class SandboxProgram
{
    public static async Task<int> Main(string[] args)
    {
        var port = 0;
        string? key = Environment.GetEnvironmentVariable(PayCenterSettings.AppKeyVariable);
        string? secret = Environment.GetEnvironmentVariable(PayCenterSettings.AppSecretVariable);
        var fault = SandboxFault.None;
        var slow = 40f;

        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--port": port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--app-key": key = Next(); break;
                    case "--app-secret": secret = Next(); break;
                    case "--fault": fault = Enum.Parse<SandboxFault>(Next(), ignoreCase: true); break;
                    case "--slow-seconds": slow = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--help" or "-h":
                        Usage();
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine("PayCenterSandbox: " + e.Message);
                Usage();
                return 2;
            }
        }

        if (key == null || secret == null)
        {
            Console.Error.WriteLine("PayCenterSandbox: give --app-key and --app-secret (or QUADRELLE_APP_KEY and QUADRELLE_APP_SECRET).");
            Usage();
            return 2;
        }
        var problem = PayCenterSettings.CheckKey(key) ?? PayCenterSettings.CheckSecret(secret);
        if (problem != null)
        {
            Console.Error.WriteLine("PayCenterSandbox: " + problem);
            return 2;
        }

        await using var sandbox = await SandboxPayCenter.StartAsync(new SandboxPayCenter.Options
        {
            Port = port, AppKey = key, AppSecret = secret, Fault = fault, SlowSeconds = slow, Packages = CoinPackages.ByPrice(),
        });
        Console.WriteLine(sandbox.BaseUrl);
        Console.Error.WriteLine($"Sandbox pay center for app key {key}{(fault != SandboxFault.None ? ", fault " + fault : "")}. Ctrl+C stops it.");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        GameParent.StopWhenGone(stop);
        await stop.Task;
        return 0;
    }

    private static void Usage() => Console.Error.WriteLine(
        "usage: PayCenterSandbox [--port N] [--app-key KEY] [--app-secret SECRET] [--fault MODE] [--slow-seconds S]\n" +
        "  faults: " + string.Join(", ", Enum.GetNames<SandboxFault>()) + "\n" +
        "  also at run time: a signed POST to api/v1/sandbox/fault with \"mode\" and \"count\".");
}
