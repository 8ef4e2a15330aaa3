using Jigsaw.Platform;

namespace Jigsaw.Window.Tests;

/// <summary>Pieces lie on the table: a soft shadow falls on it, longer while the piece is held.</summary>
[Collection("window")]
public class PieceShadowScreenshotTests
{
    readonly WindowHost _window;
    public PieceShadowScreenshotTests(WindowHost window) { _window = window; }

    /// <summary>A table pixel in shade: darker than the table by more than a few levels, in the table's own hue.</summary>
    internal static bool IsShadedTable(Color32 c, Color32 table)
    {
        float r = c.R / (float)table.R, g = c.G / (float)table.G, b = c.B / (float)table.B;
        float k = (r + g + b) / 3;
        return k < 0.94f && k > 0.2f && MathF.Abs(r - k) < 0.08f && MathF.Abs(g - k) < 0.08f && MathF.Abs(b - k) < 0.08f;
    }

    static int ShadedTable(Texture2D shot, Color32 table)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (IsShadedTable(shot.GetPixel(x, y), table)) n++;
        return n;
    }

    [Fact]
    public void A_held_piece_casts_a_larger_shadow_than_a_resting_one()
    {
        Assert.NotNull(_window);
        string dir = Directory.CreateTempSubdirectory("jigsaw-shadow-shot-").FullName;
        string[] Args(params string[] more) =>
            new[] { "--puzzle-test", "1", "--seed", "3", "--puzzle-solved", "1", "--fixed-step", "--data-dir", dir }.Concat(more).ToArray();

        // One piece in its solved place, in the middle of the window: first learn the window's size.
        string first = Path.Combine(dir, "first.png");
        var (code, err) = SmokeTests.RunGame(Args("--frames", "30", "--screenshot", first));
        Assert.True(code == 0, "exit " + code + ": " + err);
        int w, h;
        using (var shot = Texture2D.Decode(File.ReadAllBytes(first))) { w = shot.Width; h = shot.Height; }

        string rest = Path.Combine(dir, "rest.png"), held = Path.Combine(dir, "held.png"), script = Path.Combine(dir, "hold.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 30", "screenshot " + rest,
            // Held longer than a tap, so the release does not turn it; the shot is taken before the release.
            $"down {w / 2} {h / 2}", "wait 40", "screenshot " + held, "wait 2", $"up {w / 2} {h / 2}",
        });
        (code, err) = SmokeTests.RunGame(Args("--frames", "90", "--script", script));
        Assert.True(code == 0, "exit " + code + ": " + err);
        using var atRest = Texture2D.Decode(File.ReadAllBytes(rest));
        using var lifted = Texture2D.Decode(File.ReadAllBytes(held));
        var table = atRest.GetPixel(0, 0);
        int resting = ShadedTable(atRest, table), holding = ShadedTable(lifted, table);
        Assert.True(resting > 200, $"only {resting} shaded table pixels under the resting piece");
        Assert.True(holding > resting * 3 / 2, $"held: {holding} shaded table pixels, resting: {resting}");
    }
}
