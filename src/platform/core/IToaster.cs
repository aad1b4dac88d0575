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
}
