using System.Diagnostics;

namespace Quadrelle.Platform;

/// <summary>Opens links with the desktop's opener (xdg-open); the address is passed as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"[LinkOpener] Refusing to open '{url}'.");
            return;
        }
        try
        {
            var psi = ChildProcess.StartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"[LinkOpener] Cannot open '{url}': {e.Message}");
        }
    }
}
