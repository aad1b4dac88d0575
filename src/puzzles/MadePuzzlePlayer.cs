using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Plays the puzzles the game makes itself: finds or makes the puzzle of a code on a worker thread
/// (a spinner covers the screen meanwhile, and frames go on), starts it on the board with the board
/// its mode keeps, and on completion records it and opens the puzzle-complete popup. While an endless
/// puzzle is played the next one of its size is already being made.
/// </summary>
public sealed class MadePuzzlePlayer : SingletonComponent<MadePuzzlePlayer>
{
    /// <summary>The overlay with its spinner, shown while the puzzle asked for is being made.</summary>
    public SceneObject? waiting;
    /// <summary>Draws endless seeds; tests set a seeded one.</summary>
    [NotCopied] public Random random = Random.Shared;

    /// <summary>Puzzles made this run, by code; a few are kept, since each takes a moment to make.</summary>
    [NotCopied] private readonly Dictionary<PuzzleCode, MadePuzzle> made = new();
    [NotCopied] private readonly HashSet<PuzzleCode> making = new();
    /// <summary>The puzzle a kind has made ready to come next, by a slot of the kind's choosing.</summary>
    [NotCopied] internal readonly Dictionary<string, PuzzleCode> upNext = new();
    [NotCopied] private PuzzleCard? shownCard;
    [NotCopied] private PuzzleCode? waitingFor;
    [NotCopied] private Action<string, string>? onSwitch;

    private const int KeptPuzzles = 40;

    /// <summary>The made puzzle put on the board last, with its grading; its code is the game's made puzzle while that is played.</summary>
    public MadePuzzle? Playing { get; private set; }

    /// <summary>True while the puzzle asked for is still being made.</summary>
    public bool IsWaiting => waitingFor != null;

    /// <summary>Workers still making puzzles.</summary>
    public int Making => making.Count;

    /// <summary>Puzzles made and kept this run.</summary>
    public int MadeCount => made.Count;

    public override void OnStart()
    {
        onSwitch = (_, _) => StopWaiting();
        if (ScreenManager.Instance is { } screens) screens.OnSwitchingScreens += onSwitch;
    }

    public override void OnDestroyed()
    {
        if (onSwitch != null && ScreenManager.Exists()) ScreenManager.Instance!.OnSwitchingScreens -= onSwitch;
    }

    public override void OnFrame()
    {
        // the spinner turns, and the worker is looked at, only while frames run
        if (waitingFor != null || making.Count > 0) Stage.RequestFrame();
    }

    /// <summary>Today's daily puzzle; false when the clock is set outside the years of daily puzzles.</summary>
    public bool PlayToday() => DailyProgress.Instance is { } daily && PlayDaily(daily.Today);

    public bool PlayDaily(DateOnly date)
    {
        if (!PuzzleKinds.Daily.TryCode(date, out var code)) return false;
        Play(code);
        return true;
    }

    /// <summary>The endless puzzle in play for a size at the grade chosen last (or the nearest its size offers), or a new one.</summary>
    public void PlayEndless(int pieces) =>
        PlayEndless(pieces, EndlessPuzzles.Nearest(pieces, EndlessProgress.Instance?.grade ?? EndlessPuzzles.FirstGrade));

    /// <summary>The endless puzzle in play for a size and grade, or a new one on a board the player has not been served.</summary>
    public void PlayEndless(int pieces, PuzzleGrade grade)
    {
        if (EndlessProgress.Instance is not { } endless) return;
        var code = endless.CurrentFor(pieces, grade, random, out var fresh);
        Play(code, fresh ? PuzzleKinds.Endless.Unseen(code, endless) : null);
    }

    /// <summary>
    /// Starts the puzzle of the code at once when it is made, else once it is (a spinner shows
    /// meanwhile); <paramref name="make"/>, when given, makes it in place of the code alone.
    /// </summary>
    public void Play(PuzzleCode code, Func<MadePuzzle?>? make = null)
    {
        if (made.TryGetValue(code, out var puzzle))
        {
            StopWaiting();
            Start(puzzle);
            return;
        }
        waitingFor = code;
        waiting?.SetActive(true);
        Make(code, make);
    }

