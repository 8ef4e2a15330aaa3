using AssetGen.Common;
using AssetGen.Pictures;
using SkiaSharp;

namespace AssetGen.Backgrounds;

/// <summary>
/// The board backgrounds: one repeating pattern tile (embossed piece cuts, light and dark strokes so it
/// reads on any ground), one vignette mask, a preview per preset and the custom colour wheel. The
/// presets are warm and muted, so any picture stands out on them and none looks like sky or sea.
/// </summary>
public static class BoardBackgrounds
{
    /// <summary>A preset: its ground colour and how strongly the pattern and the vignette show.</summary>
    public sealed record Preset(string Name, string Ground, double PatternOpacity, double MaskOpacity);

    public static readonly Preset[] Presets =
    [
        new("mainBg", "#E6DCCB", 0.32, 0.30),   // linen
        new("bg2", "#A7B59C", 0.30, 0.35),      // sage
        new("bg3", "#C7A096", 0.30, 0.35),      // clay rose
        new("bg4", "#3F3A36", 0.20, 0.55),      // warm charcoal
        new("bg1", "#6E523D", 0.24, 0.50),      // walnut
        new("bgCustom", "#F1E9DA", 0.26, 0.25), // cream, under the player's own colour
    ];

    public const string Folder = "backgrounds";
    public const string PatternFile = "pattern.png", MaskFile = "mask.png", WheelFile = "wheel.png";
    public const int Tile = 128, MaskSize = 64, PreviewSize = 144, WheelSize = 256;

    /// <summary>The colour-store value of a preset's key: the ground, its alpha the pattern's opacity.</summary>
    public static string ColorValue(Preset p) => p.Ground + AlphaHex(p.PatternOpacity);

    /// <summary>The value of the preset's "Mask" key: black, its alpha the vignette's opacity.</summary>
    public static string MaskValue(Preset p) => "#000000" + AlphaHex(p.MaskOpacity);

    static string AlphaHex(double a) => ((int)Math.Round(a * 255)).ToString("X2");

