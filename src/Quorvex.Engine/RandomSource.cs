namespace Quorvex.Engine;

/// <summary>
/// The one seedable random source (SplitMix64). Its sequence for a seed is fixed by this code, so
/// content generation and replays stay the same across runtime versions.
/// Integer ranges are half-open, real ranges closed.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(ulong seed) => _state = seed;

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps every value equally likely for spans that do not divide 2^64.
        ulong limit = ulong.MaxValue - (ulong.MaxValue % span);
        ulong r;
        do
        {
            r = NextUInt64();
        }
        while (r >= limit);

        return (int)((long)minInclusive + (long)(r % span));
    }

    /// <summary>A uniform real in [0, 1], both ends included.</summary>
    public float Value => (float)((NextUInt64() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A uniform real in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}
