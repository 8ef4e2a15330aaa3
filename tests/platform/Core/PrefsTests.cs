using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class PrefsTests
{
    static string TempDir() => Directory.CreateTempSubdirectory("jigsaw-prefs-").FullName;

    [Fact]
    public void Preferences_survive_a_restart_of_the_host()
    {
        string dir = TempDir();
        using (var host = new HeadlessHost(options: new LaunchOptions { DataDir = dir }))
        {
            Prefs.SetInt("soundState", 0);
            Prefs.SetString("firstRunData", "27-12-2026 10:00");
            Prefs.SetString("gone", "x");
            Prefs.DeleteKey("gone");
        } // quitting saves
        using (var host = new HeadlessHost(options: new LaunchOptions { DataDir = dir }))
        {
            Assert.Equal(0, Prefs.GetInt("soundState", 1));
            Assert.Equal("27-12-2026 10:00", Prefs.GetString("firstRunData"));
            Assert.False(Prefs.HasKey("gone"));
            Assert.Equal(5, Prefs.GetInt("missing", 5));
            // A text read as a number gives the default, not a crash.
            Assert.Equal(3, Prefs.GetInt("firstRunData", 3));
        }
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"nested\": 1}}")]
    public void A_corrupt_file_is_kept_aside_reported_and_the_game_starts_empty(string content)
    {
        string dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        using var host = new HeadlessHost(options: new LaunchOptions { DataDir = dir });
        Assert.Empty(host.Engine.Prefs.Keys);
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, "prefs.json.bad")));
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        Assert.Contains("prefs.json.bad", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void The_file_is_a_flat_object_and_no_temporary_file_is_left()
    {
        string dir = TempDir();
        using (var host = new HeadlessHost(options: new LaunchOptions { DataDir = dir }))
        {
            Prefs.SetInt("n", 42);
            Prefs.SetString("s", "tab\"quote");
            Prefs.Save();
        }
        var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.Equal(42, doc.RootElement.GetProperty("n").GetInt32());
        Assert.Equal("tab\"quote", doc.RootElement.GetProperty("s").GetString());
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }
}
