/*
 * Paints a morning landscape with balloons into the caller's bitmap, working from far to near:
 * sky, clouds, hills, then balloons, with grain added after the canvas is closed. Fields stacks
 * six hills, each overlapping the one behind, and Balloon builds one balloon from its centre and
 * scale. Distance is expressed throughout by size and by mixing colours toward a pale blue. A
 * single seeded Rng feeds the parts in turn, so the order of calls decides the result.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>Hot-air balloons drifting over a patchwork of fields on a fresh morning among soft clouds.</summary>
static class BalloonSky
{
    /// <summary>
    /// Each scheme needs at least three colours: the gores cycle through the scheme's full length,
    /// but the skirt picks among the first three by index.
    /// </summary>
    static readonly string[][] Schemes =
    [
        ["#e63946", "#f1faee", "#457b9d"], ["#ffbe0b", "#fb5607", "#ff006e"], ["#8338ec", "#3a86ff", "#ffbe0b"],
        ["#06d6a0", "#118ab2", "#ffd166"], ["#ef476f", "#ffd166", "#06d6a0"], ["#f77f00", "#fcbf49", "#d62828"],
        ["#2a9d8f", "#e9c46a", "#e76f51"], ["#ff70a6", "#70d6ff", "#ffd670"],
    ];

    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var rng = new Rng(6);
        var land = h * 0.74f;
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, w, land + 40),
                (0f, Art.Hex("#4a9be8")), (0.55f, Art.Hex("#9dd1f5")), (0.9f, Art.Hex("#fde9c9")), (1f, Art.Hex("#ffe2b8")));
            Art.Glow(canvas, w * 0.25f, land - 40, 700, Art.Alpha(Art.Hex("#fff4d6"), 0.6), Art.Alpha(Art.Hex("#fff4d6"), 0));
            for (var k = 0; k < 9; k++)
            {
                var s = (float)rng.Range(0.5, 1.4);
                Cloud(canvas, rng, (float)rng.Range(-100, w + 100), (float)rng.Range(h * 0.1, h * 0.62), s);
            }
            Fields(canvas, rng, w, h, land);

            // Far balloons first: small, pale and hazy; near ones large and vivid.
            var balloons = new List<(float X, float Y, float S)>();
            // Every position is drawn before any balloon is painted, so a change to the random
            // draws inside Balloon cannot move the balloons.
            for (var k = 0; k < 11; k++)
            {
                var depth = k / 10f;
                // Squaring depth keeps most balloons small: the scale runs from 0.25 to 1.55, and
                // the middle one, at depth 0.5, is still just 0.575.
                balloons.Add(((float)rng.Range(w * 0.05, w * 0.95), (float)rng.Range(h * 0.12, h * 0.55), 0.25f + (depth * depth * 1.3f)));
            }
            foreach (var (x, y, s) in balloons.OrderBy(b => b.S))
            {
                // Smaller balloons are moved down toward the horizon, by 78 pixels at scale 0.25
                // and by nothing at 1.55.
                Balloon(canvas, rng, x, y + ((1.55f - s) * 60), s);
            }
        }
        Art.Grain(bmp, new Noise(61), 0.03, 2.5);
    }

    static void Cloud(SKCanvas canvas, Rng rng, float cx, float cy, float s)
    {
        var puffs = new List<(float X, float Y, float R)>();
        for (var i = 0; i < 12; i++)
        {
            // Runs from -1 at the left end to 1 at the right, so the formula below shrinks the end
            // puffs to 0.4 of the size used at the centre.
            var spread = (i - 5.5f) / 5.5f;
            var r = (float)((1 - (spread * spread * 0.6)) * 80 * s * rng.Range(0.75, 1.2));
            // Each puff is raised in proportion to its radius, so large ones bulge upward while
            // the undersides stay roughly level.
            puffs.Add((cx + (spread * 260 * s), cy - (r * (float)rng.Range(0.2, 0.6)), r));
        }
        using var shadow = Art.Fill(Art.Alpha(Art.Hex("#c4d3e6"), 0.9), 10 * s);
        using var body = Art.Fill(Art.Alpha(Art.Hex("#ffffff"), 0.96), 8 * s);
        using var rim = Art.Fill(Art.Alpha(Art.Hex("#fff6e6"), 0.9), 5 * s);
        // The three layers are painted in separate passes over all puffs. Finishing one puff at a
        // time would lay the shadow of the next over the white of the last.
        foreach (var (x, y, r) in puffs)
        {
            canvas.DrawCircle(x, y + (r * 0.2f), r, shadow);
        }
        foreach (var (x, y, r) in puffs)
        {
            canvas.DrawCircle(x - (r * 0.08f), y - (r * 0.1f), r * 0.86f, body);
        }
        foreach (var (x, y, r) in puffs)
        {
            canvas.DrawCircle(x - (r * 0.25f), y - (r * 0.3f), r * 0.45f, rim);
        }
    }

    /// <summary>Rows of hills cut into fields of greens and golds, with hedges and little trees.</summary>
    static void Fields(SKCanvas canvas, Rng rng, int w, int h, float land)
    {
        string[] crops = ["#a7c957", "#6a994e", "#f2cc8f", "#dda15e", "#8ab17d", "#c9d77a", "#588157", "#e9d8a6"];
        var rows = 6;
        for (var r = 0; r < rows; r++)
        {
            var t = r / (float)(rows - 1);
            // The power bunches the far hills together and spreads the near ones, as perspective
            // does: row 1 lies about 0.08 of the way from land to the bottom, row 4 about 0.66.
            var top = land + (float)(Math.Pow(t, 1.5) * (h - land) * 0.92);
            var n = new Noise(70 + (ulong)r);
            // Gives the row of the hilltop at x. Adding r shifts the sine so that neighbouring
            // hills do not rise and fall together. The trees below use the same function to find
            // their footing.
            double Crest(double x) => top + (Math.Sin((x / w * 3) + r) * 18 * (1 + t)) + (n.Fbm(x / 500, 0.3, 3) * 50);
            using var hill = Art.Ridge(n, w, h + 10, Crest, 500, 1);
            canvas.Save();
            canvas.ClipPath(hill, antialias: true);
            using (var ground = Art.Fill(Art.Mix(Art.Hex("#7fa65a"), Art.Hex("#cfe3f0"), 0.35 * (1 - t))))
            {
                // Starts 120 rows above top so that the clip, not this rectangle, shapes the hill;
                // the sine lifts the crest by at most 36 rows and the noise term is scaled by 50.
                canvas.DrawRect(new SKRect(0, top - 120, w, h + 10), ground);
            }
            // Fields: slanted strips across the hill sharing their borders, narrower far away.
            var haze = 0.35 * (1 - t);
            // The lists hold the x of each border at the top and at the bottom of the strips. They
            // must stay equally long, since index k in both describes one border.
            var upper = new List<float> { -300f };
            var lower = new List<float> { -300f + (float)rng.Range(-150, 150) };
            // Borders run from 300 pixels left of the picture to at least 300 right of it. A lower
            // end strays up to 150 from its upper end, so the slant cannot uncover either side.
            while (upper[^1] < w + 300)
            {
                // Strips are 60 to 160 pixels wide on the farthest hill and 180 to 480 on the
                // nearest.
                var width = (float)(rng.Range(120, 320) * (0.5 + t));
                upper.Add(upper[^1] + width);
                lower.Add(upper[^1] + (float)rng.Range(-150, 150));
            }
            // A field lies between two neighbouring borders, so there is one field fewer than
            // there are borders.
            for (var k = 0; k + 1 < upper.Count; k++)
            {
                var color = Art.Mix(Art.Hex(crops[rng.Int(crops.Length)]), Art.Hex("#cfe3f0"), haze);
                using var field = Art.Polygon(new(upper[k], top - 120), new(upper[k + 1], top - 120), new(lower[k + 1], h + 10), new(lower[k], h + 10));
                using var fill = Art.Fill(color);
                canvas.DrawPath(field, fill);
                // Furrows give every field a texture of its own.
                canvas.Save();
                // This clip nests inside the hill's, and its own Restore returns to the hill clip
                // that the hedge and the next field still need.
                canvas.ClipPath(field, antialias: true);
                using var furrow = Art.Stroke(Art.Alpha(Art.Mix(color, Art.Hex("#3d5a2a"), 0.4), 0.35), 1 + (2 * t));
                var lines = 6 + rng.Int(8);
                for (var l = 0; l < lines; l++)
                {
                    var f = l / (float)lines;
                    canvas.DrawLine(upper[k] + ((upper[k + 1] - upper[k]) * f), top - 120, lower[k] + ((lower[k + 1] - lower[k]) * f), h + 10, furrow);
                }
                canvas.Restore();
                using var hedge = Art.Stroke(Art.Mix(Art.Hex("#2d4a22"), Art.Hex("#cfe3f0"), haze), 2 + (5 * t));
                // Draws the left border alone; the field on its other side was painted in the
                // previous turn, so the hedge lies on top of both.
                canvas.DrawLine(upper[k], top - 120, lower[k], h + 10, hedge);
            }
            // A dark line of hedge along the crest sets each hill off from the one behind.
            using (var crestLine = Art.Stroke(Art.Alpha(Art.Mix(Art.Hex("#2d4a22"), Art.Hex("#cfe3f0"), haze), 0.8), 3 + (5 * t)))
            {
                // The hill clip is still active, so the outer half of this stroke is cut away and
                // the line does not spill onto the hill behind.
                canvas.DrawPath(hill, crestLine);
            }
            // The trees need the clip gone, because they rise above the crest and would lose their
            // tops.
            canvas.Restore();
            // Trees along the crest.
            for (var k = 0; k < 30; k++)
            {
                var tx = (float)rng.Range(0, w);
                // Four rows below the crest, so the crowns sink slightly into the hill rather than
                // float on a slope.
                var ty = (float)Crest(tx) + 4;
                var size = (float)((6 + (t * 26)) * rng.Range(0.7, 1.3));
                using var crown = Art.Fill(Art.Mix(Art.Hex("#2f5d2a"), Art.Hex("#cfe3f0"), 0.3 * (1 - t)));
                canvas.DrawCircle(tx, ty - size, size, crown);
                using var light = Art.Fill(Art.Alpha(Art.Hex("#8fbf5a"), 0.5));
                canvas.DrawCircle(tx - (size * 0.3f), ty - (size * 1.3f), size * 0.45f, light);
            }
        }
    }

    /// <summary>
    /// Draws a balloon whose round crown is centred on (cx, cy). Nearly every length is a multiple
    /// of r: the top is at -r, the mouth at 1.35r and the basket from 1.62r to 1.87r, so a balloon
    /// hangs much further below its centre than it rises above it.
    /// </summary>
    static void Balloon(SKCanvas canvas, Rng rng, float cx, float cy, float s)
    {
        var scheme = Schemes[rng.Int(Schemes.Length)];
        // Small balloons fade into the sky: scale 0.25 gives 0.45, and from 1.375 upward the clamp
        // leaves the colours pure.
        var haze = Math.Clamp(0.55 - (s * 0.4), 0, 0.5);
        SKColor Tone(string c) => Art.Mix(Art.Hex(c), Art.Hex("#cfe6f7"), haze);
        var r = 150 * s;

        // Envelope: a round crown narrowing to the mouth.
        using var b = new SKPathBuilder();
        b.MoveTo(cx - (r * 0.32f), cy + (r * 1.35f));
        b.CubicTo(cx - (r * 0.6f), cy + (r * 0.9f), cx - r, cy + (r * 0.55f), cx - r, cy);
        b.CubicTo(cx - r, cy - (r * 0.56f), cx - (r * 0.55f), cy - r, cx, cy - r);
        b.CubicTo(cx + (r * 0.55f), cy - r, cx + r, cy - (r * 0.56f), cx + r, cy);
        b.CubicTo(cx + r, cy + (r * 0.55f), cx + (r * 0.6f), cy + (r * 0.9f), cx + (r * 0.32f), cy + (r * 1.35f));
        b.Close();
        using var envelope = b.Detach();

        canvas.Save();
        // Gores, skirt and shading are plain rectangles, and this clip gives them the outline of
        // the envelope.
        canvas.ClipPath(envelope, antialias: true);
        // Gores: bands bounded by meridians, so they bunch up toward the edges like a sphere's.
        var gores = 12;
        for (var g = 0; g < gores; g++)
        {
            var a0 = -Math.PI / 2 + (g * Math.PI / gores);
            var a1 = a0 + (Math.PI / gores);
            // Equal steps of 15 degrees projected through the sine: a gore beside the middle is
            // about 0.26r wide, the outermost about 0.035r. The factor 1.02 carries the outer ones
            // just past the edge.
            var x0 = cx + (float)(Math.Sin(a0) * r * 1.02);
            var x1 = cx + (float)(Math.Sin(a1) * r * 1.02);
            using var gore = Art.Fill(Tone(scheme[g % scheme.Length]));
            // The extra half pixel overlaps the next gore and hides the seam. The rectangle ends
            // at 1.5r - 5, which reaches the mouth at 1.35r as long as r is at least about 33; the
            // smallest balloon has 37.5.
            canvas.DrawRect(x0, cy - r - 5, x1 - x0 + 0.5f, r * 2.5f, gore);
        }
        using var skirt = Art.Fill(Tone(scheme[(rng.Int(3) + 1) % 3]));
        canvas.DrawRect(cx - r, cy + (r * 1.12f), 2 * r, r * 0.3f, skirt);
        // Shading: light from the upper left, a darker rim on the right.
        using var shade = new SKPaint { IsAntialias = true };
        // The highlight fades out at 0.45 of the gradient's radius, about 0.81r from its centre,
        // and darkening builds up beyond that.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx - (r * 0.35f), cy - (r * 0.45f)), r * 1.8f,
            [Art.Alpha(Art.Hex("#ffffff"), 0.35), Art.Alpha(Art.Hex("#ffffff"), 0), Art.Alpha(Art.Hex("#10203a"), 0.4)],
            [0, 0.45f, 1], SKShaderTileMode.Clamp);
        shade.Shader = shader;
        canvas.DrawRect(cx - r, cy - r, 2 * r, r * 2.5f, shade);
        // Ropes and basket hang outside the envelope, so the clip has to end before they are
        // drawn.
        canvas.Restore();

        // Ropes and the wicker basket.
        var basketTop = cy + (r * 1.62f);
        // The floor of one pixel keeps ropes visible on balloons with a scale below 0.4.
        using var rope = Art.Stroke(Art.Mix(Art.Hex("#4a3b2c"), Art.Hex("#cfe6f7"), haze), Math.Max(1, 2.5f * s));
        canvas.DrawLine(cx - (r * 0.3f), cy + (r * 1.35f), cx - (r * 0.17f), basketTop, rope);
        canvas.DrawLine(cx + (r * 0.3f), cy + (r * 1.35f), cx + (r * 0.17f), basketTop, rope);
        canvas.DrawLine(cx - (r * 0.1f), cy + (r * 1.36f), cx - (r * 0.06f), basketTop, rope);
        canvas.DrawLine(cx + (r * 0.1f), cy + (r * 1.36f), cx + (r * 0.06f), basketTop, rope);
        using var basket = Art.Fill(Art.Mix(Art.Hex("#9c6b3c"), Art.Hex("#cfe6f7"), haze));
        var basketRect = new SKRect(cx - (r * 0.2f), basketTop, cx + (r * 0.2f), basketTop + (r * 0.25f));
        canvas.DrawRoundRect(basketRect, 4 * s, 4 * s, basket);
        using var weave = Art.Stroke(Art.Alpha(Art.Hex("#5a3a1c"), 0.6), Math.Max(1, 2 * s));
        canvas.DrawLine(basketRect.Left, basketRect.MidY, basketRect.Right, basketRect.MidY, weave);
        canvas.DrawLine(basketRect.MidX, basketRect.Top, basketRect.MidX, basketRect.Bottom, weave);
        using var rimPaint = Art.Stroke(Art.Hex("#5a3a1c"), Math.Max(1, 4 * s));
        canvas.DrawLine(basketRect.Left, basketRect.Top, basketRect.Right, basketRect.Top, rimPaint);
    }
}
