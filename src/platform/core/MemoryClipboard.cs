namespace Quadrelle.Platform;

/// <summary>A clipboard of this process alone: where no window gives the system's (the headless runner, tools).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string held = "";

    public string GetText() => held;

    public void SetText(string text) => held = text ?? "";
}
