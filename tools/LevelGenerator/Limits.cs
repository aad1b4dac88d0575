using ferrix.Tangrove;

namespace Quadrelle.LevelGenerator;

/// <summary>
/// The largest runs the tool takes. A level of the most pieces still takes well under a second, so
/// Ctrl+C, which lets the level in progress finish, is felt at once; the boards stay inside what the
/// game reads (<see cref="LevelLimits"/>).
/// </summary>
internal static class Limits
{
    public const int MaxCount = 10_000;
    public const int MaxPieces = 100;
    public const int MaxSeeds = 1_000_000;
    // PREFIX_10000.json must still be a legal file name (255 bytes on the usual file systems)
    public const int MaxPrefixBytes = 200;

    /// <summary>Null when <paramref name="value"/> lies in [min, max], else the error line.</summary>
    public static string? Range(string option, int value, int min, int max) =>
        value < min || value > max ? $"{option} must be from {min} to {max}, not {value}." : null;
}
