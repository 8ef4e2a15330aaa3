/*
 * Keeps the ordered table of painters and turns its entries into bitmaps and JPEG files. Render
 * paints one picture at full size, Preview shrinks a finished bitmap, and Write runs both for the
 * leading entries and saves the pairs. Nothing is cached, so a picture is painted afresh on each
 * Render call.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>Renders the built-in pictures as numbered JPEGs with their small previews ("1.jpg", "1V.jpg", ...).</summary>
public static class PictureLibrary
{
    public const int Width = 2048;
    public const int Height = 1536;
    public const int PreviewWidth = 512;
    public const int PreviewHeight = 384;
    public const int Quality = 88;

    /// <summary>
    /// The position is the picture's identity: entry 0 is written as "1.jpg", and ShareImage picks
    /// entries by index. Reordering changes both.
    /// </summary>
    public static IReadOnlyList<(string Name, Action<SKBitmap> Paint)> Pictures { get; } =
    [
        ("sunset lake", SunsetLake.Paint),
        ("flower field", FlowerField.Paint),
        ("aurora night", AuroraNight.Paint),
        ("seaside", Seaside.Paint),
        ("stained glass", StainedGlass.Paint),
        ("balloon sky", BalloonSky.Paint),
        ("mountain village", MountainVillage.Paint),
        ("autumn forest", AutumnForest.Paint),
        ("coral reef", CoralReef.Paint),
        ("tulip fields", TulipFields.Paint),
    ];

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. An index outside the table throws.
    /// </summary>
    public static SKBitmap Render(int index)
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Makes the bitmap opaque before painting; painters that write pixels directly set only
        // red, green and blue and leave this alpha in place.
        bmp.Erase(SKColors.Black);
        Pictures[index].Paint(bmp);
        return bmp;
    }

    public static SKBitmap Preview(SKBitmap full)
    {
        var small = new SKBitmap(new SKImageInfo(PreviewWidth, PreviewHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(small);
        using var image = SKImage.FromBitmap(full);
        canvas.DrawImage(image, new SKRect(0, 0, PreviewWidth, PreviewHeight), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return small;
    }

    /// <summary>The loose pictures the puzzle debug scene and the benchmarks read: the first six of the library.</summary>
    public const int LooseCount = 6;

    public static void Write(string outDir, int count = LooseCount)
    {
        Directory.CreateDirectory(outDir);
        // A count above the table's length is cut to it; zero or less writes no pictures.
        for (var i = 0; i < Math.Min(count, Pictures.Count); i++)
        {
            using var full = Render(i);
            using var preview = Preview(full);
            ImageFiles.Save(full, Path.Combine(outDir, $"{i + 1}.jpg"), SKEncodedImageFormat.Jpeg, Quality);
            ImageFiles.Save(preview, Path.Combine(outDir, $"{i + 1}V.jpg"), SKEncodedImageFormat.Jpeg, Quality);
        }
    }
}
