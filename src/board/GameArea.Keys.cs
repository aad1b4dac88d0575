using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

// The keyboard's hand on the board (a gamepad's too, which arrives as keys). Tab or a number key
// takes a piece, which rises over the board; the arrows move it a grid unit at a time; Enter or Space
// lets it go. It is carried as a drag carries it, so the preview, the refusal tint and the snap are
// the drag's own, and a drop follows the drag's rule. H shows the hint's price and a second H (or
// Enter) buys it; R asks before it resets.
public partial class GameArea : IKeyHandler
{
    /// <summary>Grid units a piece held by the keys floats above the spot it would land on.</summary>
    public float keyLift = 0.2f;

    // the pointer id a held piece is carried by: no pointer has it
    private const int KeysPointerId = int.MinValue + 1;

    [NotCopied] internal bool keyHolding;
    [NotCopied] internal Vector2 keyGridPosition;

    /// <summary>The piece the keys hold, or null.</summary>
    public PolygonObject? KeyHeld => keyHolding ? activePolygonObject : null;

    public override void OnEnabled()
    {
        Stage.KeyPressed += OnKeyPressed;
        Stage.Focus.AddKeyHandler(this);
    }

    public override void OnDisabled()
    {
        Stage.KeyPressed -= OnKeyPressed;
        Stage.Focus.RemoveKeyHandler(this);
    }

    // the board has the keys while its level is open, its screen is up and no popup lies over it
    private bool HasKeys =>
        AcceptsInput && OpacityGroup.IsInteractable(SceneObject)
        && !(PopupManager.Instance is { } popups && popups.activePopups.Count > 0)
        && !(isPointerActive && !keyHolding);

    bool IKeyHandler.OnKey(KeyPress key)
    {
        var screen = GetComponentInParent<GameScreen>();
        // a hint key waiting for its second press is taken back by any other key
        if (key.Key is not (Key.H or Key.Enter or Key.Space) || key.Control) screen?.DisarmHint();
        if (!HasKeys || key.Control || (key.Modifiers & KeyModifiers.Alt) != 0) return false;
        switch (key.Key)
        {
            case Key.Tab:
                Cycle(key.Shift ? -1 : 1);
                return true;
            case >= Key.Digit1 and <= Key.Digit9:
                var index = key.Key - Key.Digit1;
                if (index < polygonObjects.Count && KeyHeld != polygonObjects[index]) PickWithKeys(polygonObjects[index]);
                return true;
            case Key.ArrowLeft: return MoveHeld(new Vector2(-1, 0));
            case Key.ArrowRight: return MoveHeld(new Vector2(1, 0));
            case Key.ArrowUp: return MoveHeld(new Vector2(0, 1));
            case Key.ArrowDown: return MoveHeld(new Vector2(0, -1));
            case Key.Enter:
            case Key.Space:
                if (screen != null && screen.ConfirmHint()) return true;
                // the hint pill under the ring asks first too: a key never spends coins with one press
                if (screen?.hintButton is { } pill && !keyHolding && ReferenceEquals(Stage.Focus.RingTarget, pill))
                {
                    screen.OnHintKey();
                    return true;
                }
                if (keyHolding)
                {
                    // a drop while the piece still rises lands where it was rising to
                    EndGlide(activePolygonObject!, apply: true);
                    DropActive(mayLand: true);
                }
                // a control the player moved the focus to takes the press; otherwise it takes a piece
                else if (Stage.Focus.RingTarget != null) return false;
                else Cycle(1);
                return true;
            case Key.Escape:
                if (!keyHolding) return false;
                DropActive(mayLand: false);
                return true;
            case Key.PageDown:
                TurnTrayPage(1);
                return true;
            case Key.PageUp:
                TurnTrayPage(-1);
                return true;
            case Key.H:
                screen?.OnHintKey();
                return true;
            case Key.R:
                if (keyHolding) PutBackHeld();
                AskToReset();
                return true;
            default:
                return false;
        }
    }

    private void AskToReset()
    {
        var screen = GetComponentInParent<GameScreen>();
        PopupManager.Instance?.Show(PopupIds.ResetBoard, null, (cancelled, _) =>
        {
            if (!cancelled && AcceptsInput) screen?.OnResetClicked();
        });
    }

