/*
 * Keeps a caption in step with today's daily puzzle. OnStart subscribes to the screen manager and
 * paints once, the handler repaints only when the screen being shown is home, and OnDestroyed
 * unsubscribes.
 */
using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The home screen's Daily button: says today's date under it and whether today's puzzle is solved, each time home shows.</summary>
public sealed class DailyButton : Component
{
    public TextLabel? caption;
    /// <summary>
    /// Held in a field so that OnDestroyed removes the very delegate OnStart added.
    /// </summary>
    [NotCopied] private Action<string>? onShowing;

    public override void OnStart()
    {
        onShowing = id => { if (id == ScreenManager.Instance?.HomeScreenId) Refresh(); };
        if (ScreenManager.Instance is { } screens) screens.OnShowingScreen += onShowing;
        Refresh();
    }

    public override void OnDestroyed()
    {
        if (onShowing != null && ScreenManager.Exists()) ScreenManager.Instance!.OnShowingScreen -= onShowing;
    }

    public void Refresh()
    {
        if (caption == null || DailyProgress.Instance is not { } daily) return;
        var today = daily.Today;
        // TryCode fails for a date outside 2020 to 2100, so a badly set clock gets a message
        // instead.
        caption.Text = PuzzleKinds.Daily.TryCode(today, out _)
            ? string.Format(CultureInfo.InvariantCulture, "{0} · {1}", MadePuzzlePlayer.ShortDate(today),
                daily.IsSolved(today) ? "solved" : daily.InProgress(today) ? "in progress" : "to solve")
            : "Check the clock";
        caption.Color = daily.IsSolved(today) ? Look.Success : Look.TextSecondary;
    }
}
