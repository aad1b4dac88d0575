namespace ferrix.Tangrove;

/// <summary>
/// Cuts a board of a given size until one cut has exactly one tiling. The caller's seed alone decides
/// the numbers: cut k (from 0) draws from <see cref="StableRandom"/> seeded by the seed plus k, and the
/// first cut that passes the level check and has one tiling is kept, so the same seed gives the same
/// level text on every machine and run (its stamp too).
/// </summary>
public static class PuzzleCutter
{
    /// <summary>Cuts tried before giving up; about one 16-piece cut in three has a single tiling on whole grid points.</summary>
    public const int MaxAttempts = 200;

    /// <summary>The level text of the first cut with one tiling and the cuts it took; null when none in <see cref="MaxAttempts"/> had one.</summary>
    public static (string Text, int Attempts)? Cut(int pieces, ulong seed, ulong stamp)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var text = CutOnce(pieces, new StableRandom(seed + (ulong)attempt), stamp);
            if (text != null && TilingSolver.HasOneTiling(text)) return (text, attempt + 1);
        }
        return null;
    }

    /// <summary>The level text of one cut, or null when the cut fails.</summary>
    internal static string? CutOnce(int pieces, Random random, ulong stamp)
    {
        try
        {
            var puzzle = PuzzleCreator.CreatePuzzle(pieces, random);
            return PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons), stamp);
        }
        catch (InvalidOperationException)
        {
            return null; // a cut that fails makes no level: the next one is tried
        }
    }
}
