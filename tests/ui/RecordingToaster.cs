using Quadrelle.Platform;

namespace Quadrelle.Tests.UI;

/// <summary>Keeps every toast's text in order, for tests that check what the player was told.</summary>
public sealed class RecordingToaster : IToaster
{
    public List<string> Shown { get; } = new();

    public void Show(string message, float seconds = IToaster.DefaultSeconds, ToastPosition position = ToastPosition.Default) => Shown.Add(message);
}
