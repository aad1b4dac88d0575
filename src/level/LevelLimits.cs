namespace ferrix.Tangrove;

/// <summary>
/// The largest level the game takes. Every shipped and generated level is far inside them; a file
/// beyond them is hand-made or damaged, and laying it out could take all the machine's memory.
/// </summary>
public static class LevelLimits
{
    /// <summary>Cells along a side (the generator's largest board is 101).</summary>
    public const int MaxGridSize = 128;

    /// <summary>Pieces in one level (the generator makes at most 100).</summary>
    public const int MaxPieces = 256;

    /// <summary>Numbers in one piece's "triangle_points": 512 triangles of six.</summary>
    public const int MaxTrianglePoints = 6 * 512;

    /// <summary>Characters of a whole level file (shipped ones are a few thousand).</summary>
    public const int MaxFileChars = 1 << 20;
}
