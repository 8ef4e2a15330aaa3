/*
 * Checks how an engine treats its data folder: one engine at a time, clean-up of leftover
 * temporary files, and running on when files cannot be written. Each test starts a HeadlessHost on
 * its own temporary folder and looks at the files, the notices and the lines on stderr. Reports
 * made while closing count as well, so hosts are disposed inside the captured action.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class DataFolderTests
{
    static string TempDir() => Directory.CreateTempSubdirectory("jigsaw-folder-").FullName;

    static HeadlessHost Host(string dir) => new(options: new LaunchOptions { DataDir = dir });

    [Fact]
    public void A_second_engine_on_the_same_folder_is_refused_until_the_first_is_gone()
    {
        string dir = TempDir();
        // The block ends the first host before the folder is checked again, since disposal is what
        // releases it.
        using (var first = Host(dir))
        {
            Assert.True(DataFolder.IsInUse(dir));
            var refused = Assert.Throws<DataFolderInUseException>(() => Host(dir));
            Assert.Contains(dir, refused.Message);
            // The static Prefs calls go to the current engine, so the first one is made current
            // before the value is set.
            first.Engine.MakeCurrent();
            Prefs.SetInt("first", 1);
        }
        Assert.False(DataFolder.IsInUse(dir));
        using var again = Host(dir);
        // No Save is called and no frame is run, so the value must have reached the file by the
        // time the first host was gone.
        Assert.Equal(1, again.Engine.Prefs.GetInt("first"));
    }

    [Fact]
    public void A_start_removes_the_temporary_files_a_killed_run_left_and_nothing_else()
    {
        string dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "packs"));
        // A stale name is a dot, the file's name, eight lower-case hex digits and ".tmp", and it
        // is also looked for in packs. The names that must stay each miss part of this: no leading
        // dot, no digits, upper-case digits, or another ending.
        string[] stale = { ".prefs.json.0a1b2c3d.tmp", "packs/.asset7.deadbeef.tmp" };
        string[] others = { "notes.tmp", ".prefs.json.tmp", ".x.0A1B2C3D.tmp", "packs/asset7", "prefs.json.20260101-000000.bad" };
        foreach (var f in stale.Concat(others)) File.WriteAllText(Path.Combine(dir, f), "x");

        using var host = Host(dir);
        Assert.Equal(stale.Length, host.Engine.Folder.StaleFilesRemoved);
        foreach (var f in stale) Assert.False(File.Exists(Path.Combine(dir, f)), f);
        foreach (var f in others) Assert.True(File.Exists(Path.Combine(dir, f)), f);
    }

    public static TheoryData<string, string> UnusableFolders => new()
    {
        // how the data path is made unusable, what the line says
        { "file", "is a file, not a folder" },
        { "under-file", "lies under the file" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_path_is_named_in_one_line_and_the_game_runs_saving_nothing(string how, string says)
    {
        string root = TempDir();
        string file = Path.Combine(root, "taken");
        File.WriteAllText(file, "not a folder");
        // In the second case the path runs through a regular file, so the folder cannot be
        // created.
        string dir = how == "file" ? file : Path.Combine(file, "data");
        using (var host = Host(dir))
        {
            Assert.False(host.Engine.Folder.Writable);
            Assert.Contains(dir, host.Engine.Folder.Problem);
            Assert.Contains(says, host.Engine.Folder.Problem);
            Assert.True(host.Engine.Notices.IsStanding(DataFolder.NotSavedNotice));
            Prefs.SetInt("n", 1);
            host.RunFrames(3);
            Prefs.Save();
            // Preferences still work in memory for the session although nothing reaches the disk.
            Assert.Equal(1, Prefs.GetInt("n"));
        }
        Assert.Equal("not a folder", File.ReadAllText(file));
        // The root holds only the original file, so no replacement folder was made beside it.
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(root));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // which file is a folder, what the line names
        { "prefs.json", "preferences" },
        { "journal.jsonl", "journal" },
        { "log.txt", "log" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_folder_where_a_file_belongs_is_reported_and_the_game_runs(string name, string what)
    {
        string dir = TempDir();
        // A folder under the file's own name makes opening that file fail while the rest of the
        // data folder stays usable.
        Directory.CreateDirectory(Path.Combine(dir, name));
        var err = StderrOf(() =>
        {
            using var host = Host(dir);
            host.Engine.Journal.Record("after-start");
            Prefs.SetInt("n", 1);
            host.RunFrames(2);
        });
        // Exactly one line may name the path, even though the run goes on to record, set a value
        // and run frames.
        var line = Assert.Single(err, l => l.Contains(Path.Combine(dir, name)));
        // The space after the word matters: the path itself contains "log" in "log.txt", but not
        // "log ".
        Assert.Contains(what + " ", line);
        Assert.Contains("is a folder, not a file", line);
        Assert.True(Directory.Exists(Path.Combine(dir, name)));
    }

    [Fact]
    public void A_full_disk_fails_writes_of_the_preferences_journal_and_log_with_a_report_never_a_crash()
    {
        string mount = TempDir();
        // A 256 KB file system in memory can really be filled without touching the machine's own
        // disk.
        var mounted = System.Diagnostics.Process.Start("mount", new[] { "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount });
        mounted.WaitForExit();
        Assert.True(mounted.ExitCode == 0, "this test mounts a small tmpfs and needs root to do so");
        try
        {
            string dir = Path.Combine(mount, "data");
            var err = StderrOf(() =>
            {
                using var host = Host(dir);
                // This value is saved while there is still room, and it must survive the failed
                // save that follows.
                Prefs.SetString("kept", "before");
                Prefs.Save();
                using (var filler = new FileStream(Path.Combine(mount, "filler"), FileMode.Create))
                {
                    var block = new byte[4096];
                    // Writes block after block until the file system refuses one, which leaves no
                    // free space.
                    try { while (true) { filler.Write(block); filler.Flush(); } }
                    catch (IOException) { }
                }
                Prefs.SetString("lost", new string('x', 20_000));
                Prefs.Save();
                host.RunFrames(3);
                // Space is handed out in pages, so a short line could still fit into the last page
                // a file already owns. At 200 lines of over 100 characters, journal and log each
                // need more than 20,000 bytes, well past a 4096-byte page.
                for (int i = 0; i < 200; i++) host.Engine.Journal.Record("filler", ("text", new string('j', 100)));
                for (int i = 0; i < 200; i++) Log.Error("filler " + new string('l', 100));
                Assert.Single(host.Engine.Journal.OfKind("prefs-save-failed"));
                Assert.Contains(host.Engine.Notices.All, n => n.Term == "Notices/saveFailed");
            }); // quitting flushes nothing that could throw
            // Each of the three files is reported once, however many of its writes failed.
            Assert.Single(err, l => l.Contains("preferences " + Path.Combine(dir, "prefs.json") + " not saved"));
            Assert.Single(err, l => l.Contains("journal " + Path.Combine(dir, "journal.jsonl") + " not written"));
            Assert.Single(err, l => l.Contains("log " + Path.Combine(dir, "log.txt") + " not written"));

            File.Delete(Path.Combine(mount, "filler"));
            using var next = Host(dir);
            // The old value is read back, so the failed save did not destroy the previous file.
            Assert.Equal("before", next.Engine.Prefs.GetString("kept"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { System.Diagnostics.Process.Start("umount", new[] { "-l", mount })!.WaitForExit(); }
    }

    /// <summary>The lines written to stderr while the action ran (the tests of this class run one at a time).</summary>
    static string[] StderrOf(Action run)
    {
        var stderr = Console.Error;
        var capture = new StringWriter();
        Console.SetError(capture);
        // Console.Error is shared by the whole process, so it is put back even when an assertion
        // inside the action throws.
        try { run(); }
        finally { Console.SetError(stderr); }
        return capture.ToString().Split('\n');
    }
}
