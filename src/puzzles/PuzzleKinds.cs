namespace ferrix.Tangrove;

/// <summary>The kinds of puzzle the game makes itself: the game outside a kind's own files reads this table and asks the kinds.</summary>
public static class PuzzleKinds
{
    public static readonly DailyPuzzles Daily = new();
    public static readonly EndlessPuzzles Endless = new();

    /// <summary>Every kind, in the order codes are tried and the forms are listed.</summary>
    public static readonly IReadOnlyList<PuzzleKind> All = new PuzzleKind[] { Daily, Endless };
}
