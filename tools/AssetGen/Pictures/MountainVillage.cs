/*
 * Paints an alpine valley from far to near: sky and clouds, two ranges, a pine slope, the meadow
 * floor, river, grass, houses and a fence, then grain over the finished bitmap. Paint fixes the
 * horizontal bands as fractions of the height, and the helpers repeat some of them, such as the
 * 0.58 where both meadow and river begin, so moving a band means changing several places. One
 * seeded generator runs through clouds, pines, river, meadow and houses in call order. Peaks seeds
 * its own, and Fence uses none.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>An alpine valley: snowy peaks, pine slopes, a river through a meadow and a village of bright houses.</summary>
static class MountainVillage
{
    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var rng = new Rng(71);
        var noise = new Noise(72);
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, h * 0.6f), (0f, Art.Hex("#4f8fd6")), (0.6f, Art.Hex("#a9d2f2")), (1f, Art.Hex("#e8f4fb")));
            for (var k = 0; k < 5; k++) Cloud(canvas, rng, (float)rng.Range(0, w), (float)rng.Range(h * 0.05, h * 0.2), (float)rng.Range(0.7, 1.3));

            // The farther range is higher and paler and must be drawn first. The last argument
            // varies the wave and the ribs between the two ranges.
            Peaks(canvas, noise, w, h * 0.2f, h * 0.42f, "#8aa4c8", "#5f7aa3", 250, 1);
            Peaks(canvas, new Noise(73), w, h * 0.28f, h * 0.5f, "#6d87a8", "#3f5878", 180, 2);

            // Pine slopes, then the meadow floor.
            using (var slope = Art.Ridge(new Noise(74), w, h, x => (h * 0.5) + (Math.Sin(x / 310.0) * 30), 120, 4, 4))
            using (var paint = Art.Fill(Art.Hex("#2f6a3e")))
                canvas.DrawPath(slope, paint);
            for (var k = 0; k < 420; k++)
            {
                var x = (float)rng.Range(-20, w + 20);
                // Repeats the base line given to the slope's ridge, so the trees follow it. The
                // offset of -10 to 70 spreads them from just above that line down the slope.
                var y = (float)((h * 0.5) + (Math.Sin(x / 310.0) * 30) + rng.Range(-10, 70));
                Pine(canvas, x, y, (float)rng.Range(40, 85), Art.Mix(Art.Hex("#173f27"), Art.Hex("#3f7d45"), rng.Next()));
            }
            // This opaque band starts at 0.58 of the height and covers the lower part of the slope
            // and any pine feet that reach into it.
            Art.VerticalGradient(canvas, new SKRect(0, h * 0.58f, w, h), (0f, Art.Hex("#78b653")), (1f, Art.Hex("#3f8a34")));
            River(canvas, rng, w, h);
            Meadow(canvas, rng, w, h);

            (float X, float Y)[] spots =
            [
                (0.12f, 0.63f), (0.22f, 0.61f), (0.31f, 0.64f), (0.62f, 0.62f), (0.71f, 0.6f), (0.8f, 0.63f), (0.9f, 0.61f),
                (0.16f, 0.72f), (0.28f, 0.76f), (0.66f, 0.74f), (0.78f, 0.79f), (0.9f, 0.73f), (0.06f, 0.84f), (0.86f, 0.9f),
            ];
            // Sorting by y lets nearer houses overlap farther ones and also decides which house
            // gets which random colours. The scale grows with y: 0.6 gives 0.6, and 0.9 gives 0.6
            // + 0.3 * 3.2 = 1.56.
            foreach (var (x, y) in spots.OrderBy(s => s.Y)) House(canvas, rng, w * x, h * y, 0.6f + ((y - 0.6f) * 3.2f));
            Fence(canvas, w, h);
        }
        Art.Grain(bmp, new Noise(75), 0.035, 2.2);
    }

    static void Cloud(SKCanvas canvas, Rng rng, float cx, float cy, float s)
    {
        using var paint = Art.Fill(Art.Alpha(SKColors.White, 0.85), 14 * s);
        // Eight ovals step 45 * s apart, from four steps left of the centre to three right of it,
        // with random heights and sizes.
        for (var i = 0; i < 8; i++)
            canvas.DrawOval(cx + ((i - 4) * 45 * s), cy + (float)(rng.Range(-14, 14) * s), (float)(rng.Range(45, 80) * s), (float)(rng.Range(22, 36) * s), paint);
    }

    /// <summary>A mountain range whose higher parts are snow: the gradient runs by height, with a sharp snow line.</summary>
    static void Peaks(SKCanvas canvas, Noise noise, int w, float top, float bottom, string rock, string shadow, double scale, int seed)
    {
        // The inner expression swings between 0 and 1, so the base line moves between bottom and
        // top before Art.Ridge adds its roughness. The seed changes both the wavelength and the
        // phase.
        using var path = Art.Ridge(noise, w, bottom + 200, x => bottom - ((bottom - top) * (0.5 + (0.5 * Math.Sin((x / (220.0 + (seed * 60))) + seed)))), scale, 6, 3);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, top - 40), new SKPoint(0, bottom + 60),
            [SKColors.White, Art.Hex("#eef3fa"), Art.Hex(rock), Art.Hex(shadow)], [0, 0.32f, 0.38f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawPath(path, paint);
        // Rock ribs down the faces, so the slopes show their relief.
        canvas.Save();
        // Ribs can start above the crest or run out of the face, so they are clipped to the range
        // until Restore.
        canvas.ClipPath(path, antialias: true);
        // A private generator keeps the rib count from affecting anything drawn later in Paint.
        var rng = new Rng((ulong)(700 + seed));
        for (var k = 0; k < 160; k++)
        {
            var x = (float)rng.Range(0, w);
            var y = (float)rng.Range(top, bottom);
            using var rib = Art.Stroke(Art.Alpha(Art.Hex(shadow), 0.22), (float)rng.Range(3, 9), SKStrokeCap.Round);
            canvas.DrawLine(x, y, x + (float)rng.Range(-40, 40), y + (float)rng.Range(60, 160), rib);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Draws a pine whose foot is at (x, y). The top of the highest tier is 1.21 sizes above the
    /// foot, so the tree is taller than its size value.
    /// </summary>
    static void Pine(SKCanvas canvas, float x, float y, float size, SKColor tone)
    {
        using var trunk = Art.Fill(Art.Hex("#4a3424"));
        canvas.DrawRect(x - (size * 0.05f), y - (size * 0.2f), size * 0.1f, size * 0.2f, trunk);
        using var fill = Art.Fill(tone);
        for (var t = 0; t < 3; t++)
        {
            // Each tier starts 0.28 of the size above the last but is 0.5 tall, so the tiers
            // overlap. The half widths are 0.38, 0.29 and 0.20 of the size.
            var ty = y - (size * 0.15f) - (t * size * 0.28f);
            var half = size * (0.38f - (t * 0.09f));
            using var tier = Art.Polygon(new(x - half, ty), new(x + half, ty), new(x, ty - (size * 0.5f)));
            canvas.DrawPath(tier, fill);
        }
    }

    static void River(SKCanvas canvas, Rng rng, int w, int h)
    {
        using var b = new SKPathBuilder();
        // The outline goes down the left bank and back up the right one. It widens from 0.03 of
        // the width at the far end to 0.22 at the near end, and it runs to 1.02 of the height so
        // that its closing edge lies outside the picture.
        b.MoveTo(w * 0.47f, h * 0.58f);
        b.CubicTo(w * 0.52f, h * 0.68f, w * 0.36f, h * 0.78f, w * 0.4f, h * 1.02f);
        b.LineTo(w * 0.62f, h * 1.02f);
        b.CubicTo(w * 0.56f, h * 0.8f, w * 0.6f, h * 0.68f, w * 0.5f, h * 0.58f);
        b.Close();
        using var river = b.Detach();
        Art.GradientFill(canvas, river, h * 0.58f, h, Art.Hex("#9fd4f0"), Art.Hex("#3b8fc4"));
        canvas.Save();
        canvas.ClipPath(river, antialias: true);
        for (var k = 0; k < 600; k++)
        {
            // One depth value sets position, length and thickness together, so ripples grow
            // towards the viewer.
            var t = rng.Next();
            var y = (h * 0.58f) + (float)(t * h * 0.44f);
            var x = (float)rng.Range(w * 0.35, w * 0.65);
            var len = (float)(4 + (t * 30));
            using var ripple = Art.Stroke(Art.Alpha(SKColors.White, 0.35 + (0.3 * rng.Next())), 1 + (float)(t * 2.5));
            canvas.DrawLine(x - len, y, x + len, y, ripple);
        }
        canvas.Restore();
        // Drawn after Restore, since the clip would cut off the outer half of this stroke.
        using var bank = Art.Stroke(Art.Hex("#c9b98a"), 10);
        canvas.DrawPath(river, bank);
    }

    static void Meadow(SKCanvas canvas, Rng rng, int w, int h)
    {
        for (var k = 0; k < 9000; k++)
        {
            // The power below 1 shifts blades towards the near end, where they are also longer: 3
            // pixels at t = 0 and 21 at t = 1.
            var t = Math.Pow(rng.Next(), 0.7);
            var y = (h * 0.6f) + (float)(t * h * 0.42f);
            var x = (float)rng.Range(0, w);
            var len = (float)(3 + (t * 18));
            using var blade = Art.Stroke(Art.Mix(Art.Hex("#2f7a2c"), Art.Hex("#a6d46a"), rng.Next()), 1 + (float)t);
            canvas.DrawLine(x, y, x + (float)rng.Range(-3, 3), y - len, blade);
        }
        string[] petals = ["#ffffff", "#ffe25a", "#ff8fb1", "#b48cff", "#ff6b4a"];
        for (var k = 0; k < 1800; k++)
        {
            var t = rng.Next();
            using var flower = Art.Fill(Art.Hex(petals[rng.Int(petals.Length)]));
            // The same t places and sizes the flower, from a radius of 1.5 far away to 6.5 in
            // front.
            canvas.DrawCircle((float)rng.Range(0, w), (h * 0.62f) + (float)(t * h * 0.4f), 1.5f + (float)(t * 5), flower);
        }
    }

    static readonly string[] Walls = ["#f7e9d0", "#f3c7a6", "#fbe38e", "#cfe3f2", "#f5b7b1", "#e8e1f5", "#d8ecc4"];
    static readonly string[] Roofs = ["#b2452f", "#7d3c28", "#3f5f8a", "#8a4b2f", "#5b3a29", "#c4612f"];

    /// <summary>
    /// Draws a house with x at the middle of its front wall and baseY at the ground line; s scales
    /// every measure. The front is 140 * s wide and 75 * s high. Later parts cover earlier ones, so
    /// roof, chimney, windows and door must follow the walls.
    /// </summary>
    static void House(SKCanvas canvas, Rng rng, float x, float baseY, float s)
    {
        float hw = 70 * s, hh = 75 * s;
        using var shade = Art.Fill(Art.Alpha(Art.Hex("#1e3d1c"), 0.3), 6 * s);
        canvas.DrawOval(x + (8 * s), baseY + (4 * s), hw * 1.2f, 10 * s, shade);
        var wall = Art.Hex(Walls[rng.Int(Walls.Length)]);
        using (var front = Art.Fill(wall))
            canvas.DrawRect(x - hw, baseY - hh, hw * 2, hh, front);
        using (var side = Art.Fill(Art.Mix(wall, Art.Hex("#4d3b2a"), 0.3)))
        using (var sidePath = Art.Polygon(new(x + hw, baseY), new(x + hw + (30 * s), baseY - (12 * s)), new(x + hw + (30 * s), baseY - hh - (10 * s)), new(x + hw, baseY - hh)))
            canvas.DrawPath(sidePath, side);
        var roof = Art.Hex(Roofs[rng.Int(Roofs.Length)]);
        using (var roofPaint = Art.Fill(roof))
        using (var roofPath = Art.Polygon(new(x - hw - (12 * s), baseY - hh), new(x + hw + (40 * s), baseY - hh - (10 * s)), new(x + (14 * s), baseY - hh - (70 * s)), new(x - (8 * s), baseY - hh - (62 * s))))
            canvas.DrawPath(roofPath, roofPaint);
        using (var tiles = Art.Stroke(Art.Mix(roof, SKColors.Black, 0.3), 1.5f * s))
            for (var r = 1; r < 4; r++)
                canvas.DrawLine(x - hw - (12 * s) + (r * 6 * s), baseY - hh - (r * 16 * s), x + hw + (40 * s) - (r * 8 * s), baseY - hh - (10 * s) - (r * 15 * s), tiles);
        using (var chimney = Art.Fill(Art.Hex("#8c8c8c")))
            canvas.DrawRect(x + (30 * s), baseY - hh - (70 * s), 12 * s, 30 * s, chimney);
        using var glass = Art.Fill(Art.Hex(rng.Next() < 0.5 ? "#fff3b0" : "#9fd0ef"));
        using var frame = Art.Stroke(Art.Hex("#ffffff"), 2 * s);
        for (var i = 0; i < 2; i++)
        {
            // The left edges of the windows are at -0.7 and +0.25 of the half width; at s = 1 that
            // is 49 left and 17.5 right of x.
            var wx = x - (hw * 0.7f) + (i * hw * 0.95f);
            canvas.DrawRect(wx, baseY - (hh * 0.78f), 24 * s, 22 * s, glass);
            canvas.DrawRect(wx, baseY - (hh * 0.78f), 24 * s, 22 * s, frame);
        }
        using var door = Art.Fill(Art.Hex("#6b4226"));
        canvas.DrawRect(x + (hw * 0.35f), baseY - (hh * 0.5f), 20 * s, hh * 0.5f, door);
        using var flowers = Art.Fill(Art.Hex(rng.Next() < 0.5 ? "#e63946" : "#ff9f1c"));
        // The six blooms start at the left edge of the first window, at half the wall height,
        // close to its lower edge.
        for (var i = 0; i < 6; i++) canvas.DrawCircle(x - (hw * 0.7f) + (i * 7 * s), baseY - (hh * 0.5f), 3.5f * s, flowers);
    }

    static void Fence(SKCanvas canvas, int w, int h)
    {
        using var wood = Art.Stroke(Art.Hex("#7a5a3a"), 7, SKStrokeCap.Butt);
        float y0 = h * 0.95f;
        // Posts stand 46 pixels apart from just outside the left edge to 0.3 of the width. The
        // ground rises by 80 pixels per full width, so at 0.3 it is 24 higher. The rails below use
        // the same slope and must change with it.
        for (var x = -10f; x < w * 0.3f; x += 46)
            canvas.DrawLine(x, y0 - ((x / w) * 80), x, y0 - ((x / w) * 80) - 70, wood);
        using var rail = Art.Stroke(Art.Hex("#8b6a45"), 6);
        canvas.DrawLine(-10, y0 - 50, w * 0.3f, y0 - 50 - (0.3f * 80), rail);
        canvas.DrawLine(-10, y0 - 22, w * 0.3f, y0 - 22 - (0.3f * 80), rail);
    }
}
