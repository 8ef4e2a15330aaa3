using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Orvessa.Ads;

/// <summary>
/// The one door through which the game asks for ads. Before the first scene it reads the
/// configuration "Ads" and the network order, and creates one wrapper per known name; from then on
/// it paces and vetoes interstitials, shows and hides banners, shows rewarded ads and turns the
/// wrappers' events into the game-wide ones. Static, with its state kept per run.
/// </summary>
public static class AdsController
{
    public const string PathResourcesConfigAds = "Ads";

    sealed class State
    {
        public readonly Engine Engine = Engine.Current;
        public ConfigAds _config = new();
        public string[] _orderAds = { "AdMob", "Appodeal", "Our" };
        public IAdsWrapper?[] _adsOrder = Array.Empty<IAdsWrapper?>();
        public bool _isIniSdk;
        public DateTime _firstRunData;
        public double _timeLastShowInterstitial;
        public Action? _rewardCallback;
        public bool? _NPA;
        public readonly List<Func<bool>> CheckCanShowBanner = new();
        public Action? Before, Shown, Failed, Closed, RewardLoaded;
        public readonly Dictionary<string, Func<ConfigAds, IAdsWrapper>> Factories = new(StringComparer.Ordinal)
        {
            [nameof(Ads.Our)] = c => new OurAds(c.OurInterstitial),
            [nameof(Ads.Appgallery)] = _ => new HMSAds(),
            [nameof(Ads.Spare)] = c => new SpareAds(c._spareGameIdAndroid, c._spareBannerPlacement, c._spareInterstitialPlacement, c._spareRewardPlacement),
        };

        public void Record(string call, params (string Key, object? Value)[] fields)
        {
            var all = new (string, object?)[fields.Length + 1];
            all[0] = ("call", call);
            fields.CopyTo(all, 1);
            Engine.Journal.Record("ads", all);
        }
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>A full-screen ad (interstitial or rewarded) is about to be shown.</summary>
    public static event Action? BeforeShowInterst { add => S.Before += value; remove => S.Before -= value; }
    /// <summary>A full-screen ad opened.</summary>
    public static event Action? OnShowInterstitial { add => S.Shown += value; remove => S.Shown -= value; }
    /// <summary>A full-screen ad failed to show.</summary>
    public static event Action? OnShowInterstitialFail { add => S.Failed += value; remove => S.Failed -= value; }
    /// <summary>A full-screen ad closed.</summary>
    public static event Action? OnCloseInterstitial { add => S.Closed += value; remove => S.Closed -= value; }
    /// <summary>Some network has loaded a rewarded ad.</summary>
    public static event Action? OnRewardLoaded { add => S.RewardLoaded += value; remove => S.RewardLoaded -= value; }

    /// <summary>
    /// Says which wrapper an order name gets. "Our", "Appgallery" and "Spare" are known from the
    /// start; the SDK networks register theirs from the game set-up. A name without a wrapper
    /// leaves an empty place in the order.
    /// </summary>
    public static void RegisterWrapper(string orderName, Func<ConfigAds, IAdsWrapper>? create)
    {
        var s = S;
        if (create == null) s.Factories.Remove(orderName);
        else s.Factories[orderName] = create;
    }

    /// <summary>The start-up hook before the first scene.</summary>
    public static void Init()
    {
        var s = S;
        s._firstRunData = FirstRunData.RunData;
        s._config = Resources.Load<ConfigAds>(PathResourcesConfigAds) ?? new ConfigAds();
        s._orderAds = OrderAds.Load(out var stored) ? stored : s._config.DefaultOrderAds.Select(a => a.ToString()).ToArray();
        s._adsOrder = new IAdsWrapper?[s._orderAds.Length];
        s._timeLastShowInterstitial = s.Engine.Time.RealTime;
        CreateWrappers(s);
    }

    static void CreateWrappers(State s)
    {
        if (s._isIniSdk) return;
        s._isIniSdk = true;
        s.Engine.Journal.Record("ads-order", ("order", string.Join(",", s._orderAds)));
        // The sequencer's own tests run without any network and its steps.
        if (!SdkStandIns.Current.RegisterSteps) return;
        for (int i = 0; i < s._orderAds.Length; i++)
        {
            if (s._orderAds[i] is not { } name || !s.Factories.TryGetValue(name, out var create)) continue;
            var wrapper = create(s._config);
            s._adsOrder[i] = wrapper;
            Subscribe(s, wrapper);
            s._NPA ??= false;
            wrapper.Ini(!s._NPA.Value);
        }
    }

    // Rewarded ads raise the same opened, closed and failed events as interstitials.
    static void Subscribe(State s, IAdsWrapper w)
    {
        w.OnInterstShow += _ => s.Shown?.Invoke();
        w.OnInterstClose += _ => CloseHandling(s);
        w.OnRewardShow += _ => s.Shown?.Invoke();
        w.OnRewardClose += _ => CloseHandling(s);
        w.OnRewarded += _ =>
        {
            var reward = s._rewardCallback;
            s._rewardCallback = null;
            reward?.Invoke();
        };
        w.OnRewardedLoaded += _ => s.RewardLoaded?.Invoke();
        w.BeforeShowInterst += _ => s.Before?.Invoke();
        w.BeforeShowReward += _ => s.Before?.Invoke();
        w.OnInterstFailShow += _ => s.Failed?.Invoke();
        w.OnFailShowReward += _ => s.Failed?.Invoke();
    }

