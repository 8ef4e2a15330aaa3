/*
 * Exercises the FTPConnect download queue and the Waiter class that repeats a timed wait.
 * DownloadRig supplies a local FTP server for the content, a web service for the connection probe
 * and a headless host; Queue adds downloads and their callbacks fill Finished. Tests then pump
 * frames and compare times from the engine's journal, so waits of many seconds are checked on the
 * stepped clock. Transfers that should succeed need Pump, while long waits use PumpFast.
 * FTPConnect is reached through static members, so the rig's engine must be current before a test
 * calls it.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Content;

/// <summary>A headless run with a local content server and a local probe; waits run on the stepped clock.</summary>
sealed class DownloadRig : IAsyncDisposable
{
    public required FakeFtpServer Ftp { get; init; }
    public required FakeWebService Web { get; init; }
    public required HeadlessHost Host { get; init; }
    /// <summary>
    /// Filled by the finish callback in the order downloads end. Null Bytes means the download
    /// failed; entries dropped silently never appear here.
    /// </summary>
    public readonly List<(object Token, byte[]? Bytes, double At)> Finished = new();

    public static async Task<DownloadRig> StartAsync(bool probeUp = true)
    {
        var ftp = await FakeFtpServer.StartAsync();
        var web = await FakeWebService.StartAsync();
        var host = new HeadlessHost().ForRealIo();
        if (probeUp) web.AnswerStatus("/ping", 200);
        // The probe and the Reachability override are separate signals. With probeUp false the
        // probe goes to an address where nothing listens, while the override below still reports a
        // connection.
        NetSettings.Of(host.Engine).probeUrl = probeUp ? web.Url("/ping") : FakeWebService.ClosedAddress() + "/ping";
        Reachability.Of(host.Engine).Override = true;
        return new DownloadRig { Ftp = ftp, Web = web, Host = host };
    }

    /// <summary>The engine's current-run mark does not flow back out of an awaited method; tests call this after starting the rig.</summary>
    public DownloadRig Current()
    {
        Host.Engine.MakeCurrent();
        return this;
    }

    public bool Online { set => Reachability.Of(Host.Engine).Override = value; }

    /// <summary>
    /// The same clock as the journal's entry times, so the two can be subtracted or compared
    /// directly.
    /// </summary>
    public double Now => Host.Engine.Time.RealTime;

    public void Queue(string path, object token, int sizeKb = 0, Action<object, float>? progress = null)
    {
        Host.Engine.MakeCurrent();
        FTPConnect.Connect(Ftp.Url(path), token, sizeKb, progress, (t, b) => Finished.Add((t, b, Now)));
    }

    /// <summary>Frames at the pace of the real clock: for transfers that should go through.</summary>
    public bool Pump(Func<bool> until, double maxSeconds = 20) => RealTimePump.PumpAtRealSpeed(Host, until, maxSeconds);

    /// <summary>Frames as fast as they run: for long waits on the engine's clock while the server fails or stalls.</summary>
    public bool PumpFast(Func<bool> until, double maxSeconds = 20) => RealTimePump.PumpUntil(Host, until, maxSeconds);

    /// <summary>
    /// Matches on the end of the address, so pass enough of the path to be unique: "/a" would also
    /// pick up "x/a".
    /// </summary>
    public double[] Starts(string path) =>
        Host.Engine.Journal.OfKind("ftp-start").Where(e => e.Text("url")!.EndsWith(path, StringComparison.Ordinal)).Select(e => e.Time).ToArray();

    public async ValueTask DisposeAsync()
    {
        // The host goes first, so no frame can still be using a server that has closed.
        Host.Dispose();
        await Web.DisposeAsync();
        await Ftp.DisposeAsync();
    }
}

public class DownloaderTests
{
    static double[] Retries(DownloadRig rig) => rig.Host.Engine.Journal.OfKind("download-retry").Select(e => e.Time).ToArray();

    /// <summary>
    /// Each byte is i * 13 cut to 8 bits: 0, 13, 26 and so on, with index 20 giving 260 - 256 = 4.
    /// As 13 is odd, the pattern repeats only after 256 bytes, so shifted or missing data shows up
    /// in a comparison.
    /// </summary>
    static byte[] Content(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 13)).ToArray();

    [Fact]
    public async Task A_file_arrives_with_progress_capped_below_one_and_the_downloader_goes_when_idle()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        var content = Content(400_000);
        rig.Ftp.AddFile("veduriv/Cats/Asset", content);
        var progress = new List<float>();
        var unknown = new List<float>();
        // The same file is queued under two tokens and must be delivered once for each. The first
        // states a size of 400 and gets a fraction; the second passes 0, so the total is unknown
        // and its progress is reported as -1.
        rig.Queue("veduriv/Cats/Asset", 12, 400, (_, v) => progress.Add(v));
        rig.Queue("veduriv/Cats/Asset", "second", 0, (_, v) => unknown.Add(v));
        Assert.NotNull(FTPConnect._instance);

        Assert.True(rig.Pump(() => rig.Finished.Count == 2));
        Assert.Equal(new object[] { 12, "second" }, rig.Finished.Select(f => f.Token));
        Assert.All(rig.Finished, f => Assert.Equal(content, f.Bytes));
        Assert.All(progress, v => Assert.InRange(v, 0, 0.99f));
        // Progress stops at 0.99 even when all the bytes are in, so code must take completion from
        // the finish callback and not wait for 1.
        Assert.Equal(0.99f, progress.Max());
        Assert.All(unknown, v => Assert.Equal(-1, v));
        // The instance removes itself a few frames after the queue empties; the next Queue call
        // creates a new one.
        rig.Host.RunFrames(3);
        Assert.Null(FTPConnect._instance);
        Assert.Null(rig.Host.Engine.FindByName(FTPConnect.ObjectName));
        rig.Queue("veduriv/Cats/Asset", 13);
        Assert.NotNull(FTPConnect._instance);
    }

    [Fact]
    public async Task Tokens_compare_by_value_and_a_preview_token_is_not_the_bundle_token()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        // Stalling after 5 of 10 bytes keeps this download at the head, so the queue can be
        // inspected while it is busy.
        rig.Ftp.AddFile("p/Asset", Content(10), FtpFault.Stall, afterBytes: 5);
        rig.Ftp.AddFile("p/0.jpg", Content(10));
        rig.Queue("p/Asset", 5);
        rig.Queue("p/0.jpg", new PreviewToken(5));
        // Each boxed 5 is a separate object, so this holds only if tokens are compared with Equals
        // and not by reference.
        Assert.True(FTPConnect.IsDownloadNow((object)5));
        Assert.False(FTPConnect.IsDownloadNow(new PreviewToken(5)));

        // Both tokens carry the number 5, yet only the preview entry may leave the queue, and it
        // leaves without a callback.
        FTPConnect.BreakDownload(new PreviewToken(5));
        Assert.Single(FTPConnect._instance!.Queue);
        Assert.True(FTPConnect.IsDownloadNow(5));
        Assert.Empty(rig.Finished);
    }

    [Fact]
    public async Task Breaking_the_head_drops_it_silently_and_the_next_starts_and_a_second_match_ends_without_bytes()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        rig.Ftp.AddFile("a", Content(100), FtpFault.Stall, afterBytes: 10);
        rig.Ftp.AddFile("b", Content(100));
        rig.Queue("a", 1);
        rig.Queue("b", 2);
        rig.Queue("a", 1);
        // Waits until the head's transfer has begun, so that the break hits a running download and
        // not one that is merely queued.
        Assert.True(rig.Pump(() => rig.Starts("/a").Length == 1));
        FTPConnect.BreakDownload(1);
        Assert.True(rig.Pump(() => rig.Finished.Count == 2));
        // Three entries give only two results. The running head with token 1 vanishes without a
        // callback, the later entry with token 1 ends with null bytes, and then token 2 downloads
        // normally.
        Assert.Equal(new object[] { 1, 2 }, rig.Finished.Select(f => f.Token));
        Assert.Null(rig.Finished[0].Bytes);
        Assert.Equal(Content(100), rig.Finished[1].Bytes);
    }

    [Fact]
    public async Task A_low_priority_download_moves_behind_the_others_but_the_head_stays()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        foreach (var f in new[] { "h", "x", "y", "z" }) rig.Ftp.AddFile(f, Content(10), FtpFault.Stall, afterBytes: 1);
        rig.Queue("h", 7); rig.Queue("x", 7); rig.Queue("y", 8); rig.Queue("z", 9);
        // The queue is 7, 7, 8, 9. The head is already running and keeps its place; only the
        // second 7 moves to the end, giving 7, 8, 9, 7.
        FTPConnect.SetLowPriority(7);
        Assert.Equal(new object[] { 7, 8, 9, 7 }, FTPConnect._instance!.Queue.Select(e => e.token));
        FTPConnect.BreakDownloadAll();
        Assert.Empty(FTPConnect._instance!.Queue);
        rig.Host.RunFrames(2);
        Assert.Empty(rig.Finished);
    }

    [Fact]
    public async Task A_stall_of_15_seconds_is_retried_3_seconds_after_the_probe_and_fails_after_the_third_start()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        rig.Ftp.AddFile("s/Asset", Content(50_000), FtpFault.Stall, afterBytes: 2_000);
        rig.Queue("s/Asset", 4, 50);

        Assert.True(rig.PumpFast(() => rig.Finished.Count == 1, 60));
        Assert.Null(rig.Finished[0].Bytes);
        var starts = rig.Starts("s/Asset");
        Assert.Equal(3, starts.Length);
        Assert.Equal(3, rig.Ftp.OpenCount("s/Asset"));
        var stalls = rig.Host.Engine.Journal.OfKind("download-stalled").Select(e => e.Time).ToArray();
        Assert.Equal(3, stalls.Length);
        // Cancelled after a full 15 s watch without progress (the watch that saw the first bytes does not count)...
        for (int i = 0; i < 3; i++) Assert.InRange(stalls[i] - starts[i], 15, 46);
        // ...and, once the probe answered, started again 3 s later.
        var retries = Retries(rig);
        // Three starts have only two retries between them, as the third failure is final. Hence
        // retries[i - 1] belongs to starts[i].
        Assert.Equal(2, retries.Length);
        for (int i = 1; i < 3; i++) Assert.InRange(starts[i] - retries[i - 1], 3, 3.05);
        Assert.Contains(rig.Web.Requests, r => r.Method == "HEAD" && r.Path == "/ping");
        Assert.Contains(rig.Host.Engine.Journal.OfKind("analytics-error"), e => e.Text("DownloadDataProblem") == "4");
    }

    [Fact]
    public async Task While_offline_the_stall_watch_waits_in_rounds_and_cancels_only_once_a_connection_exists()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        rig.Ftp.AddFile("s/Asset", Content(50_000), FtpFault.Stall, afterBytes: 2_000);
        rig.Online = false;
        rig.Queue("s/Asset", 4, 50);
        // By 70 s at least four 15 s rounds have passed without progress, and still nothing may be
        // cancelled while offline.
        Assert.True(rig.PumpFast(() => rig.Now > 70));
        Assert.Empty(rig.Host.Engine.Journal.OfKind("download-stalled"));
        rig.Online = true;
        Assert.True(rig.PumpFast(() => rig.Host.Engine.Journal.OfKind("download-stalled").Count == 1));
        // After the connection returns at about 70 s, the stall must be noticed within two more
        // rounds: 70 + 2 * 15, plus one second of slack.
        Assert.InRange(rig.Host.Engine.Journal.OfKind("download-stalled")[0].Time, 70, 101);
    }

    [Fact]
    public async Task A_missing_file_with_the_probe_up_is_tried_three_times()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        // The file was never added, so each attempt fails by itself without a stall. The limit of
        // three starts and the 3 s pause after the probe apply here too.
        rig.Queue("none/Asset", 9);
        Assert.True(rig.PumpFast(() => rig.Finished.Count == 1, 30));
        Assert.Null(rig.Finished[0].Bytes);
        var starts = rig.Starts("none/Asset");
        Assert.Equal(3, starts.Length);
        var retries = Retries(rig);
        for (int i = 1; i < 3; i++) Assert.InRange(starts[i] - retries[i - 1], 3, 3.05);
    }

    [Fact]
    public async Task A_missing_file_with_the_probe_down_gives_up_at_once_and_says_the_internet_is_gone()
    {
        // Reachability still says online here, so it is the failed probe alone that ends the
        // download after one start and raises the event.
        await using var rig = (await DownloadRig.StartAsync(probeUp: false)).Current();
        int notFound = 0;
        FTPConnect.OnInternetNotFound += () => notFound++;
        rig.Queue("none/Asset", 9);
        Assert.True(rig.PumpFast(() => rig.Finished.Count == 1, 30));
        Assert.Null(rig.Finished[0].Bytes);
        Assert.Single(rig.Starts("none/Asset"));
        Assert.Equal(1, notFound);
    }

    [Fact]
    public async Task Offline_the_download_waits_5_10_20_seconds_and_restarts_once_a_connection_exists()
    {
        await using var rig = (await DownloadRig.StartAsync()).Current();
        rig.Online = false;
        int notFound = 0;
        FTPConnect.OnInternetNotFound += () => notFound++;
        rig.Queue("late/Asset", 3);
        Assert.True(rig.PumpFast(() => rig.Host.Engine.Journal.OfKind("ftp-done").Count == 1));
        // A failed transfer writes "ftp-done" as well, so this is the moment the offline waits
        // begin.
        double failedAt = rig.Host.Engine.Journal.OfKind("ftp-done")[0].Time;
        Assert.True(FTPConnect._instance!.InternetNotFound);

        // Offline through the 5 s and 10 s waits; back during the 20 s one, which still runs out.
        Assert.True(rig.Host.RunUntil(() => rig.Now > failedAt + 20, 3000));
        Assert.Single(rig.Starts("late/Asset"));
        rig.Ftp.AddFile("late/Asset", Content(1000));
        rig.Online = true;
        Assert.True(rig.Pump(() => rig.Finished.Count == 1));
        Assert.Equal(Content(1000), rig.Finished[0].Bytes);
        var starts = rig.Starts("late/Asset");
        Assert.Equal(2, starts.Length);
        // The rounds add up to 5 + 10 + 20 = 35 s. The connection returns about 20 s in, during
        // the round from 15 s to 35 s, and does not shorten it. The event is raised once for the
        // whole outage, not once per round.
        Assert.InRange(starts[1] - failedAt, 35, 35.2);
        Assert.Equal(1, notFound);
        // The downloader may already have removed itself after finishing, so a missing instance
        // counts as no outage.
        Assert.False(FTPConnect._instance?.InternetNotFound ?? false);
    }
}

public class WaiterTests
{
    /// <summary>
    /// An empty component, needed only because a Waiter is built on one.
    /// </summary>
    sealed class Owner : Component { }

    /// <summary>
    /// The condition holds three times and fails on the fourth test, so there are four waits.
    /// Factor 0 keeps them equal: 4 * 10 = 40 s. Factor 2 doubles each one: 10 + 20 + 40 + 80 = 150
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0f, 40)]
    [InlineData(2f, 150)]
    public void A_wait_repeats_while_its_condition_holds_growing_by_its_factor(float factor, double total)
    {
        using var host = new HeadlessHost();
        var waiter = new Waiter(new GameObject("w").AddComponent<Owner>());
        int tests = 0;
        double? calledAt = null;
        double start = host.Engine.Time.RealTime;
        waiter.Start(10, factor, () => ++tests <= 3, () => calledAt = host.Engine.Time.RealTime);
        Assert.True(waiter.IsWait);
        Assert.True(host.RunUntil(() => calledAt != null, 20_000));
        Assert.InRange(calledAt!.Value - start, total, total + 0.05);
        Assert.Equal(4, tests);
        Assert.False(waiter.IsWait);
    }

    [Fact]
    public void Starting_again_cancels_the_running_wait_and_stop_never_calls_back()
    {
        using var host = new HeadlessHost();
        var waiter = new Waiter(new GameObject("w").AddComponent<Owner>());
        var calls = new List<string>();
        waiter.Start(1, 1, () => false, () => calls.Add("first"));
        // 30 frames are too few for the 1 s wait and 70 are enough, as "second" shows. Had the
        // first wait kept running, it would have fired within these 100 frames.
        host.RunFrames(30);
        waiter.Start(1, 1, () => false, () => calls.Add("second"));
        host.RunFrames(70);
        Assert.Equal(new[] { "second" }, calls);
        waiter.Start(1, 1, () => false, () => calls.Add("third"));
        waiter.Stop();
        host.RunFrames(70);
        Assert.Single(calls);
    }
}
