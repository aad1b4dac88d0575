namespace ferrix.Tangrove;

/// <summary>
/// A seeded random generator whose numbers are fixed by this code alone (SplitMix64), so a seed
/// gives the same puzzle on every machine and every version of the runtime.
/// </summary>
public sealed class StableRandom : Random
{
    private ulong state;

    public StableRandom(ulong seed) => state = seed;

    public ulong NextUInt64()
    {
        return SeedMix.Finalise(state += 0x9E3779B97F4A7C15UL);
    }

    public override int Next() => (int)(NextUInt64() >> 33);

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (ulong)((long)maxValue - minValue);
        // The high half of a 64-bit number times the range: uniform to within 2^-32 for the ranges used here.
        return (int)(minValue + (long)(((NextUInt64() >> 32) * range) >> 32));
    }

    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)(NextUInt64() >> 56);
    }
}
