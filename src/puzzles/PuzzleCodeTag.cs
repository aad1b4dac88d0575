using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The code of the made puzzle on the board, shown small under it with the puzzle's grade after it; a
/// click copies the code to the clipboard. Hidden while a pack's level is played.
/// </summary>
public sealed class PuzzleCodeTag : Component
{
    public TextLabel? label;
    /// <summary>"· Hard", after the code; the pair is centred under the board.</summary>
    public TextLabel? gradeLabel;
    [NotCopied] private EventHandler? onLevelStarted;
    [NotCopied] private Action? onClick;

    public string Code { get; private set; } = "";

    /// <summary>The grade shown after the code; null when none is (a pack's level).</summary>
    public PuzzleGrade? Grade { get; private set; }

    /// <summary>The tag's height: one line of caption text, so the focus ring fits the strip it sits in.</summary>
    public const float Height = 46f;

    // where the code and its grade are centred together (the board screen's layout says), and how far
    // left of it the code's own box sits to make room for the grade after it
    [NotCopied] private System.Numerics.Vector2 centre;
    [NotCopied] private float shift;

    /// <summary>Centres the code and its grade together on <paramref name="at"/>, in the board screen's units.</summary>
    public void PlaceAt(System.Numerics.Vector2 at)
    {
        centre = at;
        Rect.AnchoredPosition = new System.Numerics.Vector2(at.X + shift, at.Y);
    }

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
        var playing = MadePuzzlePlayer.Instance?.Playing;
        Grade = code != null && playing?.Code.ToString() == code ? playing.Grading?.Grade : null;
        if (label != null)
        {
            label.Text = Code;
            if (gradeLabel != null) gradeLabel.Text = Grade is { } g ? "· " + g : "";
            // as wide as the code, so the focus ring goes round the text and not a box far wider
            try
            {
                var width = label.PreferredSize.X + 2 * Look.Gap;
                // the grade starts half a gap after the code's text, and the two are centred together
                var gap = Look.Gap * 0.5f;
                var gradeWidth = gradeLabel != null && Grade != null ? gradeLabel.PreferredSize.X : 0f;
                Rect.SizeDelta = new System.Numerics.Vector2(width, Height);
                shift = gradeWidth > 0 ? -(gap + gradeWidth) * 0.5f : 0f;
                if (gradeLabel != null)
                {
                    gradeLabel.Rect.SizeDelta = new System.Numerics.Vector2(gradeWidth + 4f, Height);
                    gradeLabel.Rect.AnchoredPosition = new System.Numerics.Vector2(width * 0.5f - Look.Gap + gap + gradeWidth * 0.5f, 0);
                }
                PlaceAt(centre);
            }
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
        // told by the code itself, where the player's eyes are
        Stage.Services.Toasts.ShowBy($"Copied {Code}", Rect.WorldBounds());
    }
}
