/*
 * Checks when AdsController shows an ad, which network gets it and what listeners hear.
 * AdsHost.Start brings up a headless host from a Config of interval, grace time, first period and
 * network order, and its arrange callback registers FakeAds wrappers and stores preferences, which
 * have to be there when the controller is set up. The tests then let time pass with
 * AdsHost.Seconds, ask for an interstitial, a banner or a reward, and read the return value, the
 * fake's Asked list or the outcomes in the journal.
 */
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Game.Tests.Services;

/// <summary>
/// Pacing of interstitials: the grace time, the interval and its doubling in the first period, and
/// the stamp that an attempt leaves.
/// </summary>
public class AdsPacingTests
{
    // grace, first period, interval (seconds), hours since the first run → the interval now (-1 in the grace time)
    [Theory]
    [InlineData(86400, 0, 60, 10, -1)]          // a day of grace, first run 10 h ago
    [InlineData(60, 172800, 60, 24, 120)]       // inside a first period of two days: doubled
    [InlineData(60, 172800, 60, 72, 60)]        // after it
    [InlineData(0, 0, 59.9f, 24, 59)]           // truncated to whole seconds
    [InlineData(0, 0, 0, 24, 0)]                // no interstitials at all
    [InlineData(0, 172800, -30, 24, -60)]
    public void The_interval_follows_the_grace_time_the_first_period_and_the_configuration(float grace, float firstPeriod, float interval, int hours, long expected)
    {
        // Config takes the interval first, unlike the rows. A grace of 86400 s is 24 h, so 10 h
        // after the first run still gives -1. A first period of 172800 s is 48 h, so at 24 h the
        // interval of 60 is doubled and at 72 h it is not. Doubling also applies to a negative
        // interval: -30 becomes -60.
        using var host = AdsHost.Start(AdsHost.Config(interval, grace, firstPeriod), TimeSpan.FromHours(hours));
        Assert.Equal(expected, AdsController.IntervalNow());
    }

    [Theory]
    [InlineData(86400, 60, 10, "grace")]
    [InlineData(0, 0, 24, "no interval")]
    [InlineData(0, -5, 24, "no interval")]
    public void Without_an_interval_no_interstitial_is_ever_asked_for(float grace, float interval, int hours, string refused)
    {
        var fake = new FakeAds(Ads.AdMob);
        fake.Ready(AdKind.Interstitial);
        using var host = AdsHost.Start(AdsHost.Config(interval, grace, 0, Ads.AdMob), TimeSpan.FromHours(hours),
            _ => AdsController.RegisterWrapper("AdMob", _ => fake));
        // Two minutes exceed the interval of 60 and an interstitial is ready, so neither pacing
        // nor an empty network can explain the refusal.
        AdsHost.Seconds(host, 120);
        Assert.False(AdsController.ShowInterst());
        Assert.Equal(new[] { refused }, AdsHost.Calls(host, "ShowInterst"));
        Assert.DoesNotContain("ShowInterst", fake.Asked);
    }

    [Fact]
    public void The_first_interstitial_comes_one_interval_after_start_and_an_attempt_counts_even_when_nothing_shows()
    {
        var fake = new FakeAds(Ads.AdMob);
        using var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.AdMob), arrange: _ => AdsController.RegisterWrapper("AdMob", _ => fake));
        // The clock starts with the host. The attempts fall at 59 s (too early), 60.5 s (allowed
        // but empty), 90.5 s (30 s after the stamp) and 120.5 s (60 s after it, shown).
        AdsHost.Seconds(host, 59);
        Assert.False(AdsController.ShowInterst());
        AdsHost.Seconds(host, 1.5);
        Assert.False(AdsController.ShowInterst());       // passes the pacing; the network has nothing
        // The attempt refused at 59 s did not reach the network. The allowed one hides the banner
        // before it asks for the interstitial.
        Assert.Equal(new[] { "HideBanner", "ShowInterst" }, fake.Asked);
        fake.Ready(AdKind.Interstitial);
        AdsHost.Seconds(host, 30);
        Assert.False(AdsController.ShowInterst());       // the empty attempt 30 s ago was stamped
        AdsHost.Seconds(host, 30);
        Assert.True(AdsController.ShowInterst());
        Assert.Equal(new[] { "interval", "no network", "interval", "shown" }, AdsHost.Calls(host, "ShowInterst"));
    }

    [Fact]
    public void A_shorter_interval_from_the_cross_promotion_holds_for_the_run()
    {
        using var host = AdsHost.Start(AdsHost.Config(600));
        // Replaces the configured 600 for the run; the doubling and grace rules are not in play
        // here.
        AdsController.setDelayBetweenInterestitial(90);
        Assert.Equal(90, AdsController.IntervalNow());
        // Zero is taken as a value, not ignored: it switches interstitials off, so even 120 s
        // later the refusal is for having no interval.
        AdsController.setDelayBetweenInterestitial(0);
        AdsHost.Seconds(host, 120);
        Assert.False(AdsController.ShowInterst());
        Assert.Equal(new[] { "no interval" }, AdsHost.Calls(host, "ShowInterst"));
    }
}

