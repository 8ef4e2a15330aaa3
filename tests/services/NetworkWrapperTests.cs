using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Orvessa.Ads.Networks;
using Orvessa.OrderAction;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Jigsaw.Game.Tests.Services;

public class NetworkWrapperTests
{
    /// <summary>
    /// Only the AdMob unit ids depend on the flag; the Appodeal key is there either way, so without
    /// ids one network loses its kinds and the other keeps them. With no order given, both networks
    /// and the own ads take part.
    /// </summary>
    static ConfigAds Config(bool unitIds, params Ads[] order) => new()
    {
        _interestitialAndroidId = unitIds ? "unit/interstitial" : "",
        _rewardAndroidId = unitIds ? "unit/rewarded" : "",
        _bannerAndroidId = unitIds ? "unit/banner" : "",
        _appodealId = "app-key",
        _ourInterstitial = InterstitialBannerController.TemplatePath,
        delayAdsFirst = 600,
        _defaultOrderAds = order.Length > 0 ? order : new[] { Ads.AdMob, Ads.Appodeal, Ads.Our },
    };

    static HeadlessHost Start(ConfigAds config, Action<Engine>? arrange = null)
    {
        var host = ShellHost.Start(e =>
        {
            e.Resources.Set(AdsController.PathResourcesConfigAds, config);
            // Offline: a connectivity test that finds the network (the pack list's requests make them)
            // makes every pending retry due at once, behind the back of the tests that count retries.
            Jigsaw.Platform.Net.Reachability.Of(e).Override = false;
            // Runs after the configuration and the offline override are in place, so a test can
            // replace either. The caller disposes the host.
            arrange?.Invoke(e);
        });
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    /// <summary>
    /// Names come in journal order. The event is "begin" or "finished" in these tests, and
    /// comparing both lists shows whether a step was left hanging.
    /// </summary>
    static string[] Steps(HeadlessHost h, string @event) =>
        h.Engine.Journal.OfKind("startup-step").Where(e => e.Text("event") == @event).Select(e => e.Text("step")!).ToArray();

    /// <summary>
    /// Frames come first, as they settle whatever runs on game time. Only if they run out does the
    /// real-time pump wait for answers from worker threads.
    /// </summary>
    static bool Until(HeadlessHost h, Func<bool> condition, int frames = 600) =>
        h.RunUntil(condition, frames) || Jigsaw.TestSupport.RealTimePump.PumpUntil(h, condition, 20);

    /// <summary>The sequence has run through and every stand-in answer has arrived (frames enough for the slow script while the analytics set-up answers from a worker).</summary>
    static void StartUpDone(HeadlessHost h) =>
        Assert.True(Until(h, frames: 3600, condition: () => Steps(h, "finished").Length > 0 && OrderActionController.CurrentStep == NameOrder.empty
            && OrderActionController.QueuedCount == 0 && AdMobSdk.Current.PendingAnswers == 0
            && AppodealSdk.Current.PendingAnswers == 0 && h.Engine.MainThread.Pending == 0), "start-up did not run through");

    /// <summary>
    /// OfType skips null entries in the list, and Single throws unless exactly one such wrapper is
    /// there. Use this, and its Appodeal twin, only in tests whose configuration includes the
    /// network.
    /// </summary>
    static GoogleAds AdMob => AdsController.Wrappers.OfType<GoogleAds>().Single();
    static AppodealAds Appodeal => AdsController.Wrappers.OfType<AppodealAds>().Single();

    /// <summary>
    /// An empty prefix yields the kinds of all entries.
    /// </summary>
    static string[] Kinds(HeadlessHost h, string prefix) => h.Engine.Journal.Entries.Where(e => e.Kind.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Kind).ToArray();

    [Theory]
    [InlineData(true, new[] { "IniFirebase", "IniAdmob", "reqAdmobBan", "reqAdmobInt", "reqAdmobReward", "IniAppod", "reqAppodBan", "reqAppodInt", "reqAppodReward" })]
    [InlineData(false, new[] { "IniFirebase", "IniAdmob", "IniAppod", "reqAppodBan", "reqAppodInt", "reqAppodReward" })]
    public void The_start_up_steps_follow_the_configured_unit_ids(bool unitIds, string[] steps)
    {
        using var host = Start(Config(unitIds));
        StartUpDone(host);
        // The same list is expected twice: each step that began also finished, in the same order.
        // Without unit ids IniAdmob still runs, but its three request steps are not registered.
        Assert.Equal(steps, Steps(host, "begin"));
        Assert.Equal(steps, Steps(host, "finished"));
        // A retry entry exists only for an AdMob kind that has a unit id, while the Appodeal
        // entries are there in both cases.
        foreach (var key in new[] { "Interst", "Reward", "Banner" })
            Assert.Equal(unitIds, RepeatRequest.Instance.Find(key) != null);
        Assert.NotNull(RepeatRequest.Instance.Find("Appod_Interst"));
        Assert.NotNull(RepeatRequest.Instance.Find("Appod_Reward"));
        // Without unit ids nothing of that kind is ever asked of the network, not even a banner.
        AdsController.ShowBanner(BannerPos.bottom);
        AdMob.RequestInterst();
        AdMob.RequestRewarded();
        host.RunFrames(60);
        // Narrowed to loads and banners because the initialise entries appear with or without unit
        // ids, as the last assertion shows.
        var loads = Kinds(host, "admob-").Where(k => k.Contains("load") || k.Contains("banner")).ToArray();
        if (unitIds) Assert.NotEmpty(loads);
        else Assert.Empty(loads);
        Assert.Equal(unitIds, AdMob.IsInterstExist && AdMob.IsRewardedExist && AdMob.IsBannerExist(BannerPos.top));
        // The first two AdMob entries are the initialisation and its answer, so no load went out
        // before the SDK was ready.
        Assert.Equal(new[] { "admob-initialize", "admob-initialized" }, Kinds(host, "admob-").Take(2));
    }

    /// <summary>
    /// Rewarded video adds 128 to the type bits: 19 without it, 19 + 128 = 147 with it. Consent is
    /// 1 when agreed and 2 when not.
    /// </summary>
    [Theory]
    [InlineData(true, true, 147, 1)]
    [InlineData(false, true, 19, 1)]
    [InlineData(true, false, 147, 2)]
    public void The_mediation_is_set_up_with_its_type_bits_and_consent(bool rewardId, bool agreed, int types, int consent)
    {
        var config = Config(true);
        if (!rewardId) config._rewardAndroidId = "";
        using var host = Start(config);
        if (!agreed)
        {
            // The controller always sets wrappers up as agreed; a wrapper set up without agreement asks for non-personalised ads.
            new AppodealAds("app-key", rewardId).Ini(false);
        }
        StartUpDone(host);
        var sdk = AppodealSdk.Current;
        // The first entry is the one from the controller's own wrapper; the extra wrapper set up
        // without agreement comes later and changes the consent values below.
        Assert.Equal(types, host.Engine.Journal.OfKind("appodeal-initialize").First().Fields["types"]);
        Assert.Equal(consent, sdk.GdprConsent);
        Assert.Equal(consent, sdk.CcpaConsent);
        Assert.False(sdk.SmartBanners);
        Assert.True(Appodeal.IsIni);
        // Rewarded video only when it was set up; the step ended all the same.
        Assert.Equal(rewardId, Appodeal.IsRewardedExist);
        Assert.True(Appodeal.IsInterstExist && Appodeal.IsBannerExist(BannerPos.top));
        // The start-up loads the top banner only, so the bottom edge has none.
        Assert.False(Appodeal.IsBannerExist(BannerPos.bottom));
    }

    /// <summary>
    /// The last script clears the rewarded unit id, which takes rewarded video from both networks
    /// at once.
    /// </summary>
    public enum Script { Failing, Slow, NeverInitialisedRewarded }

    /// <summary>
    /// The sequencer moves on only when a step reports its end, so a step has to finish whether its
    /// load fills, fails, comes late or was never possible.
    /// </summary>
    [Theory]
    [InlineData(Script.Failing)]
    [InlineData(Script.Slow)]
    [InlineData(Script.NeverInitialisedRewarded)]
    public void The_start_up_runs_through_whatever_the_stand_in_networks_answer(Script script)
    {
        var config = Config(true);
        if (script == Script.NeverInitialisedRewarded) config._rewardAndroidId = "";
        using var host = Start(config, e =>
        {
            // All six ad slots get the same behaviour, so no step is carried through by a quick or
            // filled neighbour.
            foreach (var s in new[] { AdMobSdk.Of(e).Interstitial, AdMobSdk.Of(e).Rewarded, AdMobSdk.Of(e).Banner,
                         AppodealSdk.Of(e).Interstitial, AppodealSdk.Of(e).Rewarded, AppodealSdk.Of(e).Banner })
            {
                if (script == Script.Failing) s.Fill = false;
                if (script == Script.Slow) s.Latency = 1.5;
            }
        });
        StartUpDone(host);
        // Without a rewarded id AdMob registers no such step. Appodeal keeps reqAppodReward and
        // must end it although there is nothing to load.
        var expected = script == Script.NeverInitialisedRewarded
            ? new[] { "IniFirebase", "IniAdmob", "reqAdmobBan", "reqAdmobInt", "IniAppod", "reqAppodBan", "reqAppodInt", "reqAppodReward" }
            : new[] { "IniFirebase", "IniAdmob", "reqAdmobBan", "reqAdmobInt", "reqAdmobReward", "IniAppod", "reqAppodBan", "reqAppodInt", "reqAppodReward" };
        Assert.Equal(expected, Steps(host, "finished"));
    }

    [Fact]
    public void Interstitial_requests_ask_for_non_personalised_ads_and_the_others_carry_no_extras()
    {
        using var host = Start(Config(true));
        StartUpDone(host);
        // Single also requires that the start-up made exactly one load of that kind.
        string Extras(string kind) => host.Engine.Journal.OfKind(kind).Single().Text("extras")!;
        Assert.Equal("npa=1", Extras("admob-load-interstitial"));
        Assert.Equal("", Extras("admob-load-rewarded"));
        Assert.Equal("", Extras("admob-banner-load"));
    }

    [Theory]
    [InlineData(Ads.AdMob)]
    [InlineData(Ads.Appodeal)]
    public void A_load_that_fails_is_asked_again_on_the_retry_and_then_fills(Ads network)
    {
        using var host = Start(Config(true), e =>
        {
            // Due dates move with the frames.
            WallClock.Of(e).FollowRealTime(e, AdsHost.Now0);
            AdMobSdk.Of(e).Interstitial.Fill = false;
            AppodealSdk.Of(e).Interstitial.Fill = false;
        });
        StartUpDone(host);
        IAdsWrapper w = network == Ads.AdMob ? AdMob : Appodeal;
        string key = network == Ads.AdMob ? "Interst" : "Appod_Interst";
        Assert.False(w.IsInterstExist);
        // The failed load has left a retry armed under this network's key.
        Assert.True(RepeatRequest.Instance.IsWork(key));
        Assert.Contains(network == Ads.AdMob ? "admob-load-interstitial-failed" : "appodeal-load-failed", Kinds(host, ""));
        // Switched on only after the start-up, so the fill below can come only from a later
        // request.
        AdMobSdk.Current.Interstitial.Fill = true;
        AppodealSdk.Current.Interstitial.Fill = true;
        // The retry is not yet due after 30 seconds but has come by 30 + 33 = 63. This brackets
        // the delay without fixing its exact length.
        AdsHost.Seconds(host, 30);
        Assert.False(w.IsInterstExist);
        AdsHost.Seconds(host, 33);
        Assert.True(Until(host, () => w.IsInterstExist));
        Assert.False(RepeatRequest.Instance.IsWork(key));
    }

    [Theory]
    [InlineData(Ads.AdMob)]
    [InlineData(Ads.Appodeal)]
    public void A_slow_network_keeps_its_load_pending_for_its_latency_then_answers(Ads network)
    {
        using var host = Start(Config(true), e =>
        {
            AdMobSdk.Of(e).Rewarded.Latency = 4;
            AppodealSdk.Of(e).Rewarded.Latency = 4;
        });
        // Waits only for the request step to begin. StartUpDone would sit out the pending answer,
        // and there would be no wait left to observe.
        Assert.True(Until(host, () => Steps(host, "begin").Contains(network == Ads.AdMob ? "reqAdmobReward" : "reqAppodReward")));
        IAdsWrapper w = network == Ads.AdMob ? AdMob : Appodeal;
        // With a latency of 4 seconds the load is still open after 3; the next 1.5 bring the total
        // to 4.5, past the answer.
        AdsHost.Seconds(host, 3);
        Assert.True(w.IsWaitRewarded);
        Assert.False(w.IsRewardedExist);
        AdsHost.Seconds(host, 1.5);
        // The ad itself is kept as it arrives; the wait ends on the main thread after it.
        Assert.True(Until(host, () => w.IsRewardedExist && !w.IsWaitRewarded));
    }

    [Theory]
    [InlineData(Ads.AdMob, false)]
    [InlineData(Ads.AdMob, true)]
    [InlineData(Ads.Appodeal, false)]
    [InlineData(Ads.Appodeal, true)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(Ads network, bool watched)
    {
        // Leaving the other network out of the order makes sure that the ad shown comes from the
        // one under test.
        using var host = Start(Config(true, network, Ads.Our));
        StartUpDone(host);
        int rewards = 0, closed = 0;
        // Closing a rewarded ad raises the interstitial's close event too, so it serves here as
        // the sign that the ad is over.
        AdsController.OnCloseInterstitial += () => closed++;
        Assert.True(AdsController.IsRewardExist);
        AdsController.ShowReward(() => rewards++);
        host.RunFrames(2);
        var ad = FakeAdScreen.Current(host.Engine)!;
        Assert.Equal(FakeAdKind.Rewarded, ad.Kind);
        Assert.True(ModalOverlay.Of(host.Engine).IsUp);
        // 5.5 seconds are enough for the ad to count as watched and 2 are not; Completed is
        // checked before the close, so the case is known to be the intended one.
        if (watched) AdsHost.Seconds(host, 5.5);
        else AdsHost.Seconds(host, 2);
        Assert.Equal(watched, ad.Completed);
        ad.Close();
        Assert.True(Until(host, () => closed == 1));
        // A few frames more give a late or doubled reward the chance to show up before the count
        // is checked.
        host.RunFrames(3);
        Assert.Equal(watched ? 1 : 0, rewards);
        Assert.Null(FakeAdScreen.Current(host.Engine));
    }

    [Theory]
    [InlineData(Ads.AdMob)]
    [InlineData(Ads.Appodeal)]
    public void Every_wrapper_event_is_raised_on_the_main_thread(Ads network)
    {
        // Collects the names of events that arrived off the main thread; it must stay empty.
        var offMain = new List<string>();
        var seen = new List<string>();
        using var host = Start(Config(true, network, Ads.Our), e =>
        {
            // The wrapper exists once the controller has set up; watch it from the first event on.
            e.Scenes.BeforeFirstSceneLoad += () =>
            {
                var w = AdsController.Wrappers.First(x => x?.Name == network)!;
                void Watch(string name, IAdsWrapper _)
                {
                    // Locked because an event raised on a wrong thread, the very case looked for,
                    // could come in while another is being added.
                    lock (seen) seen.Add(name);
                    if (!e.MainThread.IsMainThread) lock (offMain) offMain.Add(name);
                }
                w.OnLoadedInterst += x => Watch("loadedInterst", x);
                w.OnRewardedLoaded += x => Watch("loadedReward", x);
                w.OnLoadedBanner += x => Watch("loadedBanner", x);
                w.OnInterstShow += x => Watch("interstShow", x);
                w.OnInterstClose += x => Watch("interstClose", x);
                w.OnRewardShow += x => Watch("rewardShow", x);
                w.OnRewarded += x => Watch("rewarded", x);
                w.OnRewardClose += x => Watch("rewardClose", x);
            };
        });
        StartUpDone(host);
        var wrapper = AdsController.Wrappers.First(x => x?.Name == network)!;
        Assert.True(wrapper.ShowInterst());
        host.RunFrames(3);
        FakeAdScreen.Current(host.Engine)!.Close();
        Assert.True(Until(host, () => seen.Contains("interstClose")));
        // The test makes no request of its own here: after the close a new interstitial is loaded
        // without its help.
        Assert.True(Until(host, () => wrapper.IsInterstExist));
        Assert.True(wrapper.ShowReward());
        // Six seconds let the ad run to its end, without which the rewarded event would not be
        // raised.
        AdsHost.Seconds(host, 6);
        FakeAdScreen.Current(host.Engine)!.Close();
        Assert.True(Until(host, () => seen.Contains("rewardClose")));
        // Subset takes the larger set first, so all eight names must be among those seen. Without
        // this, an empty offMain could simply mean that no event was raised.
        Assert.Subset(seen.ToHashSet(), new HashSet<string> { "loadedInterst", "loadedReward", "loadedBanner", "interstShow", "interstClose", "rewardShow", "rewarded", "rewardClose" });
        Assert.Empty(offMain);
    }

    [Theory]
    [InlineData(Ads.AdMob, "Reward")]
    [InlineData(Ads.Appodeal, "Appod_Reward")]
    public void A_rewarded_ad_that_fails_to_show_reports_it_and_is_asked_again_later(Ads network, string key)
    {
        using var host = Start(Config(true, network, Ads.Our), e =>
        {
            // The load still fills, so the ad is offered and fails only when it is shown.
            AdMobSdk.Of(e).Rewarded.FailShow = true;
            AppodealSdk.Of(e).Rewarded.FailShow = true;
        });
        StartUpDone(host);
        int failed = 0;
        // The controller reports a failed rewarded ad through the interstitial's failure event.
        AdsController.OnShowInterstitialFail += () => failed++;
        AdsController.ShowReward(() => { });
        Assert.True(Until(host, () => failed == 1));
        Assert.Null(FakeAdScreen.Current(host.Engine));
        // The reward callback is not enough to recover: the ad is asked for again through the
        // retry entry of its kind.
        Assert.True(RepeatRequest.Instance.IsWork(key));
    }

    [Fact]
    public void A_second_interstitial_request_while_one_is_pending_asks_nothing_and_one_after_a_failure_asks_at_once()
    {
        using var host = Start(Config(true, Ads.AdMob), e => AdMobSdk.Of(e).Interstitial.Fill = false);
        StartUpDone(host);
        int Loads() => host.Engine.Journal.OfKind("admob-load-interstitial").Count;
        int before = Loads();
        // After the failure a retry is armed but no load is pending. A request by hand therefore
        // goes out at once instead of waiting for the retry.
        Assert.True(RepeatRequest.Instance.IsWork("Interst"));
        Assert.False(AdMob.IsWaitInterst);
        AdMob.RequestInterst();
        AdMob.RequestInterst();
        // Two calls, one load: the first makes the request pending and the second finds it so. No
        // frame runs in between.
        Assert.Equal(before + 1, Loads());
        Assert.True(AdMob.IsWaitInterst);
    }

    [Fact]
    public void The_admob_sdk_answers_on_a_thread_of_its_own()
    {
        using var host = Start(Config(true));
        StartUpDone(host);
        // Null means no answer yet, which keeps the wait apart from an answer on a worker thread,
        // recorded as false.
        bool? onMain = null;
        AdMobSdk.Current.LoadInterstitial("unit/interstitial", new AdRequest(), (_, _) => onMain = host.Engine.MainThread.IsMainThread);
        Assert.True(Until(host, () => onMain != null));
        // This is why the wrappers must pass each answer on to the main thread before raising
        // their events.
        Assert.False(onMain);
    }

    [Fact]
    public void The_first_banner_request_returns_false_and_the_loaded_banner_shows_at_its_edge_until_a_window_covers_it()
    {
        using var host = Start(Config(true, Ads.AdMob));
        StartUpDone(host);
        var place = BannerController.AddPlace(new GameObject("canvas").AddComponent<Canvas>().Transform, BannerPos.bottom);
        // Only the top banner was loaded at start-up, so this call finds none for the bottom edge.
        // It returns false and starts the load that the next line sees pending.
        Assert.False(AdMob.ShowBanner(BannerPos.bottom));
        Assert.True(AdMob.IsWaitBanner(BannerPos.bottom));
        Assert.True(Until(host, () => AdMob.IsBannerExist(BannerPos.bottom)));
        Assert.True(AdMob.ShowBanner(BannerPos.bottom));
        host.RunFrame();
        var view = AdMob.BannerView(BannerPos.bottom)!.View!;
        Assert.True(view.Visible);
        // Screen coordinates grow upwards, so the bottom edge is 0; the last argument compares to
        // one decimal.
        Assert.Equal(0, view.ScreenRect.YMin, 1);
        Assert.True(view.ScreenRect.YMax <= place.GetGlobalSizePlace().YMax + 1);
        // The top banner from the start-up is loaded but stays hidden.
        Assert.False(AdMob.BannerView(BannerPos.top)!.IsShown);

        var window = MessageWindow.Create();
        host.RunFrame();
        // The overlap is asserted first, so that the hidden banner can be put down to the window
        // covering it.
        Assert.True(WindowController.CheckOverBanner.Overlaps(window.GetSize(), view.ScreenRect));
        Assert.False(view.Visible);
    }

    [Fact]
    public void A_banner_that_failed_is_asked_again_only_by_its_retry()
    {
        using var host = Start(Config(true, Ads.AdMob), e => AdMobSdk.Of(e).Banner.Fill = false);
        StartUpDone(host);
        Assert.False(AdMob.ShowBanner(BannerPos.bottom));
        // The wait ends with the failure, so from here on no load is pending that could explain a
        // missing request.
        Assert.True(Until(host, () => !AdMob.IsWaitBanner(BannerPos.bottom)));
        int loads = host.Engine.Journal.OfKind("admob-banner-load").Count;
        Assert.False(AdMob.ShowBanner(BannerPos.bottom));
        host.RunFrames(30);
        // The second ShowBanner started no load, even over 30 frames. An interstitial differs: a
        // request by hand after its failure goes out at once.
        Assert.Equal(loads, host.Engine.Journal.OfKind("admob-banner-load").Count);
        Assert.True(RepeatRequest.Instance.IsWork("Banner"));
    }

    [Fact]
    public void The_mediation_shows_no_precache_interstitial_and_hides_only_its_top_banner()
    {
        using var host = Start(Config(true, Ads.Appodeal), e => AppodealSdk.Of(e).Interstitial.Precache = true);
        StartUpDone(host);
        // A precached ad counts as existing, yet ShowInterst refuses it and asks the SDK for a
        // cache instead, which the count below shows.
        Assert.True(Appodeal.IsInterstExist);
        int caches = host.Engine.Journal.OfKind("appodeal-cache").Count;
        Assert.False(Appodeal.ShowInterst());
        Assert.Equal(caches + 1, host.Engine.Journal.OfKind("appodeal-cache").Count);
        Assert.Null(FakeAdScreen.Current(host.Engine));

        Assert.True(Appodeal.ShowBanner(BannerPos.top));
        Assert.False(Appodeal.ShowBanner(BannerPos.bottom));
        var top = AppodealSdk.Current.BannerView(AppodealSdk.BANNER_TOP)!;
        Assert.True(top.Visible);
        // The top banner's upper side lies on the screen's upper edge, as y grows upwards.
        Assert.Equal(host.Engine.Screen.Height, top.ScreenRect.YMax, 1);
        Appodeal.HideBanner();
        Assert.False(top.Visible);
        // The journal names the banner in words, so the text is turned back into the constant's
        // value, 16; any other type would give 0 and fail.
        Assert.Equal(AppodealSdk.BANNER_TOP, host.Engine.Journal.OfKind("appodeal-hide").Select(e => e.Text("type")).Select(t => t == "banner-top" ? 16 : 0).Last());
    }

    [Fact]
    public void A_fake_ad_click_opens_only_web_addresses()
    {
        // The click address uses the file scheme, so the click must be journalled as refused and
        // open nothing.
        using var host = Start(Config(true, Ads.AdMob), e => AdMobSdk.Of(e).Interstitial.ClickUrl = "file:///etc/passwd");
        StartUpDone(host);
        Assert.True(AdMob.ShowInterst());
        host.RunFrames(2);
        FakeAdScreen.Current(host.Engine)!.ClickAd();
        Assert.Single(host.Engine.Journal.OfKind("ad-click-refused"));
        Assert.Empty(host.Engine.Journal.OfKind("open-url"));
    }
}

public class FakeAdOptionTests
{
    /// <summary>
    /// The form is kind@moment. Zero and fractions are accepted; a missing moment, an unknown kind
    /// and a negative moment are not. NaN needs its own case because it parses as a number and
    /// compares false with everything, so a mere check for less than zero would let it pass.
    /// </summary>
    [Theory]
    [InlineData("interstitial@4.5", true)]
    [InlineData("own-banner@0", true)]
    [InlineData("interstitial", false)]
    [InlineData("video@2", false)]
    [InlineData("banner@-1", false)]
    [InlineData("banner@NaN", false)]
    public void The_option_takes_a_kind_and_a_moment(string value, bool ok) =>
        Assert.Equal(ok, FakeAdOption.TryParse(value, out _, out _));

    [Fact]
    public void The_forced_test_ad_appears_at_its_moment()
    {
        using var host = ShellHost.Start(options: LaunchOptions.Parse(new[] { "--fake-ad", "interstitial@2" }));
        // The moment is 2: after 60 frames the ad must not be up yet, and it has 120 more in which
        // to appear.
        host.RunFrames(60);
        Assert.Null(FakeAdScreen.Current(host.Engine));
        Assert.True(host.RunUntil(() => FakeAdScreen.Current(host.Engine) != null, 120));
        Assert.True(ModalOverlay.Of(host.Engine).IsUp);
    }
}
