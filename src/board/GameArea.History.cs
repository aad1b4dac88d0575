using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

// Undo and redo of the open level's moves: Ctrl+Z steps back, Ctrl+Shift+Z and Ctrl+Y forward.
// Each step goes through the game manager like a drop, so the progress record (and the save) follow.
// Hints are no steps: their coins are spent.
public partial class GameArea
{
    /// <summary>One piece going from one place to another; "not on the board" is the tray.</summary>
    internal readonly record struct Change(int Index, bool FromBoard, Vector2 From, bool ToBoard, Vector2 To);

    [NotCopied] private readonly List<Change[]> history = new();
    [NotCopied] private int historyCursor;
    [NotCopied] private Change[]? pendingReset;
    [NotCopied] private LevelData? pendingResetLevel;

    public bool CanUndo => AcceptsInput && historyCursor > 0;
    public bool CanRedo => AcceptsInput && historyCursor < history.Count;
    internal int HistoryCount => history.Count;

    private void RecordMove(int index, bool fromBoard, Vector2 from, bool toBoard, Vector2 to)
    {
        PlayRecord.Live?.Moved();
        Record(new[] { new Change(index, fromBoard, from, toBoard, to) });
    }

    private void Record(Change[] step)
    {
        if (step.Length == 0) return;
        history.RemoveRange(historyCursor, history.Count - historyCursor); // a new move forgets what was undone
        history.Add(step);
        historyCursor = history.Count;
    }

    /// <summary>
    /// Called before the board of the open level is emptied by its reset button: the placements it
    /// clears become one step, so the reset can be undone like a move.
    /// </summary>
    public void RecordReset()
    {
        if (!AcceptsInput) return;
        FinishGlides();
        var changes = new List<Change>();
        foreach (var p in polygonObjects)
            if (p.isOnBoard) changes.Add(new Change(p.index, true, p.gridPosition, false, Vector2.Zero));
        pendingReset = changes.ToArray();
        pendingResetLevel = activeLevelData;
    }

    // a new board starts a new history, unless it is the reset announced just before
    private void BeginHistory(LevelData levelData)
    {
        if (pendingReset != null && ReferenceEquals(pendingResetLevel, levelData)) return;
        pendingReset = null;
        history.Clear();
        historyCursor = 0;
    }

    private void EndHistorySetup()
    {
        var reset = pendingReset;
        pendingReset = null;
        pendingResetLevel = null;
        if (reset != null && activeLevelData != null) Record(reset);
    }

    /// <summary>The step the next undo takes back, or null; an object to hand to <see cref="UndoIfLast"/>.</summary>
    public object? LastStep => historyCursor > 0 ? history[historyCursor - 1] : null;

    /// <summary>Undoes <paramref name="step"/> if it is still the last one taken; a later move or undo leaves it be.</summary>
    public bool UndoIfLast(object step)
    {
        if (!ReferenceEquals(LastStep, step)) return false;
        PutBackHeld();
        return Undo();
    }

    public bool Undo()
    {
        if (!CanUndo || isPointerActive) return false;
        var step = history[--historyCursor];
        PlayRecord.Live?.Undone();
        for (var i = step.Length - 1; i >= 0; i--) Apply(step[i].Index, step[i].FromBoard, step[i].From);
        SoundManager.Instance?.Play("shape-placed");
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo || isPointerActive) return false;
        var step = history[historyCursor++];
        PlayRecord.Live?.Moved();
        foreach (var c in step) Apply(c.Index, c.ToBoard, c.To);
        SoundManager.Instance?.Play("shape-placed");
        return true;
    }

    private void Apply(int index, bool onBoard, Vector2 gridPosition)
    {
        if (activeLevelData == null || index < 0 || index >= polygonObjects.Count) return;
        FinishGlides();
        var piece = polygonObjects[index];
        if (onBoard)
        {
            GlideToBoard(piece, gridPosition, returnGlideSeconds);
            GameManager.Instance?.PolygonPlacedOnBoard(index, gridPosition);
        }
        else
        {
            piece.isOnBoard = false;
            MoveToPolygonMarker(piece, true);
            GameManager.Instance?.PolygonRemovedFromBoard(index);
        }
    }

    private void OnKeyPressed(KeyPress key)
    {
        // a board whose screen has gone (back to the list) keeps its level, but not the keys
        if (!key.Control || !AcceptsInput || isPointerActive || !OpacityGroup.IsInteractable(SceneObject)) return;
        // a popup over the board has the keys
        if (PopupManager.Instance is { } popups && popups.activePopups.Count > 0) return;
        if (key.Key == Key.Z && !key.Shift) Undo();
        else if (key.Key == Key.Y || (key.Key == Key.Z && key.Shift)) Redo();
    }
}
