namespace Quorvex.Content;

/// <summary>
/// Seedable generator for everything the tool makes. Its sequence is fixed by the algorithm, not by
/// the runtime, so a seed reproduces the committed content on any machine and .NET version.
/// </summary>
internal sealed class SplitMix64
{
    private ulong _state;

    public SplitMix64(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong range = (ulong)(max - min);
        return min + (int)(NextULong() % range);
    }

    /// <summary>Uniform real in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (NextDouble() * (max - min));

    public bool Chance(double p) => NextDouble() < p;

    /// <summary>A generator whose stream depends on this one's seed and a label, so that adding a
    /// draw in one part of the content does not shift every other part.</summary>
    public static SplitMix64 Derive(ulong seed, string label)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in label)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        return new SplitMix64(seed ^ h);
    }

    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
