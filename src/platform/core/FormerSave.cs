namespace Quadrelle.Platform;

/// <summary>
/// Brings a save kept where an earlier version put it into the folder it belongs in now, once. The old
/// file stays until its copy is complete under the new name, so a move that stops anywhere loses nothing:
/// the next start finds the old save and moves it again, or finds the finished copy and only tidies up.
/// </summary>
public static class FormerSave
{
    public const string FileName = "save.txt";

    /// <summary>
    /// Moves <see cref="FileName"/> from <paramref name="former"/> to <paramref name="current"/> when only
    /// the former has one, and returns the folder to play in: <paramref name="current"/>, or
    /// <paramref name="former"/> while its save could not be moved (so progress keeps going to the one
    /// save there is). <paramref name="afterStep"/> is told "copied" and "placed" as the move goes.
    /// </summary>
    public static string MoveInto(string former, string current, Action<string>? afterStep = null)
    {
        var from = Path.Combine(former, FileName);
        var to = Path.Combine(current, FileName);
        if (string.Equals(Path.GetFullPath(former), Path.GetFullPath(current), StringComparison.Ordinal) || !File.Exists(from)) return current;
        try
        {
            if (File.Exists(to))
            {
                // a move that stopped after its copy was in place: the old file is that copy's twin
                if (SameBytes(from, to)) Forget(from);
                else Log.Info($"[FormerSave] Both {from} and {to} exist; the game plays with {to} and leaves the other alone.");
                return current;
            }
            Directory.CreateDirectory(current);
            var part = to + ".moving";
            using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }
            afterStep?.Invoke("copied");
            File.Move(part, to, overwrite: false);
            afterStep?.Invoke("placed");
            Forget(from);
            Log.Info($"[FormerSave] The save was moved from {former} to {current}.");
            return current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // whatever is complete under the new name is the save; else the old one still is
            if (CopyIsComplete(from, to))
            {
                Forget(from);
                return current;
            }
            Log.Warning($"[FormerSave] The save in {former} could not be moved to {current} ({e.Message}); the game plays with it where it is.");
            return former;
        }
    }

    private static bool CopyIsComplete(string from, string to)
    {
        try { return File.Exists(to) && SameBytes(from, to); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Forget(string from)
    {
        try { File.Delete(from); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[FormerSave] The old save {from} could not be removed ({e.Message}); its copy is in use.");
        }
    }

    private static bool SameBytes(string a, string b)
    {
        var first = new FileInfo(a);
        var second = new FileInfo(b);
        return first.Length == second.Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }
}
