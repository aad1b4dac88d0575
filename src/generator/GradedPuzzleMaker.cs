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
    /// The code's puzzle at <paramref name="grade"/>; when no cut in <see cref="MaxCuts"/> has it, the
    /// first puzzle met of the nearest grade, with that grade; null for a
    /// code that names no puzzle or when no cut at all had one tiling.
    /// </summary>
    public static GradedPuzzle? Make(PuzzleCode code, PuzzleGrade grade)
    {
        if (code.Pieces < PuzzleCode.MinPieces) return null;
        var stamp = Stamp(code, grade);
        GradedPuzzle? nearest = null;
        for (var cut = 0; cut < MaxCuts; cut++)
        {
            var text = PuzzleMaker.Cut(code.Pieces, new StableRandom(PuzzleMaker.SeedOf(code, SeedRule.Mixed, cut)), stamp);
            if (text == null || LevelFileChecker.Check(text) != null) continue;
            var made = new MadePuzzle(code, text, cut + 1);
            var level = made.CreateLevelData();
            // Asked for a grade without guesses, a cut that needs one is at least Hard, which is all it takes to pass it over.
            var grading = grade <= PuzzleGrade.Normal ? PuzzleGrader.GradeWithoutGuessing(level) : PuzzleGrader.Grade(level);
            var distance = Math.Abs((grading?.Grade ?? PuzzleGrade.Hard) - grade);
            // A nearer grade than the one kept is worth a proof; the grade asked for ends the search.
            if (nearest != null && distance >= Math.Abs(nearest.Grade - grade)) continue;
            grading ??= PuzzleGrader.Grade(level);
            distance = Math.Abs(grading.Grade - grade);
            if (nearest != null && distance >= Math.Abs(nearest.Grade - grade)) continue;
            if (!TilingSolver.Count(level).IsUnique) continue;
            nearest = new GradedPuzzle(made, grading);
            if (distance == 0) return nearest;
        }
        if (nearest == null) Log.Warning($"[GradedPuzzleMaker] No puzzle with one tiling for {code} in {MaxCuts} cuts");
        return nearest;
    }

    /// <summary>The ungraded puzzle's stamp with the grade in bits 24 to 26, so a board saved on one grade never passes for another's.</summary>
    private static ulong Stamp(PuzzleCode code, PuzzleGrade grade) => PuzzleMaker.Stamp(code, SeedRule.Mixed) + ((ulong)(grade + 1) << 24);
}
