/*
 * Takes one pack all the way from its announcement to the stored files, with a standard FTP daemon
 * as the content server. The update answer names the pack, the game fetches its preview unasked,
 * and the test then orders the bundle. Files are compared byte for byte, and the daemon's log
 * shows which commands were used. Where the daemon cannot be started, the test ends early and
 * checks nothing.
 */
using Claunia.PropertyList;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.TestSupport;
using Xunit.Abstractions;
using static Jigsaw.Game.Tests.Content.ChainRig;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

/// <summary>
/// The chain and the downloads against servers that are not ours: answers written by plist-cil
/// (with its DOCTYPE) and the files served by vsftpd, the standard FTP daemon, in passive mode.
/// </summary>
public class IndependentServerTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_pack_announced_by_the_update_answer_downloads_from_a_standard_ftp_daemon()
    {
        var (ftp, why) = await Vsftpd.TryStartAsync();
        if (ftp == null)
        {
            // xunit 2 has no skip at run time; the check needs the daemon, plain CI machines lack it.
            output.WriteLine("independent FTP check not run: " + why);
            return;
        }
        await using var _ = ftp;
        var jpg = new Texture2D(8, 6).EncodeToJpg();
        // Two pictures with their previews, matching the count of 2 in the announcement below.
        byte[] bundle = BundleWriter.ToBytes(new KeyValuePair<string, byte[]>[] { new("1", jpg), new("1V", jpg), new("2", jpg), new("2V", jpg) });
        ftp.AddFile("veduriv/Indie/0.jpg", jpg);
        ftp.AddFile("veduriv/Indie/Asset", bundle);

        string update = UpdateAnswer("26.12.27.21.00.00", PackEntry(30, "Packs/Indie", "Indie", 2, 1));
        // Makes sure that the answer really has the DOCTYPE which the game's reader must get past.
        Assert.Contains("<!DOCTYPE plist", update);
        await using var rig = (await StartAsync(new[] { BuiltIn(1) }, w =>
        {
            w.AnswerText(Updates, update);
            w.AnswerText(AllPacks, AllAnswer());
            w.AnswerText(Week, WeekAnswer(null));
        }, contentServer: ftp.Url("veduriv/"))).Current();

        // The pack is unknown until the answer has been read, so the lookup may give null while
        // polling.
        Assert.True(rig.PumpUntil(() => rig.Catalogue.GetByTitle(30)?.PreviewDownloaded == true, 30), ftp.Log());
        var pack = rig.Catalogue.GetByTitle(30)!;
        Assert.Equal(("Packs/Indie", "Indie", 2, 1, T.notDownloadedFree), (pack.LocalizeName, pack.PackFolderAtServer, pack.CountImages, pack.SizeMByte, pack.TypePack));

        DownloadedPacks.WaitOrder.WaitPack(30);
        rig.Catalogue.DownLoadImages(30);
        Assert.True(rig.PumpUntil(() => rig.Catalogue.GetByTitle(30)!.TypePack == T.downloaded, 30), ftp.Log());
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(rig.Host.DataDir, "asset30")));
        // The preview served as 0.jpg is stored under the name 0V in the pack's own folder,
        // outside the bundle.
        Assert.Equal(jpg, File.ReadAllBytes(Path.Combine(rig.Host.DataDir, "Packs", "30", "0V")));

        string log = ftp.Log();
        Assert.Contains("\"SIZE /veduriv/Indie/Asset\"", log);
        Assert.Contains("\"RETR /veduriv/Indie/Asset\"", log);
        Assert.Contains("\"RETR /veduriv/Indie/0.jpg\"", log);
        // Either command opens a passive transfer, so the client is free to use the extended or
        // the older one.
        Assert.True(log.Contains("\"EPSV\"", StringComparison.Ordinal) || log.Contains("\"PASV\"", StringComparison.Ordinal), log);
    }
}
