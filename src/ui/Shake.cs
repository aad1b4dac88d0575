using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A short sideways shake that says "not yet" to a tap: the element swings about where it stands, less
/// each time, and ends exactly there. A second shake while one runs starts over from the same place.
/// </summary>
public sealed class Shake : Component
{
    public float seconds = 0.4f;
    public float amplitude = 22f;
    public float swings = 3.5f;

    [NotCopied] private Vector2 home;
    [NotCopied] private Vector2 written;
    [NotCopied] private float elapsed;
    [NotCopied] private bool running;
    [NotCopied] private Action<Stage>? onLayout;

    public bool IsRunning => running;

    /// <summary>Shakes <paramref name="target"/>, adding the shake to its object the first time.</summary>
    public static Shake Play(RectElement target)
    {
        var shake = target.SceneObject.GetComponent<Shake>() ?? target.SceneObject.AddComponent<Shake>();
        shake.Begin();
        return shake;
    }

    private void Begin()
    {
        if (!running)
        {
            home = written = Rect.AnchoredPosition;
            // applied after the layout pass, so a grid that places the element anew does not undo it
            onLayout ??= _ => Apply();
            Stage.LayoutPhase += onLayout;
        }
        elapsed = 0f;
        running = true;
        Stage.RequestFrame();
    }

    private void Apply()
    {
        if (!running) return;
        // a layout that moved the element since our last write gave it a new place to shake about
        if (Rect.AnchoredPosition != written) home = Rect.AnchoredPosition;
        written = home + new Vector2(Offset(elapsed, seconds, amplitude, swings), 0f);
        Rect.AnchoredPosition = written;
    }

    /// <summary>The sideways offset a time into the shake: swinging, fading to nothing at the end.</summary>
    internal static float Offset(float t, float seconds, float amplitude, float swings) =>
        t <= 0f || t >= seconds ? 0f : amplitude * (1f - t / seconds) * MathF.Sin(2f * MathF.PI * swings * t / seconds);

    public override void OnFrame()
    {
        if (!running) return;
        elapsed += Stage.Time.DeltaTime;
        if (elapsed >= seconds) Stop();
        else Stage.RequestFrame();
    }

    /// <summary>Back where it stood, at once.</summary>
    public void Stop()
    {
        if (!running) return;
        if (Rect.AnchoredPosition != written) home = Rect.AnchoredPosition;
        running = false;
        if (onLayout != null) Stage.LayoutPhase -= onLayout;
        Rect.AnchoredPosition = home;
    }

    // a cell recycled mid-shake must not come back displaced
    public override void OnDisabled() => Stop();
}
