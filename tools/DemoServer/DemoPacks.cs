using AssetGen.Pictures;
using Jigsaw.Platform.Bundles;
using SkiaSharp;

namespace DemoServer;

/// <summary>One picture of a sample pack: a painter of the asset tool, a part of its picture and a colour turn.</summary>
public sealed record Shot(int Painter, float Zoom = 1, float X = 0.5f, float Y = 0.5f, bool Mirror = false, float Hue = 0, float Saturation = 1, float Brightness = 1);

/// <summary>A sample pack as the demo server announces it; <see cref="SizeMByte"/> is known once its bundle is made.</summary>
public sealed record DemoPack(int Id, string Folder, string NameTerm, uint Groups, Shot[] Shots)
{
    public int SizeMByte { get; set; }
}

/// <summary>
/// The sample packs, painted at start into the content server's folder: per pack its bundle
/// ("Asset": pictures "1".."6" and previews "1V".."6V"), its cell preview ("0.jpg") and its
/// preview atlas (a bundle under "Previews/Android/ID" whose only entry is the atlas picture).
/// </summary>
public static class DemoPacks
{
    public const string Root = "veduriv";
    public const int AtlasCellWidth = 256, AtlasCellHeight = 192, AtlasColumns = 4;
    const int Quality = 84;

    // Painters by their place in the asset tool's picture library.
    const int Lake = 0, Flowers = 1, Aurora = 2, Seaside = 3, Glass = 4, Balloons = 5, Village = 6, Forest = 7, Reef = 8, Tulips = 9;

    // Group bits as the built-in filter groups have them.
    const uint Nature = 1, Animals = 2, Cities = 4, ArtGroup = 8, Travel = 32, Holidays = 64, New = 512;

    /// <summary>The packs of the full list (11 to 14), the update answer's extra pack (15) and the pack of the week (21).</summary>
    public static DemoPack[] All() =>
    [
        new(11, "DemoCoast", "Packs/DemoCoast", Nature | Travel,
        [
            new(Seaside, 1.2f, 0.55f, 0.5f, true), new(Lake, 1.6f, 0.62f, 0.45f), new(Seaside, 1.8f, 0.3f, 0.6f, true), new(Reef, 1.3f, 0.5f, 0.55f, Hue: 40),
            new(Lake, 1.25f, 0.4f, 0.6f, true, Hue: -25, Saturation: 1.2f), new(Balloons, 1.4f, 0.55f, 0.45f, Hue: 180),
        ]),
        new(12, "DemoGardens", "Packs/DemoGardens", Nature | New,
        [
            new(Flowers, 1.3f, 0.45f, 0.6f, Hue: -30), new(Tulips, 1.5f, 0.35f, 0.6f), new(Flowers, 2f, 0.7f, 0.65f, true, Hue: 60), new(Forest, 1.3f, 0.5f, 0.5f, Hue: -50),
            new(Tulips, 1.8f, 0.7f, 0.55f, Hue: 150), new(Village, 1.6f, 0.3f, 0.6f, Saturation: 1.3f),
        ]),
        new(13, "DemoNight", "Packs/DemoNight", ArtGroup,
        [
            new(Aurora, 1.2f, 0.5f, 0.45f, true, Hue: 30), new(Aurora, 1.7f, 0.3f, 0.4f, true, Hue: 90), new(Lake, 1.2f, 0.5f, 0.5f, Hue: 200, Brightness: 0.7f),
            new(Glass, 1.5f, 0.5f, 0.5f, Hue: 120), new(Balloons, 1.3f, 0.45f, 0.5f, Hue: 210, Brightness: 0.65f), new(Village, 1.4f, 0.6f, 0.45f, true, Hue: 190, Brightness: 0.7f),
        ]),
        new(14, "DemoTowns", "Packs/DemoTowns", Cities | Travel,
        [
            new(Village, 1.25f, 0.55f, 0.5f, true), new(Glass, 1.2f, 0.5f, 0.5f, Hue: 180), new(Village, 2f, 0.4f, 0.55f, true, Hue: 30), new(Balloons, 1.6f, 0.6f, 0.4f),
            new(Forest, 1.5f, 0.35f, 0.6f, Hue: 20), new(Seaside, 1.5f, 0.7f, 0.5f, true, Hue: -30),
        ]),
        new(15, "DemoReef", "Packs/DemoReef", Animals | Nature,
        [
            new(Reef, 1.2f, 0.5f, 0.5f, true, Hue: -25), new(Reef, 1.8f, 0.3f, 0.55f, true), new(Reef, 2.2f, 0.7f, 0.6f, Hue: 120), new(Seaside, 1.7f, 0.5f, 0.75f, Hue: 160),
            new(Lake, 1.9f, 0.5f, 0.8f, true, Hue: 170), new(Aurora, 1.5f, 0.6f, 0.5f, Hue: -60),
        ]),
        new(21, "DemoHolidays", "Packs/DemoHolidays", Holidays,
        [
            new(Glass, 1.3f, 0.5f, 0.5f, Hue: -40, Saturation: 1.2f), new(Balloons, 1.3f, 0.5f, 0.4f, true, Hue: 60), new(Tulips, 1.3f, 0.5f, 0.5f, true, Hue: -70),
            new(Flowers, 1.6f, 0.4f, 0.5f, Hue: 260), new(Forest, 1.8f, 0.6f, 0.5f, true, Saturation: 1.3f), new(Aurora, 1.3f, 0.5f, 0.5f, Hue: 140),
        ]),
    ];

