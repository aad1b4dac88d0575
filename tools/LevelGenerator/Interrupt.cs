using System.Diagnostics;

namespace Quadrelle.LevelGenerator;

/// <summary>
/// Ctrl+C while a command runs: the command is told and winds down; past a grace period it gives up
/// waiting, so the tool always stops within a second.
/// </summary>
internal sealed class Interrupt : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(0.8);

    private readonly Action? onRequest;
    private readonly Stopwatch since = new();
    private volatile bool requested;

    public Interrupt(Action? onRequest = null)
    {
        this.onRequest = onRequest;
        Console.CancelKeyPress += OnCancel;
    }

    public bool Requested => requested;

    /// <summary>Asked to stop longer ago than the grace period.</summary>
    public bool Overdue => requested && since.Elapsed > Grace;

    /// <summary>What Ctrl+C does; tests call it directly.</summary>
    public void Request()
    {
        if (requested) return;
        since.Start();
        requested = true;
        onRequest?.Invoke();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Request();
    }

    public void Dispose() => Console.CancelKeyPress -= OnCancel;
}
