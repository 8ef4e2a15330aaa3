/*
 * Runs the preferences store through real files in temporary folders, with a headless host
 * standing in for the game. The static Prefs calls name no host, so a host is created before they
 * are used, and disposing it is what ends a session. The tests then look at four places where an
 * outcome shows: the store, prefs.json, the copies set aside beside it, and the host's journal and
 * notices. Restarts are played by opening a second host on the same folder.
 */
using System.Text.Json;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class PrefsTests
{
    static string TempDir() => Directory.CreateTempSubdirectory("jigsaw-prefs-").FullName;

    /// <summary>
    /// Two hosts given the same folder share one prefs.json, which is how a restart is played.
    /// Dispose the first before opening the second, since disposal writes the file.
    /// </summary>
    static HeadlessHost Host(string dir) => new(options: new LaunchOptions { DataDir = dir });

    static string PrefsFile(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Reads the file without going through Prefs, so the store cannot vouch for itself. It throws
    /// when the file is absent or is not a JSON object, which fails the test that called it.
    /// </summary>
    static Dictionary<string, JsonElement> OnDisk(string dir) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(PrefsFile(dir)))!;

    [Fact]
    public void Preferences_survive_a_restart_of_the_host()
    {
        string dir = TempDir();
        using (var host = Host(dir))
        {
            Prefs.SetInt("soundState", 0);
            Prefs.SetString("firstRunData", "27-12-2026 10:00");
            Prefs.SetString("gone", "x");
            // Setting and then deleting in one session checks that the deletion wins in the saved
            // file.
            Prefs.DeleteKey("gone");
        } // quitting saves
        using (var host = Host(dir))
        {
            // The default differs from the stored 0, so a lost value would come back as 1 and
            // fail. The same trick is used with 5 and 3 below.
            Assert.Equal(0, Prefs.GetInt("soundState", 1));
            Assert.Equal("27-12-2026 10:00", Prefs.GetString("firstRunData"));
            Assert.False(Prefs.HasKey("gone"));
            Assert.Equal(5, Prefs.GetInt("missing", 5));
            // A text read as a number gives the default, not a crash.
            Assert.Equal(3, Prefs.GetInt("firstRunData", 3));
        }
    }

    /// <summary>
    /// The problem text is matched as a part of the reported one. A cut-off object keeps the pairs
    /// read before the break, so a and b survive, and a repeated key still reads. 4294967296 is 2
    /// to the power 32, one past what 32 bits hold. In the last row the file holds an escaped lone
    /// surrogate, which is not valid text, and even the sound b is lost.
    /// </summary>
    public static TheoryData<string, string, string[]> BadFiles => new()
    {
        // content, first problem reported, the keys that still read
        { "{not json", "broken", new string[0] },
        { "[1,2,3]", "not a JSON object", new string[0] },
        { "", "empty", new string[0] },
        { " \n", "empty", new string[0] },
        { "{\"a\": 1, \"b\": \"x\"", "broken", new[] { "a", "b" } },
        { "{\"a\": 1} {}", "broken", new[] { "a" } },
        { "{\"a\": 1, \"a\": 2, \"b\": 3}", "'a' appears more than once", new[] { "a", "b" } },
        { "{\"a\": 1.5, \"b\": 2}", "'a' is 1.5", new[] { "b" } },
        { "{\"a\": true, \"b\": 2}", "'a' is true", new[] { "b" } },
        { "{\"a\": null, \"b\": 2}", "'a' is null", new[] { "b" } },
        { "{\"a\": 123456789012345678901234567890, \"b\": 2}", "not a whole number in range", new[] { "b" } },
        { "{\"a\": 4294967296, \"b\": 2}", "not a whole number in range", new[] { "b" } },
        { "{\"a\": {\"nested\": 1}, \"b\": 2}", "'a' is a record", new[] { "b" } },
        { "{\"a\": [1], \"b\": \"x\"}", "'a' is a list", new[] { "b" } },
        { "{\"a\": \"\\ud800 x\", \"b\": 2}", "broken", new string[0] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void What_does_not_read_is_kept_aside_and_reported_and_the_rest_is_kept(string content, string problem, string[] kept)
    {
        string dir = TempDir();
        File.WriteAllText(PrefsFile(dir), content);
        // The block ends before the file is checked, because the cleaned state is certain to be on
        // disk only once the host has been disposed.
        using (var host = Host(dir))
        {
            Assert.Equal(kept.OrderBy(k => k), host.Engine.Prefs.Keys.OrderBy(k => k));
            // The copy must equal the input character for character, so nothing the reader dropped
            // is lost. This holds for the empty file too.
            var copy = Assert.Single(BadCopies.Of(PrefsFile(dir)));
            Assert.Equal(content, File.ReadAllText(copy));
            var entry = Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt"));
            Assert.Contains(problem, entry.Text("first"));
            Assert.Equal(copy, entry.Text("kept"));
            Assert.Contains(Path.GetFileName(copy), File.ReadAllText(Path.Combine(dir, "log.txt")));
            Assert.Contains(host.Engine.Notices.All, n => n.Term == "Notices/settingsReset");
            host.RunFrame();
        }
        // The next start is clean: the file now holds what read, nothing more is set aside.
        Assert.Equal(kept.OrderBy(k => k), OnDisk(dir).Keys.OrderBy(k => k));
        // The count of copies stays at one across the second start, which shows that the rewritten
        // file was accepted as it stands.
        using (var again = Host(dir))
        {
            Assert.Empty(again.Engine.Journal.OfKind("prefs-corrupt"));
            Assert.Single(BadCopies.Of(PrefsFile(dir)));
        }
    }

    [Fact]
    public void Each_bad_file_gets_its_own_copy_and_only_the_newest_are_kept()
    {
        string dir = TempDir();
        for (int i = 0; i < BadCopies.Kept + 2; i++)
        {
            // A fraction is not a whole number, so each round's file is bad and leaves a copy. The
            // number tells the copies apart: 0.5, 1.5 and so on. The host is disposed at the end
            // of the round, before the next file is written.
            File.WriteAllText(PrefsFile(dir), "{\"n\": " + i + ".5}");
            using var host = Host(dir);
        }
        var copies = BadCopies.Of(PrefsFile(dir));
        Assert.Equal(BadCopies.Kept, copies.Count);
        // Rounds 0 to Kept + 1 make two copies too many, so 0.5 and 1.5 are dropped and 2.5 is the
        // oldest left, whatever Kept is. The list runs from oldest to newest.
        Assert.Equal("{\"n\": 2.5}", File.ReadAllText(copies[0]));
        Assert.Equal("{\"n\": " + (BadCopies.Kept + 1) + ".5}", File.ReadAllText(copies[^1]));
    }

    [Fact]
    public void A_value_its_reader_cannot_use_is_set_aside_alone()
    {
        string dir = TempDir();
        using var host = Host(dir);
        // To the store this is plain text and it is accepted. Only the code that later parses the
        // value can find the repeated member, so that code has to ask for the value to be set
        // aside.
        Prefs.SetString("record", "{\"x\":1,\"x\":2}");
        Prefs.SetInt("other", 4);
        Prefs.SetAside("record", "a member appears twice");
        Assert.False(Prefs.HasKey("record"));
        Assert.Equal(4, Prefs.GetInt("other"));
        var copy = Assert.Single(BadCopies.Of(PrefsFile(dir)));
        // Reading into text-only values also proves that the other key is not in the copy, since
        // its number 4 would make this throw.
        Assert.Equal("{\"x\":1,\"x\":2}", JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(copy))!["record"]);
        Assert.Equal("record", Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt")).Text("key"));
    }

    [Fact]
    public void A_change_reaches_the_disk_at_the_end_of_its_frame_and_at_once_on_pause_and_focus_loss()
    {
        string dir = TempDir();
        using var host = Host(dir);
        var prefs = host.Engine.Prefs;
        // One frame and a wait let pending writes from start-up finish, so the checks below see
        // only their own changes.
        host.RunFrame();
        prefs.WaitForWrites();

        prefs.SetInt("frame", 1);
        host.RunFrame();
        // The frame may return before its write has finished, so the file is read only after this
        // wait.
        prefs.WaitForWrites();
        Assert.Equal(1, OnDisk(dir)["frame"].GetInt32());

        prefs.SetInt("paused", 1);
        host.Engine.SetPaused(true);
        // No frame and no wait come before this read: the write must be complete when SetPaused
        // returns. The same goes for SetFocus below.
        Assert.Equal(1, OnDisk(dir)["paused"].GetInt32());

        prefs.SetInt("focus", 1);
        host.Engine.SetFocus(false);
        Assert.Equal(1, OnDisk(dir)["focus"].GetInt32());
    }

    [Fact]
    public void Writes_from_the_frame_and_explicit_saves_never_put_an_older_state_on_disk()
    {
        string dir = TempDir();
        using var host = Host(dir);
        var prefs = host.Engine.Prefs;
        // The text grows from 50 to 15000 characters, so later writes carry more than earlier
        // ones. Every seventh round an explicit save meets the write its frame has just asked for,
        // where an older state could land last.
        for (int i = 1; i <= 300; i++)
        {
            prefs.SetInt("n", i);
            prefs.SetString("big", new string('x', i * 50));
            host.RunFrame();
            if (i % 7 == 0) prefs.Save();
        }
        prefs.WaitForWrites();
        prefs.Save();
        Assert.Equal(300, OnDisk(dir)["n"].GetInt32());
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void The_file_is_a_flat_object_and_no_temporary_file_is_left()
    {
        string dir = TempDir();
        using (var host = Host(dir))
        {
            Prefs.SetInt("n", 42);
            Prefs.SetString("s", "tab\"quote");
            Prefs.Save();
        }
        var doc = OnDisk(dir);
        Assert.Equal(42, doc["n"].GetInt32());
        Assert.Equal("tab\"quote", doc["s"].GetString());
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_retried_never_thrown()
    {
        string dir = TempDir();
        // The host starts before the folder is put in place, so start-up itself meets no obstacle.
        using var host = Host(dir);
        // A folder in the file's place makes every replace fail, as a full disk would.
        Directory.CreateDirectory(Path.Combine(PrefsFile(dir), "x"));
        Prefs.SetInt("n", 1);
        Prefs.Save();
        // Two explicit saves and three frames give several chances to fail, yet the journal may
        // hold just one entry.
        host.RunFrames(3);
        Prefs.Save();
        Assert.Single(host.Engine.Journal.OfKind("prefs-save-failed"));
        Assert.Contains(host.Engine.Notices.All, n => n.Term == "Notices/saveFailed");

        // Nothing is set again after the obstacle goes, so the save below succeeds only if the
        // failed change still counts as unsaved. The delete is recursive because the folder holds
        // x.
        Directory.Delete(PrefsFile(dir), recursive: true);
        Prefs.Save();
        Assert.Equal(1, OnDisk(dir)["n"].GetInt32());
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
