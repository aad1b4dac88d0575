using Quadrelle.Platform;
using PColor = Quadrelle.Platform.Color;

namespace ferrix;

/// <summary>
/// A one-property tween living on the element it animates: anchored position, scale, rotation, size,
/// graphic color or group alpha, eased over a duration, optionally delayed and looped. The factories
/// reuse the element's running animation of the same kind, so each property has one driver at a time.
/// </summary>
public sealed class UIAnimation : Component
{
    public enum Type { PositionX = 0, PositionY = 1, ScaleX = 2, ScaleY = 3, RotationZ = 4, Width = 5, Height = 6, Color = 7, Alpha = 8 }
    public enum LoopType { None = 0, Repeat = 1, Reverse = 2 }
    public enum Style { Linear = 0, EaseIn = 1, EaseOut = 2, Custom = 3 }

    /// <summary>Name used by <see cref="PlayAllById(SceneObject, string)"/> and <see cref="StopAllById(SceneObject, string)"/>.</summary>
    public string? id;
    public Type type;
    public LoopType loopType;
    public Style style;
    /// <summary>Seconds of one run.</summary>
    public float duration;
    /// <summary>Seconds to wait before the run starts.</summary>
    public float startDelay;
    /// <summary>Write the start value as soon as it is played, also while the delay runs.</summary>
    public bool startOnFirstFrame;
    /// <summary>Take the start value from the element when played.</summary>
    public bool useCurrentFrom;
    /// <summary>Play when the component starts (animations set up in the scene).</summary>
    public bool playOnStart;
    /// <summary>The easing of <see cref="Style.Custom"/>, evaluated on 0..1.</summary>
    public EasingCurve? animationCurve;
    public float elapsedTime;
    public float fromValue, toValue;
    public PColor fromColor = PColor.White, toColor = PColor.White;
    public bool isPlaying;
    /// <summary>Remove the component when a run that does not loop ends.</summary>
    public bool destroyOnFinish;
    public bool isDestroyed;
    /// <summary>Called with the element when a run that does not loop ends.</summary>
    public Action<SceneObject>? OnAnimationFinished;

    // copied with the element: a copy's targets are pointed at the copy's own parts
    private RectElement? rectTarget;
    private Graphic? graphicTarget;
    private OpacityGroup? groupTarget;

    // the start delay is counted here rather than in a routine so that looping tweens allocate nothing
    [NotCopied] private bool delayPending;
    [NotCopied] private float delayEndsAt;
    [NotCopied] private int delaySetOnFrame;

    public bool IsPlaying => isPlaying;

    // ---- factories: configure, do not play ----

    public static UIAnimation PositionX(RectElement rect, float to, float duration) => Numeric(rect, Type.PositionX, false, 0, to, duration);
    public static UIAnimation PositionX(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.PositionX, true, from, to, duration);
    public static UIAnimation PositionY(RectElement rect, float to, float duration) => Numeric(rect, Type.PositionY, false, 0, to, duration);
    public static UIAnimation PositionY(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.PositionY, true, from, to, duration);
    public static UIAnimation ScaleX(RectElement rect, float to, float duration) => Numeric(rect, Type.ScaleX, false, 0, to, duration);
    public static UIAnimation ScaleX(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.ScaleX, true, from, to, duration);
    public static UIAnimation ScaleY(RectElement rect, float to, float duration) => Numeric(rect, Type.ScaleY, false, 0, to, duration);
    public static UIAnimation ScaleY(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.ScaleY, true, from, to, duration);
    public static UIAnimation RotationZ(RectElement rect, float to, float duration) => Numeric(rect, Type.RotationZ, false, 0, to, duration);
    public static UIAnimation RotationZ(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.RotationZ, true, from, to, duration);
    public static UIAnimation Width(RectElement rect, float to, float duration) => Numeric(rect, Type.Width, false, 0, to, duration);
    public static UIAnimation Width(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.Width, true, from, to, duration);
    public static UIAnimation Height(RectElement rect, float to, float duration) => Numeric(rect, Type.Height, false, 0, to, duration);
    public static UIAnimation Height(RectElement rect, float from, float to, float duration) => Numeric(rect, Type.Height, true, from, to, duration);
    public static UIAnimation Alpha(OpacityGroup group, float to, float duration) => Numeric(group, Type.Alpha, false, 0, to, duration);
    public static UIAnimation Alpha(OpacityGroup group, float from, float to, float duration) => Numeric(group, Type.Alpha, true, from, to, duration);

    public static UIAnimation Color(Graphic graphic, PColor to, float duration)
    {
        var a = Prepare(graphic.SceneObject, Type.Color, duration);
        a.toColor = to;
        a.useCurrentFrom = true;
        return a;
    }

