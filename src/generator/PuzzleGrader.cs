namespace ferrix.Tangrove;

/// <summary>
/// Solves a level as a person would and grades it by how it had to be solved. Deductions first:
/// a cell that only one piece can fill (a corner, a place on the edge, a gap among placed pieces),
/// a piece with one place left. When none is left, it looks one piece ahead: a place that would
/// leave some cell or some piece with no place at all is struck out. Only when that strikes nothing
/// does it guess, at the cell or piece with the fewest choices, and go on from there (back to the
/// guess when it meets a dead end). Works on the board's own rule (whole grid positions) with the
/// exact geometry of <see cref="TilingSolver"/>.
/// </summary>
public static class PuzzleGrader
{
    /// <summary>Guesses on the path to the tiling that a Hard puzzle may need; more make it Fiendish.</summary>
    public const int HardestGuesses = 2;

    /// <summary>Steps (placements tried and triangle tests) before the grader stops and calls the puzzle Fiendish.</summary>
    public const long DefaultWorkLimit = 5_000_000;

    /// <summary>The look-ahead tries the places of the cells and pieces with at most this many choices, as a person tries the tight spots.</summary>
    public const int LookAheadChoices = 4;

    /// <summary>
    /// The level's grade and the solve behind it. A solve that would need more than
    /// <see cref="HardestGuesses"/> guesses stops there (it is Fiendish whatever follows), unsolved,
    /// with one guess more than that; one that runs out of work is Fiendish and unsolved too.
    /// </summary>
    public static PuzzleGrading Grade(LevelData level, long workLimit = DefaultWorkLimit) => Grade(level.GridSize, level.PolygonDatas, workLimit);

    public static PuzzleGrading Grade(int gridSize, IReadOnlyList<PolygonData> pieces, long workLimit = DefaultWorkLimit) =>
        TilingSolver.SolveAsPerson(gridSize, pieces, workLimit, HardestGuesses);

    /// <summary>The solve when it needs no guess, else null: enough to tell a Relaxed or Normal puzzle from a harder one.</summary>
    internal static PuzzleGrading? GradeWithoutGuessing(LevelData level)
    {
        var grading = TilingSolver.SolveAsPerson(level.GridSize, level.PolygonDatas, DefaultWorkLimit, 0);
        return grading.Solved ? grading : null;
    }
}