    public static string PreviewFile(Preset p) => "preview-" + p.Name + ".png";

    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        using (var tile = Pattern()) ImageFiles.SavePng(tile, Path.Combine(dir, PatternFile));
        using (var mask = Mask()) ImageFiles.SavePng(mask, Path.Combine(dir, MaskFile));
        foreach (var p in Presets)
            using (var preview = Preview(p)) ImageFiles.SavePng(preview, Path.Combine(dir, PreviewFile(p)));
        using (var wheel = Wheel()) ImageFiles.SavePng(wheel, Path.Combine(dir, WheelFile));
    }

    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Two by two piece cells whose cuts continue across the tile's edges.</summary>
    public static SKBitmap Pattern()
    {
        var bmp = NewBitmap(Tile, Tile);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        using var cuts = Cuts();
        using var light = Art.Stroke(Art.Alpha(SKColors.White, 0.55), 2.2f);
        using var dark = Art.Stroke(Art.Alpha(SKColors.Black, 0.30), 2.2f);
        // Each stroke is drawn at the nine wrapped places, so it tiles without a seam.
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        {
            canvas.Save();
            canvas.Translate(dx * Tile + 1.2f, dy * Tile + 1.2f);
            canvas.DrawPath(cuts, dark);
            canvas.Translate(-2.4f, -2.4f);
            canvas.DrawPath(cuts, light);
            canvas.Restore();
        }
        return bmp;
    }

    // The cut lines of a 2 × 2 grid: straight runs with a round tab in each cell's middle, alternating sides.
    static SKPath Cuts()
    {
        const float cell = Tile / 2f, neck = 9, bulb = 13;
        using var path = new SKPathBuilder();
        for (int line = 0; line < 2; line++)
        for (int horizontal = 0; horizontal < 2; horizontal++)
        {
            float at = line * cell;
            SKPoint P(float along, float across) => horizontal == 1 ? new SKPoint(along, at + across) : new SKPoint(at + across, along);
            path.MoveTo(P(0, 0));
            for (int c = 0; c < 2; c++)
            {
                float s = c * cell, mid = s + cell / 2;
                float side = (line + c + horizontal) % 2 == 0 ? 1 : -1;
                path.LineTo(P(mid - neck, 0));
                path.CubicTo(P(mid - neck + 2, side * 6), P(mid - bulb - 3, side * (bulb + 7)), P(mid, side * (bulb + 8)));
                path.CubicTo(P(mid + bulb + 3, side * (bulb + 7)), P(mid + neck - 2, side * 6), P(mid + neck, 0));
                path.LineTo(P(s + cell, 0));
            }
        }
        return path.Detach();
    }

    /// <summary>A soft vignette: clear in the middle, darker towards the corners; stretched over the view.</summary>
    public static SKBitmap Mask()
    {
        var bmp = NewBitmap(MaskSize, MaskSize);
        for (int y = 0; y < MaskSize; y++)
        for (int x = 0; x < MaskSize; x++)
        {
            double u = (x + 0.5) / MaskSize * 2 - 1, v = (y + 0.5) / MaskSize * 2 - 1;
            double r = Math.Sqrt(u * u + v * v) / Math.Sqrt(2);
            double t = Math.Clamp((r - 0.35) / 0.65, 0, 1);
            double a = t * t * (3 - 2 * t);
            bmp.SetPixel(x, y, Art.Alpha(SKColors.Black, a));
        }
        return bmp;
    }

    /// <summary>A rounded card of the preset: ground, pattern and vignette as the board shows them.</summary>
    public static SKBitmap Preview(Preset p)
    {
        var bmp = NewBitmap(PreviewSize, PreviewSize);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var rect = new SKRect(0, 0, PreviewSize, PreviewSize);
        using (var b = new SKPathBuilder())
        {
            b.AddRoundRect(new SKRoundRect(rect, 26));
            using var clip = b.Detach();
            canvas.ClipPath(clip, antialias: true);
        }
        using (var ground = Art.Fill(Art.Hex(p.Ground))) canvas.DrawRect(rect, ground);
        using (var tile = Pattern())
        using (var shader = SKShader.CreateBitmap(tile, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, SKMatrix.CreateScale(0.75f, 0.75f)))
        using (var paint = new SKPaint { Shader = shader, Color = Art.Alpha(SKColors.White, p.PatternOpacity) })
            canvas.DrawRect(rect, paint);
        using (var mask = Mask())
        using (var paint = new SKPaint { Color = Art.Alpha(SKColors.White, p.MaskOpacity) })
            canvas.DrawBitmap(mask, rect, Smooth, paint);
        if (p.Name == "bgCustom")
        {
            // The player's own colour: a small wheel on the cream card.
            using var wheel = Wheel();
            canvas.DrawBitmap(wheel, new SKRect(PreviewSize * 0.22f, PreviewSize * 0.22f, PreviewSize * 0.78f, PreviewSize * 0.78f), Smooth, null);
        }
        return bmp;
    }

    /// <summary>The colour wheel: hue by angle, from white in the middle to soft full colour at the rim.</summary>
    public static SKBitmap Wheel()
    {
        var bmp = NewBitmap(WheelSize, WheelSize);
        float r = WheelSize / 2f;
        for (int y = 0; y < WheelSize; y++)
        for (int x = 0; x < WheelSize; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            double edge = Math.Clamp(r - d, 0, 1);
            if (edge <= 0) { bmp.SetPixel(x, y, SKColors.Transparent); continue; }
            double hue = Math.Atan2(-dy, dx) * 180 / Math.PI;
            double s = Math.Min(1, d / (r - 4)) * 0.75;
            var c = Art.FromHsv(hue, s, 0.93);
            bmp.SetPixel(x, y, Art.Alpha(c, edge));
        }
        return bmp;
    }
}
