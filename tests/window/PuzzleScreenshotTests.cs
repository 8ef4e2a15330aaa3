/*
 * Runs the game on its puzzle test scene and judges it from outside, by the screenshot and the
 * JSON scene tree it leaves behind. Both tests go through Run, count the tagged pieces in the
 * tree, then read the pixels. Pixel (0, 0) serves as the backdrop colour, so the checks hold only
 * while no piece covers that corner.
 */
using System.Text.Json;
using Jigsaw.Platform;

namespace Jigsaw.Window.Tests;

/// <summary>The puzzle test scene in a real window: baked pieces show their part of the picture.</summary>
[Collection("window")]
public class PuzzleScreenshotTests
{
    readonly WindowHost _window;
    public PuzzleScreenshotTests(WindowHost window) { _window = window; }

    /// <summary>
    /// Sums the three channel differences, 0 to 765, and ignores alpha; the limit of 40 used below
    /// is about 13 levels per channel.
    /// </summary>
    static int Diff(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Adds a fixed step and a fresh folder for all output, and fails with the game's stderr on a
    /// non-zero exit. The caller disposes of the returned texture.
    /// </summary>
    static (Texture2D Shot, JsonDocument Tree) Run(params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-puzzle-shot-").FullName;
        string shot = Path.Combine(dir, "shot.png"), dump = Path.Combine(dir, "tree.json");
        var all = args.Concat(new[] { "--fixed-step", "--screenshot", shot, "--dump", dump, "--data-dir", dir }).ToArray();
        var (code, err) = SmokeTests.RunGame(all);
        Assert.True(code == 0, "exit " + code + ": " + err);
        return (Texture2D.Decode(File.ReadAllBytes(shot)), JsonDocument.Parse(File.ReadAllText(dump)));
    }

    static int CountTagged(JsonElement node, string tag)
    {
        // Counts the node itself, then descends through both list names, as a node may hold its
        // descendants under either.
        int n = node.TryGetProperty("tag", out var t) && t.GetString() == tag ? 1 : 0;
        foreach (var key in new[] { "objects", "children" })
            if (node.TryGetProperty(key, out var list))
                foreach (var child in list.EnumerateArray()) n += CountTagged(child, tag);
        return n;
    }

    [Fact]
    public void A_solved_board_shows_the_whole_picture_with_every_piece_in_its_place()
    {
        Assert.NotNull(_window);
        var (shot, tree) = Run("--puzzle-test", "24", "--seed", "3", "--puzzle-solved", "1", "--frames", "30");
        using var _ = shot;
        Assert.Equal(24, CountTagged(tree.RootElement, "PuzzlePiece"));

        // The board is whatever differs from the backdrop colour in the corner, and is not its shadow on it.
        var bg = shot.GetPixel(0, 0);
        // The box starts inside out, so the first board pixel sets all four sides. With no such
        // pixel the width comes out negative and the check below fails.
        int x0 = shot.Width, y0 = shot.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (Diff(shot.GetPixel(x, y), bg) > 40 && !PieceShadowScreenshotTests.IsShadedTable(shot.GetPixel(x, y), bg)) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        Assert.True(w > shot.Width / 2, $"board only {w} px wide");
        Assert.InRange(w / (float)h, 4f / 3 * 0.95f, 4f / 3 * 1.05f); // the picture is 4:3

        // Seed 3 picks picture 4; compare it tile by tile (a misplaced or turned piece stands out).
        using var picture = Texture2D.Decode(File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDir(), "pictures", "4.jpg")));
        using var expected = picture.Scaled(w, h);
        const int cols = 6, rows = 4;
        for (int ty = 0; ty < rows; ty++)
            for (int tx = 0; tx < cols; tx++)
            {
                long sum = 0; int n = 0;
                // Two pixels are left out on each side of a cell, so that a small error in the
                // measured box does not mix in the neighbouring cell.
                for (int y = ty * h / rows + 2; y < (ty + 1) * h / rows - 2; y += 2)
                    for (int x = tx * w / cols + 2; x < (tx + 1) * w / cols - 2; x += 2)
                    {
                        sum += Diff(shot.GetPixel(x0 + x, y0 + y), expected.GetPixel(x, y));
                        n++;
                    }
                // Divided by 3 because Diff adds up three channels; the limit is in levels per
                // channel.
                double mean = sum / (double)n / 3;
                Assert.True(mean < 24, $"cell ({tx}, {ty}) differs from the picture by {mean:F1} levels on average");
            }
    }

    [Fact]
    public void A_mixed_board_of_150_pieces_spreads_them_around_the_picture()
    {
        Assert.NotNull(_window);
        var (shot, tree) = Run("--puzzle-test", "150", "--seed", "3", "--frames", "90");
        using var _ = shot;
        Assert.Equal(150, CountTagged(tree.RootElement, "PuzzlePiece"));
        // Pieces lie all over the window, not only on the board in the middle: look at the top and bottom bands.
        var bg = shot.GetPixel(0, 0);
        // Samples every third pixel both ways, one in nine, so 200 hits mean about 1800 covered
        // pixels.
        int Covered(int from, int to)
        {
            int c = 0;
            for (int y = from; y < to; y += 3)
                for (int x = 0; x < shot.Width; x += 3)
                    if (Diff(shot.GetPixel(x, y), bg) > 40) c++;
            return c;
        }
        int band = shot.Height / 5;
        Assert.True(Covered(0, band) > 200, "no pieces in the bottom band");
        Assert.True(Covered(shot.Height - band, shot.Height) > 200, "no pieces in the top band");
    }
}
