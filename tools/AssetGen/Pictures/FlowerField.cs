/*
 * Builds the picture in three passes over one bitmap: a first canvas for sky, hills and trees,
 * then Meadow, which blends grass straight into the pixel bytes, then a second canvas for flowers
 * and butterflies, with grain added last. Each pass relies on the one before being finished,
 * because later layers cover or blend with what is already there. Clouds, trees, flowers and
 * butterflies share one seeded generator, so an extra draw in one changes those after it. Meadow
 * has its own generator, and its blade count can change without moving any flower.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>A summer meadow full of stylised flowers under a bright sky with rolling hills.</summary>
static class FlowerField
{
    static readonly string[] Petals =
    [
        "#e63946", "#f4a261", "#ffd23f", "#ff70a6", "#b56cf0", "#ffffff", "#4d9de0", "#ff8c42", "#f15bb5", "#fee440",
    ];

    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var horizon = h * 0.42f;
        var rng = new Rng(2);
        using (var canvas = new SKCanvas(bmp))
        {
            // The sky runs 40 pixels past the horizon, while the first hill's base line is higher,
            // at 0.38 of the height, so hills and meadow are painted over its lower end.
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, horizon + 40),
                (0f, Art.Hex("#3a8ee6")), (0.6f, Art.Hex("#8cc8f5")), (1f, Art.Hex("#e2f3ff")));
            Art.Glow(canvas, w * 0.15f, h * 0.1f, 500, Art.Alpha(Art.Hex("#fffbe0"), 0.7), Art.Alpha(Art.Hex("#fffbe0"), 0));
            using (var sun = Art.Fill(Art.Hex("#fffdf0")))
            {
                canvas.DrawCircle(w * 0.15f, h * 0.1f, 60, sun);
            }
            for (var k = 0; k < 7; k++)
            {
                Cloud(canvas, rng, (float)rng.Range(0, w), (float)rng.Range(h * 0.05, h * 0.28), (float)rng.Range(0.6, 1.3));
            }

            (string Color, float Base, double Scale, ulong Seed)[] hills =
            [
                ("#8fb8a8", 0.38f, 500, 21), ("#6fa66b", 0.43f, 420, 22), ("#4f9a4a", 0.5f, 380, 23),
            ];
            foreach (var (color, baseY, scale, seed) in hills)
            {
                var n = new Noise(seed);
                using var ridge = Art.Ridge(n, w, h + 10, x => (h * baseY) + (Math.Sin((x / w * 5) + seed) * 30), scale, 4);
                using var shader = SKShader.CreateLinearGradient(new SKPoint(0, h * baseY - 80), new SKPoint(0, h * baseY + 200),
                    [Art.Mix(Art.Hex(color), Art.Hex("#e9f5d0"), 0.25), Art.Hex(color)], [0, 1], SKShaderTileMode.Clamp);
                using var paint = new SKPaint { Shader = shader, IsAntialias = true };
                canvas.DrawPath(ridge, paint);
                // Round trees along the crest, smaller on the far hills.
                var size = baseY switch { < 0.4f => 10f, < 0.45f => 16f, _ => 0f };
                if (size > 0)
                {
                    for (var k = 0; k < 26; k++)
                    {
                        var x = (float)rng.Range(0, w);
                        // The base and sine terms repeat the lambda passed to Art.Ridge, and the
                        // noise term uses the same noise and scale, so that trees follow the
                        // crest. A change to the hill's shape must be made in both places. Adding
                        // the size sets the foot slightly lower.
                        var y = (float)((h * baseY) + (Math.Sin((x / w * 5) + seed) * 30) + (n.Fbm(x / scale, 0.5, 4) * scale * 0.35)) + size;
                        using var trunk = Art.Fill(Art.Hex("#5b4636"));
                        canvas.DrawRect(x - (size * 0.12f), y - size, size * 0.24f, size, trunk);
                        using var crown = Art.Fill(Art.Mix(Art.Hex(color), Art.Hex("#1f4d2b"), 0.45));
                        canvas.DrawCircle(x, y - (size * 1.3f), size * (float)rng.Range(0.8, 1.2), crown);
                    }
                }
            }
        }

        // Runs between the two canvases because it works on raw pixels. Its start at half the
        // height matches the base line of the nearest hill.
        Meadow(bmp, (int)(h * 0.5), new Noise(24));

        using (var canvas = new SKCanvas(bmp))
        {
            // Far to near, so nearer flowers overlap the ones behind.
            var flowers = new List<(float X, float Y, float Size)>();
            for (var k = 0; k < 2600; k++)
            {
                // t is the depth, 0 far and 1 near, and the power below 1 moves flowers towards
                // the viewer. Size grows faster than t: at t = 0.5 it is about 14 to 21, at t = 1
                // about 49 to 81. Roots reach 1.06 of the height, so the nearest stand below the
                // bottom edge.
                var t = Math.Pow(rng.Next(), 0.8);
                var y = (float)((h * 0.5) + (t * h * 0.56));
                var size = (float)(4 + (Math.Pow(t, 2.2) * 64 * rng.Range(0.7, 1.2)));
                flowers.Add(((float)rng.Range(-40, w + 40), y, size));
            }
            // All positions are fixed before any flower is drawn; Flower then takes its colours
            // and petals from the generator in this sorted order.
            foreach (var (x, y, size) in flowers.OrderBy(f => f.Y))
            {
                Flower(canvas, rng, x, y, size);
            }
            Butterflies(canvas, rng, w, h);
        }
        Art.Grain(bmp, new Noise(25), 0.03, 2.5);
    }

    /// <summary>
    /// Builds a cloud from nine overlapping puffs, 45 * scale apart with some jitter. The base
    /// radius is 70 in the middle (i = 4) and falls to 30 at both ends, before scaling.
    /// </summary>
    static void Cloud(SKCanvas canvas, Rng rng, float cx, float cy, float scale)
    {
        using var shade = Art.Fill(Art.Alpha(Art.Hex("#c9dcef"), 0.9), 14 * scale);
        using var body = Art.Fill(Art.Alpha(Art.Hex("#ffffff"), 0.95), 10 * scale);
        var puffs = new List<(float X, float Y, float R)>();
        for (var i = 0; i < 9; i++)
        {
            var x = cx + ((i - 4) * 45 * scale) + (float)(rng.Gaussian() * 12 * scale);
            var r = (float)((70 - (Math.Abs(i - 4) * 10)) * scale * rng.Range(0.8, 1.2));
            // Lifting the centre by 0.45 of the radius makes big puffs rise higher while their
            // undersides stay closer to a common line.
            puffs.Add((x, cy - (r * 0.45f), r));
        }
        // All shades go down before any white body; in a single loop, a puff's shade would darken
        // the body of its neighbour.
        foreach (var (x, y, r) in puffs)
        {
            canvas.DrawCircle(x, y + (r * 0.25f), r, shade);
        }
        foreach (var (x, y, r) in puffs)
        {
            canvas.DrawCircle(x - (r * 0.1f), y - (r * 0.05f), r * 0.85f, body);
        }
    }

    /// <summary>Grass: a green gradient broken up by noise, then thousands of blades.</summary>
    static void Meadow(SKBitmap bmp, int top, Noise noise)
    {
        int w = bmp.Width, h = bmp.Height;
        // The index arithmetic below needs four bytes per pixel with red first and no padding
        // between rows. Another layout would swap colours or shift rows. The fourth byte, alpha,
        // is left as it is.
        var px = bmp.GetPixelSpan();
        var light = Art.Hex("#9ccc4a");
        var dark = Art.Hex("#2f7a2a");
        for (var y = top; y < h; y++)
        {
            var t = (y - top) / (double)(h - top);
            for (var x = 0; x < w; x++)
            {
                var n = noise.Fbm(x / 260.0, y / 90.0, 5);
                // The share of dark green rises from 0.3 at the top to nearly 0.7 at the bottom,
                // and the noise then moves it in patches.
                var c = Art.Mix(light, dark, 0.3 + (t * 0.4) + (n * 0.5));
                var i = ((y * w) + x) * 4;
                // Blend the top edge into the hill behind it.
                var a = Math.Clamp((y - top) / 40.0, 0, 1);
                // The fade is 0 on the first row and 1 from the 40th row down. With a = 0.25, an
                // old value of 200 and a grass value of 100 give 175. The result lies between the
                // two values, so it fits a byte.
                px[i] = (byte)(px[i] + ((c.Red - px[i]) * a));
                px[i + 1] = (byte)(px[i + 1] + ((c.Green - px[i + 1]) * a));
                px[i + 2] = (byte)(px[i + 2] + ((c.Blue - px[i + 2]) * a));
            }
        }
        using var canvas = new SKCanvas(bmp);
        var rng = new Rng(26);
        for (var k = 0; k < 14000; k++)
        {
            var t = Math.Pow(rng.Next(), 0.9);
            // Roots may lie up to 40 pixels below the picture, so blade tips also grow in from the
            // bottom edge.
            var y = (float)(top + (t * (h - top + 40)));
            var x = (float)rng.Range(0, w);
            // Squaring t keeps distant blades near 4 pixels, while the nearest reach up to 88.
            var len = (float)(4 + (t * t * 70 * rng.Range(0.5, 1.2)));
            var lean = (float)(rng.Gaussian() * len * 0.4);
            var c = Art.Mix(Art.Hex("#c4e36b"), Art.Hex("#1f5e22"), rng.Next());
            using var b = new SKPathBuilder();
            b.MoveTo(x, y);
            b.QuadTo(x + (lean * 0.2f), y - (len * 0.6f), x + lean, y - len);
            using var path = b.Detach();
            using var paint = Art.Stroke(Art.Alpha(c, 0.8), 1 + (float)(t * 2.5));
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Takes the root of the stem as (x, y) and places the head 2.2 sizes above it and 0.15 to the
    /// right. Heads smaller than 8 become a plain dot and return early, having used only one random
    /// number.
    /// </summary>
    static void Flower(SKCanvas canvas, Rng rng, float x, float y, float size)
    {
        var color = Art.Hex(Petals[rng.Int(Petals.Length)]);
        var stemTop = y - (size * 2.2f);
        if (size > 8)
        {
            using var stem = Art.Stroke(Art.Hex("#2e6b2a"), Math.Max(1.5f, size * 0.09f));
            canvas.DrawLine(x, y, x + (size * 0.15f), stemTop, stem);
            using var leaf = Art.Fill(Art.Hex("#3f8a34"));
            canvas.Save();
            canvas.Translate(x + (size * 0.07f), y - (size * 0.9f));
            // A negative angle turns counter-clockwise on the canvas, so the leaf, drawn to the
            // right of the pivot, points up and outwards.
            canvas.RotateDegrees((float)rng.Range(-60, -20));
            canvas.DrawOval(size * 0.35f, 0, size * 0.38f, size * 0.12f, leaf);
            canvas.Restore();
        }
        var cx = x + (size * 0.15f);
        var cy = stemTop;
        if (size < 8)
        {
            using var dot = Art.Fill(color);
            canvas.DrawCircle(cx, cy, size * 0.5f, dot);
            return;
        }
        // Int excludes its upper bound, as its use for indexing Petals shows, so a flower has 5 to
        // 8 petals.
        var petals = 5 + rng.Int(4);
        var turn = (float)rng.Range(0, 360);
        var tilt = (float)rng.Range(0.55, 0.85); // seen a little from above
        canvas.Save();
        canvas.Translate(cx, cy);
        // Set before the petals are rotated, so the head is flattened as a whole and not petal by
        // petal.
        canvas.Scale(1, tilt);
        using var petal = Art.Fill(color);
        using var edge = Art.Stroke(Art.Mix(color, Art.Hex("#5a1a3a"), 0.35), Math.Max(1, size * 0.04f));
        using var inner = Art.Fill(Art.Mix(color, Art.Hex("#ffffff"), 0.35));
        for (var p = 0; p < petals; p++)
        {
            canvas.Save();
            canvas.RotateDegrees(turn + (p * 360f / petals));
            var rect = new SKRect(size * 0.1f, -size * 0.22f, size * 0.95f, size * 0.22f);
            canvas.DrawOval(rect, petal);
            canvas.DrawOval(rect, edge);
            canvas.DrawOval(new SKRect(size * 0.2f, -size * 0.07f, size * 0.7f, size * 0.07f), inner);
            canvas.Restore();
        }
        using var heart = Art.Fill(Art.Hex(rng.Next() < 0.6 ? "#f6b81c" : "#6b3a1e"));
        canvas.DrawCircle(0, 0, size * 0.24f, heart);
        using var seeds = Art.Fill(Art.Alpha(Art.Hex("#7a4a12"), 0.6));
        for (var s = 0; s < 6; s++)
        {
            // Six steps of PI / 3 close the ring of seeds.
            var a = s * Math.PI / 3;
            canvas.DrawCircle((float)Math.Cos(a) * size * 0.12f, (float)Math.Sin(a) * size * 0.12f, size * 0.035f, seeds);
        }
        canvas.Restore();
    }

    static void Butterflies(SKCanvas canvas, Rng rng, int w, int h)
    {
        for (var k = 0; k < 6; k++)
        {
            var x = (float)rng.Range(w * 0.1, w * 0.9);
            var y = (float)rng.Range(h * 0.5, h * 0.8);
            var s = (float)rng.Range(14, 26);
            var c = Art.Hex(k % 2 == 0 ? "#ff9f1c" : "#5e60ce");
            canvas.Save();
            // With the origin at the body, each wing is a pair of ovals mirrored by the sign of x,
            // and the rotation tilts the whole insect.
            canvas.Translate(x, y);
            canvas.RotateDegrees((float)rng.Range(-25, 25));
            using var wing = Art.Fill(c);
            using var spot = Art.Fill(Art.Hex("#fff3d6"));
            canvas.DrawOval(-s * 0.6f, -s * 0.4f, s * 0.6f, s * 0.5f, wing);
            canvas.DrawOval(s * 0.6f, -s * 0.4f, s * 0.6f, s * 0.5f, wing);
            canvas.DrawOval(-s * 0.45f, s * 0.35f, s * 0.4f, s * 0.3f, wing);
            canvas.DrawOval(s * 0.45f, s * 0.35f, s * 0.4f, s * 0.3f, wing);
            canvas.DrawCircle(-s * 0.7f, -s * 0.5f, s * 0.12f, spot);
            canvas.DrawCircle(s * 0.7f, -s * 0.5f, s * 0.12f, spot);
            using var body = Art.Stroke(Art.Hex("#2b2118"), s * 0.14f);
            canvas.DrawLine(0, -s * 0.6f, 0, s * 0.6f, body);
            canvas.Restore();
        }
    }
}
