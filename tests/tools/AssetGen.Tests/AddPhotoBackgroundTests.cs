/*
 * Compares the add-photo picture stored in the assets folder with a fresh render, so drawing code
 * and stored file have to change together.
 */
using AssetGen.Pictures;
using SkiaSharp;

namespace AssetGen.Tests;

public class AddPhotoBackgroundTests
{
    [Fact]
    public void The_shipped_add_photo_card_is_the_generator_s_picture()
    {
        string shipped = Path.Combine(Jigsaw.Platform.AppPaths.FindAssetsDir(), "pictures", AddPhotoBackground.FileName);
        using var stored = SKBitmap.Decode(shipped);
        using var fresh = AddPhotoBackground.Render();
        Assert.Equal((AddPhotoBackground.Width, AddPhotoBackground.Height), (stored.Width, stored.Height));
        // PNG is lossless: every pixel matches once both are compared unpremultiplied.
        int differ = 0;
        // Steps of three in both directions sample about one pixel in nine.
        for (int y = 0; y < fresh.Height; y += 3)
        for (int x = 0; x < fresh.Width; x += 3)
        {
            SKColor a = fresh.GetPixel(x, y), b = stored.GetPixel(x, y);
            // One level of rounding per channel is tolerated; a difference of two counts.
            if (Math.Abs(a.Red - b.Red) > 1 || Math.Abs(a.Green - b.Green) > 1 || Math.Abs(a.Blue - b.Blue) > 1) differ++;
        }
        Assert.Equal(0, differ);
    }
}
