namespace Quadrelle.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held while the game runs. The system
/// lets go of it when the process ends however it ends, so a crash never leaves the folder locked.
/// Two games on one folder would each write their own coins and open orders over the other's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quadrelle.lock";
    private FileStream? file;
    private FileStream? spare;

    private DataFolderLock(FileStream? file, FileStream? spare)
    {
        this.file = file;
        this.spare = spare;
    }

    /// <summary>Whether this lock holds a file (false without a data folder, where nothing is saved).</summary>
    public bool Holds => file != null || spare != null;

    /// <summary>
    /// Takes the folder's lock, or null when another running game holds it. The lock is taken twice: on
    /// the file in the folder, and on a file named after the folder in the user's runtime folder, which
    /// the user can always take even where the folder's own file cannot be opened (left read-only or
    /// owned by another user, or a folder or a dangling link stands in its name). Where neither can be
    /// had the folder is refused too: two unchecked games on one folder lose each other's coins.
    /// Without a data folder, nothing is saved and nothing is locked.
    /// </summary>
    public static DataFolderLock? TryTake(DataFolder data) => TryTake(data, RuntimeFolder(), out _);

    /// <summary>
    /// <see cref="TryTake(DataFolder)"/> with the spare lock in <paramref name="runtimeFolder"/>;
    /// <paramref name="cannotLock"/> says why when null is returned because no lock could be had at all.
    /// </summary>
    public static DataFolderLock? TryTake(DataFolder data, string? runtimeFolder, out string? cannotLock)
    {
        cannotLock = null;
        if (!data.IsAvailable) return new DataFolderLock(null, null);
        var path = data.PathOf(FileName);
        FileStream? own = null, spare = null;
        string? ownProblem = null, spareProblem = null;
        try
        {
            try { Directory.CreateDirectory(data.Root); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ownProblem = e.Message; }
            if (ownProblem == null && !Open(path, out own, out ownProblem)) return null;
            if (runtimeFolder == null) spareProblem = "there is no runtime folder";
            else if (!Open(SparePath(runtimeFolder, data.Root), out spare, out spareProblem)) return null;
            if (own == null && spare == null)
            {
                cannotLock = $"{path} cannot be locked ({ownProblem}), nor a lock in the runtime folder ({spareProblem})";
                return null;
            }
            if (own == null) Log.Warning($"[DataFolderLock] Cannot lock {path} ({ownProblem}); the lock in the runtime folder keeps a second game off this folder.");
            var held = new DataFolderLock(own, spare);
            own = spare = null;
            return held;
        }
        finally
        {
            own?.Dispose();
            spare?.Dispose();
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> locked against every other opener. False when another game holds it;
    /// true with no stream (and the <paramref name="problem"/>) when it cannot be opened at all.
    /// </summary>
    private static bool Open(string path, out FileStream? stream, out string? problem)
    {
        stream = null;
        problem = null;
        // FileShare.None: an exclusive flock(2) on Unix, a sharing lock on Windows; both hold on a file
        // opened for reading only, as one the user may no longer write is
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var mode = access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate;
                stream = new FileStream(path, mode, access, FileShare.None);
                return true;
            }
            catch (IOException e) when (HeldByAnother(e))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem ??= e.Message;
            }
        }
        return true;
    }

    /// <summary>
    /// The user's own runtime folder (XDG_RUNTIME_DIR on Linux), else the temporary folder, which on
    /// Windows and macOS is the user's own too.
    /// </summary>
    public static string? RuntimeFolder()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && Directory.Exists(runtime)) return runtime;
        var temp = Path.GetTempPath();
        return Path.IsPathFullyQualified(temp) && Directory.Exists(temp) ? temp : null;
    }

    /// <summary>The spare lock's file: named after the user and the data folder's full path.</summary>
    public static string SparePath(string runtimeFolder, string dataRoot)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataRoot));
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) folder = folder.ToUpperInvariant();
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(folder)))[..24].ToLowerInvariant();
        // a shared temporary folder is shared with other users: the name keeps theirs apart from ours
        var user = string.Concat(Environment.UserName.Where(char.IsAsciiLetterOrDigit));
        return Path.Combine(runtimeFolder, $"quadrelle-{user}-{hash}.lock");
    }

    /// <summary>
    /// The launch's gate: the lock when this is the only game on the folder; otherwise says on
    /// <paramref name="error"/> and through <paramref name="notice"/> (a small window) that the game is
    /// already running, and returns null. The save is not touched either way.
    /// </summary>
    public static DataFolderLock? Claim(DataFolder data, TextWriter error, Action<string> notice) => Claim(data, RuntimeFolder(), error, notice);

    /// <summary><see cref="Claim(DataFolder, TextWriter, Action{string})"/> with the spare lock in <paramref name="runtimeFolder"/>.</summary>
    public static DataFolderLock? Claim(DataFolder data, string? runtimeFolder, TextWriter error, Action<string> notice)
    {
        var held = TryTake(data, runtimeFolder, out var cannotLock);
        if (held != null) return held;
        if (cannotLock != null)
        {
            error.WriteLine($"Quadrelle: {cannotLock}; a second game could run on this folder unseen, so this one does not start.");
            notice(CannotLock);
            return null;
        }
        error.WriteLine($"Quadrelle: the game is already running on {data.Root}.");
        notice(AlreadyRunning);
        return null;
    }

    // What the runtime reports when another process holds the lock: the flock error (EWOULDBLOCK) on
    // Unix, a sharing or lock violation on Windows. Anything else is a folder we cannot lock at all.
    private static bool HeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public const string AlreadyRunning = "Quadrelle is already running.";
    public const string CannotLock = "Quadrelle cannot lock its data folder.";

    public void Dispose()
    {
        file?.Dispose();
        spare?.Dispose();
        file = spare = null;
    }
}
