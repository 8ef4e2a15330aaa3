/*
 * Drives the pack list and its preview window headlessly against a local FTP server. A test builds
 * an atlas bundle with AtlasBundle, hands it to Serve, opens the game on that server with Open,
 * then pumps frames in real time until the window reports that it has loaded. The atlas carries
 * its column and row in its colours, so one pixel tells which cell a sprite was cut from. The
 * server has to run before the host, whose launch options carry its address.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Browser.PackListHost;

namespace Jigsaw.Game.Tests.Browser;

public class PreviewPackTests
{
    const int Pack = 12;

    /// <summary>An atlas whose picture at column c, row r (rows from the bottom) is filled with (40 c, 40 r, 200).</summary>
    static byte[] AtlasBundle(int width, int height, int w, int h)
    {
        using var t = new Texture2D(width, height, TextureFormat.RGB24);
        // Integer division finds the cell: with cells of 256 by 192, pixel (300, 200) lies in
        // column 1, row 1 and gets (40, 40, 200). The cast to byte holds up to column or row 6
        // (240); at 7 the product 280 would wrap to 24.
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            t.SetPixel(x, y, new Color32((byte)(40 * (x / w)), (byte)(40 * (y / h)), 200));
        // PNG is lossless, which the later comparison of pixels by equality needs.
        return BundleWriter.ToBytes(new[] { new KeyValuePair<string, byte[]>("PreviewAtlas", t.EncodeToPng()) });
    }

    static async Task<FakeFtpServer> Serve(byte[] atlas, FtpFault fault = FtpFault.None)
    {
        var ftp = await FakeFtpServer.StartAsync();
        ftp.AddFile($"veduriv/Previews/Android/{Pack}", atlas, fault, afterBytes: 100, interval: TimeSpan.FromMilliseconds(20));
        return ftp;
    }

    /// <summary>
    /// The address ends in the folder that Serve puts in front of its path; if the two differ, the
    /// atlas is not found.
    /// </summary>
    static HeadlessHost Open(FakeFtpServer ftp) =>
        Start(new[] { BuiltIn(), Server(Pack, 3) }, null, LaunchOptions.Parse(new[] { "--content-server", ftp.Url("veduriv/") })).ForRealIo();

    static PreviewPackController? Window(HeadlessHost h) => h.Engine.FindComponents<PreviewPackController>().FirstOrDefault(w => !w.IsDestroyed);

    [Fact]
    public async Task The_cell_s_preview_button_opens_the_window_which_cuts_the_atlas_into_the_pack_s_places_and_closes_with_it()
    {
        await using var ftp = await Serve(AtlasBundle(512, 576, 256, 192));
        using var host = Open(ftp);
        var cell = Cell(host, Pack);
        Assert.True(cell._previewBtn!.GameObject.ActiveSelf);
        cell._previewBtn.Click.Invoke();
        host.RunFrames(2);
        var window = Window(host)!;
        Assert.Equal(cell.NameText, window._header!.Text);
        Assert.Equal(Enumerable.Repeat(PreviewPackController.PlaceName, 3), window.Images.Select(i => i.GameObject.Name));
        // Has to be checked before the pump below, because the loading animations are gone once
        // the atlas is in.
        Assert.All(window.Images, i => Assert.NotNull(i.GetComponentInChildren<LoadPreviewAnim>()));
        Assert.Equal(1, WindowController.CountOpenWindow(WindowController.typeWindow.neverMind));

        Assert.True(RealTimePump.PumpUntil(host, () => window.Loaded, 20), "the atlas did not come");
        host.RunFrames(2);
        Assert.Equal(1, ftp.OpenCount($"veduriv/Previews/Android/{Pack}"));
        // 512 / 256 gives 2 columns, so picture 2 wraps to row 1, column 0 and starts at (0, 192).
        // The atlas has a third row that three pictures do not reach.
        var rects = window.Images.Select(i => (i.Sprite!.Rect.X, i.Sprite.Rect.Y, i.Sprite.Rect.Width, i.Sprite.Rect.Height)).ToArray();
        Assert.Equal(new[] { (0f, 0f, 256f, 192f), (256f, 0f, 256f, 192f), (0f, 192f, 256f, 192f) }, rects);
        // The centre of picture 2 is (128, 288), which is column 0, row 1, hence red 0 and green
        // 40.
        var centres = window.Images.Select(i => i.Sprite!.Texture!.GetPixel((int)i.Sprite.Rect.Center.X, (int)i.Sprite.Rect.Center.Y)).Select(c => (c.R, c.G)).ToArray();
        Assert.Equal(new[] { ((byte)0, (byte)0), ((byte)40, (byte)0), ((byte)0, (byte)40) }, centres);
        Assert.All(window.Images, i => Assert.Equal(Color.White, i.Color));
        Assert.All(window.Images, i => Assert.Null(i.GetComponentInChildren<LoadPreviewAnim>()));
        var states = host.Engine.Journal.OfKind("analytics-design").Select(e => e.Text("name")).Where(n => n!.StartsWith("PreviewImg", StringComparison.Ordinal));
        Assert.Equal(new[] { "PreviewImg:PreviewImgState_Open", "PreviewImg:PreviewImgState_Loaded" }, states);

        // Taken before the close, so that the bundle can still be asked about after its window is
        // destroyed.
        var bundle = window.Bundle!;
        Assert.False(bundle.IsUnloaded);
        window._closeBg!.Click.Invoke();
        host.RunFrames(2);
        Assert.True(window.IsDestroyed);
        Assert.True(bundle.IsUnloaded);
        Assert.Equal(0, WindowController.CountOpenWindow(WindowController.typeWindow.neverMind));
    }

    /// <summary>
    /// The index names the picture whose rectangle is checked: 3 in an atlas of 2 columns is row 1,
    /// column 1, so (256, 192). An index of -1 marks the atlas that yields 200 / 256 = 0 columns
    /// and therefore no sprites.
    /// </summary>
    [Theory]
    [InlineData(1024, 512, 256, 256, 5, 4, 0, 256)]    // 4 columns: picture 5 is the first of the second row
    [InlineData(512, 384, 256, 192, 4, 3, 256, 192)]
    [InlineData(200, 600, 256, 192, 3, -1, 0, 0)]      // narrower than one picture: the places keep waiting
    public async Task The_atlas_is_cut_by_its_columns_from_the_bottom_left(int width, int height, int w, int h, int count, int index, float x, float y)
    {
        await using var ftp = await Serve(AtlasBundle(width, height, w, h));
        using var host = Open(ftp);
        var window = PreviewPackController.Create(null);
        // Set ahead of Ini, so that the cut uses this row's picture size.
        window._sizeImage = new Vector2(w, h);
        window.Ini(Pack, "P", count);
        var errors = new List<string>();
        host.Engine.LogSettings.Written += (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        Assert.True(RealTimePump.PumpUntil(host, () => window.Loaded, 20), "the atlas did not come");
        host.RunFrames(2);
        // Loaded turns true for the narrow atlas as well, so the wait above serves all rows, and
        // the failure shows in the missing sprites and the logged error.
        if (index < 0)
        {
            Assert.All(window.Images, i => Assert.Null(i.Sprite));
            Assert.All(window.Images, i => Assert.NotNull(i.GetComponentInChildren<LoadPreviewAnim>()));
            Assert.Contains(errors, e => e.Contains("less than one picture"));
            return;
        }
        var rect = window.Images[index].Sprite!.Rect;
        Assert.Equal((x, y, (float)w, (float)h), (rect.X, rect.Y, rect.Width, rect.Height));
    }

    [Fact]
    public async Task Closing_the_window_breaks_its_own_transfer_and_leaves_the_game_s_downloads_alone()
    {
        await using var ftp = await Serve(AtlasBundle(512, 576, 256, 192), FtpFault.Trickle);
        var other = new byte[5000];
        ftp.AddFile("veduriv/other", other, FtpFault.Trickle, afterBytes: 4000, interval: TimeSpan.FromMilliseconds(1));
        using var host = Open(ftp);
        byte[]? got = null;
        FTPConnect.Connect(ftp.Url("veduriv/other"), "other", 5, null, (_, b) => got = b);
        var window = PreviewPackController.Create(null);
        window.Ini(Pack, "P", 3);
        // Waits until the server has seen the file opened, so that Close breaks a running transfer
        // and not one that has yet to begin.
        Assert.True(RealTimePump.PumpUntil(host, () => ftp.OpenCount($"veduriv/Previews/Android/{Pack}") == 1, 20));
        var own = window._ftpConnect!;
        // One entry, although two downloads are under way: the window's connection has a queue
        // apart from the game's.
        Assert.Single(own.Queue);

        window.Close();
        host.RunFrames(2);
        Assert.True(window.IsDestroyed);
        Assert.Empty(own.Queue);
        Assert.False(window.Loaded);
        // The game's own downloader finishes its file.
        Assert.True(RealTimePump.PumpUntil(host, () => got != null, 30), "the other download did not finish");
        Assert.Equal(other.Length, got!.Length);
        // Gives a late piece of the broken transfer time to arrive; it must not mark the closed
        // window as loaded.
        host.RunFrames(30);
        Assert.False(window.Loaded);
    }
}
