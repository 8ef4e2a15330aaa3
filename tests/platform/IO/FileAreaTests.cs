/*
 * Tests the two file areas of a running host: Data, which can be written, and Package, which is
 * read-only. Operations report failure through a result with Ok and Error instead of throwing, and
 * writes leave entries in the engine's journal. The tests therefore check three things against
 * each other: the result, the journal and what really lies on the disk. SafePath's rule for plain
 * names is checked here too.
 */
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Tests.IO;

public class FileAreaTests
{
    /// <summary>
    /// The rule is stricter than staying inside: "Packs//0V" and "Packs/./0V" would resolve within
    /// the folder, yet empty and dot segments are refused. Backslashes count as separators on this
    /// check whatever the platform does with them.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("Packs/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Packs//0V")]
    [InlineData("Packs/./0V")]
    [InlineData("a\\..\\b")]
    [InlineData("")]
    [InlineData("Packs/1\0/0V")]
    public void Paths_that_would_leave_the_folder_are_refused_and_nothing_is_written(string relative)
    {
        using var host = TestHosts.Create();
        var data = Files.Of(host.Engine).Data;
        var result = data.WriteAllBytes(relative, new byte[] { 1 });
        Assert.False(result.Ok);
        Assert.NotEmpty(result.Error);
        // Reading goes through the same path check, so it fails for the same inputs.
        Assert.False(data.ReadAllBytes(relative).Ok);
        Assert.Empty(host.Engine.Journal.OfKind("file-write"));
    }

    /// <summary>
    /// A plain name is a single segment: separators, a drive colon and ".." are out, while spaces
    /// and an extension are allowed.
    /// </summary>
    [Theory]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("C:x", false)]
    [InlineData("12", true)]
    [InlineData("Asset V.jpg", true)]
    public void Plain_names(string name, bool plain) => Assert.Equal(plain, SafePath.IsPlainName(name));

    [Fact]
    public async Task Writes_create_folders_replace_old_files_and_are_journaled()
    {
        using var host = TestHosts.Create();
        var data = Files.Of(host.Engine).Data;
        Assert.True(data.WriteAllBytes("Packs/12/0V", new byte[] { 1, 2 }).Ok);
        Assert.True((await data.WriteAllBytesAsync("Packs/12/0V", new byte[] { 3, 4, 5 })).Ok);
        Assert.Equal(new byte[] { 3, 4, 5 }, (await data.ReadAllBytesAsync("Packs/12/0V")).Value);
        // Both the synchronous and the asynchronous write are journaled, in order, with the byte
        // count of each.
        Assert.Equal(new[] { 2, 3 }, host.Engine.Journal.OfKind("file-write").Select(e => (int)e["bytes"]!));
        Assert.All(host.Engine.Journal.OfKind("file-write"), e => Assert.Equal("Packs/12/0V", e.Text("path")));
        // No temporary file stays behind.
        Assert.Equal(new[] { "0V" }, Directory.GetFiles(Path.Combine(host.DataDir, "Packs", "12")).Select(Path.GetFileName));

        Assert.True(data.Delete("Packs/12/0V").Ok);
        Assert.False(data.Exists("Packs/12/0V"));
        // Deleting a file that is already gone counts as success, so callers need not check for it
        // first.
        Assert.True(data.Delete("Packs/12/0V").Ok);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_write_that_fails_midway_leaves_the_old_file_intact(bool async)
    {
        using var host = TestHosts.Create();
        var data = Files.Of(host.Engine).Data;
        Assert.True(data.WriteAllText("asset3", "old bundle").Ok);
        // Set after the first write, so that "old bundle" is stored normally and just the next
        // write meets the failing stream.
        data.WrapWriteStream = s => new Jigsaw.TestSupport.FailingStream(s, failAfter: 4);

        var big = new byte[100_000];
        var result = async ? await data.WriteAllBytesAsync("asset3", big) : data.WriteAllBytes("asset3", big);

        Assert.False(result.Ok);
        Assert.Contains("disk full", result.Error);
        Assert.Equal("old bundle", data.ReadAllText("asset3").Value);
        // The pattern would also match a temporary file with asset3 in its name, so a single hit
        // means the failed write cleaned up after itself.
        Assert.Single(Directory.GetFiles(host.DataDir, "*asset3*"));
        Assert.Single(host.Engine.Journal.OfKind("file-write-failed"));
    }

    [Fact]
    public void The_package_folder_is_read_only()
    {
        var assets = Path.Combine(Path.GetTempPath(), "jigsaw-assets-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "DefaultAsset"), "x");
        // The host lives inside the try block, so it is disposed before the finally clause deletes
        // the folder it reads from.
        try
        {
            using var host = TestHosts.Create(new LaunchOptions { AssetsDir = assets });
            var package = Files.Of(host.Engine).Package;
            Assert.Equal("x", package.ReadAllText("DefaultAsset").Value);
            Assert.False(package.WriteAllText("DefaultAsset", "y").Ok);
            Assert.False(package.Delete("DefaultAsset").Ok);
            // Read straight from the disk, past the file area, to prove that neither the write nor
            // the delete took effect.
            Assert.Equal("x", File.ReadAllText(Path.Combine(assets, "DefaultAsset")));
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void Free_space_is_reported_for_the_data_drive()
    {
        using var host = TestHosts.Create();
        Assert.True(Files.Of(host.Engine).Data.FreeSpaceMb() > 0);
    }

    [Fact]
    public void The_size_of_a_file_is_its_length_and_none_when_it_is_missing_or_outside()
    {
        using var host = TestHosts.Create();
        var data = Files.Of(host.Engine).Data;
        Assert.True(data.WriteAllBytes("Packs/a", new byte[1234]).Ok);
        Assert.True(data.WriteAllBytes("empty", Array.Empty<byte>()).Ok);
        Assert.Equal(1234, data.SizeOf("Packs/a"));
        // An empty file has size 0, which callers must keep apart from null for a missing one.
        Assert.Equal(0, data.SizeOf("empty"));
        Assert.Null(data.SizeOf("missing"));
        // The folder exists, created by the write above, but a folder has no size.
        Assert.Null(data.SizeOf("Packs"));
        // This path climbs out and comes back to a file that exists; it is refused for its form,
        // not for a missing target.
        Assert.Null(data.SizeOf("../" + Path.GetFileName(data.Root) + "/Packs/a"));
    }

    [Fact]
    public void Total_and_free_space_of_the_data_drive_agree_with_each_other_and_a_missing_folder_reports_unknown()
    {
        using var host = TestHosts.Create();
        var data = Files.Of(host.Engine).Data;
        long free = data.FreeBytes(), total = data.TotalSpaceMb();
        Assert.True(free > 0);
        Assert.InRange(data.FreeSpaceMb(), 0, total);
        // Decimal megabytes, not binary ones (those would read about 5% lower). Other tests write
        // to the same drive between the two readings, so allow a little drift.
        long mb = free / 1_000_000;
        // The tolerance is 0.5%, at least 16 MB. With 100,000 MB free it is 500 MB, while binary
        // units would read 95,367 and miss by far.
        Assert.InRange(data.FreeSpaceMb(), mb - Math.Max(16, mb / 200), mb + Math.Max(16, mb / 200));

        // A data folder taken away under the running game.
        Directory.Delete(host.DataDir, true);
        // Each of the three readings gives -1 for unknown, so zero can still mean a full drive.
        Assert.Equal((-1L, -1L, -1L), (data.FreeBytes(), data.FreeSpaceMb(), data.TotalSpaceMb()));
    }
}
