/*
 * Paints a landscape onto the caller's bitmap from back to front: sky and clouds, ground, tree
 * line and farms, then flower stripes, canal and windmills, with grain over the finished picture.
 * Later layers cover earlier ones, so the order of calls in Paint is part of the picture. One
 * seeded Rng runs through the clouds, trees, stripes and canal; adding, dropping or moving a draw
 * changes everything random that follows it. Farm and Windmill use no random numbers.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>Stripes of tulips running to the horizon, a canal, windmills and a farm under a summer sky.</summary>
static class TulipFields
{
    /// <summary>
    /// Indexed by stripe number modulo 8, and green gaps use up an index too: stripe 2 is a gap, so
    /// "#ff70a6" first shows at stripe 10.
    /// </summary>
    static readonly string[] Flowers = ["#e63946", "#ffd166", "#ff70a6", "#9b5de5", "#ffffff", "#f77f00", "#ef476f", "#fcbf49"];

    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var horizon = h * 0.45f;
        var rng = new Rng(101);
        // The block disposes the canvas before Grain works on the bitmap itself.
        using (var canvas = new SKCanvas(bmp))
        {
            // The sky runs 4 pixels below the horizon and the ground starts 2 above it, so the
            // overlap leaves no unpainted seam.
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, horizon + 4), (0f, Art.Hex("#3d8bdb")), (0.8f, Art.Hex("#a7d3f5")), (1f, Art.Hex("#e4f2fb")));
            for (var k = 0; k < 7; k++) Cloud(canvas, rng, (float)rng.Range(0, w), (float)rng.Range(h * 0.04, h * 0.3), (float)rng.Range(0.6, 1.4));

            Art.VerticalGradient(canvas, new SKRect(0, horizon - 2, w, h), (0f, Art.Hex("#6f9f45")), (1f, Art.Hex("#3f7d32")));
            // Distant tree line and farms along the horizon.
            for (var k = 0; k < 140; k++)
            {
                using var tree = Art.Fill(Art.Mix(Art.Hex("#3d6b35"), Art.Hex("#6f9a4a"), rng.Next()));
                canvas.DrawCircle((float)rng.Range(0, w), horizon - (float)rng.Range(2, 14), (float)rng.Range(8, 20), tree);
            }
            Farm(canvas, w * 0.2f, horizon + 2, 0.55f);
            Farm(canvas, w * 0.83f, horizon + 3, 0.45f);

            Stripes(canvas, rng, w, h, horizon);
            Canal(canvas, rng, w, h, horizon);
            // The larger a mill, the lower its foot stands below the horizon (scale 1.0 at +10,
            // 0.55 at +4), which makes it look nearer.
            Windmill(canvas, w * 0.64f, horizon + 10, 1.0f, 14);
            Windmill(canvas, w * 0.42f, horizon + 4, 0.55f, 38);
            Windmill(canvas, w * 0.93f, horizon + 6, 0.7f, 62);
        }
        Art.Grain(bmp, new Noise(102), 0.03, 2.3);
    }

    static void Cloud(SKCanvas canvas, Rng rng, float cx, float cy, float s)
    {
        using var under = Art.Fill(Art.Alpha(Art.Hex("#c6dbee"), 0.95), 9 * s);
        using var top = Art.Fill(SKColors.White, 7 * s);
        // Before the random factor the radius is 62 in the middle (i = 3) and 32 at both ends,
        // times s.
        for (var i = 0; i < 7; i++)
        {
            // Taller in the middle, uneven along the top, so each cloud has its own shape.
            var r = (float)((62 - (Math.Abs(i - 3) * 10)) * s * rng.Range(0.75, 1.25));
            var x = cx + ((i - 3) * 44 * s) + (float)(rng.Range(-12, 12) * s);
            var y = cy - (r * 0.35f) + (float)(rng.Range(-8, 8) * s);
            canvas.DrawCircle(x, y + (12 * s), r, under);
            canvas.DrawCircle(x - (5 * s), y, r * 0.88f, top);
        }
    }

    static void Stripes(SKCanvas canvas, Rng rng, int w, int h, float horizon)
    {
        // Canal repeats this vanishing point and the 0.02 factor below; change them together or
        // the canal no longer lines up with the stripes.
        var vx = w * 0.55f;
        // The 22 stripes span -1.2w to 2.2w at the bottom edge, far beyond the picture, so the fan
        // still fills the sides higher up. At the horizon they shrink to 2%, about 0.515w to
        // 0.583w.
        const int n = 22;
        for (var k = 0; k < n; k++)
        {
            // Each stripe fans out from the vanishing point; flower rows alternate with green gaps.
            float bx0 = -w * 1.2f + (k * (w * 3.4f / n)), bx1 = bx0 + (w * 3.4f / n);
            float tx0 = vx + ((bx0 - vx) * 0.02f), tx1 = vx + ((bx1 - vx) * 0.02f);
            // Stripes 2, 5, 8 and so on up to 20 are gaps. A blossom in a flower stripe asks the
            // Rng four times, a leaf in a gap three times, so changing this rule also reshuffles
            // later stripes and the ripples.
            bool gap = k % 3 == 2;
            var color = gap ? Art.Hex("#4f8f3a") : Art.Hex(Flowers[k % Flowers.Length]);
            using (var stripe = Art.Polygon(new(tx0, horizon), new(tx1, horizon), new(bx1, h), new(bx0, h)))
            {
                using var leaves = Art.Fill(gap ? color : Art.Hex("#3f7d32"));
                canvas.DrawPath(stripe, leaves);
                canvas.Save();
                canvas.ClipPath(stripe, antialias: true);
                // Blossoms: a few at the far end, many and large close by.
                for (var i = 0; i < 1700; i++)
                {
                    // The power below 1 pushes t towards 1, the near end: a draw of 0.5 becomes
                    // about 0.68, so half the blossoms fall in the nearest third.
                    var t = Math.Pow(rng.Next(), 0.55);
                    var y = horizon + (float)(t * (h - horizon));
                    var f = (float)t;
                    // The stripe's edges at this depth, interpolated so that x lands between them.
                    var x0 = tx0 + ((bx0 - tx0) * f);
                    var x1 = tx1 + ((bx1 - tx1) * f);
                    var x = x0 + (float)(rng.Next() * (x1 - x0));
                    var size = 1 + (f * 13);
                    // Between the flower rows the young leaves show, in their own greens.
                    var shade = gap ? Art.Mix(Art.Hex("#2f6b2a"), Art.Hex("#9ccc65"), rng.Next())
                                    : Art.Mix(color, rng.Next() < 0.5 ? SKColors.White : SKColors.Black, rng.Range(0, 0.25));
                    if (gap) size *= 0.6f;
                    // Flowers get a stem from t of about 0.23, the smaller gap leaves only from
                    // about 0.44; farther away it would be too fine to matter.
                    if (size > 4)
                    {
                        using var stem = Art.Stroke(Art.Hex("#2f6b2a"), Math.Max(1, size * 0.18f));
                        // Drawn before the bloom, which reaches one size down from the centre, so
                        // just the last 0.4 of the stem shows.
                        canvas.DrawLine(x, y, x, y + (size * 1.4f), stem);
                    }
                    using var bloom = Art.Fill(shade);
                    canvas.DrawOval(x, y, size * 0.7f, size, bloom);
                }
                // Clips only ever narrow, so without this the next stripe would be cut to its
                // overlap with this one.
                canvas.Restore();
            }
        }
    }

    static void Canal(SKCanvas canvas, Rng rng, int w, int h, float horizon)
    {
        var vx = w * 0.55f;
        // Bottom edges of the water; at the horizon they close to about 0.538w and 0.541w.
        float b0 = -w * 0.05f, b1 = w * 0.12f;
        using var canal = Art.Polygon(new(vx + ((b0 - vx) * 0.02f), horizon), new(vx + ((b1 - vx) * 0.02f), horizon), new(b1, h), new(b0, h));
        Art.GradientFill(canvas, canal, horizon, h, Art.Hex("#bfe3f7"), Art.Hex("#2f7fb8"));
        canvas.Save();
        canvas.ClipPath(canal, antialias: true);
        for (var k = 0; k < 500; k++)
        {
            var t = rng.Next();
            // Squaring crowds the ripples towards the horizon (0.5 becomes 0.25), the reverse of
            // the blossoms, while length and thickness grow with t.
            var y = horizon + (float)(t * t * (h - horizon));
            // The range is the same at every depth although the canal leans right as it recedes;
            // the clip drops what falls on the banks.
            var x = (float)rng.Range(b0, b1 + 300);
            using var ripple = Art.Stroke(Art.Alpha(SKColors.White, 0.4), 1 + (float)(t * 3));
            canvas.DrawLine(x, y, x + 6 + (float)(t * 40), y, ripple);
        }
        canvas.Restore();
    }

    /// <summary>
    /// x is the centre and y the ground line; everything is built upwards from there. Sizes are
    /// pixels times s, so they don't follow the bitmap's size.
    /// </summary>
    static void Farm(SKCanvas canvas, float x, float y, float s)
    {
        using var wall = Art.Fill(Art.Hex("#b5523b"));
        canvas.DrawRect(x - (90 * s), y - (70 * s), 180 * s, 70 * s, wall);
        using var roof = Art.Fill(Art.Hex("#3b3b3b"));
        using var roofPath = Art.Polygon(new(x - (105 * s), y - (70 * s)), new(x + (105 * s), y - (70 * s)), new(x, y - (150 * s)));
        canvas.DrawPath(roofPath, roof);
        using var window = Art.Fill(Art.Hex("#f6f1e3"));
        for (var i = 0; i < 3; i++) canvas.DrawRect(x - (70 * s) + (i * 55 * s), y - (50 * s), 25 * s, 25 * s, window);
    }

    /// <summary>
    /// Anchored like Farm, at the middle of the foot. The four arms are 90 degrees apart, so angles
    /// that differ by 90 give the same picture.
    /// </summary>
    static void Windmill(SKCanvas canvas, float x, float y, float s, float angle)
    {
        using var tower = Art.Fill(Art.Hex("#7b5e47"));
        using var towerPath = Art.Polygon(new(x - (45 * s), y), new(x + (45 * s), y), new(x + (26 * s), y - (230 * s)), new(x - (26 * s), y - (230 * s)));
        canvas.DrawPath(towerPath, tower);
        using var band = Art.Fill(Art.Hex("#e9dfc9"));
        canvas.DrawRect(x - (42 * s), y - (70 * s), 84 * s, 10 * s, band);
        using var door = Art.Fill(Art.Hex("#3e2c20"));
        canvas.DrawRoundRect(x - (12 * s), y - (45 * s), 24 * s, 45 * s, 10 * s, 10 * s, door);
        using var cap = Art.Fill(Art.Hex("#3a3a3a"));
        canvas.DrawOval(x, y - (235 * s), 34 * s, 22 * s, cap);
        var hub = new SKPoint(x, y - (225 * s));
        for (var k = 0; k < 4; k++)
        {
            canvas.Save();
            // Moving to the hub before rotating makes the arm turn about it; each arm is then
            // drawn straight up from the origin. Save and Restore keep the turns from adding up.
            canvas.Translate(hub.X, hub.Y);
            canvas.RotateDegrees(angle + (k * 90));
            using var arm = Art.Stroke(Art.Hex("#4a3a2c"), 6 * s);
            canvas.DrawLine(0, 0, 0, -190 * s, arm);
            using var sail = Art.Fill(Art.Alpha(Art.Hex("#f7f3ea"), 0.92));
            canvas.DrawRect(4 * s, -185 * s, 38 * s, 150 * s, sail);
            using var lattice = Art.Stroke(Art.Hex("#6b5846"), 2 * s);
            // Six bars 30 apart run from -185 to -35, exactly the sail's outer and inner ends.
            for (var r = 0; r < 6; r++) canvas.DrawLine(4 * s, (-185 + (r * 30)) * s, 42 * s, (-185 + (r * 30)) * s, lattice);
            canvas.DrawLine(23 * s, -185 * s, 23 * s, -35 * s, lattice);
            canvas.Restore();
        }
        using var hubPaint = Art.Fill(Art.Hex("#2b2b2b"));
        // Drawn last to cover the point where the arms meet.
        canvas.DrawCircle(hub.X, hub.Y, 9 * s, hubPaint);
    }
}
