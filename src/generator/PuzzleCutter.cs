namespace ferrix.Tangrove;

/// <summary>
/// Cuts a board of a given size until one cut has exactly one tiling. The caller's key alone decides
/// the numbers: cut k (from 0) draws from <see cref="StableRandom"/> seeded by the key and k, and the
/// first cut that passes the level check and has one tiling is kept, so the same key gives the same
/// level text on every machine and run (its stamp too).
/// </summary>
public static class PuzzleCutter
{
    /// <summary>Cuts tried before giving up; about one 16-piece cut in three has a single tiling on whole grid points.</summary>
    public const int MaxAttempts = 200;

    /// <summary>The level text of the first cut with one tiling and the cuts it took; null when none in <see cref="MaxAttempts"/> had one.</summary>
    public static (string Text, int Attempts)? Cut(int pieces, ulong key, ulong stamp)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            string text;
            try
            {
                var puzzle = PuzzleCreator.CreatePuzzle(pieces, new StableRandom(key * 0x9E3779B97F4A7C15UL + (ulong)attempt));
                text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons), stamp);
            }
            catch (InvalidOperationException)
            {
                continue; // a cut that fails makes no level: the next one is tried
            }
            if (TilingSolver.HasOneTiling(text)) return (text, attempt + 1);
        }
        return null;
    }
}