/// <summary>
/// Vetoes are asked in the order they were added, and the first false ends the round. A refused
/// attempt leaves the pacing clock alone, unlike one that finds the networks empty.
/// </summary>
public class AdsVetoTests
{
    [Fact]
    public void A_refusing_veto_stops_the_later_ones_and_blocks_interstitials_and_banners_without_stamping()
    {
        var fake = new FakeAds(Ads.AdMob);
        fake.Ready(AdKind.Interstitial);
        fake.Ready(AdKind.Banner);
        using var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.AdMob), arrange: _ => AdsController.RegisterWrapper("AdMob", _ => fake));
        var called = new List<string>();
        Func<bool> yes = () => { called.Add("yes"); return true; };
        Func<bool> no = () => { called.Add("no"); return false; };
        Func<bool> later = () => { called.Add("later"); return true; };
        AdsController.AddCheckShowAds(yes);
        AdsController.AddCheckShowAds(no);
        AdsController.AddCheckShowAds(no);
        AdsController.AddCheckShowAds(later);
        // Takes the interval of 60 out of the question, so that the vetoes alone decide what
        // follows.
        AdsHost.Seconds(host, 61);

        Assert.False(AdsController.ShowInterst());
        AdsController.ShowBanner(BannerPos.top);
        // Two requests, one interstitial and one banner, each run yes and then the first no. The
        // second no and the later check are not reached.
        Assert.Equal(new[] { "yes", "no", "yes", "no" }, called);
        Assert.Empty(fake.Asked);

        // Duplicates are allowed and one removal takes out one of them.
        AdsController.DelCheckShowAds(no);
        // One no is still registered after the removal, so the answer stays false.
        Assert.False(AdsController.ShowInterst());
        AdsController.DelCheckShowAds(no);
        Assert.True(AdsController.ShowInterst());        // the refused attempts were not stamped
        AdsController.ShowBanner(BannerPos.top);
        // One HideBanner in the list shows that the refused requests sent nothing to the network,
        // not even the hiding of the banner.
        Assert.Equal(new[] { "HideBanner", "ShowInterst", "ShowBanner top" }, fake.Asked);
    }
}

/// <summary>
/// Choice of the network for a banner, and the banner's return after a full-screen ad.
/// </summary>
public class AdsBannerTests
{
    [Fact]
    public void The_banner_goes_to_the_first_network_that_shows_one_at_the_banner_place_edge_and_returns_after_a_full_screen_ad()
    {
        var admob = new FakeAds(Ads.AdMob);
        var appodeal = new FakeAds(Ads.Appodeal);
        var later = new FakeAds(Ads.Appgallery);
        // The first network has nothing ready, the second has a banner and an interstitial, and
        // the third has a banner it should not get to show.
        appodeal.Ready(AdKind.Banner);
        appodeal.Ready(AdKind.Interstitial);
        later.Ready(AdKind.Banner);
        using var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.AdMob, Ads.Appodeal, Ads.Appgallery), arrange: _ =>
        {
            AdsController.RegisterWrapper("AdMob", _ => admob);
            AdsController.RegisterWrapper("Appodeal", _ => appodeal);
            AdsController.RegisterWrapper("Appgallery", _ => later);
        });
        AdsController.ShowBanner();                      // no banner place in this scene: nothing asked
        Assert.Empty(admob.Asked);
        // The controller's position supplies the edge when ShowBanner is called without one.
        new GameObject("banner").AddComponent<BannerController>()._pos = BannerPos.top;
        AdsController.ShowBanner();
        // AdMob is asked first and has no banner, so the request moves on to Appodeal and stops
        // there.
        Assert.Equal(new[] { "ShowBanner top" }, admob.Asked);
        Assert.Equal(new[] { "ShowBanner top" }, appodeal.Asked);
        Assert.Empty(later.Asked);

        var closed = 0;
        AdsController.OnCloseInterstitial += () => closed++;
        AdsHost.Seconds(host, 61);
        Assert.True(AdsController.ShowInterst());
        // Hiding goes to all the networks, even to this one, which showed no banner.
        Assert.Equal("HideBanner", later.Asked.Last());
        appodeal.CloseInterst();
        Assert.Equal(1, closed);
        // The test does not ask again: closing the interstitial brings the banner back at the same
        // edge.
        Assert.Equal("ShowBanner top", appodeal.Asked.Last());
    }
}

