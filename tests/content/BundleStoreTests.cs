/*
 * Checks how pack bundles reach the disk and are read back: FTP downloads, breaking them off,
 * asynchronous reads and the copy of the built-in bundle. The download tests serve files from a
 * DownloadRig, request them through SaveAndLoadPacks and pump until Log holds the expected events.
 * Requests run one at a time in order, and a finished bundle is stored in the data folder as
 * "asset" plus the pack id. The store's events are static; the tests create a Log after making the
 * rig current and before the first request.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Content;

public class BundleStoreTests
{
    static byte[] Jpeg(byte shade) { var t = new Texture2D(8, 6); t.Pixels.Fill(new Color32(shade, 0, 0)); return t.EncodeToJpg(); }

    /// <summary>
    /// Picture n gets the key "n" and its preview "nV", so Bundle(2) holds 1, 1V, 2 and 2V. Their
    /// shades differ, 20 and 25 for n = 1; from n = 13 the cast to byte would wrap.
    /// </summary>
    static byte[] Bundle(int pictures) => BundleWriter.ToBytes(Enumerable.Range(1, pictures).SelectMany(n => new[]
    {
        new KeyValuePair<string, byte[]>(n.ToString(), Jpeg((byte)(n * 20))),
        new KeyValuePair<string, byte[]>(n + "V", Jpeg((byte)(n * 20 + 5))),
    }));

    /// <summary>
    /// Puts finished and broken downloads into one list, so a test can check their order across
    /// packs.
    /// </summary>
    sealed class Log
    {
        public readonly List<string> Events = new();
        public Log()
        {
            SaveAndLoadPacks.Ini();
            SaveAndLoadPacks.OnDownloaded += (id, ok) => Events.Add($"done {id} {ok}");
            SaveAndLoadPacks.OnBreakDownload += id => Events.Add($"break {id}");
        }
    }

    /// <summary>
    /// Requests the Asset file of a served folder under the given id. The list, when given, records
    /// the callback of the single request, apart from the static events that Log collects.
    /// </summary>
    static void Download(DownloadRig rig, string folder, int id, List<string>? calls = null) =>
        SaveAndLoadPacks.TryDownloadAssetImages(rig.Ftp.Url(folder + "/Asset"), id, 0, (i, ok) => calls?.Add($"callback {i} {ok}"));

    [Fact]
    public async Task Two_packs_download_in_turn_and_land_as_their_bundle_files()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        var log = new Log();
        var calls = new List<string>();
        byte[] three = Bundle(3), four = Bundle(2);
        rig.Ftp.AddFile("Three/Asset", three);
        rig.Ftp.AddFile("Four/Asset", four);
        var progress = new List<(int, float)>();
        SaveAndLoadPacks.OnProgressDownload += (id, v) => progress.Add((id, v));
        Download(rig, "Three", 3, calls);
        Download(rig, "Four", 4, calls);
        // The first pack is already being transferred, so the second is alone in Queue.
        Assert.Single(FTPConnect._instance!.Queue);

        Assert.True(rig.Pump(() => log.Events.Count == 2));
        Assert.Equal(new[] { "callback 3 True", "callback 4 True" }, calls);
        Assert.Equal(new[] { "done 3 True", "done 4 True" }, log.Events);
        Assert.Equal(three, File.ReadAllBytes(Path.Combine(rig.Host.DataDir, "asset3")));
        Assert.Equal(four, File.ReadAllBytes(Path.Combine(rig.Host.DataDir, "asset4")));
        Assert.Contains(progress, p => p.Item1 == 3);
        // The order of the finish events alone would not rule out overlapping work; this also
        // checks that Four was opened once and started after Three.
        Assert.True(rig.Ftp.OpenCount("Four/Asset") == 1 && rig.Starts("Three/Asset")[0] < rig.Starts("Four/Asset")[0]);

        var picture = SaveAndLoadPacks.Read(3, 2);
        Assert.Equal(8, picture!.Width);
        Assert.NotNull(SaveAndLoadPacks.ReadPreview(3, 2));
        // The bundle holds three pictures, so number 9 must give null rather than an exception.
        Assert.Null(SaveAndLoadPacks.Read(3, 9));
    }

    /// <summary>
    /// No bytes, a bundle cut at 200 bytes, a bare picture, and a well-formed bundle without any
    /// picture. The transfer itself can succeed in these cases, so the failure has to come from
    /// checking the contents.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Bundle(2)[..200] },
        { "not a bundle", Jpeg(3) },
        { "no pictures", BundleWriter.ToBytes(new[] { new KeyValuePair<string, byte[]>("readme", new byte[] { 1 }) }) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_that_is_not_the_packs_bundle_is_a_failed_download_and_the_queue_goes_on(string what, byte[] served)
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        var log = new Log();
        rig.Ftp.AddFile("Bad/Asset", served);
        rig.Ftp.AddFile("Good/Asset", Bundle(1));
        Download(rig, "Bad", 3);
        Download(rig, "Good", 4);
        Assert.True(rig.Pump(() => log.Events.Count == 2, 30), what);
        Assert.Equal(new[] { "done 3 False", "done 4 True" }, log.Events);
        // A rejected file must not stay on disk, or the pack would later count as present.
        Assert.False(SaveAndLoadPacks.IsExist(3));
        Assert.True(SaveAndLoadPacks.IsExist(4));
    }

    [Fact]
    public async Task A_full_disk_fails_the_download_leaves_no_file_and_the_next_pack_still_comes()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        var log = new Log();
        rig.Ftp.AddFile("A/Asset", Bundle(2));
        rig.Ftp.AddFile("B/Asset", Bundle(1));
        var data = Jigsaw.Platform.IO.Files.Of(rig.Host.Engine).Data;
        // Wraps the write stream in one that fails, so the error strikes while A is being stored.
        data.WrapWriteStream = s => new FailingStream(s, 100);
        Download(rig, "A", 3);
        Download(rig, "B", 4);
        Assert.True(rig.Pump(() => log.Events.Count == 1));
        // Taken off once A's failure is logged, so that B can be written normally.
        data.WrapWriteStream = null;
        Assert.True(rig.Pump(() => log.Events.Count == 2));
        Assert.Equal(new[] { "done 3 False", "done 4 True" }, log.Events);
        // Neither the bundle nor its temporary file stays behind.
        Assert.Equal(new[] { "asset4" }, Directory.GetFiles(rig.Host.DataDir).Select(Path.GetFileName).Where(n => n!.Contains("asset")));
    }

    [Fact]
    public async Task Breaking_a_queued_pack_leaves_the_running_one_and_breaking_the_head_starts_the_next()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        var log = new Log();
        // A stalls after 100 bytes and so remains the running download while the queue behind it
        // is changed.
        rig.Ftp.AddFile("A/Asset", Bundle(1), FtpFault.Stall, afterBytes: 100);
        rig.Ftp.AddFile("B/Asset", Bundle(1));
        rig.Ftp.AddFile("C/Asset", Bundle(1));
        Download(rig, "A", 3); Download(rig, "B", 4); Download(rig, "C", 5);

        // Both breaks take effect without pumping: 4 leaves the queue while 3 runs on, and
        // breaking 3 then makes 5 the current one. An id that is neither running nor waiting gives
        // False.
        Assert.True(SaveAndLoadPacks.BreakDownload(4));
        Assert.Equal(new[] { "break 4" }, log.Events);
        Assert.True(FTPConnect.IsDownloadNow(3));
        Assert.True(SaveAndLoadPacks.BreakDownload(3));
        Assert.True(FTPConnect.IsDownloadNow(5));
        Assert.True(rig.Pump(() => log.Events.Count == 3));
        Assert.Equal(new[] { "break 4", "break 3", "done 5 True" }, log.Events);
        Assert.False(SaveAndLoadPacks.BreakDownload(9));
    }

    /// <summary>
    /// A preview and a bundle can carry the same pack number, and PreviewToken keeps them apart in
    /// the queue. The preview stalls, so it is still the current transfer when it is broken; the
    /// bundle behind it must then run to its end. The broken preview gets no answer, which leaves
    /// the list empty.
    /// </summary>
    [Fact]
    public async Task Breaking_a_packs_preview_never_breaks_its_bundle_download()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        var log = new Log();
        rig.Ftp.AddFile("A/0.jpg", Jpeg(1), FtpFault.Stall, afterBytes: 10);
        rig.Ftp.AddFile("A/Asset", Bundle(1));
        var previews = new List<int>();
        new Requests { _serverPackInfo = new ServerPackInfo { _urlToPacks = rig.Ftp.BaseUrl, _packs = new[] { new ServerPackInfo.PackInfo { IdPack = 3, namePackFolder = "A" } } } }
            .GetPackInfoFromServer(new[] { 3 }, (id, _) => previews.Add(id));
        Download(rig, "A", 3);
        Assert.True(FTPConnect.IsDownloadNow(new PreviewToken(3)));
        FTPConnect.BreakDownload(new PreviewToken(3));
        Assert.True(rig.Pump(() => log.Events.Count == 1));
        Assert.Equal(new[] { "done 3 True" }, log.Events);
        Assert.Empty(previews);
    }

    sealed class Runner : Component { }

    [Fact]
    public void Async_reads_answer_nothing_for_picture_zero_a_load_under_way_or_an_unload_meanwhile()
    {
        using var host = new HeadlessHost().ForRealIo();
        File.WriteAllBytes(Path.Combine(host.DataDir, "asset3"), Bundle(2));
        var runner = new GameObject("r").AddComponent<Runner>();
        var got = new List<string>();
        // The order of these calls matters. Picture 0 is answered with null, the load of pack 3
        // begins, the read of picture 1 finds that load under way and gets null, and the unload
        // comes before the load is done, so the load answers null as well.
        runner.StartRoutine(SaveAndLoadPacks.ReadAsync(3, 0, t => got.Add("zero " + (t != null))));
        runner.StartRoutine(CacheAssets.LoadAsync(3, b => got.Add("load " + (b != null))));
        var assets = new SaveAndLoadAssets();
        runner.StartRoutine(assets.GetImgAsync(3, 1, t => got.Add("while loading " + (t != null)), false));
        SaveAndLoadPacks.UnloadFromMemory(3);
        Assert.True(RealTimePump.PumpUntil(host, () => got.Count == 3));
        Assert.Equal(new[] { "zero False", "while loading False", "load False" }, got);

        // With nothing else pending, a read loads the bundle by itself and leaves it in the cache
        // until UnloadFromMemory.
        runner.StartRoutine(SaveAndLoadPacks.ReadAsync(3, 2, t => got.Add("picture " + t?.Width)));
        Assert.True(RealTimePump.PumpUntil(host, () => got.Count == 4));
        Assert.Equal("picture 8", got[3]);
        Assert.True(CacheAssets.IsLoaded(3));
        SaveAndLoadPacks.UnloadFromMemory(3);
        Assert.False(CacheAssets.IsLoaded(3));
    }

    [Fact]
    public void The_built_in_bundle_is_copied_once_for_two_requests_and_a_failed_copy_says_so()
    {
        string assets = Directory.CreateTempSubdirectory("jigsaw-assets-").FullName;
        var bundle = Bundle(2);
        File.WriteAllBytes(Path.Combine(assets, "DefaultAsset"), bundle);
        using var host = new HeadlessHost(options: new LaunchOptions { AssetsDir = assets }).ForRealIo();
        var runner = new GameObject("r").AddComponent<Runner>();
        var answers = new List<bool>();
        runner.StartRoutine(SaveAndLoadAssets.Resave(1, answers.Add));
        // The second request comes before the first copy has been pumped to its end. Both callers
        // must get True, while the journal shows a single write of asset1.
        runner.StartRoutine(SaveAndLoadAssets.Resave(1, answers.Add));
        Assert.True(RealTimePump.PumpUntil(host, () => answers.Count == 2));
        Assert.Equal(new[] { true, true }, answers);
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(host.DataDir, "asset1")));
        Assert.Single(host.Engine.Journal.OfKind("file-write"), e => e.Text("path") == "asset1");

        File.Delete(Path.Combine(assets, "DefaultAsset"));
        // Pack 2 has no copy yet, so Resave needs the source that was just deleted. It must answer
        // False rather than stay silent, and leave no asset2 behind.
        runner.StartRoutine(SaveAndLoadAssets.Resave(2, answers.Add));
        Assert.True(RealTimePump.PumpUntil(host, () => answers.Count == 3));
        Assert.False(answers[2]);
        Assert.False(SaveAndLoadPacks.IsExist(2));
    }
}
