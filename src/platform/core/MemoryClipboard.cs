namespace Quadrelle.Platform;

/// <summary>A clipboard that only keeps the last text, for the headless runner; the window replaces it with the system's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
