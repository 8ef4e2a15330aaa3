/*
 * Supplies colour arithmetic, paints, gradients, paths and grain to the picture code. Fill,
 * Stroke, Ridge and Polygon return Skia objects that the caller must dispose, while the gradient
 * and glow helpers draw at once and dispose their own. Grain is the exception to drawing on a
 * canvas: it changes the bitmap's bytes in place, so it affects only what has been painted before
 * it.
 */
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>Drawing helpers shared by the pictures.</summary>
static class Art
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Alpha is blended along with the colours: white at alpha 20 mixed 0.18 towards opaque black
    /// gives grey 209 at alpha 62.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    /// <summary>
    /// Replaces the colour's alpha rather than scaling it; 0.14 becomes 36 of 255.
    /// </summary>
    public static SKColor Alpha(SKColor c, double a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>
    /// The double remainder brings any finite hue into range, so -30 becomes 330 and 390 becomes
    /// 30; s and v are fractions, scaled to the percentages Skia takes.
    /// </summary>
    public static SKColor FromHsv(double h, double s, double v) => SKColor.FromHsv((float)(((h % 360) + 360) % 360), (float)(s * 100), (float)(v * 100));

    public static SKPaint Fill(SKColor c, float blur = 0)
    {
        var p = new SKPaint { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
        if (blur > 0)
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        }
        return p;
    }

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) =>
        new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap };

    /// <summary>Vertical gradient over a rectangle; stops are (position 0..1, colour).</summary>
    public static void VerticalGradient(SKCanvas canvas, SKRect rect, params (float Pos, SKColor Color)[] stops)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            stops.Select(s => s.Color).ToArray(), stops.Select(s => s.Pos).ToArray(), SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawRect(rect, paint);
    }

    /// <summary>Fills a path with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void GradientFill(SKCanvas canvas, SKPath path, float top, float bottom, SKColor from, SKColor to)
    {
        // Clamp extends the end colours, so parts of the path above top or below bottom are still
        // filled.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [from, to], [0, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The outer colour is reached exactly at the circle's edge; give it zero alpha for a glow
    /// without a visible rim.
    /// </summary>
    public static void Glow(SKCanvas canvas, float x, float y, float radius, SKColor inner, SKColor outer)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, [inner, outer], [0, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>A ridge line from fractal noise, filled down to <paramref name="bottom"/>.</summary>
    public static SKPath Ridge(Noise noise, float width, float bottom, Func<double, double> heightAt, double scale, int octaves, float step = 4)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-10, bottom);
        // Running 10 past each side keeps the closing edges out of the picture. The step must be
        // positive, or the loop would not end.
        for (float x = -10; x <= width + 10; x += step)
        {
            // Noise height is tied to scale, so broader hills are also taller: scale 100
            // multiplies the noise by 35. Smaller y is higher up.
            var y = heightAt(x) + (noise.Fbm(x / scale, 0.5, octaves) * scale * 0.35);
            b.LineTo(x, (float)y);
        }
        b.LineTo(width + 10, bottom);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Needs at least one point, since the first is read without a check.
    /// </summary>
    public static SKPath Polygon(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            b.LineTo(points[i]);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>Adds fine, soft grain so even calm areas carry some texture.</summary>
    public static void Grain(SKBitmap bmp, Noise noise, double strength, double scale)
    {
        // The index below assumes four bytes per pixel and rows without padding; another bitmap
        // layout would put the grain on the wrong bytes.
        var px = bmp.GetPixelSpan();
        var w = bmp.Width;
        for (var y = 0; y < bmp.Height; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The smooth noise makes soft patches, and the hash adds up to a quarter of
                // strength either way per pixel.
                var n = (noise.Fbm(x / scale, y / scale, 2) * strength) + ((Hash(x, y) - 0.5) * strength * 0.5);
                var i = ((y * w) + x) * 4;
                for (var c = 0; c < 3; c++)
                {
                    // Scaling keeps black black: with n at 0.1, 200 becomes 220 and 0 stays 0. The
                    // clamp stops bright values from wrapping, and the fourth byte is left alone.
                    px[i + c] = (byte)Math.Clamp(px[i + c] * (1 + n), 0, 255);
                }
            }
        }
    }

    /// <summary>Deterministic per-pixel hash in 0..1.</summary>
    public static double Hash(int x, int y)
    {
        // The products may overflow int and wrap, which is harmless here because only the mixed
        // bits matter.
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (double)uint.MaxValue;
    }
}