    public static UIAnimation Color(Graphic graphic, PColor from, PColor to, float duration)
    {
        var a = Prepare(graphic.SceneObject, Type.Color, duration);
        a.toColor = to;
        a.fromColor = from;
        a.useCurrentFrom = false;
        return a;
    }

    private static UIAnimation Numeric(Component target, Type type, bool hasFrom, float from, float to, float duration)
    {
        var a = Prepare(target.SceneObject, type, duration);
        a.toValue = to;
        if (hasFrom) a.fromValue = from;
        a.useCurrentFrom = !hasFrom;
        return a;
    }

    // the element's live animation of that kind, or a new one; style, curve, delay and finish action stay as they were
    private static UIAnimation Prepare(SceneObject obj, Type type, float duration)
    {
        var a = FindLive(obj, type) ?? Add(obj, type);
        a.duration = duration;
        a.destroyOnFinish = true;
        return a;
    }

    private static UIAnimation? FindLive(SceneObject obj, Type type)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIAnimation a && a.type == type && !a.isDestroyed && !a.IsDestroyed) return a;
        return null;
    }

    private static UIAnimation Add(SceneObject obj, Type type)
    {
        var a = obj.AddComponent<UIAnimation>();
        a.type = type;
        return a;
    }

    // ---- lookups over an element's animations ----

    /// <summary>The element's first animation of that type, or null.</summary>
    public static UIAnimation? GetAnimation(SceneObject element, Type type)
    {
        var comps = element.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIAnimation a && a.type == type) return a;
        return null;
    }

    public static UIAnimation? GetAnimation(Component element, Type type) => GetAnimation(element.SceneObject, type);

    public static List<UIAnimation> GetAnimationsById(SceneObject element, string id)
    {
        var list = new List<UIAnimation>();
        foreach (var c in element.Components)
            if (c is UIAnimation a && a.id == id) list.Add(a);
        return list;
    }

    public static List<UIAnimation> GetAnimationsById(Component element, string id) => GetAnimationsById(element.SceneObject, id);

    public static void PlayAllById(SceneObject element, string id)
    {
        foreach (var a in GetAnimationsById(element, id)) a.Play();
    }

    public static void PlayAllById(Component element, string id) => PlayAllById(element.SceneObject, id);

    public static void StopAllById(SceneObject element, string id)
    {
        foreach (var a in GetAnimationsById(element, id)) a.Stop();
    }

    public static void StopAllById(Component element, string id) => StopAllById(element.SceneObject, id);

    /// <summary>Asks for the removal of every animation of the element; they stop writing at once.</summary>
    public static void DestroyAllAnimations(SceneObject element)
    {
        foreach (var c in element.Components.ToArray())
            if (c is UIAnimation a) a.RequestRemoval();
    }

    public static void DestroyAllAnimations(Component element) => DestroyAllAnimations(element.SceneObject);

    /// <summary>Fades the label out over half the duration, changes its text, and fades it back in over the other half.</summary>
    public static void SwapText(TextLabel label, string text, float duration)
    {
        var c = label.Color;
        var fadeOut = Color(label, c.WithAlpha(1f), c.WithAlpha(0f), duration * 0.5f);
        fadeOut.style = Style.EaseOut;
        fadeOut.OnAnimationFinished = _ =>
        {
            label.Text = text;
            var fadeIn = Color(label, c.WithAlpha(0f), c.WithAlpha(1f), duration * 0.5f);
            fadeIn.style = Style.EaseOut;
            fadeIn.Play();
        };
        fadeOut.Play();
    }

    // ---- playing ----

    public override void OnStart()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        if (!Init()) return;
        if (useCurrentFrom) ReadCurrent();
        if (startOnFirstFrame) ApplyAt(0f);
        if (startDelay > 0f)
        {
            delayPending = true;
            delayEndsAt = Stage.Time.Now + startDelay;
            delaySetOnFrame = Stage.Time.FrameCount;
            Stage.RequestFrameIn(startDelay);
        }
        else StartRun();
    }

    /// <summary>Halts the run where it is; a pending start delay still starts it.</summary>
    public void Stop() => isPlaying = false;

    private void StartRun()
    {
        delayPending = false;
        isPlaying = true;
        elapsedTime = 0f;
        Stage.RequestFrame();
    }

    private bool Init()
    {
        switch (type)
        {
            case Type.PositionX or Type.PositionY or Type.Width or Type.Height:
                rectTarget = SceneObject.IsDestroyed ? null : SceneObject.Rect;
                if (rectTarget == null) return Missing("RectElement");
                break;
            case Type.ScaleX or Type.ScaleY or Type.RotationZ:
                rectTarget = SceneObject.Rect;
                break;
            case Type.Color:
                graphicTarget = GetComponent<Graphic>();
                if (graphicTarget == null) return Missing("Graphic");
                break;
            case Type.Alpha:
                groupTarget = GetComponent<OpacityGroup>();
                if (groupTarget == null) return Missing("OpacityGroup");
                break;
        }
        return true;
    }

    private bool Missing(string component)
    {
        Log.Error($"[UIAnimation] Cannot play {type} animation on SceneObject {Name}: There is no {component} component.");
        return false;
    }

    public override void OnFrame()
    {
        if (delayPending)
        {
            // like a timed wait: never in the frame it was asked for, then once the time is reached
            if (Stage.Time.FrameCount > delaySetOnFrame && Stage.Time.Now >= delayEndsAt) StartRun();
            else Stage.RequestFrameIn(delayEndsAt - Stage.Time.Now);
            return;
        }
        if (!isPlaying) return;
        elapsedTime += Stage.Time.DeltaTime;
        ApplyAt(elapsedTime);
        if (elapsedTime < duration)
        {
            // a running tween keeps the window drawing; its last step is drawn in the frame that applies it
            Stage.RequestFrame();
            return;
        }

        isPlaying = false;
        switch (loopType)
        {
            case LoopType.Repeat:
                Play();
                break;
            case LoopType.Reverse:
                useCurrentFrom = false;
                Utilities.SwapValue(ref fromValue, ref toValue);
                Utilities.SwapValue(ref fromColor, ref toColor);
                Play();
                break;
            default:
                if (destroyOnFinish) RequestRemoval();
                OnAnimationFinished?.Invoke(SceneObject);
                break;
        }
    }

    // a timed wait dies with its object's activity; so does a pending start
    public override void OnDisabled() => delayPending = false;

    private void RequestRemoval()
    {
        isDestroyed = true;
        isPlaying = false;
        delayPending = false;
        Destroy();
    }

    // ---- values ----

    /// <summary>The eased progress for a time into the run: 0 at the start, 1 at the end (a custom curve may overshoot).</summary>
    public float EasedProgress(float time)
    {
        var u = duration <= 0f ? 1f : Math.Min(time, duration) / duration;
        return style switch
        {
            Style.Linear => u,
            Style.EaseIn => u * u * u,
            Style.EaseOut => 1f - (1f - u) * (1f - u) * (1f - u),
            Style.Custom => animationCurve?.Evaluate(u) ?? u,
            _ => u,
        };
    }

    private void ApplyAt(float time)
    {
        var e = EasedProgress(time);
        if (type == Type.Color)
        {
            if (graphicTarget != null) graphicTarget.Color = PColor.LerpUnclamped(fromColor, toColor, Mathf.Clamp01(e));
            return;
        }
        Apply(fromValue + (toValue - fromValue) * e);
    }

    private void Apply(float v)
    {
        switch (type)
        {
            case Type.PositionX: { var p = rectTarget!.AnchoredPosition; p.X = v; rectTarget.AnchoredPosition = p; break; }
            case Type.PositionY: { var p = rectTarget!.AnchoredPosition; p.Y = v; rectTarget.AnchoredPosition = p; break; }
            case Type.ScaleX: { var s = rectTarget!.LocalScale; s.X = v; rectTarget.LocalScale = s; break; }
            case Type.ScaleY: { var s = rectTarget!.LocalScale; s.Y = v; rectTarget.LocalScale = s; break; }
            case Type.RotationZ: rectTarget!.Rotation = v; break;
            case Type.Width: SetWidth(rectTarget!, v); break;
            case Type.Height: SetHeight(rectTarget!, v); break;
            case Type.Alpha: if (groupTarget != null) groupTarget.Alpha = v; break;
        }
    }

    private void ReadCurrent()
    {
        switch (type)
        {
            case Type.PositionX: fromValue = rectTarget!.AnchoredPosition.X; break;
            case Type.PositionY: fromValue = rectTarget!.AnchoredPosition.Y; break;
            case Type.ScaleX: fromValue = rectTarget!.LocalScale.X; break;
            case Type.ScaleY: fromValue = rectTarget!.LocalScale.Y; break;
            case Type.RotationZ: fromValue = rectTarget!.Rotation; break;
            case Type.Width: fromValue = rectTarget!.Size.X; break;
            case Type.Height: fromValue = rectTarget!.Size.Y; break;
            case Type.Alpha: fromValue = groupTarget!.Alpha; break;
            case Type.Color: fromColor = graphicTarget!.Color; break;
        }
    }

    /// <summary>Sets the element's width (its real size, whatever its anchors), keeping its height.</summary>
    public static void SetWidth(RectElement rect, float width)
    {
        var d = rect.SizeDelta;
        d.X = width - (rect.Size.X - d.X); // minus what the anchors give
        rect.SizeDelta = d;
    }

    /// <summary>Sets the element's height, keeping its width.</summary>
    public static void SetHeight(RectElement rect, float height)
    {
        var d = rect.SizeDelta;
        d.Y = height - (rect.Size.Y - d.Y);
        rect.SizeDelta = d;
    }

}
