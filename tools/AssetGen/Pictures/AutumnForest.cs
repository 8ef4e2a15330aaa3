/*
 * Paints an autumn wood into the caller's bitmap in a single canvas session, from the hazy back
 * rows to the leaves in front, then adds grain once the canvas is closed. Tree, Leaf and Mushroom
 * draw one item at a given place and size, while Ground, Path, LeafLitter and FallingLeaves cover
 * whole areas. One seeded Rng is passed through nearly all of them, so the order of calls and the
 * number of draws in each fix the picture: an extra draw in Tree moves everything painted
 * afterwards.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>An autumn wood in warm light: rows of orange, red and gold trees, a path through fallen leaves, mushrooms.</summary>
static class AutumnForest
{
    /// <summary>
    /// Shared by crowns, ground specks and loose leaves, so that the litter matches the trees.
    /// Picks go by index, so adding or reordering entries recolours the picture.
    /// </summary>
    static readonly string[] Leaves = ["#e8502e", "#f08a24", "#f6c23e", "#c7361f", "#a4411c", "#f3a953", "#8c9a2e", "#d96b27"];

    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var rng = new Rng(81);
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, h), (0f, Art.Hex("#fbe6b8")), (0.5f, Art.Hex("#f2c27e")), (1f, Art.Hex("#c9813f")));
            Art.Glow(canvas, w * 0.62f, h * 0.28f, 700, Art.Alpha(Art.Hex("#fff6d8"), 0.9), Art.Alpha(Art.Hex("#fff6d8"), 0));

            // Far rows are paler and smaller: the haze gives the wood its depth.
            for (var row = 0; row < 4; row++)
            {
                // Runs from 0 for the farthest row to 1 for the nearest. Across that span the feet
                // move from 0.42 to 0.56 of the height, haze falls from 0.65 to 0.10 and the row
                // thins from 26 trees to 14.
                var depth = row / 3.0;
                var baseY = (float)(h * (0.42 + (depth * 0.14)));
                var haze = 0.65 - (depth * 0.55);
                for (var k = 0; k < 26 - (row * 4); k++)
                {
                    var x = (float)rng.Range(-60, w + 60);
                    Tree(canvas, rng, x, baseY + (float)rng.Range(-15, 15), (float)(0.45 + (depth * 0.5)) * (float)rng.Range(0.8, 1.2), haze);
                }
            }
            // The ground starts at 0.56 of the height, level with the nearest row's feet, so it
            // must follow the rows to cover trunks that reach below that line.
            Ground(canvas, rng, w, h);
            Path(canvas, rng, w, h);
            // Two large trees go to the left fifth and two to the right fifth, which frames the
            // path without blocking it.
            for (var k = 0; k < 4; k++)
                Tree(canvas, rng, k < 2 ? (float)rng.Range(-80, w * 0.2) : (float)rng.Range(w * 0.8, w + 80), h * 0.98f, (float)rng.Range(1.5, 1.9), 0);
            LeafLitter(canvas, rng, w, h);
            // Five mushrooms on the left and four on the right, clear of the middle; they come
            // after the litter so that leaves do not bury them.
            for (var k = 0; k < 9; k++)
                Mushroom(canvas, rng, (float)(k < 5 ? rng.Range(w * 0.05, w * 0.3) : rng.Range(w * 0.68, w * 0.95)), (float)rng.Range(h * 0.8, h * 0.97), (float)rng.Range(0.7, 1.4));
            FallingLeaves(canvas, rng, w, h);
        }
        Art.Grain(bmp, new Noise(82), 0.04, 2.0);
    }

    /// <summary>
    /// Draws a tree whose foot is at (x, baseY). All lengths scale with s, which must be above zero
    /// because the lighting divides by it; the smallest value from Paint is 0.45 * 0.8 = 0.36. A
    /// haze of 0 keeps the pure colours.
    /// </summary>
    static void Tree(SKCanvas canvas, Rng rng, float x, float baseY, float s, double haze)
    {
        var mist = Art.Hex("#f7dcae");
        SKColor Hazed(SKColor c) => Art.Mix(c, mist, haze);
        float trunkH = 330 * s, trunkW = 26 * s;
        using (var trunk = Art.Fill(Hazed(Art.Hex("#4a2f22"))))
        using (var trunkPath = Art.Polygon(new(x - trunkW, baseY), new(x + trunkW, baseY), new(x + (trunkW * 0.5f), baseY - trunkH), new(x - (trunkW * 0.5f), baseY - trunkH)))
            canvas.DrawPath(trunkPath, trunk);
        using (var branch = Art.Stroke(Hazed(Art.Hex("#4a2f22")), 9 * s))
        {
            canvas.DrawLine(x, baseY - (trunkH * 0.6f), x - (80 * s), baseY - (trunkH * 0.85f), branch);
            canvas.DrawLine(x, baseY - (trunkH * 0.7f), x + (90 * s), baseY - (trunkH * 0.95f), branch);
        }
        var cy = baseY - trunkH - (40 * s);
        var hue = Art.Hex(Leaves[rng.Int(Leaves.Length)]);
        // The crown is painted after the trunk and branches, so its blobs hide their upper ends.
        for (var i = 0; i < 34; i++)
        {
            var a = rng.Range(0, Math.PI * 2);
            // Drawing the radius evenly, rather than by area, packs blobs toward the centre and
            // leaves a looser rim.
            var r = rng.Range(0, 150) * s;
            var px = x + (float)(Math.Cos(a) * r * 1.2);
            var py = cy + (float)(Math.Sin(a) * r * 0.8);
            // Lit from the upper right: lighter blobs there, deeper ones below.
            var light = Math.Clamp(0.5 + ((px - x) / (300 * s)) - ((py - cy) / (260 * s)), 0, 1);
            var c = Art.Mix(Art.Mix(hue, Art.Hex(Leaves[rng.Int(Leaves.Length)]), 0.35), light > 0.5 ? Art.Hex("#ffe08a") : Art.Hex("#5a1f10"), Math.Abs(light - 0.5) * 0.6);
            using var blob = Art.Fill(Hazed(c));
            canvas.DrawCircle(px, py, (float)(rng.Range(40, 75) * s), blob);
        }
    }

    static void Ground(SKCanvas canvas, Rng rng, int w, int h)
    {
        Art.VerticalGradient(canvas, new SKRect(0, h * 0.56f, w, h), (0f, Art.Hex("#b9733a")), (1f, Art.Hex("#7a3f1c")));
        for (var k = 0; k < 2500; k++)
        {
            // One draw sets both the row and the radius, so specks grow from 1 to 5 pixels as they
            // come nearer.
            var t = rng.Next();
            using var dot = Art.Fill(Art.Alpha(Art.Hex(Leaves[rng.Int(Leaves.Length)]), 0.7));
            canvas.DrawCircle((float)rng.Range(0, w), (h * 0.56f) + (float)(t * h * 0.44f), 1 + (float)(t * 4), dot);
        }
    }

    static void Path(SKCanvas canvas, Rng rng, int w, int h)
    {
        using var b = new SKPathBuilder();
        // The outline spans 0.30 to 0.74 of the width at the bottom edge and narrows to a strip of
        // 0.025 at the far end, just below the top of the ground.
        b.MoveTo(w * 0.3f, h);
        b.CubicTo(w * 0.42f, h * 0.82f, w * 0.62f, h * 0.7f, w * 0.56f, h * 0.57f);
        b.LineTo(w * 0.585f, h * 0.57f);
        b.CubicTo(w * 0.7f, h * 0.7f, w * 0.66f, h * 0.84f, w * 0.74f, h);
        b.Close();
        using var path = b.Detach();
        Art.GradientFill(canvas, path, h * 0.57f, h, Art.Hex("#e9c79a"), Art.Hex("#b58a5c"));
        canvas.Save();
        // Pebbles are scattered over a plain rectangle, and the clip drops those outside the
        // winding path. The Restore below must follow, or the trees and leaves painted later would
        // be cut to the path too.
        canvas.ClipPath(path, antialias: true);
        for (var k = 0; k < 900; k++)
        {
            var t = rng.Next();
            using var pebble = Art.Fill(Art.Alpha(Art.Mix(Art.Hex("#8d6e4f"), Art.Hex("#f4e2c4"), rng.Next()), 0.8));
            canvas.DrawOval((float)rng.Range(w * 0.3, w * 0.75), (h * 0.57f) + (float)(t * h * 0.43f), 2 + (float)(t * 7), 1 + (float)(t * 4), pebble);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Draws a leaf around its own centre, with size as half its length. Moving before rotating
    /// keeps the leaf at (x, y); the other way round, the position itself would swing about the
    /// canvas corner.
    /// </summary>
    static void Leaf(SKCanvas canvas, float x, float y, float size, float angle, SKColor c)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(angle);
        using var fill = Art.Fill(c);
        canvas.DrawOval(0, 0, size, size * 0.45f, fill);
        // The vein is never thinner than one pixel, which applies to leaves up to a size of 12.5.
        using var vein = Art.Stroke(Art.Mix(c, SKColors.Black, 0.35), Math.Max(1, size * 0.08f));
        canvas.DrawLine(-size, 0, size, 0, vein);
        canvas.Restore();
    }

    static void LeafLitter(SKCanvas canvas, Rng rng, int w, int h)
    {
        for (var k = 0; k < 2600; k++)
        {
            // A power below 1 pushes values toward 1, so leaves gather near the viewer: a draw of
            // 0.5 becomes about 0.66. The same t enlarges them from 4 to 20.
            var t = Math.Pow(rng.Next(), 0.6);
            // The range ends at 1.02 of the height, so the lowest leaves are cut by the bottom
            // edge instead of stopping short of it.
            var y = (h * 0.6f) + (float)(t * h * 0.42f);
            Leaf(canvas, (float)rng.Range(0, w), y, 4 + (float)(t * 16), (float)rng.Range(0, 360), Art.Hex(Leaves[rng.Int(Leaves.Length)]));
        }
    }

    static void FallingLeaves(SKCanvas canvas, Rng rng, int w, int h)
    {
        // Here size is independent of height, unlike in the litter, because these leaves hang in
        // the air at mixed distances.
        for (var k = 0; k < 120; k++)
            Leaf(canvas, (float)rng.Range(0, w), (float)rng.Range(0, h * 0.8), (float)rng.Range(8, 20), (float)rng.Range(0, 360), Art.Hex(Leaves[rng.Int(Leaves.Length)]));
    }

    /// <summary>
    /// Draws a mushroom standing on (x, y), with the cap centred on the top of the stem, 45s above
    /// the foot.
    /// </summary>
    static void Mushroom(SKCanvas canvas, Rng rng, float x, float y, float s)
    {
        using var stem = Art.Fill(Art.Hex("#f4ead8"));
        canvas.DrawRoundRect(x - (9 * s), y - (45 * s), 18 * s, 45 * s, 6 * s, 6 * s, stem);
        using var cap = Art.Fill(Art.Hex(rng.Next() < 0.6 ? "#d62828" : "#b5651d"));
        canvas.DrawOval(x, y - (45 * s), 34 * s, 20 * s, cap);
        using var dots = Art.Fill(Art.Hex("#fff8ee"));
        for (var i = 0; i < 6; i++)
            canvas.DrawCircle(x + (float)(rng.Range(-24, 24) * s), y - (float)((45 + rng.Range(-4, 12)) * s), (float)(rng.Range(2.5, 4.5) * s), dots);
    }
}
