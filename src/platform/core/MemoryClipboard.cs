namespace Quadrelle.Platform;

/// <summary>A clipboard of the run's own (headless runs, tests); the window replaces it with the system's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string text) => this.text = text ?? "";
}
