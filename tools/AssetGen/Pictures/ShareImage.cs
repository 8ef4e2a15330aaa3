/*
 * Composes the share picture on a small canvas: Write paints a sky with a glow, places three cards
 * through Card, and saves the result at the library's JPEG quality. Card paints a library picture
 * at full size and draws it scaled down inside a paper frame, so one call to Write runs three
 * complete renders.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>The picture shared instead of a built-in pack's picture: three of the built-in pictures as framed cards on a soft sky.</summary>
public static class ShareImage
{
    public const int Width = 960, Height = 720;
    public const string FileName = "share.jpg";

    public static void Write(string outDir)
    {
        using var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            Art.VerticalGradient(canvas, new SKRect(0, 0, Width, Height), (0, Art.Hex("#6F8BE6")), (1, Art.Hex("#F4EFE6")));
            Art.Glow(canvas, Width * 0.5f, Height * 0.42f, 420, Art.Alpha(Art.Hex("#FFFDF8"), 0.7), Art.Alpha(Art.Hex("#FFFDF8"), 0));
            // Back cards first, the middle one on top.
            Card(canvas, 6, Width * 0.27f, Height * 0.52f, -9);
            // The second argument is a zero-based index into PictureLibrary.Pictures, so 2 is the
            // picture saved as "3.jpg". Reordering that table changes this image.
            Card(canvas, 2, Width * 0.73f, Height * 0.52f, 8);
            Card(canvas, 0, Width * 0.5f, Height * 0.46f, -2);
        }
        ImageFiles.Save(bmp, Path.Combine(outDir, FileName), SKEncodedImageFormat.Jpeg, PictureLibrary.Quality);
    }

    static void Card(SKCanvas canvas, int picture, float cx, float cy, float degrees)
    {
        // 440 by 330 is 4:3 like the library's pictures, so nothing is stretched.
        const float w = 440, h = 330, frame = 16;
        using var full = PictureLibrary.Render(picture);
        using var image = SKImage.FromBitmap(full);
        canvas.Save();
        // Moving before turning puts the origin at the card's centre, and the card tilts around
        // it. The shadow's offset turns with it.
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(degrees);
        var outer = new SKRect(-w / 2 - frame, -h / 2 - frame, w / 2 + frame, h / 2 + frame);
        using (var shadow = Art.Fill(Art.Alpha(SKColors.Black, 0.3), 18)) canvas.DrawRoundRect(outer.Left + 6, outer.Top + 14, outer.Width, outer.Height, 18, 18, shadow);
        using (var paper = Art.Fill(Art.Hex("#FFFDF8"))) canvas.DrawRoundRect(outer, 18, 18, paper);
        canvas.DrawImage(image, new SKRect(-w / 2, -h / 2, w / 2, h / 2), new SKSamplingOptions(SKCubicResampler.Mitchell));
        canvas.Restore();
    }
}
