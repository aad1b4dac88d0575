namespace Quadrelle.Platform;

/// <summary>Toasts that only go to the log; the window replaces it with one that draws.</summary>
public sealed class LogToaster : IToaster
{
    /// <summary>The messages, in order.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>The messages with how long and where each was to show.</summary>
    public List<(string Message, float Seconds, ToastPosition Position)> Details { get; } = new();

    public void Show(string message, float seconds = IToaster.DefaultSeconds, ToastPosition position = ToastPosition.Default)
    {
        Shown.Add(message);
        Details.Add((message, seconds, position));
        Log.Info($"[Toast] {message}");
    }
}
