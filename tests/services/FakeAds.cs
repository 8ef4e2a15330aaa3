/*
 * Lets tests run the ads controller against scripted networks on a bare engine, without the game's
 * shell. AdsHost.Start prepares clock, first-run date and configuration and then runs
 * AdsController.Init, after which AdsHost.Seconds moves time. Start-up steps and direct requests
 * all end in FakeAds.Request, which answers at once as Fills says or waits for the test to call
 * Deliver. State is changed before the matching event is raised, so a listener that asks the
 * wrapper back sees the new state.
 */
using System.Globalization;
using Jigsaw.Platform;
using Orvessa.OrderAction;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Jigsaw.Game.Tests.Services;

/// <summary>What a fake network does with a load request.</summary>
internal enum Fill { Loads, Fails, Holds, SendsNone }

/// <summary>A scriptable network: fill per ad kind, results held until the test delivers them, and every ask noted.</summary>
internal sealed class FakeAds : AdsWrapperBase
{
    readonly Ads _name;
    /// <summary>
    /// Null leaves the network without a set-up step; its request steps are registered either way.
    /// </summary>
    readonly NameOrder? _iniStep;
    readonly (NameOrder Step, AdKind Kind)[] _steps;
    /// <summary>
    /// The constructor gives both an entry for each kind, so lookups by kind cannot miss.
    /// </summary>
    readonly Dictionary<AdKind, bool> _ready = new(), _pending = new();

    /// <summary>
    /// Read anew at each request, so a test can change the answer between two loads.
    /// </summary>
    public readonly Dictionary<AdKind, Fill> Fills = new() { [AdKind.Banner] = Fill.Loads, [AdKind.Interstitial] = Fill.Loads, [AdKind.Rewarded] = Fill.Loads };
    public readonly List<string> Asked = new();
    /// <summary>
    /// Read when the set-up step runs, not in Ini. When false, this wrapper leaves its step
    /// unfinished.
    /// </summary>
    public bool IniReports = true;
    /// <summary>
    /// Null until Ini has run, then the consent it was given.
    /// </summary>
    public bool? Agreed;

    public FakeAds(Ads name, NameOrder? iniStep = null, params (NameOrder, AdKind)[] steps)
    {
        _name = name;
        _iniStep = iniStep;
        _steps = steps;
        foreach (var k in Enum.GetValues<AdKind>()) { _ready[k] = false; _pending[k] = false; }
    }

    /// <summary>
    /// Sets the state silently: unlike Deliver it raises no event and leaves a pending request
    /// pending.
    /// </summary>
    public void Ready(AdKind kind, bool ready = true) => _ready[kind] = ready;

    public override Ads Name => _name;

    /// <summary>
    /// Only registers work with the sequencer; nothing is requested until the steps come up.
    /// </summary>
    public override void Ini(bool NPAAgree)
    {
        Agreed = NPAAgree;
        if (_iniStep is { } ini)
            OrderActionController.AddToOrderOnIni(ini, () => { if (IniReports) OrderActionController.FinishStep(ini); });
        foreach (var (step, kind) in _steps)
            StartupRequest.Register(this, step, kind, () => Request(kind));
    }

    void Request(AdKind kind)
    {
        // Noted before the early return, so Asked counts calls and not loads: a second request
        // during a held one is listed too.
        Asked.Add("Request" + kind);
        if (_ready[kind] || _pending[kind]) return;
        // Loads and Fails raise their events before this method returns. SendsNone matches no
        // case, so nothing becomes pending and the next request is treated as a fresh one.
        switch (Fills[kind])
        {
            case Fill.Loads: Deliver(kind, true); break;
            case Fill.Fails: Deliver(kind, false); break;
            case Fill.Holds: _pending[kind] = true; break;
        }
    }

    /// <summary>A load result arrives, as from the network.</summary>
    public void Deliver(AdKind kind, bool loaded)
    {
        _pending[kind] = false;
        _ready[kind] = loaded;
        switch (kind)
        {
            case AdKind.Banner: if (loaded) RaiseLoadedBanner(); else RaiseFailLoadedBanner(); break;
            case AdKind.Interstitial: if (loaded) RaiseLoadedInterst(); else RaiseInterstFailLoaded(); break;
            default: if (loaded) RaiseRewardedLoaded(); else RaiseFailLoadedRewarded(); break;
        }
    }

