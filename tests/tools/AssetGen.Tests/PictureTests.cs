/*
 * Checks the generated picture set and the copies that ship in the assets folder. PictureFiles
 * writes the whole set once into a temporary folder, which PictureTests shares as a class fixture
 * and only reads; the folder is deleted when the fixture is disposed. The tests there look at
 * format and size, at detail within a picture, at differences between pictures and at the match of
 * preview and original. BuiltInPackTests does not use that folder: it opens the shipped bundle and
 * catalogue and compares them with what the generator's own constants and catalogue text call for.
 */
using AssetGen.Pictures;
using SkiaSharp;

namespace AssetGen.Tests;

public sealed class PictureFiles : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so the folder already exists when the
    /// pictures are written into it.
    /// </summary>
    public PictureFiles()
    {
        PictureLibrary.Write(Dir.FullName, PictureLibrary.Pictures.Count);
    }

    public DirectoryInfo Dir { get; } = Directory.CreateTempSubdirectory();

    public string PathOf(string name) => Path.Combine(Dir.FullName, name);

    public void Dispose() => Dir.Delete(true);
}

public class PictureTests(PictureFiles files) : IClassFixture<PictureFiles>
{
    static readonly int Count = PictureLibrary.Pictures.Count;

    [Fact]
    public void Each_picture_has_a_full_size_jpeg_and_a_preview_and_the_set_stays_small()
    {
        Assert.True(Count >= 10);
        for (var i = 1; i <= Count; i++)
        {
            using var full = SKCodec.Create(files.PathOf($"{i}.jpg"));
            using var preview = SKCodec.Create(files.PathOf($"{i}V.jpg"));
            Assert.Equal(SKEncodedImageFormat.Jpeg, full.EncodedFormat);
            Assert.Equal(SKEncodedImageFormat.Jpeg, preview.EncodedFormat);
            Assert.Equal((2048, 1536), (full.Info.Width, full.Info.Height));
            Assert.Equal((512, 384), (preview.Info.Width, preview.Info.Height));
        }
        // Two files per picture and nothing else: a stray extra file fails too.
        Assert.Equal(2 * Count, files.Dir.GetFiles().Length);
        // The limit is an average over the set, with a picture and its preview together allowed
        // 800,000 bytes, so one large picture can be offset by smaller ones.
        Assert.True(files.Dir.GetFiles().Sum(f => f.Length) < Count * 800_000);
    }

    [Fact]
    public void Every_piece_sized_tile_has_detail()
    {
        // 128 px tiles are what a piece of a 192-piece board shows; none may be a flat colour.
        for (var i = 1; i <= Count; i++)
        {
            using var bmp = SKBitmap.Decode(files.PathOf($"{i}.jpg"));
            var flattest = double.MaxValue;
            // 2048 by 1536 divides evenly into 16 by 12 tiles, so no tile runs over the edge of
            // the bitmap.
            for (var ty = 0; ty < bmp.Height; ty += 128)
            {
                for (var tx = 0; tx < bmp.Width; tx += 128)
                {
                    flattest = Math.Min(flattest, LumaSpread(bmp, tx, ty, 128));
                }
            }
            // The spread is a standard deviation in brightness levels, where a flat tile gives 0.
            Assert.True(flattest > 1.5, $"picture {i}: a tile varies by only {flattest:F2} levels");
        }
    }

    [Fact]
    public void Pictures_differ_from_each_other()
    {
        var previews = Enumerable.Range(1, Count).Select(i => SKBitmap.Decode(files.PathOf($"{i}V.jpg"))).ToArray();
        for (var a = 0; a < Count; a++)
        {
            // Starting after a compares each pair once and no picture with itself.
            for (var b = a + 1; b < Count; b++)
            {
                var diff = 0.0;
                for (var y = 0; y < 384; y += 4)
                {
                    for (var x = 0; x < 512; x += 4)
                    {
                        SKColor p = previews[a].GetPixel(x, y), q = previews[b].GetPixel(x, y);
                        diff += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                    }
                }
                // Steps of 4 over 512 by 384 give 128 by 96 samples of three channels, so the
                // limit is a mean difference of more than 20 levels per channel.
                Assert.True(diff / (128 * 96 * 3) > 20, $"pictures {a + 1} and {b + 1} look alike");
            }
        }
        foreach (var p in previews)
        {
            p.Dispose();
        }
    }

