using System.Globalization;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The header above the screens: the back and settings buttons trade places as the player leaves and
/// returns to the home screen, and the header text follows the screen and the level being played.
/// </summary>
public sealed class TopBar : UIElementBehaviour
{
    public OpacityGroup? backButton;
    public OpacityGroup? settingsButton;
    public TextLabel? headerText;
    /// <summary>The small line over the header text: the pack of the level played, or nothing.</summary>
    public TextLabel? headerCaption;
    public BundleInfo? selectedBundleInfo;

    public const float ButtonFadeSeconds = 0.35f;
    public const float TextSwapSeconds = 0.5f;

    [NotCopied] private Action<string, string>? onSwitch;
    [NotCopied] private EventHandler? onBundleSelected, onLevelStarted;

    public override void OnStart()
    {
        if (backButton != null)
        {
            // The first screen replaces nothing and so raises no switch; the hidden state has to
            // be set here by hand.
            backButton.Alpha = 0f;
            SetShown(backButton, 0f);
        }
        onSwitch = OnSwitchingScreens;
        if (ScreenManager.Instance is { } screens) screens.OnSwitchingScreens += onSwitch;
        onBundleSelected = OnBundleSelected;
        onLevelStarted = OnLevelStarted;
        if (GameEventManager.Instance is { } events)
        {
            events.RegisterEventHandler(GameEventManager.BundleSelectedEventId, onBundleSelected);
            events.RegisterEventHandler(GameEventManager.LevelStartedEventId, onLevelStarted);
        }
    }

    public override void OnDestroyed()
    {
        if (onSwitch != null && ScreenManager.Exists()) ScreenManager.Instance!.OnSwitchingScreens -= onSwitch;
        if (GameEventManager.Exists())
        {
            var events = GameEventManager.Instance!;
            if (onBundleSelected != null) events.UnRegisterEventHandler(GameEventManager.BundleSelectedEventId, onBundleSelected);
            if (onLevelStarted != null) events.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, onLevelStarted);
        }
    }

    private void OnBundleSelected(string eventId, object[] data) =>
        selectedBundleInfo = data.Length > 0 ? data[0] as BundleInfo : null;

    private void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        var home = ScreenManager.Instance?.HomeScreenId;
        if (fromScreenId == home)
        {
            FadeTo(backButton, 1f);
            FadeTo(settingsButton, 0f);
        }
        else if (toScreenId == home)
        {
            FadeTo(backButton, 0f);
            FadeTo(settingsButton, 1f);
        }
        var text = HeaderTextFor(toScreenId);
        if (text == null) return;
        if (headerText != null) UIAnimation.SwapText(headerText, text, TextSwapSeconds);
        SetCaption("");
    }

    /// <summary>The header text a screen asks for, or null to leave it as it is.</summary>
    public string? HeaderTextFor(string? toScreenId) => Cased(toScreenId switch
    {
        null => null,
        ScreenIds.Main => "",
        ScreenIds.Bundles => "BUNDLES",
        ScreenIds.PackLevels => selectedBundleInfo?.bundleName ?? "",
        _ => ScreenManager.Instance?.screens.FirstOrDefault(s => s.Id == toScreenId)?.HeaderText,
    });

    // every title in one case, as "BUNDLES" and "LEVEL 3" are written: a bundle's or pack's name too
    private static string? Cased(string? text) => text?.ToUpperInvariant();

    private void SetCaption(string text)
    {
        if (headerCaption == null || headerCaption.Text == text) return;
        if (text.Length == 0 || headerCaption.Text.Length == 0) headerCaption.Text = text;
        else UIAnimation.SwapText(headerCaption, text, TextSwapSeconds);
    }

    private void OnLevelStarted(string eventId, object[] data)
    {
        var level = GameManager.Instance?.ActiveLevelData;
        if (level == null || headerText == null) return;
        var game = GameManager.Instance!;
        var text = Cased(game.ActiveTitle) ?? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level.LevelIndex + 1);
        // a pack's level is named with its pack over the number; a made puzzle's title says what it is
        SetCaption(game.ActiveTitle == null ? Cased(game.ActivePackInfo?.packName) ?? "" : "");
        if (ScreenManager.Instance?.CurrentScreenId != ScreenIds.Game) UIAnimation.SwapText(headerText, text, TextSwapSeconds);
        else
        {
            // a swap still under way would put its own text back at its end
            UIAnimation.DestroyAllAnimations(headerText.SceneObject);
            headerText.Color = headerText.Color.WithAlpha(1f);
            headerText.Text = text;
        }
    }

    private static void FadeTo(OpacityGroup? group, float to)
    {
        if (group == null) return;
        // Set from the target before the fade begins: a button on its way out stops taking taps at
        // once, and one on its way in takes them from the start.
        SetShown(group, to);
        var anim = UIAnimation.Alpha(group, to, ButtonFadeSeconds);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startDelay = 0f;
        anim.OnAnimationFinished = null;
        anim.Play();
    }

    // a header button faded out takes no taps: nothing should answer where nothing shows
    private static void SetShown(OpacityGroup group, float alpha)
    {
        group.Interactable = alpha > 0f;
        group.BlocksPointer = alpha > 0f;
    }
}
