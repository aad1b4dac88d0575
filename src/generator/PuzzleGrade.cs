namespace ferrix.Tangrove;

/// <summary>How a puzzle must be solved, from the way <see cref="PuzzleGrader"/> solves it as a person would.</summary>
public enum PuzzleGrade
{
    /// <summary>Every piece goes where only it fits, or where only it can go: no guess, no looking ahead.</summary>
    Relaxed,

    /// <summary>No guess, but some pieces are placed only by seeing that another place would leave a gap no piece fills.</summary>
    Normal,

    /// <summary>At least one guess: somewhere no deduction tells where a piece goes.</summary>
    Hard,

    /// <summary>Guess upon guess, or the grader's work bound ran out.</summary>
    Fiendish,
}

/// <summary>What a person's deduction was for one placement.</summary>
public enum GradingStepKind
{
    /// <summary>A corner of the board that only one piece can fill.</summary>
    Corner,

    /// <summary>A cell along the board's edge that only one piece can fill (a side's length decides).</summary>
    Edge,

    /// <summary>A cell inside the board that only one piece can fill.</summary>
    Gap,

    /// <summary>A piece that fits in one place only.</summary>
    OnlyPlace,

    /// <summary>A place struck out because a piece there would leave a cell, or a piece, with no place.</summary>
    StruckOut,

    /// <summary>A placement tried without a deduction behind it (the path to the tiling keeps only the right guesses).</summary>
    Guess,
}

/// <summary>One step on the way to the tiling: the piece placed (or struck out) and its grid position.</summary>
public readonly record struct GradingStep(GradingStepKind Kind, int Piece, int X, int Y);

/// <summary>
/// The grade of a puzzle and what it rests on: the guesses on the path to the tiling, the guesses
/// that led to a dead end, and the places struck out by looking one piece ahead.
/// </summary>
public sealed record PuzzleGrading(PuzzleGrade Grade, int Guesses, int DeadEnds, int StruckOut, bool Solved, IReadOnlyList<GradingStep> Steps, long Work)
{
    /// <summary>The grade of a solve: see <see cref="PuzzleGrade"/> for what each asks of a person.</summary>
    public static PuzzleGrade GradeOf(bool solved, int guesses, int struckOut) =>
        !solved || guesses > PuzzleGrader.HardestGuesses ? PuzzleGrade.Fiendish
        : guesses > 0 ? PuzzleGrade.Hard
        : struckOut > 0 ? PuzzleGrade.Normal
        : PuzzleGrade.Relaxed;
}
