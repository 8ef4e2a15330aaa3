/*
 * Plays the game as a separate process in a temporary data directory, kills it with SIGKILL once a
 * scripted pause has put the board in prefs.json, then runs it again on the same directory and
 * compares the saved pieces. HasSave polls through Prefs while the game is running, and Pieces
 * unpacks the board, which is JSON text held inside a JSON string. The first board must be read
 * before the second run, because that run saves over it.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Jigsaw.Window.Tests;

/// <summary>The puzzle killed outright after a pause, and the game started again.</summary>
[Collection("window")]
public class ResumeAfterKillTests
{
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);
    const int SIGKILL = 9;
    const string SaveKey = "SAVE_STATE__1_2";

    readonly WindowHost _window;
    public ResumeAfterKillTests(WindowHost window) { _window = window; } // brings up the display

    static Dictionary<string, JsonElement> Prefs(string dir)
    {
        // Sharing for both reading and writing lets this open the file while the running game
        // still has it open.
        using var fs = new FileStream(Path.Combine(dir, "prefs.json"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(fs)!;
    }

    static bool HasSave(string dir)
    {
        // A missing or busy file raises IOException and a half-written one JsonException; both
        // count as "not saved yet", so the poll simply tries again.
        try { return Prefs(dir).ContainsKey(SaveKey); }
        catch (Exception e) when (e is IOException or JsonException) { return false; }
    }

    static JsonElement[] Pieces(string dir) =>
        JsonDocument.Parse(Prefs(dir)[SaveKey].GetString()!).RootElement.GetProperty("_blocks").EnumerateArray().ToArray();

    [Fact]
    public void A_game_killed_after_a_pause_resumes_its_board_at_the_next_start()
    {
        Assert.NotNull(_window);
        string dir = Directory.CreateTempSubdirectory("jigsaw-resume-").FullName;
        try
        {
            // This starting file has no SaveKey entry, so HasSave turns true only through a save
            // made by the game.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"soundState\": 0, \"musicState\": 0}");
            string script = Path.Combine(dir, "pause.txt");
            // Paused once the mix has ended, then resumed and left running until killed.
            File.WriteAllLines(script, new[] { "wait 350", "pause 1", "wait 2", "pause 0", "wait 100000" });
            using (var game = QuitSignalTests.StartGame(dir, "--play", "1:2:24", "--seed", "3", "--fixed-step", "--script", script))
            {
                try
                {
                    // At most 1800 turns of 50 ms, so 90 seconds of sleeping; a game that exits
                    // early ends the wait at once.
                    for (int i = 0; i < 90 * 20 && !game.HasExited && !HasSave(dir); i++) Thread.Sleep(50);
                    Assert.True(HasSave(dir), "the pause did not save the board");
                    // SIGKILL cannot be caught, so no quit code runs and the file holds only what
                    // was saved before it.
                    Assert.Equal(0, kill(game.Id, SIGKILL));
                    Assert.True(game.WaitForExit(30_000), "the game did not die");
                }
                finally { if (!game.HasExited) game.Kill(true); }
            }
            var before = Pieces(dir);
            Assert.Equal(24, before.Length);

            // Started again without the debug option: the loader resumes the puzzle and the close saves it again.
            var (code, err) = SmokeTests.RunGame("--data-dir", dir, "--fixed-step", "--frames", "300");
            Assert.True(code == 0, "exit " + code + ": " + err);
            string journal = File.ReadAllText(Path.Combine(dir, "journal.jsonl"));
            // Only the first run began a new game (the journal holds both runs).
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(journal, "PicePane:PicePaneNewGame_"));
            var after = Pieces(dir);
            Assert.Equal(before.Length, after.Length);
            for (int i = 0; i < before.Length; i++)
            {
                Assert.Equal(before[i].GetProperty("_state").GetRawText(), after[i].GetProperty("_state").GetRawText());
                Assert.Equal(before[i].GetProperty("_position").GetRawText(), after[i].GetProperty("_position").GetRawText());
                // q and −q are one turn.
                float dot = new[] { "x", "y", "z", "w" }.Sum(k => before[i].GetProperty("_rotation").GetProperty(k).GetSingle() * after[i].GetProperty("_rotation").GetProperty(k).GetSingle());
                // Two unit quaternions for the same turn have a dot product of 1 or -1. Rounding
                // to 3 places forgives float error: 0.9996 passes, 0.9990 does not.
                Assert.Equal(1f, MathF.Abs(dot), 3);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
