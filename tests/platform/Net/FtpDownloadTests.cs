/*
 * Runs FtpDownload against a fake server on real sockets. The download reports through its
 * Progress and Completed events, which arrive while the host's frames are pumped; Watch records
 * them and the tests wait for its Result. The fake server can stall, drop or trickle a file, and
 * NetSettings holds the time-outs and limits of the host under test. Address parsing is checked
 * separately, without a server.
 */
using Jigsaw.Platform.Net;
using Jigsaw.TestSupport;

namespace Jigsaw.Platform.Tests.Net;

public class FtpDownloadTests
{
    /// <summary>
    /// A repeating pattern, so shifted or damaged data does not compare equal: index 37 gives 259,
    /// stored as 3.
    /// </summary>
    static byte[] Content(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Collects the events of one download. Create it before Start, or early events could be
    /// missed.
    /// </summary>
    sealed class Watch
    {
        public FtpResult? Result;
        public readonly List<(long Received, long? Total)> Progress = new();
        public Watch(FtpDownload d)
        {
            d.Progress += (r, t) => Progress.Add((r, t));
            d.Completed += r => Result = r;
        }
    }

    [Fact]
    public async Task A_file_arrives_whole_with_progress_on_the_main_thread()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        using var host = TestHosts.Create();
        var content = Content(300_000);
        ftp.AddFile("veduriv/Cats/Asset", content);
        var d = new FtpDownload(ftp.Url("veduriv/Cats/Asset"), host.Engine);
        var w = new Watch(d);

        d.Start();
        // Nothing is delivered without frames, so the test has to pump; a plain wait would not see
        // the result.
        Assert.True(host.PumpUntil(() => w.Result != null));

        Assert.True(w.Result!.Ok, w.Result.Error);
        Assert.Equal(content, w.Result.Data);
        Assert.NotEmpty(w.Progress);
        Assert.Equal(300_000, w.Progress[^1].Received);
        // The total is known from the first report on, because this server answers SIZE.
        Assert.All(w.Progress, p => Assert.Equal(300_000, p.Total));
        Assert.False(d.IsRunning);
        Assert.Contains(host.Engine.Journal.OfKind("ftp-done"), e => (bool)e["ok"]! && (int)e["bytes"]! == 300_000);
    }

    [Fact]
    public async Task A_cancelled_transfer_reports_cancelled_and_the_same_download_can_start_again()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        using var host = TestHosts.Create();
        var content = Content(200_000);
        ftp.AddFile("p/Asset", content, FtpFault.Stall, afterBytes: 50_000);
        var d = new FtpDownload(ftp.Url("p/Asset"), host.Engine);
        var w = new Watch(d);

        d.Start();
        // Waiting for 50,000 bytes, where the server stalls, makes sure that the cancel lands in
        // the middle of a transfer.
        Assert.True(host.PumpUntil(() => d.Received >= 50_000));
        d.Cancel();
        Assert.True(host.PumpUntil(() => w.Result != null));
        Assert.True(w.Result!.Cancelled);
        Assert.False(w.Result.Ok);
        // The bytes received so far are not handed out.
        Assert.Null(w.Result.Data);

