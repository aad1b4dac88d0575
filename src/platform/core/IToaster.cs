namespace Quadrelle.Platform;

/// <summary>
/// Short messages that show for a while and go by themselves; a new one replaces the one showing. Call on
/// the main thread; showing returns at once, the toast runs on the stage's frames.
/// </summary>
public interface IToaster
{
    /// <summary>How long a toast shows when no time is given, fading in and out included.</summary>
    const float DefaultSeconds = 2.7f;

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/> (fading in and out included) at <paramref name="position"/>.</summary>
    void Show(string message, float seconds = DefaultSeconds, ToastPosition position = ToastPosition.Default);

    /// <summary>
    /// Shows <paramref name="message"/> over <paramref name="screenArea"/> (screen pixels, origin bottom-left),
    /// where the control it is about is drawn, kept inside the window, rather than in the toaster's own place.
    /// A toaster that places nothing shows it as any other.
    /// </summary>
    void ShowBy(string message, Rect screenArea, float seconds = DefaultSeconds) => Show(message, seconds);

    /// <summary>How long a toast with an action shows when no time is given: long enough to reach its button.</summary>
    const float ActionSeconds = 5f;

    /// <summary>
    /// Shows <paramref name="message"/> with a button reading <paramref name="actionText"/> that runs
    /// <paramref name="action"/> once and closes the toast. A toaster that draws no buttons shows the message alone.
    /// </summary>
    void Show(string message, string actionText, Action action, float seconds = ActionSeconds) => Show(message, seconds);

    /// <summary>Takes away the toast with a button, if it still shows: its offer no longer holds. Other toasts stay.</summary>
    void CloseAction() { }
}
