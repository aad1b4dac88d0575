using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// One kind of puzzle the game makes itself, holding all that differs between kinds: how its code is
/// written and read, how a code turns into a cut, the save section that keeps its progress, the
/// screen that offers it, the board's title, and what solving one pays and offers next. A new kind
/// derives from this and takes a row in <see cref="PuzzleKinds.All"/>; every part is abstract, so a
/// kind that leaves one out does not compile.
/// </summary>
public abstract class PuzzleKind
{
    /// <summary>The kind's name in logs and in the pack ids of its levels ("daily").</summary>
    public abstract string Name { get; }

    /// <summary>The screen that offers this kind's puzzles; a puzzle of it opened from elsewhere opens over it.</summary>
    public abstract string ScreenId { get; }

    /// <summary>Builds the screen <see cref="ScreenId"/> on the screens' layer.</summary>
    public abstract Screen BuildScreen(SceneObject parent);

    /// <summary>The control of its screen the keys start on.</summary>
    public abstract string ScreenFirstFocus { get; }

    /// <summary>The text of the kind's button on the home screen, which leads to its screen.</summary>
    public abstract string HomeLabel { get; }

    /// <summary>Fills in the caption under the kind's home button (and whatever keeps it up to date).</summary>
    public abstract void DressHomeButton(Button button, TextLabel caption);

    /// <summary>How a code of this kind is written, for the message that refuses a malformed code.</summary>
    public abstract string Form { get; }

    // ---- the code ----

    /// <summary>Whether <paramref name="text"/> (trimmed, in capitals) begins as a code of this kind does.</summary>
    public abstract bool Claims(string text);

    /// <summary>Reads <paramref name="text"/>, which this kind <see cref="Claims"/>; false with the reason, naming the code as <paramref name="shown"/>, when it is malformed.</summary>
    public abstract bool TryRead(string text, string shown, out PuzzleCode code, out string? problem);

    /// <summary>The code as a player reads and types it; <see cref="TryRead"/> reads it back.</summary>
    public abstract string Write(PuzzleCode code);

    // ---- the level ----

    /// <summary>The pack id the code's level carries.</summary>
    public abstract string PackId(PuzzleCode code);

    /// <summary>The level index the code's level carries; with the pack id it names the level uniquely.</summary>
    public abstract int LevelIndex(PuzzleCode code);

    /// <summary>
    /// The seed of the code's first cut (cut k draws from this plus k): it alone decides the cuts, so it
    /// must differ for every code of every kind. A kind whose numbers never change ignores the code's seed rule.
    /// </summary>
    public abstract ulong CutSeed(PuzzleCode code);

    /// <summary>The level file's stamp; a saved board is kept while it matches.</summary>
    public abstract ulong Stamp(PuzzleCode code);

    /// <summary>A key times the generator's own step: the first rule's seed, which a daily keeps.</summary>
    protected static ulong Stepped(ulong key) => key * 0x9E3779B97F4A7C15UL;

    // ---- play ----

    /// <summary>The save section that keeps this kind's progress.</summary>
    public abstract string SaveId { get; }

    /// <summary>Adds the component that keeps this kind's progress in its save section, <see cref="SaveId"/>.</summary>
    public abstract ISaveable AddSection(SceneObject holder);

    /// <summary>Whether the player has solved a puzzle of this kind or has a piece on a saved board of one.</summary>
    public abstract bool Played { get; }

    /// <summary>The header's title while the puzzle is played.</summary>
    public abstract string BoardTitle(PuzzleCode code);

    /// <summary>The saved board of the code, or a fresh one kept from now on; null when the kind's progress is not in the scene.</summary>
    public abstract LevelSaveData? BoardFor(PuzzleCode code, LevelData level);

    /// <summary>Runs once the puzzle is on the board (a kind may make the next one meanwhile).</summary>
    public abstract void Started(MadePuzzle puzzle, MadePuzzlePlayer player);

    /// <summary>Records the solved puzzle (graded), pays its reward, and says what the puzzle-complete card shows.</summary>
    public abstract PuzzleCard? Solved(MadePuzzle puzzle, PuzzleGrade grade, MadePuzzlePlayer player);
}

/// <summary>What the puzzle-complete card shows: the puzzle's name, a line on the player's record, the coins paid (0 for none), and two ways on.</summary>
public sealed record PuzzleCard(string Subtitle, string Record, int Coins, PuzzleCardButton Left, PuzzleCardButton Right);

/// <summary>A way on from the puzzle-complete card: the action it closes the card with, its text, and what it does.</summary>
public sealed record PuzzleCardButton(string Action, string Text, Action Pressed);