        // Registers the same path again without the fault, so the second attempt can finish.
        ftp.AddFile("p/Asset", content);
        // Without this reset the old result would satisfy the next wait at once.
        w.Result = null;
        d.Start();
        Assert.True(host.PumpUntil(() => w.Result != null));
        Assert.True(w.Result!.Ok, w.Result.Error);
        Assert.Equal(content, w.Result.Data);
        // The second Start opened the file again on the server; it did not reuse the stalled
        // transfer.
        Assert.Equal(2, ftp.OpenCount("p/Asset"));
    }

    [Theory]
    [InlineData("missing", "550")]
    [InlineData("drop", "")]
    [InlineData("stall", "no data")]         // the watch's own time-out, not the client's doubled one
    [InlineData("trickle", "too slow")]      // never silent for long, but past the deadline its size allows
    [InlineData("limit", "limit")]
    [InlineData("limit without SIZE", "limit")]
    public async Task Faults_end_with_an_error_text(string fault, string expected)
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        using var host = TestHosts.Create();
        var settings = NetSettings.Of(host.Engine);
        // Short only where the fault needs it: a busy machine may take longer than this to connect.
        if (fault is "drop" or "stall") settings.ftpTimeoutSeconds = 0.5;
        // "missing" has no case here: no file is registered, and the server answers 550.
        switch (fault)
        {
            case "drop": ftp.AddFile("f", Content(100_000), FtpFault.Drop, afterBytes: 10_000); break;
            case "stall":
                ftp.AddFile("f", Content(100_000), FtpFault.Stall, afterBytes: 10_000);
                // Only the silence may end it: on a busy machine the log-in alone can outlast the short deadline.
                settings.ftpMinBytesPerSecond = 0;
                break;
            case "trickle":
                // 5,000 bytes at 10,000 bytes a second: the whole transfer may take 0.5 s past the time-out.
                settings.ftpTimeoutSeconds = 1;
                settings.ftpMinBytesPerSecond = 10_000;
                ftp.AddFile("f", Content(5_000), FtpFault.Trickle, afterBytes: 1_000, interval: TimeSpan.FromMilliseconds(50));
                break;
            // The server announces 100,000 bytes, twice what is allowed.
            case "limit": ftp.AddFile("f", Content(100_000)); settings.maxBodyBytes = 50_000; break;
            // With no size announced, the excess can be noticed only by counting the bytes that
            // arrive.
            case "limit without SIZE": ftp.AddFile("f", Content(120_000)); settings.maxBodyBytes = 50_000; ftp.AnswersSize = false; break;
        }

        var w = Run(host, ftp.Url("f"));

        Assert.False(w.Result!.Ok);
        // A fault must not look like a cancel, which callers may treat as the user's own wish.
        Assert.False(w.Result.Cancelled);
        Assert.Null(w.Result.Data);
        Assert.NotEmpty(w.Result.Error);
        Assert.Contains(expected, w.Result.Error);
        Assert.Contains(host.Engine.Journal.OfKind("ftp-done"), e => !(bool)e["ok"]!);
    }

    /// <summary>
    /// Starts a download and pumps until it completes, with success or failure. Settings must be
    /// changed before the call, since it returns after the transfer is over.
    /// </summary>
    static Watch Run(HeadlessHost host, string url)
    {
        var d = new FtpDownload(url, host.Engine);
        var w = new Watch(d);
        d.Start();
        Assert.True(host.PumpUntil(() => w.Result != null));
        return w;
    }

    [Fact]
    public async Task A_server_without_size_still_sends_the_whole_file()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        // Without SIZE the end of the file is known only from the end of the data.
        ftp.AnswersSize = false;
        using var host = TestHosts.Create();
        var content = Content(40_000);
        ftp.AddFile("Asset", content);

        var w = Run(host, ftp.Url("Asset"));

        Assert.True(w.Result!.Ok, w.Result.Error);
        Assert.Equal(content, w.Result.Data);
    }

    [Fact]
    public async Task An_empty_file_arrives_as_no_bytes()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        using var host = TestHosts.Create();
        ftp.AddFile("0.jpg", Array.Empty<byte>());
        var w = Run(host, ftp.Url("0.jpg"));
        Assert.True(w.Result!.Ok, w.Result.Error);
        // An empty file gives an empty array and success, whereas a failure gives null data.
        Assert.Empty(w.Result.Data!);
    }

    /// <summary>
    /// The checks must apply to the decoded text: %2e%2e is "..", %2F is a slash inside a segment,
    /// and %0d%0a is a line break that would end one FTP command and begin another. The user name
    /// and password are held to the same rule on line breaks. An address without a file name or
    /// with another scheme is refused as well.
    /// </summary>
    [Theory]
    [InlineData("ftp://h/veduriv/../etc/passwd", false)]
    [InlineData("ftp://h/veduriv/%2e%2e/secret", false)]
    [InlineData("ftp://h/veduriv/./Asset", false)]
    [InlineData("ftp://h/veduriv/", false)]
    [InlineData("http://h/veduriv/Asset", false)]
    [InlineData("ftp://h/veduriv/a%2f..%2f..%2fetc/passwd", false)]
    [InlineData("ftp://h/veduriv/a%2Fb", false)]
    [InlineData("ftp://h/veduriv/Asset%0d%0aDELE%20Asset", false)]
    [InlineData("ftp://h/veduriv/%00", false)]
    [InlineData("ftp://user%0d%0aQUIT:pw@h/veduriv/Asset", false)]
    [InlineData("ftp://user:pw%0aQUIT@h/veduriv/Asset", false)]
    [InlineData("ftp://h/veduriv/Cats%20and%20dogs/Asset", true)]
    public void Addresses_that_climb_the_server_tree_are_refused(string url, bool ok)
    {
        Assert.Equal(ok, FtpDownload.TryParse(url, out _, out _, out var path, out var user, out _, out var error));
        // The path comes back decoded, with %20 turned into spaces, and a missing user becomes
        // "anonymous".
        if (ok) Assert.Equal(("/veduriv/Cats and dogs/Asset", "anonymous"), (path, user));
        else Assert.NotEmpty(error);
    }
}
