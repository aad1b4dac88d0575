using Quadrelle.Platform;

namespace ferrix;

/// <summary>How a screen appears or goes: at once, or faded or swiped over a duration with an easing.</summary>
public sealed class TransitionInfo
{
    public enum Type { Fade = 0, Swipe = 1 }

    public bool animate;
    public Type animationType;
    public float animationDuration;
    public UIAnimation.Style animationStyle;
    public EasingCurve? animationCurve;
    public OnTransitionEvent onTransition = new();

    /// <summary>The game's screen change: a swipe of 0.35 s, eased out.</summary>
    public static TransitionInfo Swipe(float duration = 0.35f) => new()
    {
        animate = true, animationType = Type.Swipe, animationDuration = duration, animationStyle = UIAnimation.Style.EaseOut,
    };

    public static TransitionInfo Fade(float duration = 0.25f) => new()
    {
        animate = true, animationType = Type.Fade, animationDuration = duration, animationStyle = UIAnimation.Style.EaseOut,
    };
}
