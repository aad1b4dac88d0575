namespace ferrix.Tangrove;

/// <summary>How a locked pack opens.</summary>
public enum PackUnlockType
{
    None = 0,
    Coins = 1,
    Stars = 2,
}
