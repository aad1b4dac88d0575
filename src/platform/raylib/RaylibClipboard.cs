using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>The desktop's clipboard, through the window library.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => RL.SetClipboardText(text);
}
