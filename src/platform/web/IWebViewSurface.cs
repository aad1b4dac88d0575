using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// What a <see cref="WebViewPanel"/> needs of a view: the newest page image and a way to hand input to
/// the page. Points are page pixels from the page's top-left corner. Every call returns at once; the
/// page gets the input in the order it was given.
/// </summary>
public interface IWebViewSurface
{
    /// <summary>The newest decoded page image, or none yet. Decoding happens off the main thread.</summary>
    WebPageImage? LatestImage { get; }

    /// <summary>Sizes the page to the pixels it is shown in.</summary>
    void SetViewport(int width, int height);

    void PointerDown(Vector2 at, int clickCount);
    void PointerMove(Vector2 at);
    void PointerUp(Vector2 at, int clickCount);

    /// <summary>Scrolls the page under a point; positive y scrolls the content up (towards its end).</summary>
    void Wheel(Vector2 at, Vector2 delta);

    /// <summary>A key that types nothing, by its web name ("Enter", "Backspace", "ArrowDown"), with Shift held or not
    /// (Shift+Tab goes back, Shift+arrows select). Tab and Shift+Tab go round the page's controls, never out of it.</summary>
    void PressKey(string name, KeyModifiers modifiers = KeyModifiers.None);

    void TypeText(string text);

    /// <summary>Selects everything in the focused field, or the whole page outside one.</summary>
    void SelectAll();

    /// <summary>Hands the selected text (none from a password field) to <paramref name="copied"/>, on the main thread.</summary>
    void CopySelection(Action<string> copied);

    /// <summary>Puts text in at the caret, as pasting does.</summary>
    void Paste(string text);
}
