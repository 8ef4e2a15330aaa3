/*
 * Follows one pack through the whole download in the booted game, from waiting in the list to
 * stored on disk. A local FTP server holds the bundle and the preview, the catalogue is told to
 * fetch them, and frames run until the pack has changed type. The test then checks each place the
 * result must reach: the catalogue, the waiting order, the preferences, the data folder and the
 * journal.
 */
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

public class PackDownloadFlowTests
{
    /// <summary>
    /// Pictures are named "1" up to the count and are 4 pixels wide. The test builds the bundle
    /// twice and compares the bytes, so the writer must give equal output for equal input.
    /// </summary>
    static byte[] Bundle(int pictures) => BundleWriter.ToBytes(Enumerable.Range(1, pictures).Select(n =>
        new KeyValuePair<string, byte[]>(n.ToString(), new Texture2D(4, 3).EncodeToJpg())));

    [Fact]
    public async Task A_waiting_pack_downloads_from_the_content_server_and_becomes_a_downloaded_pack_at_the_top()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        ftp.AddFile("veduriv/Cats/Asset", Bundle(3));
        ftp.AddFile("veduriv/Cats/0.jpg", new Texture2D(8, 6).EncodeToJpg());
        var options = LaunchOptions.Parse(new[] { "--content-server", ftp.Url("veduriv/") });
        using var host = ShellHost.Start(e =>
        {
            // Pack 12 must match the server: its folder "Cats" is appended to the content address
            // to reach veduriv/Cats/Asset, and its 3 pictures equal Bundle(3).
            ShellHost.Catalogue(e,
                new PuzzlePack(1, "Packs/PaintedLands", T.defaultPack, false, 10, 0, "", true, true, "", 0) { OrderIndex = 0, DefultOrderIndex = 0 },
                new PuzzlePack(12, "Packs/Cats", T.notDownloadedFree, false, 3, 1, "Cats", false, false, "", 0) { OrderIndex = 1, DefultOrderIndex = 1 });
            Reachability.Of(e).Override = true;
        }, options).ForRealIo();
        ShellHost.SettleIn(host, "PackScene");
        Assert.True(RealTimePump.PumpUntil(host, () => Jigsaw.Services.FirebaseIni.Isini));
        var catalogue = GameController.Instance!.VeduriVtore;

        Assert.Equal(new[] { 12 }, catalogue.DownloadViewPackFromServerIfNeed(new[] { 12 }));
        // Enters the pack in the waiting order before the download starts; the finished download
        // must take it out again, which is checked below.
        DownloadedPacks.WaitOrder.WaitPack(12);
        catalogue.DownLoadImages(12);
        // Bundle and preview are separate files, so the pack can change type before its preview is
        // there. Waiting for both keeps the later checks from running too early.
        bool ok = RealTimePump.PumpAtRealSpeed(host, () => catalogue.GetByTitle(12)!.TypePack == T.downloaded && catalogue.GetByTitle(12)!.PreviewDownloaded);
        Assert.True(ok, string.Join("\n", host.Engine.Journal.Entries.Where(e => e.Kind.StartsWith("ftp") || e.Kind.StartsWith("download") || e.Kind.StartsWith("file") || e.Kind.StartsWith("web")).Select(e => e.Time.ToString("0.00") + " " + e.Kind + " " + string.Join(",", e.Fields.Select(f => f.Key + "=" + f.Value)))));

        var pack = catalogue.GetByTitle(12)!;
        Assert.True(pack.AllDownloaded);
        // Two downloaded packs now, itself counted: order 3, above the built-in pack.
        Assert.Equal(3, pack.OrderIndex);
        Assert.Empty(DownloadedPacks.WaitOrder.WaitPacksIds());
        Assert.Equal(1, host.Engine.Prefs.GetInt("FIRST_OPEN12"));
        Assert.Equal(Bundle(3), File.ReadAllBytes(Path.Combine(host.DataDir, "asset12")));
        Assert.Contains("\"topic\":12,\"localizeName\":\"Packs/Cats\",\"_typePack\":1", host.Engine.Prefs.GetString("SavePackStore"));
        // The widths tell the sources apart: 8 comes from 0.jpg, 4 from a picture inside the
        // bundle.
        Assert.Equal(8, SaveAndLoadPacks.LoadPreviewPack(12)!.Width);
        Assert.Equal(4, SaveAndLoadPacks.Read(12, 3)!.Width);
        // The breadcrumb of the content address and the first-steps funnel's download step.
        Assert.Contains(host.Engine.Journal.OfKind("crash-key"), e => e.Text("key") == "DryDownload" && e.Text("value")!.StartsWith("12 url ftp://", StringComparison.Ordinal));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "DownloadPackFirst:DayDelta:0");
    }
}
