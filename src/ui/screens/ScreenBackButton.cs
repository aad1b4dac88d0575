using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The header's back button: a click goes back one screen; it fades out on the way home and in on the
/// way out of it. Only its alpha changes.
/// </summary>
public sealed class ScreenBackButton : UIElementBehaviour
{
    public float fadeDuration = 0.5f;
    [NotCopied] private Action<string, string>? onSwitch;
    [NotCopied] private Action? onClick;

    public Button? Button => GetComponent<Button>();

    public override void OnStart()
    {
        onClick = OnButtonClicked;
        if (Button is { } button) button.Clicked += onClick;
        CG.Alpha = 0f;
        onSwitch = OnSwitchingScreens;
        if (ScreenManager.Instance is { } screens) screens.OnSwitchingScreens += onSwitch;
    }

    public override void OnDestroyed()
    {
        if (onClick != null && Button is { } button) button.Clicked -= onClick;
        if (onSwitch != null && ScreenManager.Exists()) ScreenManager.Instance!.OnSwitchingScreens -= onSwitch;
    }

    public void OnButtonClicked() => ScreenManager.Instance?.Back();

    private void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        var home = ScreenManager.Instance?.HomeScreenId;
        if (toScreenId == home) Fade(1f, 0f);
        else if (fromScreenId == home) Fade(0f, 1f);
    }

    private void Fade(float from, float to)
    {
        var anim = UIAnimation.Alpha(CG, from, to, fadeDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.startDelay = 0f;
        anim.OnAnimationFinished = null;
        anim.Play();
    }
}