/// <summary>
/// The network order: where it comes from, how its names become wrappers, and what happens to names
/// or orders that cannot be used.
/// </summary>
public class AdsOrderTests
{
    /// <summary>
    /// Builds the stored form of an order: Stored("Our", "AdMob") gives {"list":["Our","AdMob"]}.
    /// Names go in unescaped, so they must be free of quotes and backslashes.
    /// </summary>
    static string Stored(params string[] names) => "{\"list\":[" + string.Join(",", names.Select(n => "\"" + n + "\"")) + "]}";

    [Fact]
    public void With_Our_first_the_own_creatives_always_win_and_the_network_after_it_is_never_asked()
    {
        var fake = new FakeAds(Ads.AdMob);
        fake.Ready(AdKind.Interstitial);
        fake.Ready(AdKind.Banner);
        using var host = AdsHost.Start(AdsHost.Config(60), arrange: e =>
        {
            e.Prefs.SetString(OrderAds.ORDER_NAME, Stored("Our", "AdMob"));
            AdsController.RegisterWrapper("AdMob", _ => fake);
        });
        var banner = new GameObject("banner").AddComponent<BannerController>();
        banner._pos = BannerPos.top;
        AdsHost.Seconds(host, 61);
        Assert.True(AdsController.ShowInterst());
        AdsController.ShowBanner();
        // The own banner is drawn by the scene's BannerController, so its isShow is what tells
        // that Our took the request.
        Assert.True(banner.isShow);
        // The list is not expected to be empty, since an interstitial attempt sends HideBanner to
        // networks that show nothing as well.
        Assert.DoesNotContain("ShowInterst", fake.Asked);
        Assert.DoesNotContain(fake.Asked, a => a.StartsWith("ShowBanner", StringComparison.Ordinal));
        Assert.Equal("Our", host.Engine.Journal.OfKind("ads").Last(e => e.Text("call") == "ShowInterst").Text("network"));
        AdsController.HideBanner();
        Assert.False(banner.isShow);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[\"Appgallery\"]")]
    [InlineData("[\"Spare\",\"admob\"]")]
    public void An_order_without_a_live_network_shows_no_ad_of_any_kind(string list)
    {
        using var host = AdsHost.Start(AdsHost.Config(60), arrange: e =>
        {
            e.Prefs.SetString(OrderAds.ORDER_NAME, "{\"list\":" + list + "}");
            // Throws if it is built. None of the three orders names AdMob, and the lower-case
            // admob does not count as it.
            AdsController.RegisterWrapper("AdMob", _ => throw new InvalidOperationException("not in the order"));
        });
        AdsHost.Seconds(host, 61);
        bool rewarded = false;
        Assert.False(AdsController.ShowInterst());
        AdsController.ShowBanner(BannerPos.bottom);
        AdsController.ShowReward(() => rewarded = true);
        Assert.False(AdsController.IsRewardExist);
        // With no network to show the ad, the callback must not pay out.
        Assert.False(rewarded);
        Assert.Equal(new[] { "no network" }, AdsHost.Calls(host, "ShowBanner"));
        Assert.Equal(new[] { "no network" }, AdsHost.Calls(host, "ShowReward"));
    }

    [Fact]
    public void An_unknown_name_leaves_an_empty_place_and_the_names_after_it_are_set_up()
    {
        var admob = new FakeAds(Ads.AdMob);
        var appodeal = new FakeAds(Ads.Appodeal);
        using var host = AdsHost.Start(AdsHost.Config(60), arrange: e =>
        {
            e.Prefs.SetString(OrderAds.ORDER_NAME, Stored("AdMob", "Unity", "Appodeal"));
            AdsController.RegisterWrapper("AdMob", _ => admob);
            AdsController.RegisterWrapper("Appodeal", _ => appodeal);
        });
        // The unknown name keeps its place as null, so positions match the stored order and
        // Appodeal stays at index 2. Code that walks Wrappers has to expect null.
        Assert.Equal(new IAdsWrapper?[] { admob, null, appodeal }, AdsController.Wrappers);
        // Set up as agreed to personalised ads.
        Assert.True(admob.Agreed);
        Assert.True(appodeal.Agreed);
    }

