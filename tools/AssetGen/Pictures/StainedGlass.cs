/*
 * Computes the window pixel by pixel, then adds one glow on top. For each pixel Paint measures the
 * distance to three kinds of border, those of irregular cells, of rings and of spokes, and the
 * nearest one decides how much lead covers the glass. Cell, ring and spoke sector together choose
 * the colour, and noise varies the brightness. The border distances are in pixels, so the lead
 * keeps a similar width across the picture.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>
/// A stained-glass rose window: Voronoi panes cut again by rings and spokes, each pane a
/// colour of its ring's palette, textured glass lit from the middle, dark lead between.
/// </summary>
static class StainedGlass
{
    const int Cell = 96;

    public static void Paint(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var rng = new Rng(5);
        // Two extra columns and rows give pixels at the right and bottom edges neighbours beyond
        // the picture; without them the cells there would be cut wrongly.
        var cols = (w / Cell) + 2;
        var rows = (h / Cell) + 2;
        var sites = new (double X, double Y)[cols * rows];
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < cols; i++)
            {
                // Keeps site i within 0.4 cells of i * Cell. Site 1 therefore lies between x =
                // 57.6 and 134.4, which is what lets the search below look at just nine cells.
                sites[(j * cols) + i] = (((i - 0.5) + rng.Range(0.1, 0.9)) * Cell, ((j - 0.5) + rng.Range(0.1, 0.9)) * Cell);
            }
        }
        string[][] palettes =
        [
            ["#f9c74f", "#f8961e", "#fff1a8"],
            ["#f94144", "#c9184a", "#ff758f"],
            ["#277da1", "#4361ee", "#4cc9f0"],
            ["#43aa8b", "#90be6d", "#2d6a4f"],
            ["#7209b7", "#b5179e", "#9d4edd"],
            ["#f3722c", "#ffb703", "#fb8500"],
            ["#1d3557", "#3a86ff", "#00b4d8"],
        ];
        var noise = new Noise(51);
        var grain = new Noise(52);
        double cx = w / 2.0, cy = h / 2.0;
        var px = bmp.GetPixelSpan();
        var lead = Art.Hex("#17161c");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Nearest and second-nearest pane centre from the 3x3 neighbouring grid cells.
                int gi = (int)((x / (double)Cell) + 0.5), gj = (int)((y / (double)Cell) + 0.5);
                double d1 = double.MaxValue, d2 = double.MaxValue;
                var best = 0;
                for (var dj = -1; dj <= 1; dj++)
                {
                    for (var di = -1; di <= 1; di++)
                    {
                        int ii = gi + di, jj = gj + dj;
                        if (ii < 0 || jj < 0 || ii >= cols || jj >= rows)
                        {
                            continue;
                        }
                        var s = sites[(jj * cols) + ii];
                        var d = Math.Sqrt(((x - s.X) * (x - s.X)) + ((y - s.Y) * (y - s.Y)));
                        if (d < d1)
                        {
                            // The old nearest becomes the second nearest; dropping this step would
                            // misplace the borders.
                            d2 = d1;
                            d1 = d;
                            best = (jj * cols) + ii;
                        }
                        else if (d < d2)
                        {
                            d2 = d;
                        }
                    }
                }
                var edge = (d2 - d1) / 2; // distance to the pane border

                var dx = x - cx;
                var dy = y - cy;
                var r = Math.Sqrt((dx * dx) + (dy * dy));
                // Rings widen slightly outwards: ring 1 starts at radius 150 and ring 2 at about
                // 339. In a 2048 by 1536 picture the corners, at radius 1280, fall in ring 6, the
                // last palette.
                var ringF = Math.Pow(r / 150.0, 0.85);
                var ring = (int)ringF;
                var ringEdge = Math.Abs(ringF - Math.Round(ringF)) * 150 / Math.Max(1, 0.85 * Math.Pow(r / 150.0, -0.15));
                // Always even, so the alternation of sectors below closes without a seam, even
                // where the angle comes out exactly equal to the spoke count.
                var spokes = 12 + (ring * 4);
                var angle = (Math.Atan2(dy, dx) + Math.PI) / (2 * Math.PI) * spokes;
                var sector = (int)angle;
                var spokeEdge = Math.Abs(angle - Math.Round(angle)) / spokes * 2 * Math.PI * r;
                // The innermost ring ignores spokes and stays a whole medallion; otherwise they
                // would crowd together at the centre.
                var leadDist = Math.Min(edge, Math.Min(ringEdge, ring == 0 ? double.MaxValue : spokeEdge));

                var palette = palettes[ring % palettes.Length];
                // Only the sector's parity counts, so a cell crossed by one spoke can change
                // colour there. The hash must stay at or above 0 and below 1 to give a valid
                // index: 0.7 * 3 picks entry 2.
                var pick = (int)(Art.Hash(best, (ring * 131) + (sector % 2)) * palette.Length);
                var glass = Art.Hex(palette[pick]);

                // Light shines through brightest in the middle; glass has ripples and seeds.
                var light = 0.75 + (0.35 * Math.Exp(-r / 900)) + (0.12 * noise.Fbm(x / 140.0, y / 140.0, 4));
                var texture = 1 + (0.1 * grain.Fbm(x / 18.0, y / 30.0, 3)) + ((Art.Hash(x, y) - 0.5) * 0.05);
                var pane = Math.Clamp(1 - (Math.Exp(-Math.Max(0, leadDist - 4) / 10) * 0.35), 0, 1); // darker near the lead
                double red = glass.Red * light * texture * pane, green = glass.Green * light * texture * pane, blue = glass.Blue * light * texture * pane;

                var lw = 4.5;
                var i = ((y * w) + x) * 4;
                // Full lead up to 4 pixels from the border, none from 5 on, and a linear blend
                // between for a smooth edge.
                var cover = Math.Clamp(lw - leadDist + 0.5, 0, 1);
                // Peaks at 40 halfway across, 2.25 pixels from the border, and is zero at 0 and
                // 4.5, which makes the lead look rounded.
                var shine = Math.Max(0, 1 - (Math.Abs(leadDist - (lw * 0.5)) / (lw * 0.5))) * 40; // a highlight along the lead
                px[i] = (byte)Math.Clamp((red * (1 - cover)) + ((lead.Red + shine) * cover), 0, 255);
                px[i + 1] = (byte)Math.Clamp((green * (1 - cover)) + ((lead.Green + shine) * cover), 0, 255);
                px[i + 2] = (byte)Math.Clamp((blue * (1 - cover)) + ((lead.Blue + shine) * cover), 0, 255);
            }
        }
        // A warm bloom around the centre medallion.
        using var canvas = new SKCanvas(bmp);
        using var bloom = new SKPaint { BlendMode = SKBlendMode.Screen, IsAntialias = true };
        using var shader = SKShader.CreateRadialGradient(new SKPoint((float)cx, (float)cy), 420,
            [Art.Alpha(Art.Hex("#fff2c0"), 0.35), Art.Alpha(Art.Hex("#fff2c0"), 0)], [0, 1], SKShaderTileMode.Clamp);
        bloom.Shader = shader;
        // The circle ends where the gradient reaches zero opacity, so no rim shows.
        canvas.DrawCircle((float)cx, (float)cy, 420, bloom);
    }
}
