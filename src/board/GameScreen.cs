using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The screen "game": the board, the hint button with its price and the reset button.</summary>
public class GameScreen : Screen
{
    public GameArea? gameArea;
    public TextLabel? hintCostText;
    // bound to the two handlers below by the layout
    public Button? hintButton;
    public Button? resetButton;

    [NotCopied] private bool initialized;
    // the screen size the board was last arranged for
    [NotCopied] private Vector2 arrangedFor;

    /// <summary>
    /// Arranges the board screen for a screen of <paramref name="areaSize"/> canvas units: tall as a phone,
    /// or wide with the tray beside the board. The screen does this itself when its rectangle changes shape.
    /// </summary>
    public void Arrange(Vector2 areaSize)
    {
        arrangedFor = areaSize;
        GameScreenLayout.Arrange(this, areaSize);
    }

    // a resize reaches the screen as a new rectangle; the board follows within the same frame
    public override void OnFrame()
    {
        var size = Rect.Size;
        if (size != arrangedFor && size.X > 0f && size.Y > 0f) Arrange(size);
    }

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        var gm = GameManager.Instance;
        if (hintCostText != null && gm != null) hintCostText.Text = gm.HintCoinCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gameArea!.Initialize();
        GameEventManager.Instance!.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
    }

    public void OnLevelStarted(string eventId, object[] data) => SetupGameArea();

    public void SetupGameArea()
    {
        var gm = GameManager.Instance;
        var level = gm?.ActiveLevelData;
        var save = gm?.ActiveLevelSaveData;
        if (level != null && save != null) gameArea!.SetupLevel(level, save);
    }

    public void OnResetClicked()
    {
        gameArea!.RecordReset();
        GameManager.Instance?.ResetActiveLevel();
        SetupGameArea();
    }

    public void OnHintClicked()
    {
        var gm = GameManager.Instance;
        // a finished board shows no hint, so it must not be paid for
        if (!gameArea!.AcceptsInput) return;
        if (gm != null && gm.TryUseHint(out var polygonIndex))
        {
            gameArea!.DisplayHint(polygonIndex);
            SoundManager.Instance?.Play("hint-used");
        }
    }
}
