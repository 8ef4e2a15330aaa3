/*
 * Builds repeatable 2D gradient noise from a seed. The constructor shuffles 256 lattice hashes and
 * draws 256 unit gradient vectors, At blends the four lattice corners around a point, and Fbm sums
 * At over octaves. The tables are filled once and only read afterwards, so the same seed gives the
 * same pattern.
 */
using AssetGen.Common;

namespace AssetGen.Pictures;

/// <summary>Seeded 2D gradient noise, about -1..1, with fractal sums for clouds, ridges and grain.</summary>
public sealed class Noise
{
    readonly int[] _perm = new int[512];
    readonly double[] _gx = new double[256];
    readonly double[] _gy = new double[256];

    public Noise(ulong seed)
    {
        var rng = new Rng(seed);
        var p = Enumerable.Range(0, 256).ToArray();
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Int(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Stored twice over so that At can add a row to a hash, up to 255 + 255 = 510, without
        // wrapping again.
        for (var i = 0; i < 512; i++)
        {
            _perm[i] = p[i & 255];
        }
        for (var i = 0; i < 256; i++)
        {
            var a = rng.Range(0, 2 * Math.PI);
            _gx[i] = Math.Cos(a);
            _gy[i] = Math.Sin(a);
        }
    }

    public double At(double x, double y)
    {
        var x0 = (int)Math.Floor(x);
        var y0 = (int)Math.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        // Masking also wraps negative coordinates into 0..255, so the lattice repeats every 256
        // units.
        var xi = x0 & 255;
        var yi = y0 & 255;
        double Dot(int ix, int iy, double dx, double dy)
        {
            var h = _perm[_perm[(xi + ix) & 255] + ((yi + iy) & 255)];
            return (_gx[h] * dx) + (_gy[h] * dy);
        }
        var u = Fade(fx);
        var v = Fade(fy);
        var a = Lerp(Dot(0, 0, fx, fy), Dot(1, 0, fx - 1, fy), u);
        var b = Lerp(Dot(0, 1, fx, fy - 1), Dot(1, 1, fx - 1, fy - 1), u);
        // Unit gradients peak near 0.707 at a cell's centre; 1.41 stretches that to about 1.
        return Lerp(a, b, v) * 1.41;
    }

    /// <summary>Sum of octaves, each twice as fine and half as strong; stays roughly in -1..1.</summary>
    public double Fbm(double x, double y, int octaves, double gain = 0.5)
    {
        double sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * At(x, y);
            norm += amp;
            amp *= gain;
            x = (x * 2) + 17.3;
            y = (y * 2) + 9.1;
        }
        // Dividing by the summed weights keeps the range independent of the octave count, which
        // must be at least 1: zero gives 0 / 0, NaN.
        return sum / norm;
    }

    static double Fade(double t) => t * t * t * ((t * ((t * 6) - 15)) + 10);

    static double Lerp(double a, double b, double t) => a + ((b - a) * t);
}
