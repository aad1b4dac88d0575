using System.Numerics;

namespace ferrix.Tangrove;

/// <summary>
/// The answer of <see cref="TilingSolver"/>: the outcome, the work it took (placements tried and
/// triangle tests, see <see cref="TilingSolver.DefaultWorkLimit"/>), and for <see cref="TilingOutcome.Several"/> the grid position of every piece in a
/// tiling other than the first one found. <see cref="Reason"/> says why it gave up.
/// </summary>
public sealed record TilingResult(TilingOutcome Outcome, long Work, IReadOnlyList<Vector2>? OtherTiling = null, string? Reason = null)
{
    public bool IsUnique => Outcome == TilingOutcome.One;
}
