using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Makes the puzzle of a code, with exactly one tiling. The code alone decides the numbers: cut k
/// (from 0) draws from <see cref="StableRandom"/> seeded by the code and k, and the first cut that
/// passes the level check and has one tiling is the puzzle, so the same code gives the same level
/// text on every machine and run (its stamp too, so a board in progress on it stays valid). An
/// endless code's seed is mixed by <see cref="SeedRule"/>; a daily's numbers never change.
/// </summary>
public static class PuzzleMaker
{
    /// <summary>Cuts tried before giving up; about one 16-piece cut in three has a single tiling on whole grid points.</summary>
    public const int MaxAttempts = 200;

    /// <summary>The puzzle of the code, or null when no cut in <see cref="MaxAttempts"/> had one tiling (never seen for valid codes).</summary>
    public static MadePuzzle? Make(PuzzleCode code, SeedRule rule = SeedRule.Mixed)
    {
        if (code.Pieces < PuzzleCode.MinPieces) return null; // a default code
        var stamp = Stamp(code, rule);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var text = Cut(code.Pieces, new StableRandom(SeedOf(code, rule, attempt)), stamp);
            if (text != null && TilingSolver.HasOneTiling(text)) return new MadePuzzle(code, text, attempt + 1);
        }
        Log.Warning($"[PuzzleMaker] No puzzle with one tiling for {code} in {MaxAttempts} cuts");
        return null;
    }

    /// <summary>The level text of one cut, or null when the cut fails.</summary>
    internal static string? Cut(int pieces, Random random, ulong stamp)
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

    internal static ulong SeedOf(PuzzleCode code, SeedRule rule, int attempt)
    {
        if (code.Kind == PuzzleKind.Daily || rule == SeedRule.Stepped) return Key(code) * 0x9E3779B97F4A7C15UL + (ulong)attempt;
        return SeedMix.Finalise(Key(code)) + (ulong)attempt;
    }

    private static ulong Key(PuzzleCode code) => code.Kind == PuzzleKind.Daily
        ? (1UL << 40) + (uint)(code.Date.Year * 10000 + code.Date.Month * 100 + code.Date.Day)
        : (2UL << 40) + ((ulong)(uint)code.Pieces << 24) + (uint)code.Seed;

    /// <summary>
    /// The level's stamp: midnight UTC of a daily's date in milliseconds, or an endless one's size and
    /// seed, with bit 31 set under the mixed rule so a board saved on the stepped rule's level never
    /// passes for the mixed one's.
    /// </summary>
    internal static ulong Stamp(PuzzleCode code, SeedRule rule) => code.Kind == PuzzleKind.Daily
        ? (ulong)new DateTimeOffset(code.Date.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds()
        : ((ulong)(uint)code.Pieces << 32) + (rule == SeedRule.Mixed ? 1UL << 31 : 0) + (uint)code.Seed;
}
