using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>A made puzzle with the grade its solve earned.</summary>
public sealed record GradedPuzzle(MadePuzzle Puzzle, PuzzleGrading Grading)
{
    public PuzzleGrade Grade => Grading.Grade;
}

/// <summary>
/// Makes the puzzle of an endless code at a grade: the code's cuts are taken in order (the same
/// cuts <see cref="PuzzleMaker"/> takes), each graded, and the first of the grade asked for that
/// has one tiling is the puzzle, so size, grade and seed give the same puzzle on every machine.
/// </summary>
public static class GradedPuzzleMaker
{
    /// <summary>Cuts tried for the grade before settling for the nearest grade met on the way.</summary>
    public const int MaxCuts = 400;

    /// <summary>
    /// Whether a size offers a grade: at least one made puzzle in 25 of the size has it (over 200
    /// codes a size), so a code of the grade is found within a few dozen cuts. Few puzzles of many
    /// pieces can be solved without a guess, and four or five pieces never need many.
    /// </summary>
    public static bool Offers(int pieces, PuzzleGrade grade) => pieces >= EndlessPuzzles.MinPieces && pieces <= EndlessPuzzles.MaxPieces && grade switch
    {
        PuzzleGrade.Relaxed => pieces <= 8,
        PuzzleGrade.Normal => true,
        PuzzleGrade.Hard => pieces >= 5,
        _ => pieces >= 12,
    };

    /// <summary>
    /// The code's puzzle at <paramref name="grade"/>; when no cut in <see cref="MaxCuts"/> has it, the
    /// first puzzle met of the nearest grade, with that grade; null for a
    /// code that names no puzzle or when no cut at all had one tiling.
    /// </summary>
    public static GradedPuzzle? Make(PuzzleCode code, PuzzleGrade grade)
    {
        if (code.Kind != PuzzleKinds.Endless) return null;
        // the puzzle's code names the grade asked for, whatever grade the code came with
        code = PuzzleKinds.Endless.Graded(code, grade);
        var stamp = PuzzleMaker.Stamp(code);
        GradedPuzzle? nearest = null;
        for (var cut = 0; cut < MaxCuts; cut++)
        {
            var text = PuzzleMaker.Cut(code.Pieces, new StableRandom(PuzzleMaker.SeedOf(code, cut)), stamp);
            if (text == null || LevelFileChecker.Check(text) != null) continue;
            var made = new MadePuzzle(code, text, cut + 1);
            var level = made.CreateLevelData();
            // The proof first: it is cheaper than a grade, and two cuts in three at the largest size fail it.
            if (!TilingSolver.Count(level).IsUnique) continue;
            // Asked for a grade without guesses, a cut that needs one is at least Hard, which is all it takes to pass it over.
            var grading = grade <= PuzzleGrade.Normal ? PuzzleGrader.GradeWithoutGuessing(level) : PuzzleGrader.Grade(level);
            if (nearest != null && Math.Abs((grading?.Grade ?? PuzzleGrade.Hard) - grade) >= Math.Abs(nearest.Grade - grade)) continue;
            grading ??= PuzzleGrader.Grade(level);
            if (nearest != null && Math.Abs(grading.Grade - grade) >= Math.Abs(nearest.Grade - grade)) continue;
            nearest = new GradedPuzzle(made, grading);
            if (grading.Grade == grade) return nearest;
        }
        if (nearest == null) Log.Warning($"[GradedPuzzleMaker] No puzzle with one tiling for {code} in {MaxCuts} cuts");
        return nearest;
    }
}
