/*
 * Starts the game headless on data folders damaged in nine ways and reads its error output.
 * Arrange builds the case and names the path to be reported; the test then runs the game without
 * the right to bypass file modes and expects a normal exit, one matching error line and no stack
 * trace. Where required, snapshots taken before and after show that the preferences were left
 * alone.
 */
using Jigsaw.Platform;

namespace Jigsaw.Window.Tests;

/// <summary>
/// The built program on data folders it cannot fully use. Tests run as root, whom file modes do not
/// stop, so the game runs under setpriv without the capabilities that override them.
/// </summary>
public class DataFolderRunTests
{
    /// <summary>
    /// When root starts a program, it regains capabilities from both the inheritable and the
    /// bounding set, so both are trimmed. The closing "--" ends setpriv's own options; the game's
    /// command line follows.
    /// </summary>
    static readonly string[] Unprivileged = { "setpriv", "--inh-caps=-all", "--bounding-set=-dac_override,-dac_read_search", "--" };

    /// <summary>
    /// Waits for chmod to finish, so the mode is in force before the game starts.
    /// </summary>
    static void Chmod(string path, string mode) => System.Diagnostics.Process.Start("chmod", new[] { mode, path })!.WaitForExit();

    /// <summary>Arranges the case under root; returns the data path to start on and the path the report must name.</summary>
    static (string Data, string Named) Arrange(string root, string how)
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, "{\"soundState\": 0}");
        // File contents are written before any mode is tightened. Mode 000 denies all access, 444
        // leaves a file readable only, and 555 lets a folder be listed and entered but not
        // changed. In "under-read-only" the start path is a child that does not exist yet; in
        // "a-file" it is the preferences file itself.
        switch (how)
        {
            case "prefs-unreadable": Chmod(prefs, "000"); return (data, prefs);
            case "read-only": Chmod(data, "555"); return (data, data);
            case "read-only-corrupt": File.WriteAllText(prefs, "{\"soundState\": 0,"); Chmod(data, "555"); return (data, prefs);
            case "journal-read-only": File.WriteAllText(Path.Combine(data, "journal.jsonl"), ""); Chmod(Path.Combine(data, "journal.jsonl"), "444"); return (data, Path.Combine(data, "journal.jsonl"));
            case "log-read-only": File.WriteAllText(Path.Combine(data, "log.txt"), ""); Chmod(Path.Combine(data, "log.txt"), "444"); return (data, Path.Combine(data, "log.txt"));
            case "journal-folder": Directory.CreateDirectory(Path.Combine(data, "journal.jsonl")); return (data, Path.Combine(data, "journal.jsonl"));
            case "unreadable": Chmod(data, "000"); return (data, data);
            case "under-read-only": Chmod(data, "555"); return (Path.Combine(data, "new"), Path.Combine(data, "new"));
            case "a-file": return (prefs, prefs);
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("prefs-unreadable", "cannot be read", true)]
    [InlineData("read-only", "is read-only", true)]
    [InlineData("read-only-corrupt", "could not be kept aside", true)]
    [InlineData("journal-read-only", "cannot be written", false)]
    [InlineData("log-read-only", "cannot be written", false)]
    [InlineData("journal-folder", "is a folder, not a file", false)]
    [InlineData("unreadable", "cannot be read", true)]
    [InlineData("under-read-only", "cannot be created", true)]
    [InlineData("a-file", "is a file, not a folder", true)]
    public void Each_bad_data_folder_gives_one_line_naming_the_path_and_the_game_still_runs(string how, string says, bool prefsUntouched)
    {
        string root = Directory.CreateTempSubdirectory("jigsaw-datafolder-").FullName;
        var (data, named) = Arrange(root, how);
        // The test process keeps its root rights, so it can read even files set to mode 000.
        var before = Snapshot(root);
        try
        {
            var (code, err) = SmokeTests.RunGameUnder(Unprivileged, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(code == 0, $"exit {code}: {err}");
            // Keeps error and exception lines and also stack frames, which begin with "at", so
            // that a dumped trace is caught below.
            var errors = err.Split('\n').Where(l => l.Contains("[Error]") || l.Contains("[Exception]") || l.TrimStart().StartsWith("at ")).ToArray();
            // Exactly one line must carry both the path and the phrase: silence fails, and so does
            // a repeated report.
            Assert.Single(errors, l => l.Contains(named) && l.Contains(says));
            Assert.DoesNotContain(errors, l => l.Contains("Exception") || l.TrimStart().StartsWith("at "));
            // Nothing it could not read is written over.
            if (prefsUntouched) Assert.Equal(before.Where(f => f.Key.EndsWith("prefs.json")), Snapshot(root).Where(f => f.Key.EndsWith("prefs.json")));
        }
        finally
        {
            // Opens the modes again first, so the cleanup does not depend on the rights of the
            // user running the tests.
            System.Diagnostics.Process.Start("chmod", new[] { "-R", "u+rwX", root })!.WaitForExit();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Maps each file's path to its text. Inaccessible entries throw instead of being skipped, so a
    /// folder that cannot be read is not mistaken for an empty one.
    /// </summary>
    static Dictionary<string, string> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false })
            .ToDictionary(f => f, f => File.ReadAllText(f));
}
