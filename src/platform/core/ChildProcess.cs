using System.Diagnostics;

namespace Quadrelle.Platform;

/// <summary>
/// How the game starts other programs: never through a shell, and with its own environment less the
/// pay center's settings, so its address, key, secret and support address stay with the game.
/// </summary>
public static class ChildProcess
{
    /// <summary>The environment variables no child process is given.</summary>
    public static IReadOnlyList<string> WithheldVariables { get; } =
        ["QUADRELLE_PAYCENTER_URL", "QUADRELLE_APP_KEY", "QUADRELLE_APP_SECRET", "QUADRELLE_SUPPORT_EMAIL"];

    /// <summary>A start of <paramref name="program"/> without a shell and without the withheld variables.</summary>
    public static ProcessStartInfo StartInfo(string program)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        Withhold(psi.Environment);
        return psi;
    }

    /// <summary>Takes the withheld variables out of an environment a child is about to get (a null value is left out).</summary>
    public static void Withhold(IDictionary<string, string?> environment)
    {
        foreach (var name in WithheldVariables) environment[name] = null;
    }
}
