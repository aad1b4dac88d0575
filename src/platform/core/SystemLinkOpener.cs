using System.Diagnostics;

namespace Quadrelle.Platform;

/// <summary>Opens links with the desktop's opener (xdg-open); the address is passed as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url) => Open(url, null);

    public void Open(string url, Action? failed)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"[LinkOpener] Refusing to open '{url}'.");
            failed?.Invoke();
            return;
        }
        try
        {
            var psi = ChildProcess.StartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.ArgumentList.Add(uri.AbsoluteUri);
            var process = Process.Start(psi);
            if (failed == null || OperatingSystem.IsWindows())
            {
                // nobody waits for its answer: the handle goes now (the opener runs on)
                process?.Dispose();
                return;
            }
            if (process == null) return;
            // the opener says by its exit code whether anything took the link (explorer always answers 1)
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int code;
                try { code = process.ExitCode; }
                catch (InvalidOperationException) { return; }
                finally { process.Dispose(); }
                if (code != 0)
                {
                    Log.Warning($"[LinkOpener] Nothing opened '{uri.Scheme}:' links (exit code {code}).");
                    failed();
                }
            };
        }
        catch (Exception e)
        {
            Log.Warning($"[LinkOpener] Cannot open '{url}': {e.Message}");
            failed?.Invoke();
        }
    }
}
