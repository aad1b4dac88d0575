namespace ferrix.Tangrove;

/// <summary>A made puzzle's board fingerprint, beside the level's own: the generator knows nothing of made puzzles.</summary>
public static class MadePuzzleFingerprint
{
    extension(BoardFingerprint)
    {
        public static BoardFingerprint? Of(MadePuzzle made) => BoardFingerprint.Of(made.CreateLevelData());
    }
}
