namespace Jigsaw.Platform;

/// <summary>
/// The engine's one random source. An integer range excludes its upper bound; a float range
/// includes both ends. Seed it to reproduce a board, a mix or a hint.
/// </summary>
public sealed class RandomSource
{
    Random _random;
    readonly object _gate = new();

    public RandomSource(int? seed = null) { _random = seed is int s ? new Random(s) : new Random(); Seed = seed; }

    public int? Seed { get; private set; }

    public void Reseed(int seed) { lock (_gate) { _random = new Random(seed); Seed = seed; } }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (_gate) return _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        float t;
        lock (_gate) t = (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>0..1 inclusive.</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>The running engine's random source.</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Engine.Current.Random.Range(minInclusive, maxInclusive);
    public static float Value => Engine.Current.Random.Value;
    public static void Seed(int seed) => Engine.Current.Random.Reseed(seed);
}
