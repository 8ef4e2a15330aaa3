using Claunia.PropertyList;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

/// <summary>
/// The game booted into the pack list against a local web service, online, on a frozen clock; the
/// answers are property lists written by an independent library (with its DOCTYPE).
/// </summary>
sealed class ChainRig : IAsyncDisposable
{
    public const string Updates = "/veduriv_vostrel/GetUpdates.php";
    public const string AllPacks = "/veduriv_vostrel/GatAllPacksInfo.php";
    public const string Week = "/veduriv_vostrel/GetCurrentWeekPack.php";

    public required FakeWebService Web { get; init; }
    public required HeadlessHost Host { get; init; }

    public static readonly DateTime Now = new(2026, 12, 27, 21, 30, 5, DateTimeKind.Utc);

    /// <summary>
    /// Name and folder follow from the id: Server(5) is "Packs/p5" in folder "F5" with the numbers
    /// 12 and 30. PackEntry has the same defaults, so a catalogue pack and a server entry with one
    /// id agree unless a test overrides something.
    /// </summary>
    public static PuzzlePack Server(int id, bool preview = false, bool week = false) =>
        new(id, "Packs/p" + id, T.notDownloadedFree, week, 12, 30, "F" + id, false, preview, "", 0);

    public static PuzzlePack BuiltIn(int id) => new(id, "Packs/Painted", T.defaultPack, false, 10, 0, "", true, true, "pictures/DefaultPackPreview", 0);

    /// <summary>Starts the service, lets the test configure it and the engine, then boots into the pack list.</summary>
    public static async Task<ChainRig> StartAsync(PuzzlePack[] packs, Action<FakeWebService>? answers = null, Action<Engine>? arrange = null,
        DateTime? now = null, string? contentServer = null)
    {
        var web = await FakeWebService.StartAsync();
        // Answers are in place before the host starts, so requests sent during boot already meet
        // them.
        answers?.Invoke(web);
        var args = new List<string> { "--server", web.BaseUrl };
        if (contentServer != null) args.AddRange(new[] { "--content-server", contentServer });
        var options = LaunchOptions.Parse(args.ToArray());
        var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, packs);
            Reachability.Of(e).Override = true;
            WallClock.Of(e).Freeze(now ?? Now);
            // Runs last, so a test can replace the catalogue, connection or clock set just above.
            arrange?.Invoke(e);
        }, options).ForRealIo();
        return new ChainRig { Web = web, Host = host };
    }

    /// <summary>
    /// The mark set inside the awaited StartAsync does not reach the caller, so call this before
    /// using static state such as Catalogue.
    /// </summary>
    public ChainRig Current()
    {
        Host.Engine.MakeCurrent();
        return this;
    }

    public bool Online { set => Reachability.Of(Host.Engine).Override = value; }

    public VedurivStore Catalogue => GameController.Instance!.VeduriVtore;

    public bool PumpUntil(Func<bool> condition, double seconds = 20) => RealTimePump.PumpUntil(Host, condition, seconds);

    /// <summary>Frames for a while in which nothing more is expected to happen.</summary>
    public void PumpFor(int frames)
    {
        for (int i = 0; i < frames; i++) { Host.RunFrame(); Thread.Sleep(1); }
    }

    public int Count(string path) => Web.To(path).Length;

    /// <summary>What the chain sent: every request but the cross-promotion's, which each booted run sends on its own.</summary>
    public RecordedRequest[] ChainRequests => Web.Requests.Where(r => r.Path != MoreGamesPath).ToArray();

    public const string MoreGamesPath = "/brennicBanner/";

    /// <summary>
    /// Use this only once the component exists. WeekSettled uses a pattern match instead, so a
    /// missing monitor counts as not settled yet.
    /// </summary>
    public WeekPackMonitor Monitor => Host.Engine.FindComponent<WeekPackMonitor>()!;

    /// <summary>Runs frames until the week step has settled one way or the other.</summary>
    public bool WeekSettled() => PumpUntil(() => Host.Engine.FindComponent<WeekPackMonitor>() is { State: not WeekPackMonitor.StateMonitor.none and not WeekPackMonitor.StateMonitor.waitPlist });

    public static string Xml(NSDictionary root) => root.ToXmlPropertyList();

    public static NSDictionary PackEntry(int id, string name = "", string folder = "", int count = 12, int size = 30)
    {
        var d = new NSDictionary
        {
            ["Topic"] = new NSNumber(id),
            ["LocalizeName"] = new NSString(name.Length > 0 ? name : "Packs/p" + id),
            ["PakcFolder"] = new NSString(folder.Length > 0 ? folder : "F" + id),
            ["CountImages"] = new NSNumber(count),
            ["SizeMByte"] = new NSNumber(size),
        };
        return d;
    }

    /// <summary>
    /// Without extra entries the ExtraPacks key is left out altogether, whereas AllAnswer() with no
    /// entries still writes an empty Data array.
    /// </summary>
    public static string UpdateAnswer(string date, params NSDictionary[] extra)
    {
        var root = new NSDictionary { ["UpdateDateUTC"] = new NSString(date) };
        if (extra.Length > 0) root["ExtraPacks"] = new NSArray(extra);
        return Xml(root);
    }

    public static string AllAnswer(params NSDictionary[] data) => Xml(new NSDictionary { ["Data"] = new NSArray(data) });

    /// <summary>
    /// Both keys are present in each answer: null data becomes an empty dictionary, not a missing
    /// key.
    /// </summary>
    public static string WeekAnswer(NSDictionary? data, string error = "") =>
        Xml(new NSDictionary { ["Error"] = new NSString(error), ["Data"] = data ?? new NSDictionary() });

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Web.DisposeAsync();
    }
}
