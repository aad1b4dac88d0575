using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The screen "game": the board, the hint button with its price, the reset button, undo and redo.</summary>
public partial class GameScreen : Screen
{
    public GameArea? gameArea;
    public TextLabel? hintCostText;
    // bound to the handlers below by the layout
    public Button? hintButton;
    public Button? resetButton;
    public Button? undoButton;
    public Button? redoButton;
    /// <summary>The hint pill's word, and the capsule round its price: both change while a key press waits to be confirmed.</summary>
    public TextLabel? hintLabel;
    public Image? hintPriceBack;
    /// <summary>Seconds a first hint key waits for the second one.</summary>
    public float hintConfirmSeconds = 3f;

    public const string HintText = "Hint";
    public const string ConfirmHintText = "Buy?";
    public const string BoardResetText = "Board reset";
    public const string UndoText = "Undo";

    [NotCopied] private bool initialized;
    [NotCopied] private float hintArmedUntil = float.NegativeInfinity;
    [NotCopied] private Color priceBackColor;
    // the reset step the toast's Undo would take back, while the toast offers it
    [NotCopied] private object? offeredReset;

    /// <summary>A hint key was pressed once: the pill shows the price and the next hint key (or Enter) buys.</summary>
    public bool HintArmed => hintArmedUntil > float.NegativeInfinity;
    // the screen size the board was last arranged for
    [NotCopied] private Vector2 arrangedFor;

    /// <summary>
    /// Arranges the board screen for a screen of <paramref name="areaSize"/> canvas units: tall as a phone,
    /// or wide with the tray beside the board. The screen does this itself when its rectangle changes shape.
    /// </summary>
    public void Arrange(Vector2 areaSize)
    {
        arrangedFor = areaSize;
        Arrange(this, areaSize);
    }

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        var gm = GameManager.Instance;
        if (hintCostText != null && gm != null) hintCostText.Text = gm.HintCoinCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hintPriceBack != null) priceBackColor = hintPriceBack.Color;
        gameArea!.Initialize();
        GameEventManager.Instance!.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
    }

    public void OnLevelStarted(string eventId, object[] data)
    {
        DisarmHint();
        SetupGameArea();
        // a new player reads how to play once, over the first board, before touching it
        if (FirstBoardTip.IsFirstBoard(GameManager.Instance)) HowToPlayPopup.ShowOnce(Stage);
    }

    public void SetupGameArea()
    {
        var gm = GameManager.Instance;
        var level = gm?.ActiveLevelData;
        var save = gm?.ActiveLevelSaveData;
        // With no active level or save, the board stays as it was.
        if (level != null && save != null) gameArea!.SetupLevel(level, save);
    }

    public override void OnFrame()
    {
        // a card over the board (how to play, settings, a question) stops the play clock while it is up
        PlayRecord.Live?.SetBoardCovered(PopupManager.Exists() && PopupManager.Instance!.activePopups.Count > 0);
        // a resize reaches the screen as a new rectangle; the board follows within the same frame
        var size = Rect.Size;
        if (size != arrangedFor && size.X > 0f && size.Y > 0f) Arrange(size);
        if (HintArmed && (Stage.Time.UnscaledNow >= hintArmedUntil || !gameArea!.AcceptsInput)) DisarmHint();
        else if (HintArmed) Stage.RequestFrame();
        var area = gameArea!;
        // a later move or the board finished: the offer is gone, and so is its toast
        if (offeredReset != null && !ResetUndoHolds()) WithdrawResetUndo();
        ShowStep(undoButton, area.CanUndo);
        ShowStep(redoButton, area.CanRedo);
    }

    /// <summary>Undo or redo on when there is a step to take; off, its arrow fades with its disc.</summary>
    private static void ShowStep(Button? button, bool on)
    {
        if (button == null || button.Interactable == on) return;
        button.Interactable = on;
        if (button.SceneObject.FindChild("icon")?.GetComponent<Graphic>() is { } icon) icon.Color = icon.Color.WithAlpha(on ? 1f : DisabledStepAlpha);
    }

    public const float DisabledStepAlpha = 0.35f;

    /// <summary>
    /// Empties the board at once and offers the way back: a toast with Undo, which undoes the reset
    /// while it is still the last step taken.
    /// </summary>
    public void OnResetClicked()
    {
        var area = gameArea!;
        var before = area.LastStep;
        area.RecordReset();
        GameManager.Instance?.ResetActiveLevel();
        SetupGameArea();
        if (area.LastStep is not { } step || ReferenceEquals(step, before)) return;
        offeredReset = step;
        Stage.Services.Toasts.Show(BoardResetText, UndoText, () =>
        {
            if (ResetUndoHolds()) area.UndoIfLast(step);
            offeredReset = null;
        });
    }

    // the play clock runs while the board is in view
    public override void OnShowing()
    {
        base.OnShowing();
        PlayRecord.Live?.SetBoardShown(true);
    }

    public override void OnHiding()
    {
        base.OnHiding();
        PlayRecord.Live?.SetBoardShown(false);
        if (offeredReset != null) WithdrawResetUndo();
    }

    private void WithdrawResetUndo()
    {
        offeredReset = null;
        Stage.Services.Toasts.CloseAction();
    }

    // the toast's Undo holds while the reset is the last step of a board in play on the screen
    private bool ResetUndoHolds() =>
        offeredReset != null && ReferenceEquals(gameArea!.LastStep, offeredReset) && gameArea.AcceptsInput && OpacityGroup.IsInteractable(SceneObject);

    public void OnUndoClicked()
    {
        gameArea!.PutBackHeld();
        gameArea.Undo();
    }

    public void OnRedoClicked()
    {
        gameArea!.PutBackHeld();
        gameArea.Redo();
    }

    public void OnHintClicked()
    {
        DisarmHint();
        var gm = GameManager.Instance;
        // a finished board shows no hint, so it must not be paid for
        if (!gameArea!.AcceptsInput) return;
        if (gm != null && gm.TryUseHint(out var polygonIndex))
        {
            gameArea!.DisplayHint(polygonIndex);
            SoundManager.Instance?.Play("hint-used");
        }
    }

    /// <summary>The hint key (a gamepad's X too): a key never spends coins alone, so the first press asks and the second buys.</summary>
    public void OnHintKey()
    {
        if (HintArmed) OnHintClicked();
        else if (gameArea!.AcceptsInput) ArmHint();
    }

    /// <summary>Enter or Space while the hint waits for its second press buys it; false when no hint waits.</summary>
    public bool ConfirmHint()
    {
        if (!HintArmed) return false;
        OnHintClicked();
        return true;
    }

    private void ArmHint()
    {
        hintArmedUntil = Stage.Time.UnscaledNow + hintConfirmSeconds;
        if (hintLabel != null) hintLabel.Text = ConfirmHintText;
        if (hintPriceBack != null)
        {
            hintPriceBack.Color = Color.White;
            Tangrove.Shake.Play(hintPriceBack.Rect);
        }
        Stage.RequestFrame();
    }

    /// <summary>Takes back a first hint key: the pill reads as before, and nothing is spent.</summary>
    public void DisarmHint()
    {
        if (!HintArmed) return;
        hintArmedUntil = float.NegativeInfinity;
        if (hintLabel != null) hintLabel.Text = HintText;
        if (hintPriceBack != null) hintPriceBack.Color = priceBackColor;
        Stage.RequestFrame();
    }
}
