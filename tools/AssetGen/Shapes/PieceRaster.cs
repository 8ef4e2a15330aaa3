using SkiaSharp;

namespace AssetGen.Shapes;

/// <summary>
/// Rasterises an outline into a template sprite: alpha is the anti-aliased outline, RGB a
/// normal map of a rounded bevel along it. Coverage comes from the signed distance to the
/// outline, so a tab and its hole along the same curve add up to exactly opaque.
/// </summary>
public sealed class PieceRaster
{
    /// <summary>Colour of a normal pointing straight out of the picture.</summary>
    public static readonly (byte R, byte G, byte B) Neutral = (128, 128, 255);

    // Steepest slope of the bevel, at the very edge (about 60 degrees).
    const double EdgeSlope = 1.8;

    PieceRaster(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Unpremultiplied RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; }

    public byte AlphaAt(int x, int y) => Rgba[(((y * Width) + x) * 4) + 3];

    public (byte R, byte G, byte B) ColorAt(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PieceRaster Render(PieceOutline outline, double bevelWidth)
    {
        int w = outline.Width, h = outline.Height;
        var poly = outline.Polygon;
        var dist2 = new double[w * h];
        var nearest = new Vec[w * h];
        var segment = new int[w * h];
        Array.Fill(dist2, double.PositiveInfinity);

        // Distances are only needed inside the bevel band; everything else is flat.
        var reach = bevelWidth + 1.5;
        for (var s = 0; s < poly.Count; s++)
        {
            var a = poly[s];
            var b = poly[(s + 1) % poly.Count];
            var ab = b - a;
            var len2 = (ab.X * ab.X) + (ab.Y * ab.Y);
            var xMin = Math.Max(0, (int)Math.Floor(Math.Min(a.X, b.X) - reach));
            var xMax = Math.Min(w - 1, (int)Math.Ceiling(Math.Max(a.X, b.X) + reach));
            var yMin = Math.Max(0, (int)Math.Floor(Math.Min(a.Y, b.Y) - reach));
            var yMax = Math.Min(h - 1, (int)Math.Ceiling(Math.Max(a.Y, b.Y) + reach));
            for (var y = yMin; y <= yMax; y++)
            {
                for (var x = xMin; x <= xMax; x++)
                {
                    var p = new Vec(x + 0.5, y + 0.5);
                    var ap = p - a;
                    var t = len2 > 0 ? Math.Clamp(((ap.X * ab.X) + (ap.Y * ab.Y)) / len2, 0, 1) : 0;
                    var q = a + (t * ab);
                    var d = p - q;
                    var dd = (d.X * d.X) + (d.Y * d.Y);
                    var i = (y * w) + x;
                    if (dd < dist2[i])
                    {
                        dist2[i] = dd;
                        nearest[i] = q;
                        segment[i] = s;
                    }
                }
            }
        }

        var inside = Inside(poly, w, h);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w) + x;
                var dist = Math.Sqrt(dist2[i]);
                var signed = inside[i] ? dist : -dist;
                var alpha = (byte)Math.Round(Math.Clamp(signed + 0.5, 0, 1) * 255);
                var (r, g, bl) = Neutral;
                if (alpha > 0 && signed < bevelWidth)
                {
                    var inward = InwardDirection(new Vec(x + 0.5, y + 0.5), nearest[i], inside[i], dist, poly, segment[i]);
                    var t = Math.Max(0, signed) / bevelWidth;
                    var slope = EdgeSlope * (1 - t);
                    // A raised edge tilts its normal outward, away from the middle.
                    var nx = -slope * inward.X;
                    var ny = -slope * inward.Y;
                    var len = Math.Sqrt((nx * nx) + (ny * ny) + 1);
                    r = Encode(nx / len);
                    g = Encode(-ny / len); // green counts up, image rows count down
                    bl = Encode(1 / len);
                }
                var o = i * 4;
                rgba[o] = r;
                rgba[o + 1] = g;
                rgba[o + 2] = bl;
                rgba[o + 3] = alpha;
            }
        }
        return new PieceRaster(w, h, rgba);
    }

    public SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Rgba.CopyTo(bmp.GetPixelSpan());
        return bmp;
    }

    static byte Encode(double v) => (byte)Math.Clamp(Math.Round(128 + (127 * v)), 0, 255);

    static Vec InwardDirection(Vec p, Vec q, bool inside, double dist, IReadOnlyList<Vec> poly, int s)
    {
        if (dist > 1e-6)
        {
            var d = (1 / dist) * (inside ? p - q : q - p);
            return d;
        }
        // On the outline itself: the segment's own normal; clockwise on screen puts inside at (-dy, dx).
        var a = poly[s];
        var b = poly[(s + 1) % poly.Count];
        var ab = b - a;
        var len = Math.Sqrt((ab.X * ab.X) + (ab.Y * ab.Y));
        return new Vec(-ab.Y / len, ab.X / len);
    }

    /// <summary>Even-odd scanline test of every pixel centre.</summary>
    static bool[] Inside(IReadOnlyList<Vec> poly, int w, int h)
    {
        var inside = new bool[w * h];
        var crossings = new List<double>();
        for (var y = 0; y < h; y++)
        {
            var cy = y + 0.5;
            crossings.Clear();
            for (var s = 0; s < poly.Count; s++)
            {
                var a = poly[s];
                var b = poly[(s + 1) % poly.Count];
                if ((a.Y <= cy) != (b.Y <= cy))
                {
                    crossings.Add(a.X + ((cy - a.Y) / (b.Y - a.Y) * (b.X - a.X)));
                }
            }
            crossings.Sort();
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                var from = Math.Max(0, (int)Math.Ceiling(crossings[k] - 0.5));
                var to = Math.Min(w - 1, (int)Math.Floor(crossings[k + 1] - 0.5));
                for (var x = from; x <= to; x++)
                {
                    inside[(y * w) + x] = true;
                }
            }
        }
        return inside;
    }
}
