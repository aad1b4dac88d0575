namespace ferrix.Tangrove;

/// <summary>What a count of a level's tilings found.</summary>
public enum TilingOutcome
{
    /// <summary>The pieces cannot cover the board at whole grid positions.</summary>
    None,
    /// <summary>Exactly one tiling: the level's own.</summary>
    One,
    /// <summary>At least two tilings; the search stopped at the second.</summary>
    Several,
    /// <summary>The search went past its work bound (or the corners lie too finely off the grid) before it could tell.</summary>
    GaveUp,
}
