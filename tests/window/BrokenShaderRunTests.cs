/*
 * Breaks one piece shader in a private copy of the assets and runs the real program on it as a
 * child process. The run must exit with 0, record the broken-shader notice in its journal and
 * still write a screenshot.
 */
using Jigsaw.Platform;
using Jigsaw.TestSupport;

namespace Jigsaw.Window.Tests;

/// <summary>A piece shader that does not compile, in a real window: drawn with the plain one, and the player is told.</summary>
[Collection("window")]
public class BrokenShaderRunTests
{
    readonly WindowHost _window;
    public BrokenShaderRunTests(WindowHost window) { _window = window; }

    [Theory]
    [InlineData("shaders/Puzzle/LitPiece.fs")]
    [InlineData("shaders/Puzzle/Piece.fs")]
    public void A_shader_that_does_not_compile_is_noticed_and_the_game_runs_on(string file)
    {
        // The fixture is not used directly, but it has to exist because it brings up the display
        // the child process draws on.
        Assert.NotNull(_window);
        using var copy = new AssetCopy();
        // Only the copy is overwritten, and the child is pointed to it by the --assets option.
        copy.Write(file, "#version 330\nthis is not GLSL\n");
        string dir = Directory.CreateTempSubdirectory("jigsaw-broken-shader-").FullName;
        string shot = Path.Combine(dir, "shot.png");

        try
        {
            var (code, err) = SmokeTests.RunGame("--puzzle-test", "12", "--seed", "3", "--puzzle-solved", "1", "--frames", "20",
                "--fixed-step", "--screenshot", shot, "--data-dir", dir, "--assets", copy.Root);

            Assert.True(code == 0, "exit " + code + ": " + err);
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "journal.jsonl")), l => l.Contains($"\"key\":\"{ShaderLibrary.BrokenNotice}\""));
            Assert.True(File.Exists(shot));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
