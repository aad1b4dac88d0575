using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Makes the puzzle of a code, with exactly one tiling: its kind turns the code into the cutter's seed
/// and the level's stamp, so the same code gives the same level text on every machine and run (its
/// stamp too, so a board in progress on it stays valid). An endless code's seed is mixed by
/// <see cref="SeedRule"/>; a daily's numbers never change.
/// </summary>
public static class PuzzleMaker
{
    /// <summary>The puzzle of the code, or null when no cut in <see cref="PuzzleCutter.MaxAttempts"/> had one tiling (never seen for valid codes).</summary>
    /// <remarks>A code that names a grade is made at that grade, and the puzzle carries its grading.</remarks>
    public static MadePuzzle? Make(PuzzleCode code)
    {
        if (code.Kind is not { } kind) return null; // a default code
        if (code.Grade is { } grade) return GradedPuzzleMaker.Make(code, grade) is { } graded ? graded.Puzzle with { Grading = graded.Grading } : null;
        if (PuzzleCutter.Cut(code.Pieces, kind.CutSeed(code), kind.Stamp(code)) is { } cut) return new MadePuzzle(code, cut.Text, cut.Attempts);
        Log.Warning($"[PuzzleMaker] No puzzle with one tiling for {code} in {PuzzleCutter.MaxAttempts} cuts");
        return null;
    }

    /// <summary>The level text of one cut, or null when the cut fails.</summary>
    internal static string? Cut(int pieces, Random random, ulong stamp) => PuzzleCutter.CutOnce(pieces, random, stamp);

    /// <summary>The seed cut <paramref name="attempt"/> of the code draws from.</summary>
    internal static ulong SeedOf(PuzzleCode code, int attempt) => code.Kind!.CutSeed(code) + (ulong)attempt;

    internal static ulong Stamp(PuzzleCode code) => code.Kind!.Stamp(code);
}
