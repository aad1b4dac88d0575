namespace ferrix.Tangrove;

/// <summary>Where a made puzzle comes from: a calendar date, or a size and a seed.</summary>
public enum PuzzleKind
{
    Daily,
    Endless,
}
