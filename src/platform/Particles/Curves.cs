/*
 * Supplies values that are either drawn at random from a range or read from keys along a time
 * axis. Gradient and Curve work alike: the constructor sorts a copy of the keys, and Evaluate
 * scans for the first key at or after t and blends from the one before it.
 */
namespace Jigsaw.Platform;

/// <summary>A float range sampled uniformly; a single value when Min equals Max.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float v) => new(v, v);
    /// <summary>
    /// Equal ends draw nothing from rng, so a fixed value leaves the random sequence where it was.
    /// </summary>
    public float Sample(RandomSource rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>Colour keys over 0..1, linearly interpolated; ends hold.</summary>
public sealed class Gradient
{
    readonly (float T, Color C)[] _keys;
    public Gradient(params (float T, Color C)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs a key");
        // The sort is stable: keys with equal times keep the order given, which makes a sudden
        // step possible.
        _keys = keys.OrderBy(k => k.T).ToArray();
    }
    public static Gradient FromTo(Color a, Color b) => new((0, a), (1, b));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].T) return _keys[0].C;
        for (int i = 1; i < _keys.Length; i++)
            if (t <= _keys[i].T)
            {
                var (t0, c0) = _keys[i - 1]; var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1);
            }
        return _keys[^1].C;
    }
}

/// <summary>Value keys over 0..1, linearly interpolated; ends hold.</summary>
public sealed class Curve
{
    readonly (float T, float V)[] _keys;
    public Curve(params (float T, float V)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs a key");
        _keys = keys.OrderBy(k => k.T).ToArray();
    }
    public static Curve Linear(float from, float to) => new((0, from), (1, to));

    public float Evaluate(float t)
    {
        if (t <= _keys[0].T) return _keys[0].V;
        for (int i = 1; i < _keys.Length; i++)
            if (t <= _keys[i].T)
            {
                var (t0, v0) = _keys[i - 1]; var (t1, v1) = _keys[i];
                // Example: Linear(2, 6) at 0.25 gives 2 + 4 * 0.25 / 1 = 3.
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        return _keys[^1].V;
    }
}
