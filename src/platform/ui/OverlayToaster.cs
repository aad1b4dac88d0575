using System.Collections;
using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Toasts drawn over everything: a short message in a rounded box that fades in, stays its time and
/// fades out, in the band the game gives (<see cref="Layer"/>) or the middle of the screen. A new toast
/// replaces the one showing.
/// </summary>
public sealed class OverlayToaster : IToaster
{
    /// <summary>The time a toast of the default length stays at full strength, and each fade's.</summary>
    public const float ShowSeconds = IToaster.DefaultSeconds - 2 * FadeSeconds, FadeSeconds = 0.25f;
    private readonly Stage stage;
    private SceneObject? root;
    private SceneObject? current;
    private SceneObject? withAction;

    public OverlayToaster(Stage stage) => this.stage = stage;

    /// <summary>
    /// Where toasts of the default position go: centred in this object when set (a layer of the game's
    /// scene), else near the bottom of the toaster's own canvas. Toasts for the middle always go to the
    /// middle of that canvas, which is drawn after every other.
    /// </summary>
    public SceneObject? Layer { get; set; }

    /// <summary>The widest a toast gets; longer text is set smaller to fit.</summary>
    public float MaxWidth { get; set; } = 1000f;

    public Color BoxColor { get; set; } = new(0.08f, 0.1f, 0.18f, 0.92f);

    public void Show(string message, float seconds = IToaster.DefaultSeconds, ToastPosition position = ToastPosition.Default) =>
        Build(message, seconds, position, null, null);

    public void Show(string message, string actionText, Action action, float seconds = IToaster.ActionSeconds) =>
        Build(message, seconds, ToastPosition.Default, actionText, action);

    /// <summary>Space kept between a toast shown by an element and the window's edges.</summary>
    public const float EdgeMargin = 16f;

    public void ShowBy(string message, Rect screenArea, float seconds = IToaster.DefaultSeconds) =>
        Build(message, seconds, ToastPosition.Middle, null, null, screenArea);

    /// <summary>The colour of a toast button's word: warmer than the message, so it reads as a control.</summary>
    public Color ActionColor { get; set; } = new(1f, 0.84f, 0.4f, 1f);

    private void Build(string message, float seconds, ToastPosition position, string? actionText, Action? action, Rect? by = null)
    {
        Log.Info($"[Toast] {message}");
        stage.MakeCurrent();
        var layer = position == ToastPosition.Default && Layer is { IsDestroyed: false } l ? l : null;
        if (layer == null && (root == null || root.IsDestroyed))
        {
            root = Canvas.Create("toasts").SceneObject;
            root.SurvivesSceneChanges = true;
        }
        if (layer == null) root!.SetAsLastSibling();
        current?.Destroy();

        var box = new SceneObject("toast", layer ?? root);
        var anchor = layer != null || position == ToastPosition.Middle ? new Vector2(0.5f) : new Vector2(0.5f, 0);
        box.Rect.SetAnchors(anchor, anchor);
        box.Rect.AnchoredPosition = layer != null || position == ToastPosition.Middle ? Vector2.Zero : new Vector2(0, 260);
        var bg = box.AddComponent<Image>();
        // shown over a control, it hides it whole rather than letting it show through the text
        bg.Color = by != null ? BoxColor with { a = 1f } : BoxColor;
        bg.CornerRadius = 40;
        bg.PointerTarget = false;
        var text = new SceneObject("text", box);
        text.Rect.Stretch();
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 44;
        label.Color = Color.White;
        label.Text = message;
        var width = 120f;
        try
        {
            var needed = label.PreferredSize.X + 100f;
            width = Math.Min(MaxWidth, needed);
            if (needed > width) label.FontSize *= (width - 100f) / (needed - 100f);
        }
        catch (IOException e) { Log.Error($"[Toast] {e.Message}"); }
        var group = box.AddComponent<OpacityGroup>();
        group.Alpha = 0;
        // a toast lets the pointer through, save for its button
        group.BlocksPointer = action != null;
        if (actionText != null && action != null)
        {
            width = AddAction(box, text.Rect, label, width, actionText, action);
            withAction = box;
        }
        box.Rect.SizeDelta = new Vector2(width, 100);
        if (by is { } area) PlaceBy(box.Rect, area);
        box.AddComponent<ToastFade>().Begin(group, Math.Max(0f, seconds - 2 * FadeSeconds));
        current = box;
    }

    // centred on the element, moved in as little as it takes to stay whole inside the window
    private void PlaceBy(RectElement box, Rect screenArea)
    {
        var canvas = root!.Rect;
        var centre = canvas.InverseTransformPoint(screenArea.Center) - canvas.LocalRect.Center;
        var room = canvas.LocalRect.Size * 0.5f - box.SizeDelta * 0.5f - new Vector2(EdgeMargin);
        room = Vector2.Max(room, Vector2.Zero);
        box.AnchoredPosition = Vector2.Clamp(centre, -room, room);
    }

    public void CloseAction()
    {
        if (withAction is { IsDestroyed: false } box) Remove(box);
        withAction = null;
    }

    private void Remove(SceneObject box)
    {
        box.Destroy();
        if (current == box) current = null;
        if (withAction == box) withAction = null;
    }

    // The button sits at the toast's right end; the message keeps the room it had, squeezed if need be.
    private float AddAction(SceneObject box, RectElement textRect, TextLabel label, float width, string actionText, Action action)
    {
        var o = new SceneObject("toast_action", box);
        var back = o.AddComponent<Image>();
        back.Color = new Color(1f, 1f, 1f, 0.12f);
        back.CornerRadius = 36;
        var text = new SceneObject("label", o);
        text.Rect.Stretch();
        var ink = text.AddComponent<TextLabel>();
        ink.FontSize = 44;
        ink.Color = ActionColor;
        ink.Text = actionText;
        var buttonWidth = 180f;
        try { buttonWidth = Math.Max(buttonWidth, ink.PreferredSize.X + 60f); }
        catch (IOException e) { Log.Error($"[Toast] {e.Message}"); }
        var total = Math.Min(MaxWidth, width + buttonWidth);
        var messageWidth = total - buttonWidth;
        if (messageWidth < width) label.FontSize *= Math.Max(0.1f, (messageWidth - 100f) / Math.Max(1f, width - 100f));
        textRect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        textRect.Pivot = new Vector2(0, 0.5f);
        textRect.AnchoredPosition = Vector2.Zero;
        textRect.SizeDelta = new Vector2(messageWidth, 0);
        var r = o.Rect;
        r.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        r.Pivot = new Vector2(1, 0.5f);
        r.AnchoredPosition = new Vector2(-14, 0);
        r.SizeDelta = new Vector2(buttonWidth - 14, 72);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Clicked += () =>
        {
            // one press is one action: the toast goes with it
            if (box.IsDestroyed) return;
            Remove(box);
            action();
        };
        return total;
    }

    private sealed class ToastFade : Component
    {
        public void Begin(OpacityGroup group, float holdSeconds) => StartRoutine(Run(group, holdSeconds));

        private IEnumerator Run(OpacityGroup group, float holdSeconds)
        {
            for (var t = 0f; t < FadeSeconds; t += Stage.Time.UnscaledDeltaTime)
            {
                group.Alpha = t / FadeSeconds;
                yield return null;
            }
            group.Alpha = 1;
            yield return new WaitSeconds(holdSeconds);
            for (var t = 0f; t < FadeSeconds; t += Stage.Time.UnscaledDeltaTime)
            {
                group.Alpha = 1 - t / FadeSeconds;
                yield return null;
            }
            SceneObject.Destroy();
        }
    }
}
