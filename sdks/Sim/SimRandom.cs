namespace Sdks.Sim;

/// <summary>
/// Seeded random source of the stand-ins (SplitMix64). Each network and format draws from its own
/// stream, derived from the run's seed and the stream's name, so adding draws to one format does not
/// shift the outcomes of another, and the same seed gives the same run.
/// </summary>
public sealed class SimRandom
{
    ulong _state;

    /// <summary>A stream starting at this seed.</summary>
    public SimRandom(ulong seed) { _state = seed; }

    /// <summary>A stream for <paramref name="name"/> under <paramref name="seed"/>; stable across processes and machines.</summary>
    public static SimRandom ForStream(long seed, string name)
    {
        // FNV-1a: string.GetHashCode is randomised per process
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return new SimRandom(h ^ (ulong)seed * 0x9E3779B97F4A7C15UL);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>True with probability <paramref name="p"/>; 0 is never and 1 is always, without drawing differently.</summary>
    public bool Chance(double p) => NextDouble() < p;

    /// <summary>Uniform in [0, maxExclusive); 0 for a bound of 0 or less.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextDouble() * maxExclusive);
}