    /// <summary>The next piece after the held one: the tray's pieces in their cells' order, then those on the board.</summary>
    private void Cycle(int step)
    {
        var order = new List<PolygonObject>();
        foreach (var p in polygonObjects)
            if (!OnBoardForCycle(p)) order.Add(p);
        foreach (var p in polygonObjects)
            if (OnBoardForCycle(p)) order.Add(p);
        if (order.Count == 0) return;
        var at = keyHolding ? order.IndexOf(activePolygonObject!) : -1;
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        if (order[next] != KeyHeld) PickWithKeys(order[next]);
    }

    // the held piece counts where it was taken from
    private bool OnBoardForCycle(PolygonObject p) => p == KeyHeld ? pickedFromBoard : p.isOnBoard;

    /// <summary>Takes a piece with the keys: from the board it rises over its own place, from the tray over the board's middle.</summary>
    internal void PickWithKeys(PolygonObject piece)
    {
        if (activeLevelData == null) return;
        if (keyHolding) PutBackHeld();
        FinishGlides();
        // the tray shows the page the piece comes from, so a cycle through the pieces leafs through the pages
        if (packTray && piece.inTray && piece.trayPage != trayPage) ShowTrayPage(piece.trayPage);
        var from = Placement.Of(piece.polygonImage.Rect);
        pickedFromBoard = piece.isOnBoard;
        pickedFromPosition = piece.gridPosition;
        var size = PieceGridSize(piece);
        var grid = activeLevelData.GridSize;
        keyGridPosition = piece.isOnBoard
            ? piece.gridPosition
            : new Vector2(MathF.Floor((grid - size.X) * 0.5f), MathF.Floor((grid - size.Y) * 0.5f));
        piece.isOnBoard = false;
        isPointerActive = true;
        activePointerId = KeysPointerId;
        keyHolding = true;
        activePolygonObject = piece;
        var obj = piece.polygonImage.SceneObject;
        obj.SetParent(SceneObject, true);
        obj.SetAsLastSibling();
        piece.polygonImage.Rect.LocalScale = Vector2.One;
        PlaceHeld();
        // the preview is worked out where the piece is going, before the glide puts it back where it was
        BeginCarry();
        GlideFrom(piece, from, settleGlideSeconds);
        // the piece in hand is the cursor now
        Stage.Focus.HideRing();
    }

    private Vector2 PieceGridSize(PolygonObject piece)
    {
        var b = activeLevelData!.PolygonDatas[piece.index].gridBounds;
        return new Vector2(MathF.Round(b.width), MathF.Round(b.height));
    }

    private bool MoveHeld(Vector2 step)
    {
        if (!keyHolding || activeLevelData == null) return false;
        var max = new Vector2(activeLevelData.GridSize) - PieceGridSize(activePolygonObject!);
        var to = Vector2.Clamp(keyGridPosition + step, Vector2.Zero, Vector2.Max(max, Vector2.Zero));
        if (to == keyGridPosition) return true;
        keyGridPosition = to;
        EndGlide(activePolygonObject!, apply: false);
        PlaceHeld();
        UpdateDropPreview();
        return true;
    }

    // The held piece over the board where its grid position puts it, lifted a little so it reads as held.
    private void PlaceHeld()
    {
        var r = activePolygonObject!.polygonImage.Rect;
        var board = boardContainer!;
        var boardSize = board.Size;
        var centre = keyGridPosition * polygonScale + r.Size * 0.5f - boardSize * 0.5f + new Vector2(0, keyLift * polygonScale);
        r.AnchoredPosition = Rect.ScreenToLocal(board.LocalToScreen(centre));
        Stage.RequestFrame();
    }

    /// <summary>The held piece goes back where it was taken from, and nothing is reported: it never left.</summary>
    internal void PutBackHeld()
    {
        if (!keyHolding || activePolygonObject == null) return;
        var piece = activePolygonObject;
        SetPolygonAlpha(piece.polygonImage, 1f);
        if (dropOutline != null) dropOutline.SceneObject.SetActive(false);
        if (activePolygonObjectGhost != null) ObjectPool.ReturnObjectToPool(activePolygonObjectGhost.polygonImage.SceneObject);
        if (pickedFromBoard) GlideToBoard(piece, pickedFromPosition, returnGlideSeconds);
        else MoveToPolygonMarker(piece, true);
        isPointerActive = false;
        keyHolding = false;
        activePolygonObject = null;
        activePolygonObjectGhost = null;
    }
}
