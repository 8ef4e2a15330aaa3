/*
 * Renders the whole picture library into one bundle, then writes a cover image and a JSON
 * catalogue that describe it. Write drives everything: it encodes each picture with its preview,
 * keeps the previews in memory for Cover, and finally passes the picture count to Catalogue. The
 * entry names, the count and the cover's path must agree, since the catalogue refers to the cover
 * by PreviewResource and states how many pictures there are.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using AssetGen.Common;
using Jigsaw.Platform.Bundles;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>
/// The built-in pack: every picture of the library in the bundle "DefaultAsset" (pictures "1".."N",
/// previews "1V".."NV"), its catalogue record (resource "VedurivStore") and the pack's preview
/// picture among the resources, so the built-in cell never asks the content server for anything.
/// </summary>
public static class BuiltInPack
{
    public const int Id = 1;
    public const string NameTerm = "Packs/PaintedLands";
    public const string BundleName = "DefaultAsset";
    /// <summary>
    /// Has no extension: the catalogue stores it as it stands, while Write adds ".jpg" for the file
    /// on disk.
    /// </summary>
    public const string PreviewResource = "pictures/DefaultPackPreview";
    public const int Quality = 84;

    /// <summary>
    /// When pngDir is given, lossless copies of the pictures, previews and cover go there too; the
    /// bundle itself is the same either way.
    /// </summary>
    public static void Write(string assetsDir, string? pngDir = null)
    {
        var entries = new List<KeyValuePair<string, byte[]>>();
        var previews = new List<SKBitmap>();
        if (pngDir != null) Directory.CreateDirectory(pngDir);
        for (var i = 0; i < PictureLibrary.Pictures.Count; i++)
        {
            // Names count from 1 while the library counts from 0, so index 0 becomes entries "1"
            // and "1V".
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            using var full = PictureLibrary.Render(i);
            var preview = PictureLibrary.Preview(full);
            // Previews outlive the loop because Cover draws from them later, whereas each full
            // picture is released at the end of its turn.
            previews.Add(preview);
            entries.Add(new(n, Encode(full)));
            entries.Add(new(n + "V", Encode(preview)));
            if (pngDir != null)
            {
                ImageFiles.SavePng(full, Path.Combine(pngDir, n + ".png"));
                ImageFiles.SavePng(preview, Path.Combine(pngDir, n + "V.png"));
            }
        }
        BundleWriter.WriteFile(Path.Combine(assetsDir, BundleName), entries);

        using var cover = Cover(previews);
        // Must match the folder part of PreviewResource, or the save below has no folder to write
        // into.
        Directory.CreateDirectory(Path.Combine(assetsDir, "pictures"));
        ImageFiles.Save(cover, Path.Combine(assetsDir, PreviewResource + ".jpg"), SKEncodedImageFormat.Jpeg, Quality);
        if (pngDir != null) ImageFiles.SavePng(cover, Path.Combine(pngDir, "cover.png"));
        // Only after the cover is drawn may the previews go.
        foreach (var p in previews) p.Dispose();

        File.WriteAllText(Path.Combine(assetsDir, "VedurivStore.json"), Catalogue(PictureLibrary.Pictures.Count));
    }

    static byte[] Encode(SKBitmap bmp)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, Quality);
        return data.ToArray();
    }

    /// <summary>The pack's cover: four of its pictures in a grid with a thin light border.</summary>
    public static SKBitmap Cover(IReadOnlyList<SKBitmap> previews)
    {
        const int W = PictureLibrary.PreviewWidth, H = PictureLibrary.PreviewHeight, Gap = 6;
        var cover = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(cover);
        canvas.Clear(SKColor.Parse("#fbf6ec"));
        // Zero-based picture indexes, wrapped by the preview count: with four previews, 5 becomes
        // 1 and that picture appears twice. An empty list would divide by zero, so at least one
        // preview is required.
        int[] pick = [0, 3, 1, 5];
        // Three gaps in each direction, two outside and one between, leave equal borders; the
        // right column ends exactly Gap short of W.
        float cw = (W - (3 * Gap)) / 2f, ch = (H - (3 * Gap)) / 2f;
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var k = 0; k < 4; k++)
        {
            using var image = SKImage.FromBitmap(previews[pick[k] % previews.Count]);
            float x = Gap + ((k % 2) * (cw + Gap)), y = Gap + ((k / 2) * (ch + Gap));
            canvas.DrawImage(image, new SKRect(x, y, x + cw, y + ch), sampling);
        }
        return cover;
    }

    /// <summary>The catalogue asset: the built-in pack record with every field the stored catalogue has, in order.</summary>
    public static string Catalogue(int count)
    {
        // JsonObject writes properties in the order they are added, so moving a line here changes
        // the order in the file.
        var record = new JsonObject
        {
            ["topic"] = Id,
            ["localizeName"] = NameTerm,
            ["_typePack"] = 0,
            ["namePreview"] = PreviewResource,
            ["allDownloaded"] = true,
            ["previewDownloaded"] = true,
            ["packFolderAtServer"] = "",
            ["isWeek"] = false,
            ["_countImages"] = count,
            ["_sizeMByte"] = 0,
            ["_orderIndex"] = 0,
            ["_defOrderIndex"] = 0,
            ["_groupId"] = 0,
        };
        var root = new JsonObject { ["_packs"] = new JsonArray(record), ["_countExtraServerPack"] = 10 };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
