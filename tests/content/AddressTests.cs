/*
 * Checks how the addresses of pack bundles and previews are built and where their root comes from.
 * ServerPackInfo joins _urlToPacks, the pack's folder and a file name, Asset for the bundle and
 * 0.jpg for the preview. The folder is looked up in _packs first, then in the catalogue. The root
 * and the probe address come from the launch options or the shipped configuration.
 */
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

public class AddressTests
{
    /// <summary>
    /// Missing, doubled, leading and trailing slashes must come down to one separator, whichever
    /// side they are on.
    /// </summary>
    [Theory]
    [InlineData("ftp://content.example/veduriv/", "Cats")]
    [InlineData("ftp://content.example/veduriv", "/Cats/")]
    [InlineData("ftp://content.example/veduriv//", "Cats")]
    public void Bundle_and_preview_addresses_join_root_and_folder_with_one_slash(string root, string folder)
    {
        using var host = new HeadlessHost();
        var info = new ServerPackInfo { _urlToPacks = root, _packs = new[] { new ServerPackInfo.PackInfo { IdPack = 12, namePackFolder = folder } } };
        Assert.Equal("ftp://content.example/veduriv/Cats/Asset", info.GetFullUrlToPack(12));
        Assert.Equal("ftp://content.example/veduriv/Cats/0.jpg", info.GetFullUrlToPackView(12));
    }

    [Fact]
    public void The_folder_comes_from_the_table_else_the_catalogue_record_else_none()
    {
        using var host = ShellHost.Start(e => ShellHost.Catalogue(e, new PuzzlePack(5, "Packs/Five", T.notDownloadedFree, false, 10, 20, "Five", false, false, "", 0)));
        host.RunFrames(2);
        // Pack 3 is in this table, pack 5 in the catalogue alone. The unknown id 8 has no folder,
        // so that segment drops out without leaving a doubled slash.
        var info = new ServerPackInfo { _urlToPacks = "ftp://c.example/root/", _packs = new[] { new ServerPackInfo.PackInfo(), new ServerPackInfo.PackInfo { IdPack = 3, namePackFolder = "Three" } } };
        Assert.Equal("Three", info.GetNamePackFolderAtServer(3));
        Assert.Equal("Five", info.GetNamePackFolderAtServer(5));
        Assert.Equal("", info.GetNamePackFolderAtServer(0));
        Assert.Equal("ftp://c.example/root/Asset", info.GetFullUrlToPack(8));
    }

    [Fact]
    public void The_configured_content_server_and_probe_reach_the_downloads()
    {
        var options = LaunchOptions.Parse(new[] { "--content-server", "ftp://127.0.0.1:2121/veduriv/", "--probe", "http://127.0.0.1:9/ping" });
        using var host = ShellHost.Start(options: options);
        Assert.Equal("http://127.0.0.1:9/ping", NetSettings.Of(host.Engine).probeUrl);
        var requests = Requests.Load();
        string? url = null;
        requests._serverPackInfo._packs = new[] { new ServerPackInfo.PackInfo { IdPack = 4, namePackFolder = "Dogs" } };
        requests.GetUrlsImages(4, (_, u) => url = u);
        // No frame runs between the call and this check, so GetUrlsImages must answer before it
        // returns.
        Assert.Equal("ftp://127.0.0.1:2121/veduriv/Dogs/Asset", url);
    }

    [Fact]
    public void Without_options_the_shipped_addresses_are_scheme_and_host_and_the_probe_is_configured()
    {
        using var host = ShellHost.Start();
        var cfg = Jigsaw.Shell.ServerConfig.Load();
        Assert.Equal(cfg.probe, NetSettings.Of(host.Engine).probeUrl);
        // A URI of scheme and host has "/" as its path, hence the trim before comparing with the
        // empty string.
        Assert.Equal("", new Uri(cfg.webService).AbsolutePath.Trim('/'));
        Assert.EndsWith("/", cfg.contentServer);
    }
}
