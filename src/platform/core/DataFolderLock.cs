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

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>Whether this lock holds a file (false without a data folder, where nothing is saved).</summary>
    public bool Holds => file != null;

    /// <summary>
    /// Takes the folder's lock, or null when another running game holds it. Without a data folder, or
    /// where the lock file cannot be made at all, the game runs as it would without one (logged).
    /// </summary>
    public static DataFolderLock? TryTake(DataFolder data)
    {
        if (!data.IsAvailable) return new DataFolderLock(null);
        var path = data.PathOf(FileName);
        try
        {
            Directory.CreateDirectory(data.Root);
            // FileShare.None: an exclusive flock(2) on Unix, a sharing lock on Windows
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DataFolderLock] Cannot lock {path}, so nothing stops a second game on this folder: {e.Message}");
            return new DataFolderLock(null);
        }
    }

    /// <summary>
    /// The launch's gate: the lock when this is the only game on the folder; otherwise says on
    /// <paramref name="error"/> and through <paramref name="notice"/> (a small window) that the game is
    /// already running, and returns null. The save is not touched either way.
    /// </summary>
    public static DataFolderLock? Claim(DataFolder data, TextWriter error, Action<string> notice)
    {
        var held = TryTake(data);
        if (held != null) return held;
        error.WriteLine($"Quadrelle: the game is already running on {data.Root}; close it first.");
        notice(AlreadyRunning);
        return null;
    }

    // What the runtime reports when another process holds the lock: the flock error (EWOULDBLOCK) on
    // Unix, a sharing or lock violation on Windows. Anything else is a folder we cannot lock at all.
    private static bool HeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public const string AlreadyRunning = "Quadrelle is already running.";

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
