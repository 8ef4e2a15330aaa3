/*
 * Follows a server pack from the tap on its cell, through the yes/no question, to the bundle on
 * disk, against a local FTP server. ServeAsync starts that server with the previews, Open starts
 * the game over it and waits for them, and a test then adds the bundle it needs, slowed down where
 * a middle state must be seen. The checks read shared state: the wait order, the download queue,
 * the pack's type in the catalogue and the cells that show it. Transfers need real time, hence the
 * RealTimePump calls.
 */
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Browser.PackListHost;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Browser;

public class PackDownloadRoadTests
{
    /// <summary>
    /// Entries are named 1 to n after the picture numbers; the pictures are tiny, so the bundle is
    /// quick to send.
    /// </summary>
    static byte[] Bundle(int pictures, int side = 4) => BundleWriter.ToBytes(Enumerable.Range(1, pictures).Select(n =>
        new KeyValuePair<string, byte[]>(n.ToString(), new Texture2D(side, side).EncodeToJpg())));

    /// <summary>Pictures of noise, which JPEG cannot shrink: a bundle of a few hundred KB.</summary>
    static byte[] NoiseBundle(int pictures)
    {
        // The fixed seed gives the same noise on each run, so the bundle's length does not vary
        // from run to run.
        var rng = new Random(5);
        return BundleWriter.ToBytes(Enumerable.Range(1, pictures).Select(n =>
        {
            var t = new Texture2D(256, 256);
            for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
            return new KeyValuePair<string, byte[]>(n.ToString(), t.EncodeToJpg());
        }));
    }

    static byte[] Jpg(int w) => new Texture2D(w, w).EncodeToJpg();

    /// <summary>The local content server with the preview of every server pack.</summary>
    static async Task<FakeFtpServer> ServeAsync(params PuzzlePack[] packs)
    {
        var ftp = await FakeFtpServer.StartAsync();
        // The built-in pack is left out, as its preview does not come from the server.
        foreach (var p in packs.Where(p => p.IsPackFromServer)) ftp.AddFile($"veduriv/P{p.IdPack}/0.jpg", Jpg(8));
        return ftp;
    }

    /// <summary>The list over that server once the previews are in (synchronous, so the engine stays the caller's).</summary>
    static HeadlessHost Open(FakeFtpServer ftp, long freeMb, PuzzlePack[] packs, Action<Engine>? arrange = null)
    {
        var options = LaunchOptions.Parse(new[] { "--content-server", ftp.Url("veduriv/") });
        // The free space is set before the caller's arrange runs, so arrange may still replace it.
        var host = Start(packs, e => { DeviceInfo.Of(e).FreeDiskMbOverride = freeMb; arrange?.Invoke(e); }, options).ForRealIo();
        // Waiting here keeps the start-up previews out of the queue that a test inspects later.
        RealTimePump.PumpUntil(host, () => packs.Where(p => p.IsPackFromServer).All(p => GameController.Instance!.VeduriVtore.GetByTitle(p.IdPack)!.PreviewDownloaded));
        return host;
    }

