namespace ferrix;

/// <summary>The ids of the game's screens, each written here once; the screens themselves are listed in the scene's screen catalog.</summary>
public static class ScreenIds
{
    public const string Main = "main";
    public const string Bundles = "bundles";
    public const string PackLevels = "pack_levels";
    public const string Game = "game";
    /// <summary>The daily puzzle: today's and a calendar of the last days.</summary>
    public const string Daily = "daily";
    /// <summary>Endless puzzles: the choice of a size.</summary>
    public const string Endless = "endless";
    /// <summary>The player's record in pictures: solve times, bests, the daily calendar, levels finished per pack.</summary>
    public const string Statistics = "statistics";
}