    static void CloseHandling(State s)
    {
        ShowBanner(s);
        s.Closed?.Invoke();
    }

    public static void AddCheckShowAds(Func<bool> check) => S.CheckCanShowBanner.Add(check);

    /// <summary>Removes the first veto equal to this one (the same function on the same object).</summary>
    public static void DelCheckShowAds(Func<bool> check) => S.CheckCanShowBanner.Remove(check);

    /// <summary>True when every veto allows an ad; stops at the first that refuses.</summary>
    public static bool VetoesAllow() => VetoesAllow(S);

    static bool VetoesAllow(State s)
    {
        foreach (var check in s.CheckCanShowBanner.ToArray())
            if (!check()) return false;
        return true;
    }

    /// <summary>Seconds between interstitials now: -1 in the grace time, doubled in the first period; 0 or less means none.</summary>
    public static long IntervalNow() => Interval(S);

    static long Interval(State s)
    {
        double age = (WallClock.Of(s.Engine).UtcNow - s._firstRunData).TotalSeconds;
        if (age < Math.Truncate(s._config.delayAdsFirst)) return -1;
        long d = (long)Math.Truncate((double)s._config.DelayBetweenInterestitial);
        if (age < Math.Truncate(s._config.delayOneDay)) d *= 2;
        return d;
    }

    /// <summary>Tries to show an interstitial now; true when a network took it. An attempt that passes the pacing counts even when nothing shows.</summary>
    public static bool ShowInterst()
    {
        var s = S;
        string? refused = null;
        if (!VetoesAllow(s)) refused = "veto";
        else if (Interval(s) is var d && d <= 0) refused = d == -1 ? "grace" : "no interval";
        else if (s.Engine.Time.RealTime - s._timeLastShowInterstitial < d) refused = "interval";
        else if (!s._isIniSdk) refused = "not set up";
        if (refused != null)
        {
            s.Record("ShowInterst", ("shown", false), ("refused", refused));
            return false;
        }
        s._timeLastShowInterstitial = s.Engine.Time.RealTime;
        HideBanner(s);
        foreach (var w in s._adsOrder)
        {
            if (w == null || !w.ShowInterst()) continue;
            s.Record("ShowInterst", ("shown", true), ("network", w.Name.ToString()));
            return true;
        }
        s.Record("ShowInterst", ("shown", false), ("refused", "no network"));
        return false;
    }

    /// <summary>Shows the banner at the own banner view's edge; nothing while no such view exists.</summary>
    public static void ShowBanner() => ShowBanner(S);

    static void ShowBanner(State s)
    {
        var view = BannerController.instance;
        if (!s._isIniSdk || view == null)
        {
            s.Record("ShowBanner", ("shown", false), ("refused", s._isIniSdk ? "no banner place" : "not set up"));
            return;
        }
        ShowBanner(s, view.Pos);
    }

    public static void ShowBanner(BannerPos pos) => ShowBanner(S, pos);

    // Banners of the networks before or after the one that shows are left as they are.
    static void ShowBanner(State s, BannerPos pos)
    {
        if (!s._isIniSdk || !VetoesAllow(s))
        {
            s.Record("ShowBanner", ("pos", pos.ToString()), ("shown", false), ("refused", s._isIniSdk ? "veto" : "not set up"));
            return;
        }
        foreach (var w in s._adsOrder)
        {
            if (w == null || !w.ShowBanner(pos)) continue;
            s.Record("ShowBanner", ("pos", pos.ToString()), ("shown", true), ("network", w.Name.ToString()));
            return;
        }
        s.Record("ShowBanner", ("pos", pos.ToString()), ("shown", false), ("refused", "no network"));
    }

    /// <summary>Hides the banners of every network.</summary>
    public static void HideBanner() => HideBanner(S);

    static void HideBanner(State s)
    {
        s.Record("HideBanner");
        if (!s._isIniSdk) return;
        foreach (var w in s._adsOrder) w?.HideBanner();
    }

    /// <summary>
    /// Shows a rewarded ad; the callback runs once the user has earned the reward. With no network
    /// showing one the callback stays stored and runs only if a network later reports a reward.
    /// </summary>
    public static void ShowReward(Action callback)
    {
        var s = S;
        if (!s._isIniSdk)
        {
            s.Record("ShowReward", ("shown", false), ("refused", "not set up"));
            return;
        }
        s._rewardCallback = callback;
        foreach (var w in s._adsOrder)
        {
            if (w == null || !w.ShowReward()) continue;
            s.Record("ShowReward", ("shown", true), ("network", w.Name.ToString()));
            return;
        }
        s.Record("ShowReward", ("shown", false), ("refused", "no network"));
    }

    /// <summary>Some network has a rewarded ad ready.</summary>
    public static bool IsRewardExist => S._adsOrder.Any(w => w != null && w.IsRewardedExist);

    /// <summary>The network order for the next start; the running wrappers stay as they are.</summary>
    public static void SetAdsOrder(string[] names)
    {
        var s = S;
        s._orderAds = names;
        OrderAds.Save(names);
        s.Engine.Journal.Record("ads-order-stored", ("order", string.Join(",", names)));
    }

    /// <summary>Overwrites the interstitial interval for the rest of the run; the asset is not written.</summary>
    public static void setDelayBetweenInterestitial(float seconds) => S._config.DelayBetweenInterestitial = seconds;

    /// <summary>The wrappers in asking order, with empty places.</summary>
    public static IReadOnlyList<IAdsWrapper?> Wrappers => S._adsOrder;
}
