/*
 * Encodes Skia bitmaps into image files; SavePng goes through Save, which replaces an existing
 * file and needs the folder to exist already.
 */
using SkiaSharp;

namespace AssetGen.Common;

static class ImageFiles
{
    public static void Save(SKBitmap bitmap, string path, SKEncodedImageFormat format, int quality)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, quality);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public static void SavePng(SKBitmap bitmap, string path) => Save(bitmap, path, SKEncodedImageFormat.Png, 100);
}
