using System.Diagnostics;
using System.Globalization;

namespace Quadrelle.Platform;

/// <summary>
/// The browsers' temporary profile folders: "quadrelle-web-PID-…" in the temporary folder, PID being the
/// game that made it. A game that was killed cannot delete its own, so each start sweeps those whose
/// game is gone.
/// </summary>
public static class ChromiumProfiles
{
    public const string Prefix = "quadrelle-web-";

    /// <summary>A fresh, private profile folder of this process.</summary>
    public static string Create() =>
        Directory.CreateTempSubdirectory(Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-").FullName;

    /// <summary>
    /// Deletes the profile folders under <paramref name="temp"/> (the temporary folder by default) whose
    /// game no longer runs; <paramref name="isRunning"/> says whether a process id is alive. Folders of
    /// running games, links and anything not named as ours are left alone. Returns the folders deleted.
    /// </summary>
    public static IReadOnlyList<string> SweepLeftovers(string? temp = null, Func<int, bool>? isRunning = null)
    {
        temp ??= Path.GetTempPath();
        isRunning ??= IsRunning;
        var swept = new List<string>();
        IEnumerable<string> folders;
        try { folders = Directory.EnumerateDirectories(temp, Prefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return swept; }
        foreach (var folder in folders)
        {
            if (OwnerOf(Path.GetFileName(folder)) is not { } pid || pid == Environment.ProcessId || isRunning(pid)) continue;
            try
            {
                // a link is not ours to follow: someone else could aim it anywhere
                if (new DirectoryInfo(folder).LinkTarget != null) continue;
                Directory.Delete(folder, recursive: true);
                swept.Add(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // another user's, or still being let go of: the next start tries again
            }
        }
        if (swept.Count > 0) Log.Info($"[WebView] Deleted {swept.Count} browser profile folder(s) left by games that ended without closing them.");
        return swept;
    }

    /// <summary>The game's process id in a profile folder's name, or none when the name is not of our kind.</summary>
    public static int? OwnerOf(string folderName)
    {
        if (!folderName.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var rest = folderName.AsSpan(Prefix.Length);
        var dash = rest.IndexOf('-');
        return dash > 0 && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