    [Fact]
    public void Without_a_stored_order_the_configured_default_is_used_and_a_new_order_waits_for_the_next_start()
    {
        var admob = new FakeAds(Ads.AdMob);
        using var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.AdMob, Ads.Our), arrange: _ => AdsController.RegisterWrapper("AdMob", _ => admob));
        Assert.Equal(new[] { Ads.AdMob, Ads.Our }, AdsController.Wrappers.Select(w => w!.Name));
        // Writes the preference and nothing else: the wrappers keep the default order, while
        // OrderAds.Load already reads the new one.
        AdsController.SetAdsOrder(new[] { "Our", "AdMob" });
        Assert.Equal(Stored("Our", "AdMob"), host.Engine.Prefs.GetString("OrderAds"));
        Assert.Equal(new[] { Ads.AdMob, Ads.Our }, AdsController.Wrappers.Select(w => w!.Name));
        Assert.True(OrderAds.Load(out var next));
        Assert.Equal(new[] { "Our", "AdMob" }, next);
    }

    [Fact]
    public void An_unreadable_stored_order_is_set_aside_and_the_default_used()
    {
        using var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.Our), arrange: e => e.Prefs.SetString(OrderAds.ORDER_NAME, "{\"list\":"));
        Assert.Equal(new[] { Ads.Our }, AdsController.Wrappers.Select(w => w!.Name));
        // The broken text is removed as well as skipped, so the next start does not meet it again.
        Assert.False(host.Engine.Prefs.HasKey(OrderAds.ORDER_NAME));
    }

    [Fact]
    public void With_the_start_up_steps_switched_off_no_wrapper_is_made()
    {
        // Set in arrange, before the start. The list keeps one place for the one configured name,
        // but it holds null, even for Our.
        using var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.Our), arrange: _ => SdkStandIns.Current.RegisterSteps = false);
        Assert.Equal(new IAdsWrapper?[] { null }, AdsController.Wrappers);
    }
}

/// <summary>
/// Rewarded ads: when the callback pays out, how long it is kept, and which events go with it.
/// </summary>
public class AdsRewardedTests
{
    /// <summary>
    /// The caller has to dispose the host. Listeners are attached after the start, so the list
    /// holds just what a test causes, in the order it was raised.
    /// </summary>
    static (HeadlessHost, FakeAds, List<string>) Start()
    {
        var fake = new FakeAds(Ads.AdMob);
        var host = AdsHost.Start(AdsHost.Config(60, 0, 0, Ads.AdMob), arrange: _ => AdsController.RegisterWrapper("AdMob", _ => fake));
        var events = new List<string>();
        AdsController.BeforeShowInterst += () => events.Add("before");
        AdsController.OnShowInterstitial += () => events.Add("shown");
        AdsController.OnCloseInterstitial += () => events.Add("closed");
        AdsController.OnShowInterstitialFail += () => events.Add("failed");
        AdsController.OnRewardLoaded += () => events.Add("loaded");
        return (host, fake, events);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_reward_comes_only_when_the_ad_was_watched_through(bool completed, int rewards)
    {
        var (host, fake, events) = Start();
        using var _ = host;
        // Makes the ad ready and raises the loaded event, which is why that comes first in the
        // list below.
        fake.Deliver(AdKind.Rewarded, true);
        Assert.True(AdsController.IsRewardExist);
        var catcher = new List<bool>();
        using var showCatcher = new AdsShowCatcher(catcher.Add);
        int got = 0;
        AdsController.ShowReward(() => got++);
        fake.CloseReward(completed);
        Assert.Equal(rewards, got);
        // A rewarded ad raises the same events as an interstitial, so the music is muted during it.
        Assert.Equal(new[] { "loaded", "before", "shown", "closed" }, events);
        // The catcher hears true when the ad comes up and false when it closes, whether or not the
        // reward was earned.
        Assert.Equal(new[] { true, false }, catcher);
        // The unpaid row ends here; what becomes of its callback is not checked.
        if (!completed) return;
        // The callback was used up: a later reward does not pay out again.
        fake.CloseReward(true);
        Assert.Equal(1, got);
    }

    [Fact]
    public void A_rewarded_ad_no_network_shows_keeps_its_callback_for_a_later_reward()
    {
        var (host, fake, _) = Start();
        using var _h = host;
        int got = 0;
        // No ad was delivered, so nothing is shown, but the callback stays registered and the
        // reward that comes next pays it. Clearing it on a failed request would break this.
        AdsController.ShowReward(() => got++);
        Assert.Equal(0, got);
        fake.CloseReward(true);
        Assert.Equal(1, got);
    }
}
