/*
 * Starts the built jigsaw.dll in its own process, waits for it to quit and judges it by exit code
 * and by the files it leaves in a temporary data directory. RunGame is the plain entry to
 * RunGameUnder, which builds the command line, drains both output streams and returns the exit
 * code with the error text.
 */
using System.Diagnostics;
using Jigsaw.Platform;

namespace Jigsaw.Window.Tests;

/// <summary>The built program in a real window, as a player would start it.</summary>
[Collection("window")]
public class SmokeTests
{
    readonly WindowHost _window;
    public SmokeTests(WindowHost window) { _window = window; } // brings up the display

    internal static (int Code, string Err) RunGame(params string[] args) => RunGameUnder(Array.Empty<string>(), args);

    /// <summary>The game started through a wrapper command (for example setpriv), the wrapper's arguments first.</summary>
    internal static (int Code, string Err) RunGameUnder(string[] wrapper, params string[] args)
    {
        // The first wrapper word becomes the program and the rest its arguments: wrapper {"a",
        // "b"} gives "a b dotnet jigsaw.dll ...", an empty one "dotnet jigsaw.dll ...".
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
        if (wrapper.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "jigsaw.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is drained below; reading one after the
        // other could hang once the game filled the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void The_window_draws_frames_and_writes_a_screenshot_that_is_not_blank()
    {
        Assert.NotNull(_window);
        string dir = Directory.CreateTempSubdirectory("jigsaw-smoke-").FullName;
        string shot = Path.Combine(dir, "out.png"), dump = Path.Combine(dir, "tree.json");
        var (code, err) = RunGame("--frames", "120", "--fixed-step", "--screenshot", shot, "--dump", dump, "--data-dir", dir);
        Assert.True(code == 0, "exit " + code + ": " + err);

        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(shot), out var tex, out var why), why);
        using (tex)
        {
            var colours = new HashSet<Color32>();
            // Every seventh pixel in both directions is enough to tell a drawn scene from a blank
            // one, at about 1/49 of the reads.
            for (int y = 0; y < tex!.Height; y += 7)
                for (int x = 0; x < tex.Width; x += 7) colours.Add(tex.GetPixel(x, y));
            Assert.True(colours.Count > 3, $"screenshot has only {colours.Count} colours");
        }
        Assert.Contains("\"objects\"", File.ReadAllText(dump));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "preferences saved on quit");
        Assert.Contains("\"kind\":\"quit\"", File.ReadAllText(Path.Combine(dir, "journal.jsonl")));
    }
}
