/*
 * Paints the bay from back to front, switching between canvas drawing and direct pixel writes.
 * Paint lays down sky, sun and clouds, lets Sea fill the rows below the horizon, then adds
 * headland, boats, beach and gulls, and finishes with grain over the whole image. Positions are
 * mostly fractions of the bitmap size, while many sizes are fixed pixels suited to the library's
 * full-size pictures. Fixed seeds make the result repeatable.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>A bright bay: sailboats on a sparkling sea, a lighthouse on the headland, a sandy beach.</summary>
static class Seaside
{
    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var horizon = h * 0.44f;
        // One generator runs through clouds, boats, beach and gulls in turn, so an extra draw in
        // an early step moves everything random that comes later. Sea has its own generator and
        // does not disturb this sequence.
        var rng = new Rng(4);
        using (var canvas = new SKCanvas(bmp))
        {
            // Runs 2 pixels past the horizon so that no black row shows where the sea begins.
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, horizon + 2),
                (0f, Art.Hex("#2f7fd8")), (0.7f, Art.Hex("#8fcaf2")), (1f, Art.Hex("#dff1fb")));
            Art.Glow(canvas, w * 0.8f, h * 0.12f, 420, Art.Alpha(Art.Hex("#fff8dc"), 0.8), Art.Alpha(Art.Hex("#fff8dc"), 0));
            using (var sun = Art.Fill(Art.Hex("#fffef5")))
            {
                canvas.DrawCircle(w * 0.8f, h * 0.12f, 55, sun);
            }
            for (var k = 0; k < 6; k++)
            {
                Puffs(canvas, rng, (float)rng.Range(0, w * 0.7), (float)rng.Range(h * 0.06, h * 0.3), (float)rng.Range(0.5, 1.1));
            }
        }

        // Overwrites colour from the horizon row down, so it has to come before anything that
        // stands in or in front of the water. The sun's column is passed in to place the sparkle
        // beneath it.
        Sea(bmp, (int)horizon, new Noise(41), w * 0.8f);

        using (var canvas = new SKCanvas(bmp))
        {
            Headland(canvas, w, h, horizon);
            (float X, float Y, float S, string Sail, string Hull)[] boats =
            [
                (0.18f, 0.47f, 0.35f, "#ffffff", "#34495e"), (0.33f, 0.462f, 0.25f, "#ffcf56", "#8e3b46"),
                (0.52f, 0.475f, 0.4f, "#ff6b6b", "#ffffff"), (0.44f, 0.52f, 0.7f, "#ffffff", "#1d3557"),
                (0.08f, 0.56f, 0.85f, "#f4a261", "#264653"), (0.62f, 0.58f, 1.05f, "#ffffff", "#e63946"),
                (0.28f, 0.64f, 1.3f, "#a8dadc", "#3d405b"),
            ];
            // Sorted from far to near, since a larger Y is lower in the picture and closer to the
            // viewer. The table itself is not in that order: 0.47 comes before 0.462. The order
            // also decides which boat gets which random sail band.
            foreach (var (x, y, s, sail, hull) in boats.OrderBy(b => b.Y))
            {
                Boat(canvas, w * x, h * y, s, Art.Hex(sail), Art.Hex(hull), rng);
            }
            Beach(canvas, rng, w, h);
            Gulls(canvas, rng, w, h);
        }
        Art.Grain(bmp, new Noise(42), 0.03, 2.5);
    }

    static void Puffs(SKCanvas canvas, Rng rng, float cx, float cy, float s)
    {
        using var under = Art.Fill(Art.Alpha(Art.Hex("#b9cfe6"), 0.9), 8 * s);
        using var top = Art.Fill(Art.Hex("#ffffff"), 6 * s);
        for (var i = 0; i < 7; i++)
        {
            var x = cx + ((i - 3) * 50 * s);
            // The radius falls from 60 in the middle to 27 at either end before scaling and
            // jitter, which gives the cloud its domed outline. The bluish circle sits lower than
            // the white one, so it shows as a shaded underside.
            var r = (float)((60 - (Math.Abs(i - 3) * 11)) * s * rng.Range(0.8, 1.25));
            canvas.DrawCircle(x, cy - (r * 0.3f) + (12 * s), r, under);
            canvas.DrawCircle(x - (6 * s), cy - (r * 0.4f), r * 0.88f, top);
        }
    }

    /// <summary>Deep blue at the horizon to turquoise in the shallows, rippled by noise and stroked with waves.</summary>
    static void Sea(SKBitmap bmp, int horizon, Noise noise, float sunX)
    {
        int w = bmp.Width, h = bmp.Height;
        // The index arithmetic below relies on 4 bytes per pixel in red, green, blue, alpha order
        // and on rows without padding.
        var px = bmp.GetPixelSpan();
        var far = Art.Hex("#1f5fa8");
        var near = Art.Hex("#2bb3b8");
        for (var y = horizon; y < h; y++)
        {
            // Runs from 0 at the horizon towards 1 at the bottom edge and drives the perspective:
            // noise features grow from 60 by 6 pixels far away to about 360 by 66 close by.
            var t = (y - horizon) / (double)(h - horizon);
            var sy = 6 + (t * 60);
            for (var x = 0; x < w; x++)
            {
                var n = noise.Fbm(x / (60 + (t * 300)), y / sy, 4);
                var c = Art.Mix(far, near, Math.Pow(t, 0.8) + (n * 0.15));
                // A bell curve around the sun's column, widening from 120 to 620 pixels towards
                // the viewer, times the part of the noise above 0.15. With n = 0.4 right under the
                // sun this gives 0.25 * 3.5 = 0.875, adding 175 to red. It cannot be negative, so
                // it only brightens.
                var sparkle = Math.Exp(-Math.Pow((x - sunX) / (120 + (t * 500)), 2)) * Math.Max(0, n - 0.15) * 3.5;
                var i = ((y * w) + x) * 4;
                px[i] = (byte)Math.Min(255, c.Red + (sparkle * 200));
                px[i + 1] = (byte)Math.Min(255, c.Green + (sparkle * 200));
                px[i + 2] = (byte)Math.Min(255, c.Blue + (sparkle * 180));
            }
        }
        using var canvas = new SKCanvas(bmp);
        var rng = new Rng(43);
        for (var k = 0; k < 5000; k++)
        {
            var t = rng.Next();
            // Squaring t crowds the strokes near the horizon: t = 0.5 lands a quarter of the way
            // down. Length and thickness grow with the same t, so distant waves are short and
            // thin.
            var y = horizon + 3 + (float)(t * t * (h - horizon));
            var x = (float)rng.Range(0, w);
            var len = (float)((4 + (t * t * 90)) * rng.Range(0.5, 1.2));
            var light = rng.Next() < 0.6;
            using var b = new SKPathBuilder();
            b.MoveTo(x - len, y);
            b.QuadTo(x, y - (len * 0.18f), x + len, y);
            using var path = b.Detach();
            using var paint = Art.Stroke(Art.Alpha(Art.Hex(light ? "#e8fbff" : "#174d86"), light ? 0.45 : 0.35), 1 + (float)(t * 3));
            canvas.DrawPath(path, paint);
        }
    }

    static void Headland(SKCanvas canvas, int w, int h, float horizon)
    {
        var n = new Noise(44);
        // The base line lies 40 pixels below the horizon up to 72% of the width, then jumps to 70
        // above it and climbs 0.35 pixels per pixel to the right. At a width of 2048 it ends about
        // 271 pixels above the horizon.
        using var cliff = Art.Ridge(n, w, horizon + 40, x => x < w * 0.72 ? horizon + 40 : horizon - 70 - ((x - (w * 0.72)) * 0.35), 90, 5, 3);
        using var rock = new SKPaint { IsAntialias = true };
        using var shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.72f, 0), new SKPoint(w, 0),
            [Art.Hex("#8c6f56"), Art.Hex("#5e4a3b")], [0, 1], SKShaderTileMode.Clamp);
        rock.Shader = shader;
        canvas.DrawPath(cliff, rock);
        canvas.Save();
        canvas.ClipPath(cliff, antialias: true);
        // Same noise and settings as the cliff, but 30 pixels lower on the land side. The clipped
        // area is flooded with green and this lower shape is painted over it in rock, which leaves
        // a strip of grass along the cliff top.
        using var grass = Art.Ridge(n, w, horizon + 40, x => x < w * 0.72 ? horizon + 40 : horizon - 40 - ((x - (w * 0.72)) * 0.35), 90, 5, 3);
        using var grassTop = Art.Fill(Art.Hex("#5d9b4b"));
        canvas.DrawRect(new SKRect(0, 0, w, h), grassTop);
        using var rockAgain = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(grass, rockAgain);
        canvas.Restore();
        using var foam = Art.Stroke(Art.Alpha(Art.Hex("#ffffff"), 0.7), 5);
        canvas.DrawLine(w * 0.72f, horizon + 38, w, horizon + 38, foam);

        // Lighthouse on the top of the point.
        var lx = w * 0.9f;
        // Repeats the cliff's base line at 90% of the width, 0.18 of the width past its start at
        // 72%. The final 10 sinks the foot into the ground. A change to the cliff's slope or
        // height has to be made here too.
        var ly = horizon - 70 - (w * 0.18f * 0.35f) + 10;
        var tower = Art.Polygon(new(lx - 34, ly), new(lx - 22, ly - 230), new(lx + 22, ly - 230), new(lx + 34, ly));
        using (var white = Art.Fill(Art.Hex("#f7f7f2")))
        {
            canvas.DrawPath(tower, white);
        }
        canvas.Save();
        // The red bands are plain rectangles wider than the tower; the clip trims them to its
        // tapering sides. They are 28 pixels tall and repeat every 56, so red and white alternate
        // evenly.
        canvas.ClipPath(tower, antialias: true);
        using (var red = Art.Fill(Art.Hex("#d62828")))
        {
            for (var i = 0; i < 4; i++)
            {
                canvas.DrawRect(lx - 40, ly - 40 - (i * 56), 80, 28, red);
            }
        }
        canvas.Restore();
        // Not covered by a using declaration, so it is released by hand once fill and clip are
        // done with it.
        tower.Dispose();
        using var dark = Art.Fill(Art.Hex("#2b2d42"));
        canvas.DrawRect(lx - 30, ly - 250, 60, 20, dark);
        using var lamp = Art.Fill(Art.Hex("#ffe066"));
        canvas.DrawRect(lx - 20, ly - 285, 40, 35, lamp);
        using var cap = Art.Polygon(new(lx - 30, ly - 285), new(lx, ly - 315), new(lx + 30, ly - 285));
        using var capPaint = Art.Fill(Art.Hex("#d62828"));
        canvas.DrawPath(cap, capPaint);
    }

    static void Boat(SKCanvas canvas, float x, float y, float s, SKColor sail, SKColor hull, Rng rng)
    {
        canvas.Save();
        // From here on coordinates are the boat's own: the origin is at the waterline amidships,
        // up is negative, and the scale applies to line widths as well. At s = 1.3 the 300-unit
        // mast top stands 390 pixels above y.
        canvas.Translate(x, y);
        canvas.Scale(s);
        // Wobbly reflection under the hull.
        using (var refl = Art.Fill(Art.Alpha(hull, 0.35), 3))
        {
            canvas.DrawRect(-70, 4, 140, 26, refl);
        }
        using (var sailRefl = Art.Fill(Art.Alpha(sail, 0.22), 4))
        {
            canvas.DrawRect(-40, 30, 70, 90, sailRefl);
        }
        using var hullPath = Art.Polygon(new(-95, -30), new(95, -30), new(70, 4), new(-65, 4));
        using var hullPaint = Art.Fill(hull);
        canvas.DrawPath(hullPath, hullPaint);
        using var stripe = Art.Stroke(Art.Mix(hull, Art.Hex("#ffffff"), 0.6), 5, SKStrokeCap.Butt);
        canvas.DrawLine(-88, -20, 88, -20, stripe);
        using var mast = Art.Stroke(Art.Hex("#5a4632"), 6);
        canvas.DrawLine(0, -30, 0, -300, mast);
        using var main = Art.Polygon(new(8, -290), new(8, -40), new(120, -40));
        using var jib = Art.Polygon(new(-8, -270), new(-8, -45), new(-95, -45));
        using var sailPaint = Art.Fill(sail);
        using var shade = Art.Fill(Art.Mix(sail, Art.Hex("#6c7a89"), 0.25));
        canvas.DrawPath(main, sailPaint);
        canvas.DrawPath(jib, shade);
        // Draws once per boat whether or not the band appears, so the later random sequence does
        // not depend on the outcome. The clip cuts the band to the slanted edge of the main sail.
        if (rng.Next() < 0.5)
        {
            canvas.Save();
            canvas.ClipPath(main, antialias: true);
            using var band = Art.Fill(Art.Alpha(Art.Hex("#1d3557"), 0.7));
            canvas.DrawRect(0, -130, 130, 24, band);
            canvas.Restore();
        }
        using var flag = Art.Fill(Art.Hex("#e63946"));
        using var flagPath = Art.Polygon(new(0, -300), new(-34, -292), new(0, -284));
        canvas.DrawPath(flagPath, flag);
        canvas.Restore();
    }

    static void Beach(SKCanvas canvas, Rng rng, int w, int h)
    {
        var n = new Noise(45);
        var top = h * 0.8f;
        // The sine covers 0 to 4 radians across the picture, so the base of the waterline dips by
        // 25 pixels on the left and rises by about 19 at the right edge. The wet edge and the foam
        // repeat this curve and the same noise; change them together or they drift off the sand.
        using var sand = Art.Ridge(n, w, h + 10, x => top + (Math.Sin(x / w * 4) * 25), 400, 4, 4);
        using var sandPaint = new SKPaint { IsAntialias = true };
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, top - 40), new SKPoint(0, h),
            [Art.Hex("#f3dfb0"), Art.Hex("#d9b77e")], [0, 1], SKShaderTileMode.Clamp);
        sandPaint.Shader = shader;
        canvas.DrawPath(sand, sandPaint);
        // Wet sand and two lines of foam along the water's edge.
        using (var wet = Art.Stroke(Art.Alpha(Art.Hex("#c4a576"), 0.8), 26))
        {
            using var edge = Art.Ridge(n, w, h + 10, x => top + 14 + (Math.Sin(x / w * 4) * 25), 400, 4, 4);
            canvas.DrawPath(edge, wet);
        }
        using (var foam = Art.Stroke(Art.Alpha(Art.Hex("#ffffff"), 0.85), 7))
        {
            using var b = new SKPathBuilder();
            for (float x = 0; x <= w; x += 6)
            {
                // Follows the shore curve point by point, with a small 4-pixel wobble of its own
                // so that the foam does not run exactly parallel to the sand.
                var y = top + (float)(Math.Sin(x / w * 4) * 25) + (float)(n.Fbm(x / 400, 0.5, 4) * 140) + (float)(Math.Sin(x / 37.0) * 4) - 2;
                if (x == 0)
                {
                    b.MoveTo(x, y);
                }
                else
                {
                    b.LineTo(x, y);
                }
            }
            using var line = b.Detach();
            canvas.DrawPath(line, foam);
        }
        // Pebbles and shells.
        for (var k = 0; k < 700; k++)
        {
            var y = (float)rng.Range(top + 40, h);
            var x = (float)rng.Range(0, w);
            // Size grows towards the viewer: the factor is 1.5 at the bottom edge but only about
            // 0.63 for a pebble 40 pixels below the top of the beach at a height of 1536.
            var r = (float)(rng.Range(1.5, 5) * (0.5 + ((y - top) / (h - top))));
            using var p = Art.Fill(Art.Mix(Art.Hex("#b48a5a"), Art.Hex("#fff4dc"), rng.Next()));
            canvas.DrawOval(x, y, r * 1.4f, r, p);
        }
        // Dune grass on the left.
        for (var k = 0; k < 220; k++)
        {
            var x = (float)rng.Range(0, w * 0.22);
            var len = (float)rng.Range(50, 170);
            var lean = (float)rng.Range(10, 70);
            using var b = new SKPathBuilder();
            // Rooted 5 pixels below the picture so that the blade's cut end stays hidden.
            b.MoveTo(x, h + 5);
            b.QuadTo(x + (lean * 0.3f), h - (len * 0.6f), x + lean, h - len);
            using var blade = b.Detach();
            using var paint = Art.Stroke(Art.Mix(Art.Hex("#8a9a4b"), Art.Hex("#c9c27a"), rng.Next()), (float)rng.Range(2, 5));
            canvas.DrawPath(blade, paint);
        }
        // A striped umbrella and a towel.
        var ux = w * 0.68f;
        var uy = h * 0.9f;
        using var pole = Art.Stroke(Art.Hex("#6b4f3a"), 8);
        canvas.DrawLine(ux, uy + 60, ux + 20, uy - 250, pole);
        // Canopy: panels from the tip down to the front half of its rim.
        var tip = new SKPoint(ux + 20, uy - 250);
        for (var i = 0; i < 6; i++)
        {
            // Six panels of 30 degrees cover angles 0 to 180, starting on the right. The sine is
            // positive there and y grows downwards, so they trace the lower half of a rim 440 wide
            // whose centre is 85 below the tip. Neighbours share an edge, so no gap opens between
            // them.
            var a0 = i * Math.PI / 6;
            var a1 = a0 + (Math.PI / 6);
            using var seg = new SKPathBuilder();
            seg.MoveTo(tip);
            seg.LineTo(ux + 20 + (float)(Math.Cos(a0) * 220), uy - 165 + (float)(Math.Sin(a0) * 45));
            seg.LineTo(ux + 20 + (float)(Math.Cos(a1) * 220), uy - 165 + (float)(Math.Sin(a1) * 45));
            seg.Close();
            using var segPath = seg.Detach();
            using var paint = Art.Fill(Art.Hex(i % 2 == 0 ? "#e63946" : "#fefae0"));
            canvas.DrawPath(segPath, paint);
        }
        using var towel = Art.Fill(Art.Hex("#457b9d"));
        canvas.Save();
        // Moved first and turned second, so the towel rotates about its own centre.
        canvas.Translate(ux - 180, uy + 70);
        canvas.RotateDegrees(-6);
        canvas.DrawRect(-120, -40, 240, 80, towel);
        using var towelStripe = Art.Fill(Art.Hex("#f1faee"));
        canvas.DrawRect(-120, -10, 240, 16, towelStripe);
        canvas.Restore();
    }

    static void Gulls(SKCanvas canvas, Rng rng, int w, int h)
    {
        using var paint = Art.Stroke(Art.Hex("#3b4a5a"), 4);
        for (var k = 0; k < 7; k++)
        {
            var x = (float)rng.Range(w * 0.2, w * 0.7);
            var y = (float)rng.Range(h * 0.08, h * 0.3);
            var s = (float)rng.Range(14, 30);
            using var b = new SKPathBuilder();
            // Two arcs meet at the body (x, y), with both wing tips slightly above it.
            b.MoveTo(x - s, y - (s * 0.2f));
            b.QuadTo(x - (s * 0.5f), y - (s * 0.7f), x, y);
            b.QuadTo(x + (s * 0.5f), y - (s * 0.7f), x + s, y - (s * 0.2f));
            using var path = b.Detach();
            canvas.DrawPath(path, paint);
        }
    }
}
