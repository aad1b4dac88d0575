using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The home screen's Play button: continues at the player's next open level, and says which under it
/// ("First Steps · 3"). With every open level done it leads to the bundle list instead.
/// </summary>
public sealed class ContinueButton : Component
{
    public TextLabel? caption;
    public const string AllDoneText = "Every open level is complete";
    [NotCopied] private Action<string>? onShowing;
    [NotCopied] private Action? onClick;

    public override void OnStart()
    {
        onClick = OnClicked;
        if (GetComponent<Button>() is { } button) button.Clicked += onClick;
        onShowing = id => { if (id == ScreenManager.Instance?.HomeScreenId) Refresh(); };
        if (ScreenManager.Instance is { } screens) screens.OnShowingScreen += onShowing;
        Refresh();
    }

    public override void OnDestroyed()
    {
        if (onClick != null && GetComponent<Button>() is { } button) button.Clicked -= onClick;
        if (onShowing != null && ScreenManager.Exists()) ScreenManager.Instance!.OnShowingScreen -= onShowing;
    }

    /// <summary>Writes the level Play would open under the button.</summary>
    public void Refresh()
    {
        if (caption == null || GameManager.Instance is not { } game) return;
        caption.Text = LevelLauncher.NextOpenLevel(game) is { } next ? $"{next.Pack.packName} · {next.Level.LevelIndex + 1}" : AllDoneText;
    }

    private void OnClicked()
    {
        if (!LevelLauncher.OpenNext()) ScreenManager.Instance?.Show(ScreenIds.Bundles);
    }
}