    [Fact]
    public void Preview_is_the_picture_scaled_down()
    {
        using var full = SKBitmap.Decode(files.PathOf("1.jpg"));
        using var preview = SKBitmap.Decode(files.PathOf("1V.jpg"));
        for (var y = 16; y < 384; y += 64)
        {
            for (var x = 16; x < 512; x += 64)
            {
                // The preview is a quarter of the full size in each direction, so both blocks
                // cover the same area: at x = 16 the preview columns 14 to 17 match the full
                // columns 56 to 71.
                var f = Average(full, (x * 4) - 8, (y * 4) - 8, 16);
                var p = Average(preview, x - 2, y - 2, 4);
                // Block averages are compared because JPEG loss and the scaling filter make single
                // pixels differ.
                Assert.True(Math.Abs(f - p) < 12, $"at {x},{y}: {f:F0} vs {p:F0}");
            }
        }
    }

    [Fact]
    public void Rendering_is_repeatable()
    {
        // Compares raw pixels, before any JPEG encoding, so unseeded randomness in the drawing
        // would show up here.
        using var first = PictureLibrary.Render(0);
        using var second = PictureLibrary.Render(0);
        Assert.True(first.GetPixelSpan().SequenceEqual(second.GetPixelSpan()));
    }

    /// <summary>
    /// The weights add up to 1, so the result keeps the 0 to 255 range of the channels.
    /// </summary>
    static double Luma(SKColor c) => (0.299 * c.Red) + (0.587 * c.Green) + (0.114 * c.Blue);

    /// <summary>
    /// Standard deviation of brightness, taken from every second pixel both ways: a 128 pixel tile
    /// gives 64 by 64 samples.
    /// </summary>
    static double LumaSpread(SKBitmap bmp, int x0, int y0, int size)
    {
        double sum = 0, sq = 0;
        var n = 0;
        for (var y = y0; y < y0 + size; y += 2)
        {
            for (var x = x0; x < x0 + size; x += 2)
            {
                var l = Luma(bmp.GetPixel(x, y));
                sum += l;
                sq += l * l;
                n++;
            }
        }
        var mean = sum / n;
        // Rounding can push the variance of a nearly flat tile just below zero, and the square
        // root would then be NaN.
        return Math.Sqrt(Math.Max(0, (sq / n) - (mean * mean)));
    }

    /// <summary>
    /// The block must lie inside the bitmap, since coordinates are not clamped.
    /// </summary>
    static double Average(SKBitmap bmp, int x0, int y0, int size)
    {
        var sum = 0.0;
        for (var y = y0; y < y0 + size; y++)
        {
            for (var x = x0; x < x0 + size; x++)
            {
                sum += Luma(bmp.GetPixel(x, y));
            }
        }
        return sum / (size * size);
    }
}

public class BuiltInPackTests
{
    static string Assets => Jigsaw.Platform.AppPaths.FindAssetsDir();

    [Fact]
    public void The_shipped_bundle_holds_every_picture_and_its_preview_as_jpeg_and_stays_small()
    {
        var path = Path.Combine(Assets, BuiltInPack.BundleName);
        Assert.True(new FileInfo(path).Length < 7_000_000);
        Assert.True(Jigsaw.Platform.Bundles.PackBundle.TryOpen(path, out var bundle, out var error), error);
        using (bundle)
        {
            int count = PictureLibrary.Pictures.Count;
            // Gives 1, 1V, 2, 2V and so on. The comparison below is by sequence, so the order of
            // names in the bundle matters as well.
            var expected = Enumerable.Range(1, count).SelectMany(n => new[] { n.ToString(), n + "V" }).ToArray();
            Assert.Equal(expected, bundle!.Names);
            foreach (var name in expected)
            {
                Assert.True(bundle.TryReadBytes(name, out var bytes, out error), error);
                using var codec = SKCodec.Create(new MemoryStream(bytes));
                Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
                // A name ending in V marks a preview and decides which size is expected.
                var size = name.EndsWith('V') ? (PictureLibrary.PreviewWidth, PictureLibrary.PreviewHeight) : (PictureLibrary.Width, PictureLibrary.Height);
                Assert.Equal(size, (codec.Info.Width, codec.Info.Height));
            }
        }
    }

    [Fact]
    public void The_shipped_catalogue_is_the_built_in_pack_record_and_its_preview_is_among_the_resources()
    {
        // The text is compared exactly, so even a change of spacing or line ends in the shipped
        // file fails.
        Assert.Equal(BuiltInPack.Catalogue(PictureLibrary.Pictures.Count), File.ReadAllText(Path.Combine(Assets, "VedurivStore.json")));
        using var codec = SKCodec.Create(Path.Combine(Assets, BuiltInPack.PreviewResource + ".jpg"));
        Assert.Equal((PictureLibrary.PreviewWidth, PictureLibrary.PreviewHeight), (codec.Info.Width, codec.Info.Height));
    }
}
