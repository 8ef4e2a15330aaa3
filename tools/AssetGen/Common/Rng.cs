namespace AssetGen.Common;

/// <summary>Small seeded generator (SplitMix64) so every asset comes out the same on every run.</summary>
public sealed class Rng(ulong seed)
{
    ulong _state = seed;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + ((max - min) * Next());

    public int Int(int maxExclusive) => (int)(Next() * maxExclusive);

    /// <summary>Roughly normal, mean 0 and deviation 1.</summary>
    public double Gaussian() => Next() + Next() + Next() + Next() - 2.0;
}
