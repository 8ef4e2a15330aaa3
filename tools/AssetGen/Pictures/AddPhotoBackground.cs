using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>
/// "addPhotoBKGR", the card behind the photo list's add-photo button: a calm blue-violet gradient
/// with soft light spots and a few tilted photo frames, quiet enough for a caption on top.
/// </summary>
public static class AddPhotoBackground
{
    public const string FileName = "addPhotoBKGR.png";
    public const int Width = 640, Height = 480;

    public static SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var rng = new Rng(17);
        using var canvas = new SKCanvas(bmp);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
            [Art.Hex("#6f9df2"), Art.Hex("#7f8cec"), Art.Hex("#9a7fe0")], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            canvas.DrawRect(0, 0, Width, Height, paint);

        for (var k = 0; k < 14; k++)
        {
            float r = (float)rng.Range(30, 120);
            Art.Glow(canvas, (float)rng.Range(0, Width), (float)rng.Range(0, Height), r,
                Art.Alpha(SKColors.White, rng.Range(0.06, 0.16)), Art.Alpha(SKColors.White, 0));
        }

        // Three photo frames fanned out, each with a little landscape inside.
        // They sit behind the button's plus; the caption below it keeps a calm ground.
        Frame(canvas, Width * 0.27f, Height * 0.40f, -14, 0.14);
        Frame(canvas, Width * 0.73f, Height * 0.38f, 12, 0.14);
        Frame(canvas, Width * 0.5f, Height * 0.35f, -3, 0.2);
        return bmp;
    }

    static void Frame(SKCanvas canvas, float cx, float cy, float degrees, double alpha)
    {
        const float w = 210, h = 160, pad = 14;
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(degrees);
        var white = Art.Alpha(SKColors.White, alpha);
        using (var fill = Art.Fill(white))
            canvas.DrawRoundRect(new SKRect(-w / 2, -h / 2, w / 2, h / 2), 14, 14, fill);
        var inner = new SKRect(-w / 2 + pad, -h / 2 + pad, w / 2 - pad, h / 2 - pad);
        using (var ink = Art.Fill(Art.Alpha(SKColors.White, alpha * 1.4)))
        {
            canvas.DrawCircle(inner.Right - 34, inner.Top + 30, 14, ink);
            using var hill = Art.Polygon(new SKPoint(inner.Left, inner.Bottom), new SKPoint(inner.Left + 55, inner.Bottom - 62),
                new SKPoint(inner.Left + 95, inner.Bottom - 30), new SKPoint(inner.Left + 130, inner.Bottom - 78),
                new SKPoint(inner.Right, inner.Bottom - 20), new SKPoint(inner.Right, inner.Bottom));
            canvas.DrawPath(hill, ink);
        }
        using (var edge = Art.Stroke(Art.Alpha(SKColors.White, alpha * 1.8), 4))
            canvas.DrawRoundRect(inner, 8, 8, edge);
        canvas.Restore();
    }

    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        using var bmp = Render();
        ImageFiles.SavePng(bmp, Path.Combine(outDir, FileName));
    }
}
