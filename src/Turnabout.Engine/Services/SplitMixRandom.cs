namespace Turnabout.Engine.Services;

/// <summary>
/// A small generator with a fixed algorithm (SplitMix64), so a seed deals the same on every run
/// and every .NET version. Distinct seeds start from distinct states.
/// </summary>
internal sealed class SplitMixRandom : Random
{
    private ulong state;

    public SplitMixRandom(int seed) { state = unchecked((ulong)(long)seed); }

    private ulong NextBits()
    {
        unchecked
        {
            var z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    // 53 random bits: every double in [0, 1) that the step allows, evenly.
    protected override double Sample() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public override double NextDouble() => Sample();

    public override int Next() => (int)(NextBits() >> 33);

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (ulong)((long)maxValue - minValue);
        if (range == 0) return minValue;
        // Rejection keeps every value equally likely whatever the range.
        var limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong bits;
        do bits = NextBits(); while (bits >= limit);
        return (int)(minValue + (long)(bits % range));
    }
}
