using Quadrelle.Platform;
using PlatformLog = Quadrelle.Platform.Log;

namespace ferrix;

/// <summary>
/// Writes tagged lines ("[tag] message") to the platform log and mirrors them, and any exception the
/// platform reports, into an on-screen text, with warnings and errors optionally wrapped in color tags.
/// </summary>
public sealed class Logger : Component
{
    /// <summary>The on-screen log; nothing is shown while it is unset.</summary>
    public TextLabel? logText;
    public bool enableTextColor;
    public Color warningColor = Color.White;
    public Color errorColor = Color.White;

    private static Logger? instance;

    [NotCopied] private bool subscribed;
    [NotCopied] private int mainThreadId;
    // lines that arrive from other threads wait here for the next frame: labels are main-thread only
    [NotCopied] private readonly List<string> fromOtherThreads = new();

    /// <summary>The single logger, looked up in the scene on first use; null when there is none.</summary>
    public static Logger? Instance
    {
        get
        {
            if (!SingletonComponent<Logger>.IsLive(instance))
            {
                instance = null;
                var found = SceneObject.FindAny<Logger>();
                if (found != null)
                {
                    instance = found;
                    found.Subscribe();
                }
            }
            return instance;
        }
    }

    public override void OnCreate()
    {
        if (SingletonComponent<Logger>.IsLive(instance) && !ReferenceEquals(instance, this))
        {
            PlatformLog.Warning("[Logger] There is more than one Logger in the scene.");
            return;
        }
        instance = this;
        Subscribe();
    }

    public override void OnDestroyed()
    {
        if (subscribed) PlatformLog.MessageLogged -= OnMessageLogged;
        subscribed = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        mainThreadId = Environment.CurrentManagedThreadId;
        PlatformLog.MessageLogged += OnMessageLogged;
    }

    // ---- the three writers ----

    public static void Log(string tag, string message)
    {
        var line = Line(tag, message);
        PlatformLog.Info(line);
        Instance?.Append(line);
    }

    public static void LogWarning(string tag, string message)
    {
        var line = Line(tag, message);
        PlatformLog.Warning(line);
        var logger = Instance;
        logger?.Append(logger.enableTextColor ? ColorTag(logger.warningColor, line) : line);
    }

    public static void LogError(string tag, string message)
    {
        var line = Line(tag, message);
        PlatformLog.Error(line);
        var logger = Instance;
        logger?.Append(logger.enableTextColor ? ColorTag(logger.errorColor, line) : line);
    }

    private static string Line(string tag, string message) => $"[{tag}] {message}";

    /// <summary>"&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;" with each channel scaled to 0..255 and rounded.</summary>
    public static string ColorTag(Color color, string text) => $"<color=#{Hex(color)}>{text}</color>";

    /// <summary>Eight upper-case hex digits: red, green, blue, alpha.</summary>
    public static string Hex(Color c) => $"{Channel(c.r):X2}{Channel(c.g):X2}{Channel(c.b):X2}{Channel(c.a):X2}";

    private static int Channel(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(Math.Round(v * 255.0, MidpointRounding.AwayFromZero), 0, 255);

    // only exceptions: the three writers put their own lines on screen already
    private void OnMessageLogged(string message, string stackTrace, LogLevel level)
    {
        if (level != LogLevel.Exception) return;
        if (stackTrace.Length > 0) stackTrace = stackTrace[..^1];
        var entry = message + "\n" + stackTrace;
        Append(enableTextColor ? ColorTag(errorColor, entry) : entry);
    }

    private void Append(string line)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId && subscribed)
        {
            lock (fromOtherThreads) fromOtherThreads.Add(line);
            return;
        }
        if (logText != null) logText.Text = logText.Text + "\n" + line;
    }

    public override void OnFrame()
    {
        if (fromOtherThreads.Count == 0) return;
        lock (fromOtherThreads)
        {
            foreach (var line in fromOtherThreads)
                if (logText != null) logText.Text = logText.Text + "\n" + line;
            fromOtherThreads.Clear();
        }
    }
}
