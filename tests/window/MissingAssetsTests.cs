/*
 * Runs the game against an empty assets folder, once in a window and once headless, and checks
 * that the failure shows in the exit code, on stderr, in log.txt and, with a window, in the
 * screenshot.
 */
using Jigsaw.Platform;

namespace Jigsaw.Window.Tests;

/// <summary>The built program started without its assets folder.</summary>
[Collection("window")]
public class MissingAssetsTests
{
    readonly WindowHost _window;
    public MissingAssetsTests(WindowHost window) { _window = window; } // brings up the display

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_assets_the_game_names_the_folder_on_screen_and_in_the_log_and_exits_with_3(bool headless)
    {
        Assert.NotNull(_window);
        string dir = Directory.CreateTempSubdirectory("jigsaw-noassets-").FullName;
        string assets = Path.Combine(dir, "assets"), shot = Path.Combine(dir, "out.png"), data = Path.Combine(dir, "data");
        Directory.CreateDirectory(assets); // a folder, but not the game's
        var args = new List<string> { "--frames", "3", "--screenshot", shot, "--data-dir", data, "--assets", assets };
        if (headless) args.Add("--headless");

        var (code, err) = SmokeTests.RunGame(args.ToArray());

        Assert.Equal(PackageCheck.ExitCode, code);
        Assert.Contains(assets, err);
        Assert.Contains(assets, File.ReadAllText(Path.Combine(data, "log.txt")));
        // No window means no picture, so the headless case ends here, after checking that no
        // screenshot was written.
        if (headless) { Assert.False(File.Exists(shot)); return; }
        using var tex = Texture2D.Decode(File.ReadAllBytes(shot));
        int bright = 0;
        // Steps of 2 both ways sample one pixel in four, so 200 hits stand for roughly 800 pixels
        // of text. Blue is not tested, so white and yellow both count.
        for (int y = 0; y < tex.Height; y += 2)
            for (int x = 0; x < tex.Width; x += 2)
                if (tex.GetPixel(x, y) is var c && c.R > 200 && c.G > 200) bright++;
        Assert.True(bright > 200, $"only {bright} bright pixels: the message is not on screen");
    }
}
