using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A one-line tip over the very first board a player meets: shown while nothing has ever been finished
/// or put on a board, gone (fading) once the first piece is dropped. It takes no taps.
/// </summary>
public sealed class FirstBoardTip : Component
{
    public const string Text = "Drag the pieces to fill the square";

    public OpacityGroup? group;
    public float fadeSeconds = Look.TweenSeconds;

    [NotCopied] private bool shown;
    [NotCopied] private EventHandler? onLevelStarted;

    public bool IsShown => shown;

    public override void OnCreate()
    {
        onLevelStarted = (_, _) => SetShown(IsFirstBoard(GameManager.Instance), animate: false);
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.LevelStartedEventId, onLevelStarted);
        SetShown(false, animate: false);
    }

    public override void OnDestroyed()
    {
        if (onLevelStarted != null && GameEventManager.Exists())
            GameEventManager.Instance!.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, onLevelStarted);
    }

    /// <summary>No level or made puzzle finished and no piece lying on any board: the player has not yet dropped one.</summary>
    internal static bool IsFirstBoard(GameManager? game) =>
        game != null && game.packLastCompletedLevel.Count == 0 && game.levelSaveDatas.Values.All(r => r.placedPositions.Count == 0)
        && NoMadePuzzleTouched();

    // a made puzzle solved, or one with a piece on its saved board, means the player knows the way
    private static bool NoMadePuzzleTouched() => !PuzzleKinds.All.Any(k => k.Played);

    public override void OnFrame()
    {
        if (!shown) return;
        var placed = GameManager.Instance?.ActiveLevelSaveData?.placedPositions.Count ?? 0;
        if (placed > 0) SetShown(false, animate: true);
        else KeepClearOfHeldPiece();
    }

    // The tip sits across the board's middle, which is where a piece taken by the keys rises to: while
    // one is held the tip steps to the side of it with more board left, so the piece stays in view.
    private void KeepClearOfHeldPiece()
    {
        var area = GetComponentInParent<GameArea>();
        if (area?.boardContainer is not { } board || SceneObject.Parent?.Rect is not { } parent) return;
        var (boardLow, boardHigh) = SpanY(board, parent);
        var at = new Vector2(Rect.AnchoredPosition.X, (boardLow + boardHigh) * 0.5f);
        var half = Rect.SizeDelta.Y * 0.5f + Look.Gap;
        if (area.KeyHeld is { } held)
        {
            // the piece and the preview of where it would land
            var (low, high) = SpanY(held.polygonImage.Rect, parent);
            if (area.Ghost is { } ghost && ghost.polygonImage.SceneObject.ActiveInHierarchy)
            {
                var (gl, gh) = SpanY(ghost.polygonImage.Rect, parent);
                (low, high) = (MathF.Min(low, gl), MathF.Max(high, gh));
            }
            if (at.Y - half < high && at.Y + half > low)
                at.Y = boardHigh - high >= low - boardLow ? high + half : low - half;
        }
        if (Vector2.DistanceSquared(Rect.AnchoredPosition, at) < 0.01f) return;
        Rect.AnchoredPosition = at;
        Stage.RequestFrame();
    }

    /// <summary>The lowest and highest y of an element's corners in <paramref name="space"/>'s local units.</summary>
    private static (float Low, float High) SpanY(RectElement r, RectElement space)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetWorldCorners(c);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var p in c)
        {
            var y = space.InverseTransformPoint(p).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return (low, high);
    }

    private void SetShown(bool on, bool animate)
    {
        shown = on;
        if (group == null) return;
        UIAnimation.DestroyAllAnimations(group.SceneObject);
        if (on || !animate)
        {
            group.Alpha = on ? 1f : 0f;
            return;
        }
        var fade = UIAnimation.Alpha(group, 0f, fadeSeconds);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startDelay = 0f;
        fade.Play();
    }

    /// <summary>The tip in a dark capsule across the middle of the board.</summary>
    public static FirstBoardTip Build(SceneObject board)
    {
        var width = GameScreen.AreaWidth - 2 * Look.Margin;
        var capsule = Widgets.Panel(board, "first_board_tip", new Vector2(width, 110), Look.Toast, 55f);
        capsule.PointerTarget = false;
        var label = Widgets.Label(capsule.SceneObject, "text", Text, Look.Body, Look.Text, width: width - 2 * Look.Gap);
        label.PointerTarget = false;
        label.SceneObject.AddComponent<FittedText>();
        var tip = capsule.SceneObject.AddComponent<FirstBoardTip>();
        tip.group = capsule.SceneObject.AddComponent<OpacityGroup>();
        tip.group.BlocksPointer = false;
        tip.group.Interactable = false;
        return tip;
    }
}
