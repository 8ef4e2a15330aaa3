/*
 * Turns the side combinations chosen by ShapeCoverage into numbered PNG sprites, adds two plain
 * white size sprites and describes the set in library.json. A template's position in the list
 * gives both its file name and its place in the JSON, so the two must come from the same list.
 */
using System.Globalization;
using System.Text;
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Shapes;

/// <summary>Builds and writes the template sprites, the two size sprites and library.json.</summary>
public static class ShapeLibrary
{
    public const int BodySize = 256;
    /// <summary>
    /// PieceOutline.Build throws if the tab profile's height times the body size exceeds this, so
    /// check it when changing BodySize.
    /// </summary>
    public const int TabDepth = 64;

    /// <summary>Width of the rounded edge, about 4% of the body.</summary>
    public const double BevelWidth = 10;

    /// <summary>
    /// Pads to two digits: 0 gives t00.png, 12 gives t12.png.
    /// </summary>
    public static string FileName(int index) => $"t{index:D2}.png";

    public static PieceRaster RenderTemplate(IReadOnlyList<Side> sides, int bodySize = BodySize, int tabDepth = TabDepth, double bevel = BevelWidth) =>
        PieceRaster.Render(PieceOutline.Build(sides, bodySize, tabDepth), bevel);

    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var templates = ShapeCoverage.ClassRepresentatives();
        // Checked before any sprite is drawn, so an incomplete set never reaches the disk.
        var missing = ShapeCoverage.FindUncovered(templates);
        if (missing.Count > 0)
        {
            throw new InvalidOperationException($"{missing.Count} side combinations have no template.");
        }

        for (var i = 0; i < templates.Count; i++)
        {
            using var bmp = RenderTemplate(templates[i]).ToBitmap();
            ImageFiles.SavePng(bmp, Path.Combine(outDir, FileName(i)));
        }
        WriteWhite(Path.Combine(outDir, "partWidth.png"), BodySize, BodySize);
        // 256 + 2 * 64 = 384, the width of a piece with tabs on both left and right.
        WriteWhite(Path.Combine(outDir, "partMaxWidth.png"), BodySize + (2 * TabDepth), BodySize);
        File.WriteAllText(Path.Combine(outDir, "library.json"), LibraryJson(templates));
    }

    public static string LibraryJson(IReadOnlyList<IReadOnlyList<Side>> templates)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"bodySize\": {BodySize},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"tabDepth\": {TabDepth},\n");
        sb.Append("  \"templates\": [\n");
        for (var i = 0; i < templates.Count; i++)
        {
            // Writes the numeric values of Side in the order top, right, bottom, left; renumbering
            // the enum changes the file.
            var ids = string.Join(", ", templates[i].Select(s => ((int)s).ToString(CultureInfo.InvariantCulture)));
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"file\": \"{FileName(i)}\", \"id\": [{ids}] }}");
            // JSON allows no comma after the last entry.
            sb.Append(i + 1 < templates.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    static void WriteWhite(string path, int width, int height)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.White);
        ImageFiles.SavePng(bmp, path);
    }
}
