namespace Quadrelle.Platform;

/// <summary>
/// A second launch on a folder in use asks the running game to come to the front: it leaves a file in the
/// data folder, which the running game watches for, answers (by removing it) and shows its window. A
/// request nobody answers is taken back, so the launch can say where the game is in a window of its own.
/// </summary>
public sealed class FrontRequest : IDisposable
{
    public const string FileName = "quadrelle.front";

    private readonly DataFolder data;
    private readonly Action asked;
    private FileSystemWatcher? watcher;
    private int pending;

    private FrontRequest(DataFolder data, Action asked)
    {
        this.data = data;
        this.asked = asked;
    }

    /// <summary>
    /// The running game's side: <paramref name="asked"/> is called, on a thread of the watcher's, each time
    /// a second launch asks; the request is answered once <see cref="Answer"/> runs. Null where the folder
    /// cannot be watched (then second launches say so in their own window).
    /// </summary>
    public static FrontRequest? Listen(DataFolder data, Action asked)
    {
        if (!data.IsAvailable) return null;
        var listener = new FrontRequest(data, asked);
        try
        {
            Directory.CreateDirectory(data.Root);
            // a request left by a launch that never took it back is old news
            File.Delete(data.PathOf(FileName));
            var w = new FileSystemWatcher(data.Root, FileName) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            w.Created += listener.OnRequest;
            w.Changed += listener.OnRequest;
            w.EnableRaisingEvents = true;
            listener.watcher = w;
            return listener;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"[FrontRequest] A second launch cannot reach this game ({e.Message}); it will say the game runs in a window of its own.");
            listener.Dispose();
            return null;
        }
    }

    private void OnRequest(object sender, FileSystemEventArgs e)
    {
        Interlocked.Exchange(ref pending, 1);
        asked();
    }

    /// <summary>Whether a request came since the last answer.</summary>
    public bool Pending => Volatile.Read(ref pending) == 1;

    /// <summary>Tells the launch that asked that the window was shown (called once it was).</summary>
    public void Answer()
    {
        if (Interlocked.Exchange(ref pending, 0) == 0) return;
        try { File.Delete(data.PathOf(FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[FrontRequest] Cannot answer a second launch: {e.Message}");
        }
    }

    /// <summary>
    /// The second launch's side: asks the game running on <paramref name="data"/> to come to the front and
    /// waits up to <paramref name="wait"/> for its answer. False, with the request taken back, when none came.
    /// </summary>
    public static bool Ask(DataFolder data, TimeSpan wait)
    {
        if (!data.IsAvailable) return false;
        var path = data.PathOf(FileName);
        try { File.WriteAllText(path, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < wait)
        {
            if (!File.Exists(path)) return true;
            Thread.Sleep(20);
        }
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    public void Dispose()
    {
        watcher?.Dispose();
        watcher = null;
    }
}
