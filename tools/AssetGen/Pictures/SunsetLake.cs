/*
 * Paints the upper scene first and then derives the lake from its pixels. Paint draws sky, clouds,
 * mountains and wooded shores, after which Reflect copies the rows above the horizon downwards
 * with ripples and tint. Whatever is to be mirrored must be drawn before that call; reeds, birds
 * and grain follow it and have no reflection. One generator is handed from Shore through Reflect
 * to Reeds and Birds, so a changed number of draws shifts the later details.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>Sunset over layered mountains, mirrored in a rippled lake, pines on the shores.</summary>
static class SunsetLake
{
    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var horizon = (int)(h * 0.6);
        var sunX = w * 0.6f;
        var sunY = h * 0.43f;
        var noise = new Noise(1);
        var rng = new Rng(1);

        // The canvas work is split into blocks so that each canvas is closed before the next step
        // reads or writes the pixels directly.
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, horizon + 2),
                (0f, Art.Hex("#1d1a4a")), (0.25f, Art.Hex("#4e2a72")), (0.5f, Art.Hex("#b8466f")),
                (0.75f, Art.Hex("#f2844e")), (1f, Art.Hex("#ffd37c")));
            Art.Glow(canvas, sunX, sunY, 900, Art.Alpha(Art.Hex("#ffdf9a"), 0.55), Art.Alpha(Art.Hex("#ff9a5a"), 0));
            Art.Glow(canvas, sunX, sunY, 180, Art.Alpha(Art.Hex("#fff2c8"), 0.9), Art.Alpha(Art.Hex("#ffd27a"), 0));
            using (var sun = Art.Fill(Art.Hex("#fff6dc")))
            {
                canvas.DrawCircle(sunX, sunY, 64, sun);
            }
        }

        Clouds(bmp, horizon, sunX, sunY, noise);

        using (var canvas = new SKCanvas(bmp))
        {
            // Far to near: hazier and lighter far away, darker and sharper close by.
            (string Color, double Base, double Amp, double Scale, int Oct, ulong Seed)[] layers =
            [
                ("#c07a96", 0.47, 0.5, 420, 6, 11),
                ("#8f5a8c", 0.52, 0.55, 330, 6, 12),
                ("#5c3e75", 0.56, 0.45, 260, 7, 13),
                ("#36295a", 0.6, 0.3, 200, 7, 14),
            ];
            foreach (var (color, baseY, amp, scale, oct, seed) in layers)
            {
                var n = new Noise(seed);
                // Taking the absolute value means the noise can only lift the base line, never
                // lower it. The shape ends one row below the horizon, a row that Reflect later
                // overwrites.
                using var ridge = Art.Ridge(n, w, horizon + 1,
                    x => (h * baseY) - (Math.Abs(n.Fbm(x / 900, 3.1, 3)) * h * 0.2 * amp) - (h * 0.02), scale, oct, 3);
                // The gradient starts 15% of the height above the layer's base with a quarter of
                // warm orange mixed in, and reaches the plain colour at the horizon.
                using var shader = SKShader.CreateLinearGradient(new SKPoint(0, (float)(h * (baseY - 0.15))), new SKPoint(0, horizon),
                    [Art.Mix(Art.Hex(color), Art.Hex("#ffb37a"), 0.25), Art.Hex(color)], [0, 1], SKShaderTileMode.Clamp);
                using var paint = new SKPaint { Shader = shader, IsAntialias = true };
                canvas.DrawPath(ridge, paint);
            }
            // Low mist along the far shore.
            Art.VerticalGradient(canvas, new SKRect(0, horizon - 60, w, horizon + 1),
                (0f, Art.Alpha(Art.Hex("#ffc79a"), 0)), (1f, Art.Alpha(Art.Hex("#ffc79a"), 0.35)));
        }

        using (var canvas = new SKCanvas(bmp))
        {
            Shore(canvas, w, horizon, rng);
        }

        Reflect(bmp, horizon, sunX, noise, rng);

        using (var canvas = new SKCanvas(bmp))
        {
            Reeds(canvas, w, h, rng);
            Birds(canvas, rng, sunX, sunY);
        }
        Art.Grain(bmp, new Noise(9), 0.035, 3);
    }

    static void Clouds(SKBitmap bmp, int horizon, float sunX, float sunY, Noise noise)
    {
        var px = bmp.GetPixelSpan();
        var w = bmp.Width;
        for (var y = 0; y < horizon * 0.85; y++)
        {
            // Zero at the top, 1 halfway and back to zero at the lower limit, so the clouds fade
            // out instead of ending in a hard line.
            var band = Math.Sin(Math.PI * y / (horizon * 0.85));
            for (var x = 0; x < w; x++)
            {
                // Dividing x by far more than y stretches the noise into long horizontal streaks.
                var d = noise.Fbm(x / 520.0, y / 70.0, 6) + (0.25 * noise.At(x / 180.0, y / 25.0));
                // Noise up to 0.05 leaves clear sky, and from about 0.47 the cloud is at its
                // densest before the band fades it.
                var density = Math.Clamp((d - 0.05) * 2.4, 0, 1) * band;
                if (density <= 0)
                {
                    continue;
                }
                // Undersides catch the low sun; tops stay cool and violet.
                var lit = Math.Clamp(0.5 + (noise.At(x / 300.0, (y / 40.0) + 5) * 0.5), 0, 1);
                var dist = Math.Sqrt(Math.Pow(x - sunX, 2) + Math.Pow((y - sunY) * 1.5, 2));
                // Fully warm within 220 pixels of the sun and not at all from 1320 on. Vertical
                // distance counts one and a half times, which flattens the warm area.
                var warm = Math.Clamp(1.2 - (dist / 1100), 0, 1);
                var cool = Art.Hex("#6a3f7e");
                var hot = Art.Mix(Art.Hex("#ff8c6a"), Art.Hex("#ffe2a8"), warm);
                var c = Art.Mix(cool, hot, (lit * 0.6) + (warm * 0.4) + (y / (double)horizon * 0.3));
                var i = ((y * w) + x) * 4;
                var a = density * 0.85;
                // Blends over the sky already in the bitmap. The weight stays at or below 0.85, so
                // some sky shows through even the thickest cloud.
                px[i] = (byte)(px[i] + ((c.Red - px[i]) * a));
                px[i + 1] = (byte)(px[i + 1] + ((c.Green - px[i + 1]) * a));
                px[i + 2] = (byte)(px[i + 2] + ((c.Blue - px[i + 2]) * a));
            }
        }
    }

    /// <summary>Mirrors everything above the horizon into the lake, with ripples, a darker tint and the sun's glitter path.</summary>
    static void Reflect(SKBitmap bmp, int horizon, float sunX, Noise noise, Rng rng)
    {
        int w = bmp.Width, h = bmp.Height;
        var px = bmp.GetPixelSpan();
        var deep = Art.Hex("#1c1f48");
        for (var y = horizon; y < h; y++)
        {
            var depth = (y - horizon) / (double)(h - horizon);
            // The first lake row copies the row just above the horizon, and later rows climb from
            // there: with the horizon at 921, row 921 reads 920 and row 1000 reads 841.
            var src = Math.Max(0, (2 * horizon) - y - 1);
            for (var x = 0; x < w; x++)
            {
                // Sideways shift in pixels: slight at the horizon and up to about 34 near the
                // viewer. The small divisor on y makes neighbouring rows shift differently, which
                // breaks the image into ripples.
                var wave = (noise.At(x / 90.0, y / 6.0) * (2 + (depth * 26))) + (Math.Sin((y * 0.9) + (x * 0.01)) * depth * 6);
                var sx = Math.Clamp(x + (int)wave, 0, w - 1);
                // Source rows stay above the horizon while writes go below it, so the loop never
                // reads a pixel it has already changed.
                var sy = Math.Clamp(src + (int)(noise.At(x / 40.0, y / 3.0) * depth * 10), 0, horizon - 1);
                var si = ((sy * w) + sx) * 4;
                var i = ((y * w) + x) * 4;
                // The dark tint grows from 22% at the far shore to about 67% at the bottom.
                var t = 0.22 + (depth * 0.45);
                px[i] = (byte)(px[si] + ((deep.Red - px[si]) * t));
                px[i + 1] = (byte)(px[si + 1] + ((deep.Green - px[si + 1]) * t));
                px[i + 2] = (byte)(px[si + 2] + ((deep.Blue - px[si + 2]) * t));
            }
        }

        using var canvas = new SKCanvas(bmp);
        for (var k = 0; k < 900; k++)
        {
            // The exponent gathers the glints near the horizon: a draw of 0.5 becomes 0.33. Closer
            // glints spread wider around the sun's column, get thicker and fade out.
            var depth = Math.Pow(rng.Next(), 1.6);
            var y = horizon + 4 + (float)(depth * (h - horizon - 4));
            var spread = 40 + (depth * 260);
            var x = sunX + (float)(rng.Gaussian() * spread);
            var len = (float)(6 + (depth * 60 * rng.Range(0.4, 1)));
            var a = (1 - depth) * 0.8 * rng.Range(0.3, 1);
            using var paint = Art.Stroke(Art.Alpha(Art.Hex("#ffe7b0"), a), (float)(1 + (depth * 3)));
            canvas.DrawLine(x - len, y, x + len, y, paint);
        }
        // Thin light ripples across the whole lake.
        for (var k = 0; k < 700; k++)
        {
            var depth = rng.Next();
            var y = horizon + 6 + (float)(depth * (h - horizon));
            var x = (float)rng.Range(0, w);
            var len = (float)(10 + (depth * 120));
            using var paint = Art.Stroke(Art.Alpha(Art.Hex("#f6b6a0"), 0.12 + (0.1 * rng.Next())), (float)(1 + (depth * 2)));
            canvas.DrawLine(x - len, y, x + len, y, paint);
        }
    }

    static void Shore(SKCanvas canvas, int w, int horizon, Rng rng)
    {
        var dark = Art.Hex("#141026");
        // Wooded points of land reaching in from both sides.
        using (var land = Art.Fill(dark))
        {
            using var left = Art.Polygon(new(0, horizon - 10), new(w * 0.22f, horizon - 2), new(w * 0.3f, horizon), new(0, horizon));
            canvas.DrawPath(left, land);
            using var right = Art.Polygon(new(w, horizon - 20), new(w * 0.8f, horizon - 4), new(w * 0.74f, horizon), new(w, horizon));
            canvas.DrawPath(right, land);
        }
        // Scatters trees between from and to. It shares the canvas, generator and dark colour of
        // the enclosing method.
        void Pines(float from, float to, float baseY, float size, int count)
        {
            for (var k = 0; k < count; k++)
            {
                var x = from + (float)(rng.Next() * (to - from));
                var edge = Math.Min(x - from, to - x) / (to - from);
                // Trees are lowest at the ends of the range: the last factor goes from 0.4 there
                // to 1.4 once a quarter of the way in. With size 190 heights run from about 46 to
                // 293 pixels.
                var th = size * (float)rng.Range(0.6, 1.1) * (0.4f + Math.Min(1, (float)edge * 4));
                // Each tree a slightly different shade, so the woods read as trees, not one blot.
                var tone = Art.Mix(dark, Art.Hex("#3a2852"), rng.Range(0, 0.8));
                Pine(canvas, x, baseY + (float)rng.Range(0, 4), th, tone);
            }
        }
        // Both ranges reach 20 pixels beyond the picture, so the woods are cut by its edge and do
        // not thin out before it.
        Pines(-20, w * 0.27f, horizon - 4, 190, 70);
        Pines(w * 0.76f, w + 20, horizon - 6, 230, 70);
    }

    static void Reeds(SKCanvas canvas, int w, int h, Rng rng)
    {
        var dark = Art.Hex("#141026");
        for (var k = 0; k < 160; k++)
        {
            // The first draw picks the left or right bank, which keeps the middle of the lake
            // open.
            var x = (float)(rng.Next() < 0.5 ? rng.Range(0, w * 0.2) : rng.Range(w * 0.82, w));
            var len = (float)rng.Range(60, 200);
            var bend = (float)rng.Range(-30, 30);
            using var b = new SKPathBuilder();
            b.MoveTo(x, h + 5);
            b.QuadTo(x + (bend * 0.3f), h - (len * 0.5f), x + bend, h - len);
            using var path = b.Detach();
            using var paint = Art.Stroke(dark, (float)rng.Range(2, 5));
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Builds five overlapping triangles and a trunk in one path and fills them in one go. baseY is
    /// the foot, and the topmost tip ends exactly height above it.
    /// </summary>
    public static void Pine(SKCanvas canvas, float x, float baseY, float height, SKColor color)
    {
        var tiers = 5;
        using var paint = Art.Fill(color);
        using var b = new SKPathBuilder();
        for (var t = 0; t < tiers; t++)
        {
            // Tips climb from 0.44 to 1.0 of the height and lower edges from 0.06 to 0.684, while
            // half the width shrinks from 0.22 to 0.088. A tier starts below the tip of the one
            // beneath it, so no sky shows between them.
            var top = baseY - (height * (0.3f + (0.7f * (t + 1) / tiers)));
            var bottom = baseY - (height * (0.06f + (0.78f * t / tiers)));
            var half = height * 0.22f * (1 - (t / (float)tiers * 0.75f));
            b.MoveTo(x, top);
            b.LineTo(x + half, bottom);
            b.LineTo(x - half, bottom);
            b.Close();
        }
        b.AddRect(new SKRect(x - (height * 0.025f), baseY - (height * 0.3f), x + (height * 0.025f), baseY));
        using var path = b.Detach();
        canvas.DrawPath(path, paint);
    }

    static void Birds(SKCanvas canvas, Rng rng, float sunX, float sunY)
    {
        using var paint = Art.Stroke(Art.Hex("#2a1a3a"), 3);
        for (var k = 0; k < 9; k++)
        {
            // Keeps the flock 80 to 500 pixels left of the sun and 130 to 330 above it, clear of
            // the disc.
            var x = sunX - 500 + (float)rng.Range(0, 420);
            var y = sunY - 330 + (float)rng.Range(0, 200);
            var s = (float)rng.Range(10, 22);
            using var b = new SKPathBuilder();
            b.MoveTo(x - s, y - (s * 0.3f));
            b.QuadTo(x - (s * 0.5f), y - (s * 0.6f), x, y);
            b.QuadTo(x + (s * 0.5f), y - (s * 0.6f), x + s, y - (s * 0.3f));
            using var path = b.Detach();
            canvas.DrawPath(path, paint);
        }
    }
}
