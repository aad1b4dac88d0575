using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>The desktop's clipboard through the window library; used on the main thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
