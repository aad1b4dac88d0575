namespace ferrix;

/// <summary>The ids of the game's popups, each written here once; the popups themselves are listed in the scene's popup catalog.</summary>
public static class PopupIds
{
    public const string LevelComplete = "level_complete";
    public const string PurchasePack = "purchase_pack";
    public const string NotEnoughCoins = "not_enough_coins";
    public const string NotEnoughStars = "not_enough_stars";
    public const string Settings = "settings";
    public const string RewardGranted = "reward_granted";
    /// <summary>A made puzzle (daily or endless) solved.</summary>
    public const string PuzzleComplete = "puzzle_complete";
    /// <summary>The coin shop: six coin packages.</summary>
    public const string Shop = "shop";
    /// <summary>Asks before the board is emptied from the keyboard.</summary>
    public const string ResetBoard = "reset_board";
    /// <summary>The support address, when no mail program took the Contact us mail.</summary>
    public const string ContactSupport = "contact_support";
    public const string HowToPlay = "how_to_play";
}
