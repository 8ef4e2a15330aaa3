/*
 * Renders jigsaw piece sprites and checks them pixel by pixel: body and tab geometry, the colours
 * that encode the bevel's normals, and the library written to disk. Sides are indexed 0 top, 1
 * right, 2 bottom, 3 left, and pixel rows count downward from the top. A convex side enlarges the
 * sprite by D on its own side, so positions inside the body are offset by the outline's BodyX and
 * BodyY. Some tests build an outline and render it directly, while others go through ShapeLibrary,
 * whose files are decoded again and compared with fresh renders.
 */
using System.Text.Json;
using AssetGen.Shapes;
using SkiaSharp;

namespace AssetGen.Tests;

public class TemplateSpriteTests
{
    /// <summary>
    /// Taken from the library, so every expected size below follows a change of its constants.
    /// </summary>
    const int B = ShapeLibrary.BodySize;
    const int D = ShapeLibrary.TabDepth;

    [Theory]
    [InlineData(new[] { 2, 2, 2, 2 })]
    [InlineData(new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { 1, 2, 0, 1 })]
    [InlineData(new[] { 0, 1, 2, 2 })]
    public void Body_is_opaque_and_each_side_reaches_its_sprite_edge(int[] id)
    {
        var sides = id.Select(i => (Side)i).ToArray();
        var outline = PieceOutline.Build(sides, B, D);
        var raster = PieceRaster.Render(outline, ShapeLibrary.BevelWidth);

        // Only convex sides add to the size; a recess cuts into the body and leaves it unchanged.
        // With both left and right convex the width is B + 2D, with one of them B + D, with
        // neither B.
        Assert.Equal(B + (D * (Convex(sides, 1) + Convex(sides, 3))), raster.Width);
        Assert.Equal(B + (D * (Convex(sides, 0) + Convex(sides, 2))), raster.Height);
        // The four corners and the centre stay opaque whatever the sides are, because tabs and
        // recesses sit at the middle of a side. The opaque centre also guarantees that the Gap
        // scans below, which all run towards it, come to an end.
        foreach (var (cx, cy) in new[] { (0, 0), (B - 1, 0), (B - 1, B - 1), (0, B - 1), (B / 2, B / 2) })
        {
            Assert.Equal(255, raster.AlphaAt(outline.BodyX + cx, outline.BodyY + cy));
        }

        // How far in from each sprite edge the first opaque pixel lies, along the side's middle.
        int[] gap =
        [
            Gap(raster, B / 2 + outline.BodyX, 0, 0, 1),
            Gap(raster, raster.Width - 1, B / 2 + outline.BodyY, -1, 0),
            Gap(raster, B / 2 + outline.BodyX, raster.Height - 1, 0, -1),
            Gap(raster, 0, B / 2 + outline.BodyY, 1, 0),
        ];
        for (var i = 0; i < 4; i++)
        {
            // The distance tells the three kinds apart: a flat side starts on the sprite edge, a
            // tab stops just short of it, and a recess leaves a hole as deep as the tab profile,
            // give or take a pixel of rounding.
            switch (sides[i])
            {
                case Side.Flat:
                    Assert.Equal(0, gap[i]);
                    break;
                case Side.Convex:
                    Assert.InRange(gap[i], 1, 4); // the tab fills its depth but is not cut off
                    break;
                case Side.Recess:
                    Assert.InRange(gap[i], (int)(TabProfile.Height * B) - 1, (int)(TabProfile.Height * B) + 1);
                    break;
            }
        }
    }