    /// <summary>Makes a puzzle ahead of need (by <paramref name="make"/> when given).</summary>
    public void Prepare(PuzzleCode code, Func<MadePuzzle?>? make = null)
    {
        if (!made.ContainsKey(code)) Make(code, make);
    }

    private void Make(PuzzleCode code, Func<MadePuzzle?>? make)
    {
        if (!making.Add(code)) return;
        var worker = new PuzzleMakerWorker(code, make);
        var stage = Stage;
        // a resting window wakes for the finished puzzle
        worker.OnStopped = stage.Wake;
        WorkerBehaviour.StartWorker(worker, w => Finished((PuzzleMakerWorker)w));
    }

    private void Finished(PuzzleMakerWorker worker)
    {
        making.Remove(worker.Code);
        var puzzle = worker.Result;
        if (puzzle != null)
        {
            if (made.Count >= KeptPuzzles) made.Remove(made.Keys.First());
            made[worker.Code] = puzzle;
            // a puzzle served in place of the one asked for is found by its own code too
            if (puzzle.Code != worker.Code) made[puzzle.Code] = puzzle;
        }
        else Log.Error($"[MadePuzzlePlayer] The puzzle {worker.Code} could not be made{(worker.error != null ? ": " + worker.error : "")}");
        if (waitingFor != worker.Code) return;
        StopWaiting();
        if (puzzle != null) Start(puzzle);
        else Stage.Services.Toasts.Show($"The puzzle {worker.Code} could not be made");
    }

    private void StopWaiting()
    {
        waitingFor = null;
        waiting?.SetActive(false);
    }

    private void Start(MadePuzzle puzzle)
    {
        var game = GameManager.Instance;
        if (game == null) return;
        // a puzzle reaches here graded from its worker; one handed in without its grade is graded now
        puzzle = puzzle.WithGrading();
        var code = puzzle.Code;
        var kind = code.Kind!;
        var grade = puzzle.Grading!.Grade;
        var level = puzzle.CreateLevelData();
        if (kind.BoardFor(code, level) is not { } board) return;
        Playing = puzzle;
        game.StartMadePuzzle(code.ToString(), level, board, kind.BoardTitle(code), () => Solved(puzzle, grade), kind.Name, grade.ToString());
        kind.Started(puzzle, this);
    }

    private void Solved(MadePuzzle puzzle, PuzzleGrade grade)
    {
        if (puzzle.Code.Kind!.Solved(puzzle, grade, this) is not { } card) return;
        shownCard = card;
        // the finished board stays in view a moment, as a level's does, before its card
        GameManager.Instance?.ShowFinishedCard(PopupIds.PuzzleComplete,
            PuzzleCompletePopup.InData(card.Subtitle, card.Record, card.Coins, (card.Left.Action, card.Left.Text), (card.Right.Action, card.Right.Text)),
            OnPopupClosed);
    }

    private void OnPopupClosed(bool cancelled, object[]? data)
    {
        if (data == null || data.Length == 0 || data[0] is not string action || shownCard is not { } card) return;
        if (action == card.Left.Action) card.Left.Pressed();
        else if (action == card.Right.Action) card.Right.Pressed();
    }

    /// <summary>Shows a mode's screen with only home under it, as if the player came from home.</summary>
    public static void Open(string screenId, bool immediate = false)
    {
        if (ScreenManager.Instance is not { } screens) return;
        screens.ShowOver(screenId, screenId != screens.HomeScreenId ? new[] { screens.HomeScreenId } : Array.Empty<string>(), immediate);
    }

    /// <summary>"Fri 25 Dec".</summary>
    public static string ShortDate(DateOnly date) => date.ToString("ddd d MMM", CultureInfo.InvariantCulture);

    /// <summary>"Friday 25 December".</summary>
    public static string LongDate(DateOnly date) => date.ToString("dddd d MMMM", CultureInfo.InvariantCulture);
}