    [Fact]
    public async Task A_download_starts_only_after_the_yes_shows_progress_and_ends_as_a_downloaded_pack()
    {
        var packs = new[] { BuiltIn(), Server(12, 3, size: 1) };
        await using var ftp = await ServeAsync(packs);
        using var host = Open(ftp, 500, packs);
        // The last bytes come slowly, so the percent stands half-way for a few frames.
        var bundle = NoiseBundle(10);
        // Under 1 MB, the declared size of the pack, so the progress tops out below 100%.
        Assert.InRange(bundle.Length, 200_000, 900_000);
        ftp.AddFile("veduriv/P12/Asset", bundle, FtpFault.Trickle, afterBytes: bundle.Length - 80, interval: TimeSpan.FromMilliseconds(2));
        var cell = Cell(host, 12);
        cell.OnClickButton();
        host.RunFrames(2);
        var window = YesNo(host)!;
        Assert.Equal(PackDownloadRoad.Fill(Extension.Localize("Others/download"), 500, 1, Extension.Localize("packName/Packs/P12")), window.Text);
        // Until the yes, neither the wait order nor the server has heard of the bundle.
        Assert.False(DownloadedPacks.WaitOrder.IsWaitPack(12));
        Assert.Equal(0, ftp.OpenCount("veduriv/P12/Asset"));

        Answer(host, window, yes: true);
        Assert.True(DownloadedPacks.WaitOrder.IsWaitPack(12));
        Assert.Equal(12f, host.Engine.Journal.OfKind("analytics-design").Single(e => e.Text("name") == "ClickDownloadPack:DownlPackId")["value"]);
        Assert.True(cell.DownloadNow);
        // The percent shows while the bundle comes in.
        var percent = cell._process!._downloadArrow!._text!;
        // Whole kilobytes against a size of 1 MB: 456,789 bytes give 456, then 0.456, then 45%.
        int expected = (int)(bundle.Length / 1000 / 1000f * 100);
        // One percent less also passes, because the 80 bytes held back can lie across a percent
        // boundary; the last argument shows the actual text when the check fails.
        Assert.True(RealTimePump.PumpAtRealSpeed(host, () => percent.Text == expected + "%" || percent.Text == expected - 1 + "%", 20), percent.Text);
        Assert.True(RealTimePump.PumpAtRealSpeed(host, () => GameController.Instance!.VeduriVtore.GetByTitle(12)!.TypePack == T.downloaded, 60));
        host.RunFrames(2);
        Assert.False(cell.DownloadNow);
        Assert.Equal(T.downloaded, cell.TypePackVal);
        Assert.True(SaveAndLoadPacks.IsExist(12));
        Assert.False(DownloadedPacks.WaitOrder.IsWaitAny());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task No_or_too_little_space_starts_nothing(bool equalSpace)
    {
        // The pack's size is 2: with 2 MB free the refusal comes at once, with 500 the question
        // comes and is answered no.
        var packs = new[] { BuiltIn(), Server(12, 3, size: 2) };
        await using var ftp = await ServeAsync(packs);
        using var host = Open(ftp, equalSpace ? 2 : 500, packs);
        Cell(host, 12).OnClickButton();
        host.RunFrames(2);
        if (equalSpace)
        {
            // Free space equal to the pack's size refuses the download.
            Assert.Null(YesNo(host));
            Assert.Equal(PackDownloadRoad.Fill(Extension.Localize("Others/notEnoughMemory"), 2, 2), Message(host)!.Text);
            Assert.Contains(host.Engine.Journal.OfKind("analytics-error"), e => e.Text("message") == "notEnoughMemory");
        }
        else Answer(host, YesNo(host)!, yes: false);
        host.RunFrames(5);
        Assert.False(DownloadedPacks.WaitOrder.IsWaitAny());
        // A bundle is queued under its bare pack id; the connection object may not exist at all
        // when nothing was requested.
        Assert.Null(FTPConnect._instance?.Queue.FirstOrDefault(e => Equals(e.token, 12)));
        Assert.False(Cell(host, 12).DownloadNow);
    }

    [Fact]
    public async Task A_cell_leaving_the_band_breaks_its_queued_preview_but_never_the_bundle_of_its_pack()
    {
        var packs = new[] { BuiltIn(), Server(12, 3, size: 1), Server(13, 2, size: 1) };
        await using var ftp = await ServeAsync(packs);
        using var host = Open(ftp, 500, packs);
        var catalogue = GameController.Instance!.VeduriVtore;
        // A slow preview of another pack holds the head of the queue; then 12's preview, then its bundle.
        ftp.AddFile("veduriv/P13/0.jpg", Jpg(8), FtpFault.Trickle, afterBytes: 10, interval: TimeSpan.FromMilliseconds(200));
        ftp.AddFile("veduriv/P12/Asset", Bundle(3));
        // These two requests carry a PreviewToken, while the bundle requested below carries the
        // plain id, which is how the queue tells apart two downloads of pack 12.
        FTPConnect.Connect(ftp.Url("veduriv/P13/0.jpg"), new PreviewToken(13), 0, null, null);
        FTPConnect.Connect(ftp.Url("veduriv/P12/0.jpg"), new PreviewToken(12), 0, null, null);
        var cell = Cell(host, 12);
        cell.OnClickButton();
        host.RunFrames(2);
        Answer(host, YesNo(host)!, yes: true);
        host.RunFrames(2);
        Assert.Equal(new object[] { new PreviewToken(13), new PreviewToken(12), 12 }, FTPConnect._instance!.Queue.Select(e => e.token));

        cell.SetMainImage(null, false);
        // Hiding the cell takes its preview out of the queue; the bundle behind it must keep its
        // place.
        cell.DisableImage!.Hide();
        host.RunFrames(2);
        Assert.Equal(new object[] { new PreviewToken(13), 12 }, FTPConnect._instance!.Queue.Select(e => e.token));

        // Breaking the slow head lets the bundle start without waiting for the trickle to end.
        FTPConnect.BreakDownload(new PreviewToken(13));
        Assert.True(RealTimePump.PumpAtRealSpeed(host, () => catalogue.GetByTitle(12)!.TypePack == T.downloaded, 30));
        Assert.True(SaveAndLoadPacks.IsExist(12));
    }

    [Fact]
    public async Task A_download_that_ends_stops_the_look_of_every_cell_of_its_pack()
    {
        var packs = new[] { BuiltIn(), Server(20, 3, T.loseShowPack, week: true, size: 1) };
        await using var ftp = await ServeAsync(packs);
        // The week pack's id must be in the prefs before the start; a loseShowPack week pack then
        // gets two cells, one in the week slot and one among the packs.
        using var again = Open(ftp, 500, packs, e => e.Prefs.SetInt("idWeekpack", 20));
        ftp.AddFile("veduriv/P20/Asset", Bundle(3));
        var cells = Scene(again).Packs.Where(c => c.Title == 20).ToArray();
        Assert.Equal(2, cells.Length);
        // Just the first cell is tapped, while the end of the download has to reach both.
        cells[0].OnClickButton();
        again.RunFrames(2);
        Answer(again, YesNo(again)!, yes: true);
        Assert.True(cells[0].DownloadNow);
        Assert.True(RealTimePump.PumpAtRealSpeed(again, () => GameController.Instance!.VeduriVtore.GetByTitle(20)!.TypePack == T.downloaded, 30));
        again.RunFrames(2);
        Assert.All(cells, c => Assert.False(c.DownloadNow));
        Assert.All(cells, c => Assert.Equal(T.downloaded, c.TypePackVal));
    }

    [Fact]
    public void A_reported_progress_shows_whole_percent_cut_toward_zero()
    {
        using var host = Start(new[] { BuiltIn() });
        var cell = Cell(host, 1);
        // The process view is set to pack 1, the id the progress is then raised for; 0.456 gives
        // 45.6, which rounding would show as 46%.
        cell._process!.ini(1);
        SaveAndLoadPacks.RaiseProgress(1, 0.456f);
        Assert.Equal("45%", cell._process._downloadArrow!._text!.Text);
    }
}