    /// <summary>
    /// Paints every pack into <paramref name="write"/> (path under the served folder, bytes) at the given
    /// picture size; <paramref name="paint"/> stands in for the asset tool's painters (by library index).
    /// </summary>
    public static DemoPack[] Make(Action<string, byte[]> write, int width = PictureLibrary.Width, int height = PictureLibrary.Height,
        Func<int, SKBitmap>? paint = null)
    {
        paint ??= PictureLibrary.Render;
        var packs = All();
        var painted = new Dictionary<int, SKBitmap>();
        try
        {
            foreach (var pack in packs)
            {
                var entries = new List<KeyValuePair<string, byte[]>>();
                var previews = new List<SKBitmap>();
                try
                {
                    for (int i = 0; i < pack.Shots.Length; i++)
                    {
                        var shot = pack.Shots[i];
                        if (!painted.TryGetValue(shot.Painter, out var source)) painted[shot.Painter] = source = paint(shot.Painter);
                        using var picture = Frame(source, shot, width, height);
                        var preview = Frame(picture, new Shot(0), PictureLibrary.PreviewWidth, PictureLibrary.PreviewHeight);
                        previews.Add(preview);
                        string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        entries.Add(new(n, Jpeg(picture)));
                        entries.Add(new(n + "V", Jpeg(preview)));
                    }
                    byte[] bundle = BundleWriter.ToBytes(entries);
                    pack.SizeMByte = (int)Math.Ceiling(bundle.Length / 1_000_000.0);
                    write($"{Root}/{pack.Folder}/Asset", bundle);
                    using (var cover = BuiltInPack.Cover(previews)) write($"{Root}/{pack.Folder}/0.jpg", Jpeg(cover));
                    using (var atlas = Atlas(previews)) write($"{Root}/Previews/Android/{pack.Id}", BundleWriter.ToBytes([new("Atlas" + pack.Id, Jpeg(atlas))]));
                }
                finally
                {
                    foreach (var p in previews) p.Dispose();
                }
            }
        }
        finally
        {
            foreach (var b in painted.Values) b.Dispose();
        }
        return packs;
    }

    /// <summary>
    /// The previews side by side, four to a row. The preview window counts rows from the picture's
    /// bottom edge, so the first row is painted at the bottom.
    /// </summary>
    public static SKBitmap Atlas(IReadOnlyList<SKBitmap> previews)
    {
        int rows = (previews.Count + AtlasColumns - 1) / AtlasColumns;
        var atlas = new SKBitmap(new SKImageInfo(AtlasColumns * AtlasCellWidth, rows * AtlasCellHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(atlas);
        canvas.Clear(SKColors.White);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (int i = 0; i < previews.Count; i++)
        {
            int row = i / AtlasColumns, column = i % AtlasColumns;
            float x = column * AtlasCellWidth, y = (rows - 1 - row) * AtlasCellHeight;
            using var image = SKImage.FromBitmap(previews[i]);
            canvas.DrawImage(image, new SKRect(x, y, x + AtlasCellWidth, y + AtlasCellHeight), sampling);
        }
        return atlas;
    }

    /// <summary>A part of the source (1/zoom of its size about the given centre, kept inside it), mirrored and recoloured as asked.</summary>
    static SKBitmap Frame(SKBitmap source, Shot shot, int width, int height)
    {
        float cw = source.Width / shot.Zoom, ch = source.Height / shot.Zoom;
        float left = Math.Clamp((shot.X * source.Width) - (cw / 2), 0, source.Width - cw);
        float top = Math.Clamp((shot.Y * source.Height) - (ch / 2), 0, source.Height - ch);
        var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        if (shot.Mirror)
        {
            canvas.Translate(width, 0);
            canvas.Scale(-1, 1);
        }
        using var paint = new SKPaint();
        if (shot.Hue != 0 || shot.Saturation != 1 || shot.Brightness != 1) paint.ColorFilter = SKColorFilter.CreateColorMatrix(Colour(shot));
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, new SKRect(left, top, left + cw, top + ch), new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return result;
    }

    /// <summary>A hue turn about the grey axis, then saturation and brightness, as one colour matrix.</summary>
    static float[] Colour(Shot shot)
    {
        double a = shot.Hue * Math.PI / 180, cos = Math.Cos(a), sin = Math.Sin(a);
        double[,] hue =
        {
            { 0.213 + (cos * 0.787) - (sin * 0.213), 0.715 - (cos * 0.715) - (sin * 0.715), 0.072 - (cos * 0.072) + (sin * 0.928) },
            { 0.213 - (cos * 0.213) + (sin * 0.143), 0.715 + (cos * 0.285) + (sin * 0.140), 0.072 - (cos * 0.072) - (sin * 0.283) },
            { 0.213 - (cos * 0.213) - (sin * 0.787), 0.715 - (cos * 0.715) + (sin * 0.715), 0.072 + (cos * 0.928) + (sin * 0.072) },
        };
        double s = shot.Saturation;
        double[,] sat =
        {
            { 0.213 + (0.787 * s), 0.715 - (0.715 * s), 0.072 - (0.072 * s) },
            { 0.213 - (0.213 * s), 0.715 + (0.285 * s), 0.072 - (0.072 * s) },
            { 0.213 - (0.213 * s), 0.715 - (0.715 * s), 0.072 + (0.928 * s) },
        };
        var m = new float[20];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                double v = 0;
                for (int k = 0; k < 3; k++) v += sat[r, k] * hue[k, c];
                m[(r * 5) + c] = (float)(v * shot.Brightness);
            }
        m[18] = 1;
        return m;
    }

    static byte[] Jpeg(SKBitmap bmp)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, Quality);
        return data.ToArray();
    }
}
