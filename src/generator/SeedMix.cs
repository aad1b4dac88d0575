namespace ferrix.Tangrove;

/// <summary>SplitMix64's finalising hash: neighbouring inputs give outputs that share no pattern.</summary>
public static class SeedMix
{
    public static ulong Finalise(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