    /// <summary>
    /// True even before Ini has run and with IniReports off, so the controller does not take this
    /// network for one that is not set up.
    /// </summary>
    public override bool IsIni => true;
    /// <summary>
    /// The position is ignored: one banner state serves both edges.
    /// </summary>
    public override bool IsBannerExist(BannerPos pos) => _ready[AdKind.Banner];
    public override bool IsInterstExist => _ready[AdKind.Interstitial];
    public override bool IsRewardedExist => _ready[AdKind.Rewarded];
    public override bool IsBannerShow => false;
    public override bool IsWaitBanner(BannerPos pos) => _pending[AdKind.Banner];
    public override bool IsWaitInterst => _pending[AdKind.Interstitial];
    public override bool IsWaitRewarded => _pending[AdKind.Rewarded];

    public override bool ShowInterst()
    {
        Asked.Add("ShowInterst");
        if (!_ready[AdKind.Interstitial]) return false;
        // The ad is used up before the events, so a listener that requests the next one from
        // inside them is not turned away as already stocked. Closing is left to the test, through
        // CloseInterst.
        _ready[AdKind.Interstitial] = false;
        RaiseBeforeShowInterst();
        RaiseInterstShow();
        return true;
    }

    public void CloseInterst() => RaiseInterstClose();

    public override bool ShowReward()
    {
        Asked.Add("ShowReward");
        if (!_ready[AdKind.Rewarded]) return false;
        _ready[AdKind.Rewarded] = false;
        RaiseBeforeShowReward();
        RaiseRewardShow();
        return true;
    }

    /// <summary>The player closes the rewarded ad, after watching it through or not.</summary>
    public void CloseReward(bool completed)
    {
        // The reward comes before the close, so whoever handles the close already knows whether
        // the ad paid.
        if (completed) RaiseRewarded();
        RaiseRewardClose();
    }

    public override bool ShowBanner(BannerPos pos)
    {
        Asked.Add("ShowBanner " + pos);
        // A shown banner stays ready, whereas the full-screen ads are used up by showing.
        return _ready[AdKind.Banner];
    }

    public override void HideBanner() => Asked.Add("HideBanner");
    public override void RequestInterst() => Request(AdKind.Interstitial);
    public override void RequestBanner(BannerPos pos) => Request(AdKind.Banner);
    public override void RequestRewarded() => Request(AdKind.Rewarded);
}

/// <summary>A bare engine with the ads controller set up: a wall clock that follows the frames, a first run some time ago and a chosen configuration.</summary>
internal static class AdsHost
{
    public static readonly DateTime Now0 = new(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Grace and first period default to zero, leaving only the interval in force unless a test
    /// asks for more.
    /// </summary>
    public static ConfigAds Config(float interval = 60, float grace = 0, float firstPeriod = 0, params Ads[] order) => new()
    {
        _delayBetweenInterestitial = interval,
        delayAdsFirst = grace,
        delayOneDay = firstPeriod,
        _defaultOrderAds = order,
    };

    public static HeadlessHost Start(ConfigAds config, TimeSpan? sinceFirstRun = null, Action<Engine>? arrange = null)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        WallClock.Of(e).FollowRealTime(e, Now0);
        var firstRun = Now0 - (sinceFirstRun ?? TimeSpan.FromDays(30));
        e.Prefs.SetString("firstRunData", firstRun.ToString("dd-MM-yyyy HH:mm", CultureInfo.GetCultureInfo("en-US")));
        e.Resources.Set(AdsController.PathResourcesConfigAds, config);
        // Runs after the defaults and before Init, so a test can replace any of them and the
        // controller still reads the result. The caller disposes the host.
        arrange?.Invoke(e);
        AdsController.Init();
        return host;
    }

    /// <summary>Real (and game) seconds in quarter-second frames.</summary>
    public static void Seconds(HeadlessHost host, double seconds)
    {
        // The controller is reached through statics, so this host has to be the current one before
        // its frames run.
        host.Engine.MakeCurrent();
        // For example, 2.5 seconds make 10 frames, while 0.1 rounds to none.
        for (int i = 0, n = (int)Math.Round(seconds * 4); i < n; i++) host.Engine.Frame(0.25f);
    }

    /// <summary>
    /// Yields the refusal reason of each such call, or "shown" when it has none, in journal order.
    /// </summary>
    public static string[] Calls(HeadlessHost h, string call) =>
        h.Engine.Journal.OfKind("ads").Where(e => e.Text("call") == call).Select(e => e.Text("refused") ?? "shown").ToArray();
}
