namespace ferrix.Tangrove;

/// <summary>
/// How an endless code's seed becomes the numbers its cuts draw. A board saved under one rule is
/// made again under the same rule, so a puzzle in progress keeps its board when the rule changes.
/// </summary>
public enum SeedRule
{
    /// <summary>
    /// The first rule: the code's key times the generator's own step. Neighbouring seeds then draw
    /// the same numbers one draw apart and can give the same board; kept only to remake boards saved under it.
    /// </summary>
    Stepped,

    /// <summary>The key passed through a finalising hash, so neighbouring seeds give unrelated boards.</summary>
    Mixed,
}
