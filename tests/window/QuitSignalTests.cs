/*
 * Runs the built game as a child process on its own data directory, sends it a real signal and
 * checks that it ends like a normal quit with its settings kept. The test sees the game only
 * through what it leaves behind: the journal, prefs.json and the exit code. The order matters:
 * start the game, wait for the pack list in the journal, then signal. The window fixture is needed
 * for the DISPLAY variable, which the child inherits.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Jigsaw.Window.Tests;

/// <summary>The game in a window, ended by a signal as at logout, Ctrl+C or a closed terminal.</summary>
[Collection("window")]
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);

    readonly WindowHost _window;
    public QuitSignalTests(WindowHost window) { _window = window; } // brings up the display

    internal static Process StartGame(string dataDir, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "jigsaw.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in more) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both redirected pipes are drained though the text is unused, since a full pipe would
        // block the game.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until the journal shows the pack list; false when the game ended or took too long.</summary>
    internal static bool WaitForPackList(Process game, string dataDir, int seconds = 60)
    {
        string journal = Path.Combine(dataDir, "journal.jsonl");
        // Twenty polls a second: the default 60 seconds make 1200 rounds of 50 ms, and a game that
        // exits ends the wait early.
        for (int i = 0; i < seconds * 20 && !game.HasExited; i++)
        {
            if (File.Exists(journal) && ReadShared(journal).Contains("\"name\":\"PackScene\"")) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Whether this process ignores the signal; a child it starts inherits that.</summary>
    static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // The mask is hexadecimal and signal n sits at bit n - 1, so SIGTERM (15) is ignored when
        // 0x4000 is set.
        return line != null && ((Convert.ToUInt64(line[7..].Trim(), 16) >> (signal - 1)) & 1) == 1;
    }

    static string ReadShared(string path)
    {
        // Sharing for writing lets this open succeed while the game still holds the journal open
        // for appending.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_closes_the_game_as_the_window_would_and_keeps_what_it_stored(int signal, string name)
    {
        Assert.NotNull(_window);
        string dir = Directory.CreateTempSubdirectory("jigsaw-signal-").FullName;
        // Stored before the start, so the checks at the end can tell whether both zeros outlived
        // the quit.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"soundState\": 0, \"musicState\": 0}");
        using var game = StartGame(dir);
        try
        {
            Assert.True(WaitForPackList(game, dir), "the game did not reach the pack list");
            if (IgnoredHere(signal))
            {
                // Started with the signal ignored (under nohup, as a background job) the game inherits
                // that and keeps running, as any program would.
                Assert.Equal(0, kill(game.Id, signal));
                Assert.False(game.WaitForExit(2_000), "the game quit on an ignored " + name);
                return;
            }
            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(30_000), "the game did not quit on " + name);
            // A process killed outright by the signal would report 128 plus its number, such as
            // 143 for SIGTERM, so zero shows an orderly exit.
            Assert.Equal(0, game.ExitCode);
        }
        finally { if (!game.HasExited) game.Kill(true); }

        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;
        Assert.Equal(0, prefs["soundState"].GetInt32());
        Assert.Equal(0, prefs["musicState"].GetInt32());
        Assert.Matches(@"^\d\d-\d\d-\d{4} \d\d:\d\d$", prefs["firstRunData"].GetString());
        Assert.Contains("PackScene", prefs["ClosedPosition"].GetString());
        var kinds = ReadShared(Path.Combine(dir, "journal.jsonl")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Contains(kinds, e => e.GetProperty("kind").GetString() == "signal" && e.GetProperty("name").GetString() == name);
        // Nothing may be journalled after the quit entry; empty lines were dropped above, so a
        // trailing newline does not count.
        Assert.Equal("quit", kinds[^1].GetProperty("kind").GetString());
    }
}
