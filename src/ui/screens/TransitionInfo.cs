using Quadrelle.Platform;

namespace ferrix;

/// <summary>A parameterless event whose listeners the scene binds; raised on every show or hide of a screen.</summary>
public sealed class OnTransitionEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Calls every listener; one that fails is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(listeners[i].Target?.GetType().Name ?? nameof(OnTransitionEvent), e); }
        }
    }
}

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
