namespace Quadrelle.Platform;

/// <summary>Toasts that only go to the log; the window replaces it with one that draws.</summary>
public sealed class LogToaster : IToaster
{
    public List<string> Shown { get; } = new();

    public void Show(string message)
    {
        Shown.Add(message);
        Log.Info($"[Toast] {message}");
    }
}
