/*
 * Paints the scene from back to front on the caller's bitmap: water, light, a far ridge with hazy
 * fish, sand, plants and corals, near fish, bubbles, and last a grain over the finished pixels.
 * Each layer covers the earlier ones, so the order of calls in Paint sets the depth. One generator
 * with a fixed seed is handed to every helper, which makes its sequence shared state: a helper
 * that takes one number more or less shifts the values of everything drawn later. The ridges and
 * the grain use separately seeded noise and stay out of that sequence.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>A sunlit reef: rays through blue water, branching and brain corals, sea fans, weed and schools of bright fish.</summary>
static class CoralReef
{
    static readonly string[] Corals = ["#ff6f91", "#ff9671", "#ffc75f", "#c34a93", "#845ec2", "#f9f871", "#ff5e5e", "#ffa3c4"];

    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var rng = new Rng(91);
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, h), (0f, Art.Hex("#7fe0f5")), (0.45f, Art.Hex("#1f9bcf")), (1f, Art.Hex("#0a3f73")));
            Rays(canvas, rng, w, h);
            // The lambda gives the base line of the far ridge: 0.66 of the height, swinging 40
            // pixels up and down.
            using (var far = Art.Ridge(new Noise(92), w, h, x => (h * 0.66) + (Math.Sin(x / 260.0) * 40), 140, 4, 4))
            using (var farPaint = Art.Fill(Art.Hex("#2a6f8f")))
                canvas.DrawPath(far, farPaint);
            // Small scale and a haze of 0.55 make these fish look distant. They come before the
            // sand and corals, which can therefore cover them. The arguments are evaluated left to
            // right, so x, y and scale are taken from the generator before Fish takes its own
            // numbers.
            for (var k = 0; k < 40; k++) Fish(canvas, rng, (float)rng.Range(0, w), (float)rng.Range(h * 0.35, h * 0.62), (float)rng.Range(0.25, 0.45), 0.55);
            Sand(canvas, rng, w, h);
            for (var k = 0; k < 14; k++) Weed(canvas, rng, (float)rng.Range(0, w), h * (float)rng.Range(0.86, 1.0), (float)rng.Range(0.8, 1.5));
            for (var k = 0; k < 9; k++) Brain(canvas, rng, (float)rng.Range(0, w), h * (float)rng.Range(0.8, 0.95), (float)rng.Range(0.7, 1.3));
            for (var k = 0; k < 10; k++) Branching(canvas, rng, (float)rng.Range(0, w), h * (float)rng.Range(0.82, 0.99), (float)rng.Range(0.8, 1.5));
            for (var k = 0; k < 5; k++) Fan(canvas, rng, (float)rng.Range(0, w), h * (float)rng.Range(0.84, 0.98), (float)rng.Range(0.9, 1.4));
            // A haze of 0 leaves the colours unmixed, and drawing after the corals lets these
            // larger fish swim in front of them.
            for (var k = 0; k < 26; k++) Fish(canvas, rng, (float)rng.Range(0, w), (float)rng.Range(h * 0.12, h * 0.8), (float)rng.Range(0.6, 1.3), 0);
            Bubbles(canvas, rng, w, h);
        }
        // The canvas is disposed by now, so the grain is laid over completed drawing.
        Art.Grain(bmp, new Noise(93), 0.03, 2.4);
    }

    static void Rays(SKCanvas canvas, Rng rng, int w, int h)
    {
        for (var k = 0; k < 9; k++)
        {
            var x = (float)rng.Range(0, w);
            var spread = (float)rng.Range(60, 160);
            using var ray = Art.Fill(Art.Alpha(Art.Hex("#e9fbff"), 0.16), 30);
            // The top edge is 80 wide and the bottom centre lies 260 further right, so all rays
            // slant the same way. With x = 500 and spread = 100 the ray runs from 460..540 at the
            // top to 660..860 at 0.8 of the height.
            using var path = Art.Polygon(new(x - 40, -10), new(x + 40, -10), new(x + spread + 260, h * 0.8f), new(x - spread + 260, h * 0.8f));
            canvas.DrawPath(path, ray);
        }
        // Ripples of light at the surface.
        for (var k = 0; k < 400; k++)
        {
            using var glint = Art.Stroke(Art.Alpha(SKColors.White, 0.25), 2);
            var x = (float)rng.Range(0, w);
            var y = (float)rng.Range(0, h * 0.12);
            canvas.DrawLine(x, y, x + (float)rng.Range(10, 40), y + (float)rng.Range(-3, 3), glint);
        }
    }

    static void Sand(SKCanvas canvas, Rng rng, int w, int h)
    {
        using var dune = Art.Ridge(new Noise(94), w, h + 10, x => (h * 0.82) + (Math.Sin(x / 400.0) * 25), 160, 4, 4);
        Art.GradientFill(canvas, dune, h * 0.8f, h, Art.Hex("#e8d6a0"), Art.Hex("#b59a62"));
        // Grains start at 0.84 of the height, a little under the dune's base line of 0.82, and
        // shells start lower still, at 0.88.
        for (var k = 0; k < 3000; k++)
        {
            using var grain = Art.Fill(Art.Alpha(Art.Mix(Art.Hex("#8f7645"), Art.Hex("#fff3cf"), rng.Next()), 0.7));
            canvas.DrawCircle((float)rng.Range(0, w), (float)rng.Range(h * 0.84, h), (float)rng.Range(1, 3.5), grain);
        }
        for (var k = 0; k < 30; k++)
        {
            using var shell = Art.Fill(Art.Hex(rng.Next() < 0.5 ? "#fbe7e1" : "#f5c5a7"));
            canvas.DrawOval((float)rng.Range(0, w), (float)rng.Range(h * 0.88, h), (float)rng.Range(8, 16), (float)rng.Range(5, 9), shell);
        }
    }

    /// <summary>
    /// Draws five blades rooted at the same y and spaced 14 * s apart, each with its own height and
    /// tone.
    /// </summary>
    static void Weed(SKCanvas canvas, Rng rng, float x, float y, float s)
    {
        for (var blade = 0; blade < 5; blade++)
        {
            using var b = new SKPathBuilder();
            var bx = x + (blade * 14 * s);
            b.MoveTo(bx, y);
            var height = (float)rng.Range(220, 420) * s;
            for (var t = 1; t <= 8; t++)
                b.LineTo(bx + (float)(Math.Sin((t * 0.9) + blade) * 22 * s), y - (height * t / 8));
            using var path = b.Detach();
            using var paint = Art.Stroke(Art.Mix(Art.Hex("#2e8b57"), Art.Hex("#9ad15c"), rng.Next()), 9 * s);
            canvas.DrawPath(path, paint);
        }
    }

    static void Brain(SKCanvas canvas, Rng rng, float x, float y, float s)
    {
        var c = Art.Hex(Corals[rng.Int(Corals.Length)]);
        using var body = Art.Fill(c);
        // The oval reaches from 120 * s above y to 20 * s below it. The clip rectangle below
        // describes the same oval, so the two must be changed together.
        canvas.DrawOval(x, y - (50 * s), 110 * s, 70 * s, body);
        canvas.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddOval(new SKRect(x - (110 * s), y - (120 * s), x + (110 * s), y + (20 * s)));
            using var clipPath = clip.Detach();
            // The grooves run from 120 * s left to 120 * s right of the centre, wider than the
            // body's 110 * s, and this clip trims them to its outline. The matching Restore
            // removes the clip; without it, later drawing would be cut to this coral.
            canvas.ClipPath(clipPath, antialias: true);
        }
        using var groove = Art.Stroke(Art.Mix(c, SKColors.Black, 0.35), 4 * s);
        for (var k = 0; k < 9; k++)
        {
            using var b = new SKPathBuilder();
            var gy = y - (110 * s) + (k * 16 * s);
            b.MoveTo(x - (120 * s), gy);
            // Twelve steps of 20 * s span the whole 240 * s, and k in the phase keeps neighbouring
            // grooves from running parallel.
            for (var i = 1; i <= 12; i++) b.LineTo(x - (120 * s) + (i * 20 * s), gy + (float)(Math.Sin(i + k) * 6 * s));
            using var path = b.Detach();
            canvas.DrawPath(path, groove);
        }
        canvas.Restore();
    }

    static void Branching(SKCanvas canvas, Rng rng, float x, float y, float s)
    {
        var c = Art.Hex(Corals[rng.Int(Corals.Length)]);
        // Draws one segment and then two shorter, thinner and paler children from its end. The
        // recursion stops at depth 4, which makes 1 + 2 + 4 + 8 + 16 = 31 segments and 16 round
        // tips. One more level would nearly double the work.
        void Branch(float bx, float by, double angle, float len, float width, int depth)
        {
            var ex = bx + (float)(Math.Cos(angle) * len);
            // Canvas y grows downwards, so the sine is subtracted to make the angle of PI / 2
            // point up.
            var ey = by - (float)(Math.Sin(angle) * len);
            using var paint = Art.Stroke(Art.Mix(c, SKColors.White, depth * 0.06), width);
            canvas.DrawLine(bx, by, ex, ey, paint);
            if (depth >= 4)
            {
                using var tip = Art.Fill(Art.Mix(c, SKColors.White, 0.4));
                canvas.DrawCircle(ex, ey, width * 0.7f, tip);
                return;
            }
            // The first child draws its whole subtree before the second one starts, so both
            // subtrees take their angles from the shared generator in depth-first order.
            Branch(ex, ey, angle + rng.Range(0.2, 0.6), len * 0.78f, width * 0.72f, depth + 1);
            Branch(ex, ey, angle - rng.Range(0.2, 0.6), len * 0.78f, width * 0.72f, depth + 1);
        }
        Branch(x, y, Math.PI / 2, 90 * s, 22 * s, 0);
    }

    static void Fan(SKCanvas canvas, Rng rng, float x, float y, float s)
    {
        var c = Art.Hex(rng.Next() < 0.5 ? "#b5179e" : "#7209b7");
        for (var k = 0; k < 40; k++)
        {
            // Dividing by 39 lets the 40 ribs reach both ends: k = 0 gives 0.15 PI (27 degrees)
            // and k = 39 gives 0.85 PI (153 degrees), which centres the fan on straight up.
            var a = Math.PI * (0.15 + (0.7 * k / 39.0));
            var len = (float)rng.Range(200, 260) * s;
            using var rib = Art.Stroke(Art.Alpha(c, 0.8), 3 * s);
            canvas.DrawLine(x, y, x + (float)(Math.Cos(a) * len), y - (float)(Math.Sin(a) * len), rib);
        }
        using var mesh = Art.Stroke(Art.Alpha(Art.Mix(c, SKColors.White, 0.3), 0.6), 2 * s);
        for (var r = 60; r <= 240; r += 30)
            canvas.DrawArc(new SKRect(x - (r * s), y - (r * s), x + (r * s), y + (r * s)), 190, 160, false, mesh);
    }

    static readonly (string Body, string Stripe)[] Kinds =
        [("#ff7b00", "#ffffff"), ("#ffe14d", "#1b1b3a"), ("#3a86ff", "#ffbe0b"), ("#ff006e", "#fb5607"), ("#8ac926", "#1982c4"), ("#ffffff", "#222222")];

    /// <summary>
    /// Draws a fish around a local origin at its body centre, nose towards positive x. The haze is
    /// the share of water colour mixed into body and stripe, from 0 for none.
    /// </summary>
    static void Fish(SKCanvas canvas, Rng rng, float x, float y, float s, double haze)
    {
        var (bodyHex, stripeHex) = Kinds[rng.Int(Kinds.Length)];
        var water = Art.Hex("#2a8fbf");
        var body = Art.Mix(Art.Hex(bodyHex), water, haze);
        var stripe = Art.Mix(Art.Hex(stripeHex), water, haze);
        bool left = rng.Next() < 0.5;
        canvas.Save();
        canvas.Translate(x, y);
        // A negative x scale mirrors everything drawn afterwards, so the shapes below need only
        // one facing.
        if (left) canvas.Scale(-1, 1);
        canvas.Scale(s, s);
        using (var tail = Art.Fill(stripe))
        using (var tailPath = Art.Polygon(new(-50, 0), new(-85, -28), new(-78, 0), new(-85, 28)))
            canvas.DrawPath(tailPath, tail);
        using (var fill = Art.Fill(body))
            canvas.DrawOval(0, 0, 58, 30, fill);
        // This inner Save limits the clip to the stripes; its Restore keeps the position and scale
        // that the fin and eye still need.
        canvas.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddOval(new SKRect(-58, -30, 58, 30));
            using var clipPath = clip.Detach();
            canvas.ClipPath(clipPath, antialias: true);
        }
        using (var bands = Art.Fill(stripe))
            for (var i = -1; i <= 1; i++) canvas.DrawRect(-8 + (i * 26), -32, 9, 64, bands);
        canvas.Restore();
        using (var fin = Art.Fill(Art.Mix(body, SKColors.Black, 0.15)))
        using (var finPath = Art.Polygon(new(-10, -28), new(18, -46), new(24, -26)))
            canvas.DrawPath(finPath, fin);
        using (var eye = Art.Fill(SKColors.White))
            canvas.DrawCircle(36, -6, 7, eye);
        using (var pupil = Art.Fill(Art.Hex("#111111")))
            canvas.DrawCircle(38, -6, 3.5f, pupil);
        canvas.Restore();
    }

    static void Bubbles(SKCanvas canvas, Rng rng, int w, int h)
    {
        for (var k = 0; k < 160; k++)
        {
            var r = (float)rng.Range(3, 14);
            var x = (float)rng.Range(0, w);
            var y = (float)rng.Range(0, h * 0.85);
            using var ring = Art.Stroke(Art.Alpha(SKColors.White, 0.6), 1.5f);
            canvas.DrawCircle(x, y, r, ring);
            using var shine = Art.Fill(Art.Alpha(SKColors.White, 0.7));
            // For r = 10 the highlight sits 3.5 up and 3.5 left with radius 2.5, well inside the
            // ring.
            canvas.DrawCircle(x - (r * 0.35f), y - (r * 0.35f), r * 0.25f, shine);
        }
    }
}
