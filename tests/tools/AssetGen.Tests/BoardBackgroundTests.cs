/*
 * Checks the painter of the board backgrounds against the shipped colour configuration and against
 * properties of its own output. The first test reads the configuration through ShippedColours and
 * compares it with each preset, so a colour changed on one side only fails there. The other two
 * need no file: they look at the ground colours and at rendered pixels.
 */
using System.Text.Json;
using AssetGen.Backgrounds;
using SkiaSharp;

namespace AssetGen.Tests;

public class BoardBackgroundTests
{
    /// <summary>
    /// Flattens the JSON into key, then style, then colour text. A repeated key or style keeps its
    /// last value, and a missing property throws, which fails the test.
    /// </summary>
    static Dictionary<string, Dictionary<string, string>> ShippedColours()
    {
        string file = Path.Combine(Jigsaw.Platform.AppPaths.FindAssetsDir(), "UrlsConf.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var result = new Dictionary<string, Dictionary<string, string>>();
        foreach (var entry in doc.RootElement.GetProperty("_colorStore").GetProperty("_colors").EnumerateArray())
        {
            var styles = new Dictionary<string, string>();
            foreach (var s in entry.GetProperty("_colorStyle").EnumerateArray())
                styles[s.GetProperty("_style").GetString()!] = s.GetProperty("_colorStyle").GetString()!;
            result[entry.GetProperty("key").GetString()!] = styles;
        }
        return result;
    }

    [Fact]
    public void Every_style_of_the_configuration_holds_the_painter_s_colour_and_mask_keys()
    {
        var shipped = ShippedColours();
        // UiPanel supplies the list of styles, so a background entry lacking one of them fails on
        // the lookup.
        var styles = shipped["UiPanel"].Keys.ToArray();
        Assert.NotEmpty(styles);
        foreach (var p in BoardBackgrounds.Presets)
        foreach (var style in styles)
        {
            Assert.Equal(BoardBackgrounds.ColorValue(p), shipped[p.Name][style], ignoreCase: true);
            Assert.Equal(BoardBackgrounds.MaskValue(p), shipped[p.Name + "Mask"][style], ignoreCase: true);
        }
        Assert.Equal(new[] { "mainBg", "bg2", "bg3", "bg4", "bg1", "bgCustom" }, BoardBackgrounds.Presets.Select(p => p.Name));
    }

    [Fact]
    public void No_ground_is_a_saturated_blue_that_a_sky_or_sea_picture_would_melt_into()
    {
        foreach (var p in BoardBackgrounds.Presets)
        {
            SKColor.Parse(p.Ground).ToHsv(out float h, out float s, out _);
            // Hue is in degrees and saturation in percent: hue 210 fails at saturation 35 but
            // passes at 15, being nearly grey.
            Assert.False(h is > 170 and < 260 && s > 20, p.Name + " is blue: hue " + h + ", saturation " + s);
        }
    }

    [Fact]
    public void The_pattern_tile_repeats_without_a_seam_and_the_wheel_is_clear_outside_its_disc()
    {
        using var tile = BoardBackgrounds.Pattern();
        // Opposite edges meet: the last column continues into the first as any neighbouring columns do.
        static int Diff(SKColor a, SKColor b) => Math.Abs(a.Alpha - b.Alpha);
        int n = BoardBackgrounds.Tile;
        double seam = 0, inner = 0;
        for (int y = 0; y < n; y++)
        {
            seam += Diff(tile.GetPixel(n - 1, y), tile.GetPixel(0, y)) + Diff(tile.GetPixel(y, n - 1), tile.GetPixel(y, 0));
            inner += Diff(tile.GetPixel(n / 2 - 1, y), tile.GetPixel(n / 2, y)) + Diff(tile.GetPixel(y, n / 2 - 1), tile.GetPixel(y, n / 2));
        }
        // The steps across the middle set the scale for those across the wrap. The added n allows
        // half an alpha level for each of the 2n compared pairs, so a tile that is flat at its
        // middle can still pass.
        Assert.True(seam <= inner * 1.5 + n, $"seam {seam} against {inner} inside");

        using var wheel = BoardBackgrounds.Wheel();
        Assert.Equal(0, wheel.GetPixel(0, 0).Alpha);
        Assert.Equal(255, wheel.GetPixel(BoardBackgrounds.WheelSize / 2, BoardBackgrounds.WheelSize / 2).Alpha);
    }
}
