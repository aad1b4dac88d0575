namespace Quadrelle.Platform;

/// <summary>The system clipboard's text. Call on the main thread.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty text when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
