namespace Quadrelle.Platform;

/// <summary>
/// The system clipboard's text, set by the window's backend as it opens (else one of this process). Call
/// on the main thread, during a frame; each call returns once the system answered, which is at once.
/// </summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty text when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
