using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The screen "game": the board, the hint button with its price and the reset button.</summary>
public partial class GameScreen : Screen
{
    public GameArea? gameArea;
    public TextLabel? hintCostText;
    // bound to the two handlers below by the layout
    public Button? hintButton;
    public Button? resetButton;

    [NotCopied] private bool initialized;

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
