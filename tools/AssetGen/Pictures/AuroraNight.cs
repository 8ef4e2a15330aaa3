/*
 * Paints a night scene into the caller's bitmap from back to front. Paint alternates between
 * passes that draw shapes through a short-lived SKCanvas and passes that change the pixel bytes
 * directly, all on the same bitmap. Reflect copies what already stands above the horizon, so sky,
 * aurora and peaks must come before it, while the shore with its pines and cabin comes after it
 * and is not mirrored. One Rng runs through Stars and then ForeShore, so an extra draw in Stars
 * also moves the drifts and pines, whereas the noise fields have seeds of their own.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>A starry winter night: aurora curtains over snowy peaks, a still lake, a lit cabin among pines.</summary>
static class AuroraNight
{
    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        // The sky passes stop just above this row and the lake starts on it, so the passes must
        // share one value.
        var horizon = (int)(h * 0.66);
        var rng = new Rng(3);
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, horizon + 2),
                (0f, Art.Hex("#030816")), (0.45f, Art.Hex("#0a1a38")), (0.85f, Art.Hex("#153a5c")), (1f, Art.Hex("#21506e")));
        }
        MilkyWay(bmp, new Noise(31), horizon);
        using (var canvas = new SKCanvas(bmp))
        {
            Stars(canvas, rng, w, horizon);
        }
        // This adds light to the bytes already there, so stars shine through the curtains; the
        // peaks drawn next cover whatever lies behind them.
        Aurora(bmp, new Noise(32), horizon);

        using (var canvas = new SKCanvas(bmp))
        {
            Peaks(canvas, w, h, horizon);
        }
        Reflect(bmp, horizon, new Noise(33));
        using (var canvas = new SKCanvas(bmp))
        {
            ForeShore(canvas, rng, w, h);
        }
        Art.Grain(bmp, new Noise(34), 0.04, 2);
    }

    /// <summary>
    /// Adds light straight to the bytes, relying on four bytes per pixel, red, green and blue first
    /// in that order, and rows packed without padding. The fourth byte is left as it is.
    /// </summary>
    static void MilkyWay(SKBitmap bmp, Noise noise, int horizon)
    {
        var px = bmp.GetPixelSpan();
        var w = bmp.Width;
        for (var y = 0; y < horizon; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // A diagonal band with dusty lanes through it.
                var d = ((x * 0.45) - y + 200) / 260.0;
                // The band is centred where y = 0.45x + 200 and falls off as a bell curve: 260
                // rows from the centre it is exp(-1), about 0.37. These are pixel distances, so
                // the band does not widen with the bitmap.
                var band = Math.Exp(-d * d);
                var dust = Math.Clamp(0.5 + noise.Fbm(x / 240.0, y / 240.0, 6), 0, 1);
                var a = band * dust * 0.32;
                var i = ((y * w) + x) * 4;
                // With band and dust both at 1, a is 0.32, which adds 48 to red and green and
                // about 61 to blue. Min keeps the sum within a byte before the cast.
                px[i] = (byte)Math.Min(255, px[i] + (a * 150));
                px[i + 1] = (byte)Math.Min(255, px[i + 1] + (a * 150));
                px[i + 2] = (byte)Math.Min(255, px[i + 2] + (a * 190));
            }
        }
    }

    static void Stars(SKCanvas canvas, Rng rng, int w, int horizon)
    {
        for (var k = 0; k < 5000; k++)
        {
            var x = (float)rng.Range(0, w);
            // The power above 1 pulls values toward 0 and so crowds stars near the top: a draw of
            // 0.5 lands at about 0.41 of the way down.
            var y = (float)(Math.Pow(rng.Next(), 1.3) * horizon);
            var big = rng.Next();
            var r = (float)(big < 0.988 ? rng.Range(0.5, 1.7) : rng.Range(2, 3.2));
            var tint = rng.Next() switch { < 0.2 => "#ffd9b0", < 0.45 => "#bcd4ff", _ => "#ffffff" };
            // Stars dim toward the horizon, from full strength at the top to 0.4 at the bottom of
            // the sky.
            var fade = 1 - (y / horizon * 0.6);
            using var paint = Art.Fill(Art.Alpha(Art.Hex(tint), fade * rng.Range(0.4, 1)));
            canvas.DrawCircle(x, y, r, paint);
            // Small stars end at radius 1.7 and large ones start at 2, so this picks out the large
            // ones for a halo and a cross of rays.
            if (r > 2)
            {
                Art.Glow(canvas, x, y, r * 5, Art.Alpha(Art.Hex(tint), 0.3), Art.Alpha(Art.Hex(tint), 0));
                using var flare = Art.Stroke(Art.Alpha(Art.Hex(tint), 0.4), 1);
                canvas.DrawLine(x - (r * 5), y, x + (r * 5), y, flare);
                canvas.DrawLine(x, y - (r * 5), x, y + (r * 5), flare);
            }
        }
    }

    /// <summary>Curtains of light: bright green at their lower hem fading up into violet, streaked by rays.</summary>
    static void Aurora(SKBitmap bmp, Noise noise, int horizon)
    {
        var px = bmp.GetPixelSpan();
        var w = bmp.Width;
        (double Base, double Height, double Wave, double Strength)[] curtains =
        [
            (0.42, 0.3, 0.0, 1.0), (0.3, 0.22, 2.1, 0.7), (0.52, 0.18, 4.4, 0.55),
        ];
        var green = (R: 70.0, G: 255.0, B: 160.0);
        var violet = (R: 170.0, G: 80.0, B: 255.0);
        for (var c = 0; c < curtains.Length; c++)
        {
            // Base and Height are fractions of the horizon row, wave is the phase of the sine that
            // bends the hem, and strength scales the brightness.
            var (baseY, height, wave, strength) = curtains[c];
            for (var x = 0; x < w; x++)
            {
                var u = x / (double)w;
                // The c offsets in the noise calls read a separate stretch of noise for each
                // curtain, so the curtains do not share folds.
                var hem = horizon * (baseY + (0.08 * Math.Sin((u * 5.5) + wave)) + (0.05 * noise.At(u * 4, c * 7.3)));
                var top = hem - (horizon * height * (0.7 + (0.5 * (noise.At(u * 3, (c * 3.1) + 40) + 1) / 2)));
                // The noise runs fast across x and does not depend on y, so a whole column shares
                // one brightness and shows as a vertical ray.
                var rays = Math.Pow(Math.Clamp(0.55 + (0.6 * noise.Fbm(u * 60, c * 11.0, 3)), 0, 1), 1.5);
                // A slow variation that opens gaps along the curtain: it reaches 0 where the noise
                // is -0.4 or lower.
                var along = Math.Clamp(0.4 + noise.At(u * 2.2, (c * 5.0) + 80), 0, 1);
                var glow = strength * rays * along;
                if (glow <= 0.01)
                {
                    continue;
                }
                // The loop runs 30 rows past the hem, where the glow below it has decayed to
                // exp(-30 / 8), about 0.02, so no hard edge shows.
                for (var y = Math.Max(0, (int)Math.Ceiling(top)); y < Math.Min(horizon, (int)hem + 30); y++)
                {
                    double a, t;
                    if (y < hem)
                    {
                        t = Math.Clamp((hem - y) / (hem - top), 0, 1); // 0 at the hem, 1 at the top
                        // This is 1 at the hem, as is the other branch, so the two meet without a
                        // seam. Halfway up, at t = 0.5, it has dropped to about 0.24.
                        a = Math.Pow(1 - t, 0.7) * (0.35 + (0.65 * Math.Exp(-t * 6)));
                    }
                    else
                    {
                        t = 0;
                        a = Math.Exp(-(y - hem) / 8.0);
                    }
                    a *= glow * 1.25;
                    // Full violet is reached at t of about 0.77, before the top. At t = 0.5 mix is
                    // 0.65, giving roughly (135, 141, 222).
                    var mix = Math.Clamp(t * 1.3, 0, 1);
                    var i = ((y * w) + x) * 4;
                    px[i] = (byte)Math.Min(255, px[i] + (a * (green.R + ((violet.R - green.R) * mix))));
                    px[i + 1] = (byte)Math.Min(255, px[i + 1] + (a * (green.G + ((violet.G - green.G) * mix))));
                    px[i + 2] = (byte)Math.Min(255, px[i + 2] + (a * (green.B + ((violet.B - green.B) * mix))));
                }
            }
        }
    }

    /// <summary>
    /// Draws the far range and then the nearer, darker one over it; the order of the array is the
    /// paint order.
    /// </summary>
    static void Peaks(SKCanvas canvas, int w, int h, int horizon)
    {
        (string Rock, string Snow, double Top, ulong Seed)[] ranges = [("#1b2f4f", "#9fb7d6", 0.43, 35), ("#10213a", "#7d98bd", 0.52, 36)];
        foreach (var (rock, snow, top, seed) in ranges)
        {
            var n = new Noise(seed);
            // Returns the crest as a row, so smaller means higher. Taking Abs folds the noise at
            // zero, which puts sharp creases at the lowest points of the crest. The last term
            // lowers the whole range by a quarter of its distance to the horizon.
            double Height(double x) => (h * top) + ((1 - Math.Abs(n.Fbm(x / 700, 1.7, 2))) * h * 0.09) + ((horizon - (h * top)) * 0.25);
            using var ridge = Art.Ridge(n, w, horizon + 1, Height, 260, 7, 3);
            using var paint = Art.Fill(Art.Hex(rock));
            canvas.DrawPath(ridge, paint);
            // Snow on the upper slopes: the same ridge, clipped to a band under the crest.
            canvas.Save();
            canvas.ClipPath(ridge, antialias: true);
            // A second outline lower than the crest by 45 rows, give or take noise times 35. It is
            // filled with rock over the snow, so what stays white is the strip between the two
            // outlines.
            using var cap = Art.Ridge(n, w, horizon + 1, x => Height(x) + 45 + (n.At(x / 60, 9) * 35), 260, 7, 3);
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, (float)(h * top)), new SKPoint(0, horizon),
                [Art.Hex(snow), Art.Alpha(Art.Hex(snow), 0.1)], [0, 1], SKShaderTileMode.Clamp);
            using var snowPaint = new SKPaint { Shader = shader, IsAntialias = true };
            canvas.DrawRect(new SKRect(0, 0, w, horizon), snowPaint);
            canvas.DrawPath(cap, paint);
            // Lifts the clip, which would otherwise confine the next range to this one's shape.
            canvas.Restore();
        }
    }

    /// <summary>
    /// Fills the lake by mirroring rows above the horizon. It can work in place because it reads
    /// rows above the horizon and writes from the horizon down, so it never reads its own output.
    /// </summary>
    static void Reflect(SKBitmap bmp, int horizon, Noise noise)
    {
        int w = bmp.Width, h = bmp.Height;
        var px = bmp.GetPixelSpan();
        var lakeBottom = (int)(h * 0.86);
        for (var y = horizon; y < lakeBottom; y++)
        {
            var depth = (y - horizon) / (double)(lakeBottom - horizon);
            // Row horizon takes row horizon - 1, the next takes horizon - 2, and so on up the
            // picture.
            var src = Math.Max(0, (2 * horizon) - y - 1);
            for (var x = 0; x < w; x++)
            {
                // Noise that changes quickly with y and slowly with x shifts short stretches
                // sideways, which reads as ripples. The reach grows from 1 times the noise at the
                // far shore to nearly 9 times at the near one; Clamp keeps the source inside the
                // row.
                var sx = Math.Clamp(x + (int)(noise.At(x / 70.0, y / 4.0) * (1 + (depth * 8))), 0, w - 1);
                var si = ((src * w) + sx) * 4;
                var i = ((y * w) + x) * 4;
                // The water darkens toward the viewer, from 0.62 of the mirrored brightness to
                // about 0.37, and the 8 added to blue tints even black areas.
                var k = 0.62 - (depth * 0.25);
                px[i] = (byte)(px[si] * k);
                px[i + 1] = (byte)(px[si + 1] * k);
                px[i + 2] = (byte)Math.Min(255, (px[si + 2] * k) + 8);
            }
        }
    }

    static void ForeShore(SKCanvas canvas, Rng rng, int w, int h)
    {
        var shoreY = h * 0.85f;
        var dark = Art.Hex("#060c18");
        using (var snow = Art.Fill(Art.Hex("#c6d6ea")))
        {
            using var bank = Art.Ridge(new Noise(37), w, h + 10, _ => shoreY + 20, 300, 4, 6);
            canvas.DrawPath(bank, snow);
        }
        Art.VerticalGradient(canvas, new SKRect(0, shoreY + 10, w, h),
            (0f, Art.Alpha(Art.Hex("#1b2f55"), 0.1)), (1f, Art.Alpha(Art.Hex("#0c1630"), 0.75)));

        // Drifts and sparkle so the snow is not one flat sheet.
        for (var k = 0; k < 40; k++)
        {
            using var drift = Art.Fill(Art.Alpha(Art.Hex(rng.Next() < 0.5 ? "#e8f0fa" : "#8fa6c6"), 0.25), 18);
            var y = (float)rng.Range(shoreY + 40, h);
            canvas.DrawOval((float)rng.Range(0, w), y, (float)rng.Range(80, 300), (float)rng.Range(10, 30), drift);
        }
        for (var k = 0; k < 900; k++)
        {
            using var glint = Art.Fill(Art.Alpha(Art.Hex("#ffffff"), rng.Range(0.3, 0.9)));
            canvas.DrawCircle((float)rng.Range(0, w), (float)rng.Range(shoreY + 30, h), (float)rng.Range(0.6, 1.8), glint);
        }

        // Pines stand back from the cabin's clearing and grow taller toward the edges.
        var pines = new List<(float X, float Size, float Y)>();
        for (var k = 0; k < 110; k++)
        {
            var x = (float)rng.Range(-30, w + 30);
            // 0 in the middle of the picture and 1 at either side, slightly more for pines rooted
            // outside it.
            var edge = Math.Abs((x / w) - 0.5f) * 2;
            // About a quarter of the candidates survive mid-picture, and from edge = 0.75 outward
            // the random test rejects none. Inside the clearing the first test ends the condition,
            // so no second random number is drawn there.
            if (Math.Abs(x - (w * 0.55)) < 220 || rng.Next() > 0.25 + edge)
            {
                continue;
            }
            pines.Add((x, (float)rng.Range(90, 200) * (0.7f + edge), shoreY + (float)rng.Range(10, 50)));
        }
        // Pines with a lower foot stand nearer and must be painted later to overlap those behind.
        foreach (var (x, size, y) in pines.OrderBy(p => p.Y))
        {
            SunsetLake.Pine(canvas, x, y, size, dark);
        }
        Cabin(canvas, w * 0.55f, shoreY + 45);
    }

    /// <summary>
    /// Builds the cabin around x as its middle and baseY as its ground line, in fixed pixels, so it
    /// does not scale with the bitmap. Later shapes cover earlier ones.
    /// </summary>
    static void Cabin(SKCanvas canvas, float x, float baseY)
    {
        using var wall = Art.Fill(Art.Hex("#3a2a22"));
        using var roof = Art.Fill(Art.Hex("#dfe9f5"));
        using var eave = Art.Fill(Art.Hex("#1d1412"));
        canvas.DrawRect(x - 90, baseY - 110, 180, 110, wall);
        using var roofPath = Art.Polygon(new(x - 120, baseY - 100), new(x, baseY - 190), new(x + 120, baseY - 100));
        canvas.DrawPath(roofPath, eave);
        // A bent strip along both slopes: the last three points run back beneath the first three,
        // leaving the dark gable visible under the snow.
        using var snowPath = Art.Polygon(new(x - 125, baseY - 108), new(x, baseY - 200), new(x + 125, baseY - 108), new(x + 110, baseY - 100), new(x, baseY - 180), new(x - 110, baseY - 100));
        canvas.DrawPath(snowPath, roof);
        canvas.DrawRect(x + 45, baseY - 215, 24, 60, eave);
        // The halo goes down before the window so that the pane stays crisp on top of it.
        Art.Glow(canvas, x - 35, baseY - 55, 130, Art.Alpha(Art.Hex("#ffb347"), 0.35), Art.Alpha(Art.Hex("#ffb347"), 0));
        using var window = Art.Fill(Art.Hex("#ffd27a"));
        canvas.DrawRect(x - 60, baseY - 80, 50, 40, window);
        canvas.DrawRect(x + 20, baseY - 80, 40, 80, eave);
        using var bars = Art.Stroke(Art.Hex("#3a2a22"), 4);
        canvas.DrawLine(x - 35, baseY - 80, x - 35, baseY - 40, bars);
        canvas.DrawLine(x - 60, baseY - 60, x - 10, baseY - 60, bars);
        using var smoke = Art.Fill(Art.Alpha(Art.Hex("#9fb0c8"), 0.18), 12);
        for (var i = 0; i < 6; i++)
        {
            // Puffs start above the middle of the chimney, at x + 57, and the squared term bends
            // the plume: the last one sits 120 pixels further right, 190 higher and has radius 44.
            canvas.DrawCircle(x + 57 + (i * 14) + (i * i * 2), baseY - 235 - (i * 38), 14 + (i * 6), smoke);
        }
    }
}
