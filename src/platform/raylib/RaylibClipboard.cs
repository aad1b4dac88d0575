using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    // a NUL would end the text early on its way through C
    public void SetText(string text) => RL.SetClipboardText((text ?? "").Replace("\0", "", StringComparison.Ordinal));
}
