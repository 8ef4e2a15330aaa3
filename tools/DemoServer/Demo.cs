using System.Globalization;
using AssetGen.Pictures;
using Jigsaw.TestSupport;

namespace DemoServer;

/// <summary>The web service and the content server with the sample packs and every answer in place.</summary>
public sealed class Demo : IAsyncDisposable
{
    public required FakeWebService Web { get; init; }
    public required FakeFtpServer Ftp { get; init; }
    public required IReadOnlyList<DemoPack> Packs { get; init; }

    public string ContentServer => Ftp.Url(DemoPacks.Root + "/");
    public string Probe => Web.Url(DemoAnswers.Probe);

    /// <summary>The game's options that point it at this demo.</summary>
    public string GameOptions => $"--server {Web.BaseUrl} --content-server {ContentServer} --probe {Probe}";

    /// <summary>Paints the packs (at the given picture size) and starts both servers; port 0 takes a free one.</summary>
    public static async Task<Demo> StartAsync(int webPort = 0, int ftpPort = 0, int bytesPerSecond = 0,
        int width = PictureLibrary.Width, int height = PictureLibrary.Height, Func<int, SkiaSharp.SKBitmap>? paint = null)
    {
        var ftp = await FakeFtpServer.StartAsync(ftpPort);
        ftp.BytesPerSecond = bytesPerSecond;
        var packs = DemoPacks.Make((path, bytes) => ftp.AddFile(path, bytes), width, height, paint);
        var web = await FakeWebService.StartAsync(webPort);
        DemoAnswers.Register(web, packs, DateTime.UtcNow);
        return new Demo { Web = web, Ftp = ftp, Packs = packs };
    }

    public async ValueTask DisposeAsync()
    {
        await Web.DisposeAsync();
        await Ftp.DisposeAsync();
    }

    public static string Describe(DemoPack p) =>
        string.Format(CultureInfo.InvariantCulture, "pack {0} {1}: {2} pictures, {3} MB, groups {4}", p.Id, p.Folder, p.Shots.Length, p.SizeMByte, p.Groups);
}
