namespace Quadrelle.Platform;

/// <summary>
/// The game's log. Every line goes to the console (stderr) and to <see cref="MessageLogged"/>;
/// tests read <see cref="Recent"/> to see what was written.
/// </summary>
public static class Log
{
    /// <summary>message, stack trace (empty unless an exception), level.</summary>
    public static event Action<string, string, LogLevel>? MessageLogged;

    private static readonly object gate = new();
    private static readonly List<(LogLevel Level, string Message)> recent = new();
    // After ClearRecent, a flow of work (a thread and the tasks and threads it starts) keeps its own
    // lines, so work running side by side (tests in parallel) reads only what it wrote.
    private static readonly AsyncLocal<List<(LogLevel Level, string Message)>?> flowRecent = new();

    /// <summary>Set false to keep the console quiet (tests, tools with their own output).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lowest level echoed to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");

    public static void Exception(Exception e)
    {
        var trace = e.StackTrace ?? "";
        if (trace.Length > 0 && !trace.EndsWith('\n')) trace += "\n";
        Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", trace);
    }

    /// <summary>An exception caught inside a component's callback: logged with the class in brackets.</summary>
    public static void Exception(string className, Exception e)
    {
        var trace = e.StackTrace ?? "";
        if (trace.Length > 0 && !trace.EndsWith('\n')) trace += "\n";
        Write(LogLevel.Exception, $"[{className}] {e.GetType().Name}: {e.Message}", trace);
    }

    public static void Write(LogLevel level, string message, string stackTrace)
    {
        var lines = flowRecent.Value ?? recent;
        lock (gate)
        {
            lines.Add((level, message));
            if (lines.Count > 2000) lines.RemoveRange(0, 1000);
        }
        if (EchoToConsole && level >= ConsoleLevel)
        {
            var tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "exception" };
            Console.Error.WriteLine($"{tag}: {message}");
            if (level == LogLevel.Exception && stackTrace.Length > 0) Console.Error.Write(stackTrace);
        }
        MessageLogged?.Invoke(message, stackTrace, level);
    }

    /// <summary>
    /// Lines written since the last <see cref="ClearRecent"/> by this flow of work, oldest first;
    /// before any, the lines of every flow that never cleared.
    /// </summary>
    public static IReadOnlyList<(LogLevel Level, string Message)> Recent
    {
        get
        {
            var lines = flowRecent.Value ?? recent;
            lock (gate) return lines.ToArray();
        }
    }

    /// <summary>Forgets this flow's lines; from now on it, and the tasks and threads it starts, keep their own.</summary>
    public static void ClearRecent()
    {
        var own = flowRecent.Value;
        if (own == null) flowRecent.Value = new List<(LogLevel Level, string Message)>();
        else lock (gate) own.Clear();
    }

    public static bool Contains(LogLevel level, string message)
    {
        var lines = flowRecent.Value ?? recent;
        lock (gate) return lines.Exists(r => r.Level == level && r.Message == message);
    }
}
