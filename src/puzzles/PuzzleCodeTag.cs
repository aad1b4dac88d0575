using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The code of the made puzzle on the board, shown small under it; a click copies it to the clipboard.
/// Hidden while a pack's level is played.
/// </summary>
public sealed class PuzzleCodeTag : Component
{
    public TextLabel? label;
    [NotCopied] private EventHandler? onLevelStarted;
    [NotCopied] private Action? onClick;

    public string Code { get; private set; } = "";

    /// <summary>The tag's height: one line of caption text, so the focus ring fits the strip it sits in.</summary>
    public const float Height = 46f;

    public override void OnStart()
    {
        onLevelStarted = (_, _) => Refresh();
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.LevelStartedEventId, onLevelStarted);
        onClick = Copy;
        if (GetComponent<Button>() is { } button) button.Clicked += onClick;
        Refresh();
    }

    public override void OnDestroyed()
    {
        if (onLevelStarted != null && GameEventManager.Exists())
            GameEventManager.Instance!.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, onLevelStarted);
        if (onClick != null && GetComponent<Button>() is { } button) button.Clicked -= onClick;
    }

    public void Refresh()
    {
        var code = GameManager.Instance?.ActiveMadePuzzleCode;
        Code = code ?? "";
        if (label != null)
        {
            label.Text = Code;
            // as wide as the code, so the focus ring goes round the text and not a box far wider
            try { Rect.SizeDelta = new System.Numerics.Vector2(label.PreferredSize.X + 2 * Look.Gap, Height); }
            catch (IOException e) { Log.Error($"[PuzzleCodeTag] {e.Message}"); }
        }
        // the tag stays active for its listener: only its look and its button come and go
        if (GetComponent<OpacityGroup>() is { } group)
        {
            group.Alpha = code != null ? 1f : 0f;
            group.Interactable = group.BlocksPointer = code != null;
        }
    }

    public void Copy()
    {
        if (Code.Length == 0) return;
        Stage.Services.Clipboard.SetText(Code);
        Stage.Services.Toasts.Show($"Copied {Code}");
    }
}
