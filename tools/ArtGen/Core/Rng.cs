/*
 * Gives a repeatable sequence per seed; each draw advances _state, so adding or reordering draws
 * shifts the later values.
 */
namespace ArtGen.Core;

// SplitMix64: tiny, fast and identical on every machine, unlike System.Random's unspecified algorithm.
public sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Keeps 24 bits, which a float holds exactly, so the result never rounds up to 1.
    /// </summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) =>
        minInclusive + (int)(NextULong() % (ulong)(maxExclusive - minInclusive));
}
