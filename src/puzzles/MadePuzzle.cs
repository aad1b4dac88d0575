namespace ferrix.Tangrove;

/// <summary>
/// A puzzle made from its code: the level file text (the same text every time for one code) and
/// how many cuts it took to find one with a single tiling, and once graded how it must be solved.
/// </summary>
public sealed record MadePuzzle(PuzzleCode Code, string LevelText, int Attempts)
{
    /// <summary>How the puzzle must be solved: set when its code names a grade, else once <see cref="WithGrading"/> measures it.</summary>
    public PuzzleGrading? Grading { get; init; }

    /// <summary>The puzzle with its grading, measured now when it has none yet (a daily's, an ungraded code's).</summary>
    public MadePuzzle WithGrading() => Grading != null ? this : this with { Grading = PuzzleGrader.Grade(CreateLevelData()) };

    /// <summary>The pack id its level carries, by its kind: "daily", or "endless" and the piece count ("endless8").</summary>
    public string PackId => Code.Kind!.PackId(Code);

    /// <summary>The level index its level carries (the date as yyyymmdd, or the seed); with <see cref="PackId"/> it names the level uniquely.</summary>
    public int LevelIndex => Code.Kind!.LevelIndex(Code);

    /// <summary>A fresh level for the board, with the id "daily_20261225" or "endless8_1234".</summary>
    public LevelData CreateLevelData() => new(TextAsset.FromText(Code.ToString(), LevelText), PackId, LevelIndex);
}
