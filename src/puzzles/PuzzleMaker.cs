using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Makes the puzzle of a code, with exactly one tiling: its kind turns the code into the cutter's key
/// and the level's stamp, so the same code gives the same level text on every machine and run (its
/// stamp too, so a board in progress on it stays valid).
/// </summary>
public static class PuzzleMaker
{
    /// <summary>The puzzle of the code, or null when no cut in <see cref="PuzzleCutter.MaxAttempts"/> had one tiling (never seen for valid codes).</summary>
    public static MadePuzzle? Make(PuzzleCode code)
    {
        if (code.Kind is not { } kind) return null; // a default code
        if (PuzzleCutter.Cut(code.Pieces, kind.CutKey(code), kind.Stamp(code)) is { } cut) return new MadePuzzle(code, cut.Text, cut.Attempts);
        Log.Warning($"[PuzzleMaker] No puzzle with one tiling for {code} in {PuzzleCutter.MaxAttempts} cuts");
        return null;
    }
}