    [Fact]
    public void Knob_has_a_neck_clearly_narrower_than_its_head()
    {
        var raster = ShapeLibrary.RenderTemplate([Side.Convex, Side.Flat, Side.Flat, Side.Flat]);
        // With only the top side convex, the first D rows hold the tab alone and the body starts
        // at row D. Each entry counts the pixels of one row that are at least half opaque, from
        // the tab's tip down to the body.
        var widths = Enumerable.Range(0, D).Select(y => Enumerable.Range(0, raster.Width).Count(x => raster.AlphaAt(x, y) >= 128)).ToArray();

        var headRow = Array.IndexOf(widths, widths.Max());
        // Starting at the widest row keeps the narrow tip above the head from passing for the
        // neck. If the flare at the body were the widest row instead, neck and head would come out
        // close or equal and the 0.7 ratio would fail.
        var neck = widths.Skip(headRow).Min();

        Assert.InRange(widths.Max(), (int)(0.22 * B), (int)(0.32 * B));
        Assert.True(neck < 0.7 * widths.Max(), $"neck {neck} px, head {widths.Max()} px");
        Assert.True(widths[D - 1] > neck * 1.5, "the neck flares out into the body");
    }

    /// <summary>
    /// Edge samples lie 2 pixels in from the border, where the bevel still tilts the normal; the
    /// middle sample lies where it is flat.
    /// </summary>
    public static TheoryData<string, int, int, int, int> EdgeNormals => new()
    {
        // where, x, y inside the flat-sided square, and which way red and green lean
        { "left", 2, B / 2, -1, 0 },
        { "right", B - 3, B / 2, 1, 0 },
        { "top", B / 2, 2, 0, 1 }, // green counts up
        { "bottom", B / 2, B - 3, 0, -1 },
        { "middle", B / 2, B / 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EdgeNormals))]
    public void Bevel_normals_lean_outward_with_green_up(string where, int x, int y, int redSign, int greenSign)
    {
        var raster = ShapeLibrary.RenderTemplate([Side.Flat, Side.Flat, Side.Flat, Side.Flat]);
        // A channel value of 128 means no tilt along that axis, so the sign of the difference from
        // 128 gives the direction of lean.
        var (r, g, b) = raster.ColorAt(x, y);

        Assert.True(Math.Sign(r - 128) == redSign && (redSign != 0 || r == 128), $"{where}: red {r}");
        Assert.True(Math.Sign(g - 128) == greenSign && (greenSign != 0 || g == 128), $"{where}: green {g}");
        // A flat normal puts everything into blue, hence 255 in the middle; on the bevel blue
        // drops but must stay above 140, so the normal still faces the viewer.
        Assert.True(b > (redSign == 0 && greenSign == 0 ? 254 : 140), $"{where}: blue {b}");
    }

    [Fact]
    public void Transparent_pixels_are_neutral_and_the_bevel_fades_to_flat()
    {
        // Tabs left and right with recesses above and below leave large empty areas for the
        // transparency check.
        var outline = PieceOutline.Build([Side.Recess, Side.Convex, Side.Recess, Side.Convex], B, D);
        var raster = PieceRaster.Render(outline, ShapeLibrary.BevelWidth);
        var transparent = 0;
        for (var y = 0; y < raster.Height; y++)
        {
            for (var x = 0; x < raster.Width; x++)
            {
                if (raster.AlphaAt(x, y) == 0)
                {
                    transparent++;
                    Assert.Equal(PieceRaster.Neutral, raster.ColorAt(x, y));
                }
            }
        }
        // Guards the loop above against passing merely because it met few or no transparent
        // pixels.
        Assert.True(transparent > 10000);

        // Across the left edge the tilt falls off steadily and is gone past the bevel.
        var row = outline.BodyY + 20;
        // Row 20 of the body lies near the top corner, clear of the tab at the side's middle.
        // Normals on the left edge lean left, so red starts below 128 and must climb without
        // falling back until it reaches 128 at the fourteenth pixel.
        var reds = Enumerable.Range(outline.BodyX, 14).Select(x => (int)raster.ColorAt(x, row).R).ToArray();
        for (var i = 1; i < reds.Length; i++)
        {
            Assert.True(reds[i] >= reds[i - 1], $"red falls back at {i}: {string.Join(",", reds)}");
        }
        Assert.Equal(128, reds[^1]);
    }

    [Fact]
    public void Written_library_is_complete_unpremultiplied_and_repeatable()
    {
        var first = Directory.CreateTempSubdirectory();
        var second = Directory.CreateTempSubdirectory();
        try
        {
            ShapeLibrary.Write(first.FullName);
            ShapeLibrary.Write(second.FullName);

            foreach (var file in first.GetFiles())
            {
                // Compared byte for byte, so a timestamp or an unstable order in any output would
                // fail here; a file absent from the second folder makes the read throw.
                Assert.Equal(File.ReadAllBytes(file.FullName), File.ReadAllBytes(Path.Combine(second.FullName, file.Name)));
            }

            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(first.FullName, "library.json")));
            Assert.Equal(B, json.RootElement.GetProperty("bodySize").GetInt32());
            Assert.Equal(D, json.RootElement.GetProperty("tabDepth").GetInt32());
            var entries = json.RootElement.GetProperty("templates").EnumerateArray().ToList();
            var ids = entries.Select(e => e.GetProperty("id").EnumerateArray().Select(v => (Side)v.GetInt32()).ToArray()).ToList();
            Assert.Equal(21, entries.Count);
            // The ids read back from the JSON, not those in memory, must cover every needed shape.
            Assert.Empty(ShapeCoverage.FindUncovered(ids));

            for (var i = 0; i < entries.Count; i++)
            {
                using var bmp = Decode(Path.Combine(first.FullName, entries[i].GetProperty("file").GetString()!));
                Assert.Equal(B + (D * (Convex(ids[i], 1) + Convex(ids[i], 3))), bmp.Width);
                Assert.Equal(B + (D * (Convex(ids[i], 0) + Convex(ids[i], 2))), bmp.Height);

                // Edge pixels keep their full normal colour, not one darkened by their alpha.
                var expected = ShapeLibrary.RenderTemplate(ids[i]);
                // Compares raw RGBA bytes, which works because Decode asks for the same channel
                // order and unpremultiplied alpha, and four-byte pixels leave no padding between
                // rows.
                for (var k = 0; k < expected.Rgba.Length; k++)
                {
                    Assert.Equal(expected.Rgba[k], bmp.GetPixelSpan()[k]);
                }
            }

            using var standard = Decode(Path.Combine(first.FullName, "partWidth.png"));
            using var widest = Decode(Path.Combine(first.FullName, "partMaxWidth.png"));
            Assert.Equal((B, B), (standard.Width, standard.Height));
            Assert.Equal((B + (2 * D), B), (widest.Width, widest.Height));
            Assert.Equal(new SKColor(255, 255, 255, 255), standard.GetPixel(0, 0));
        }
        finally
        {
            first.Delete(true);
            second.Delete(true);
        }
    }

    /// <summary>
    /// Requests unpremultiplied RGBA explicitly, so colours under partial alpha arrive as stored
    /// instead of scaled by it. The caller owns the returned bitmap and must dispose it.
    /// </summary>
    static SKBitmap Decode(string path)
    {
        using var codec = SKCodec.Create(path);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bmp.GetPixels()));
        return bmp;
    }

    /// <summary>
    /// Returns a number rather than a bool so that size formulas can multiply it by D.
    /// </summary>
    static int Convex(IReadOnlyList<Side> sides, int i) => sides[i] == Side.Convex ? 1 : 0;

    /// <summary>
    /// Walks from a sprite edge in the given step until a pixel is at least half opaque and returns
    /// the steps taken, 0 if the first one already is. It has no bounds check, so the path must
    /// meet such a pixel.
    /// </summary>
    static int Gap(PieceRaster raster, int x, int y, int stepX, int stepY)
    {
        var n = 0;
        while (raster.AlphaAt(x, y) < 128)
        {
            x += stepX;
            y += stepY;
            n++;
        }
        return n;
    }
}
