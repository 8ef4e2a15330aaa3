/*
 * Turns start-up steps, retries and closed ads into AdMob loads, and shows what those loads left
 * ready. Ini queues the set-up step and the first requests; until the set-up step has run,
 * requests and shows are declined. A request marks its kind as waiting and starts a load, and the
 * result clears that mark, stops or schedules the retry and raises the event, in work handed to
 * the main thread. The show methods use only an ad that is already loaded. Closing a full-screen
 * ad asks for the next one.
 */
using Jigsaw.Platform;
using Orvessa.Ads.Networks;
using Orvessa.OrderAction;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Orvessa.Ads;

/// <summary>
/// The "AdMob" network: one interstitial, one rewarded ad and one banner view per edge. Its SDK
/// answers on a thread of its own, so every callback is handed to the main thread before it
/// touches anything; its events are therefore raised on the main thread. Failed loads are asked
/// again through the retry service. An ad kind without a unit id is never asked for.
/// </summary>
public sealed class GoogleAds : AdsWrapperBase
{
    public const Ads ADS_TYPE = Ads.AdMob;
    const string InterstKey = "Interst", RewardKey = "Reward", BannerKey = "Banner";
    /// <summary>
    /// Passed to the retry service in seconds: failures in a row wait 60, then 72, then about 86.4,
    /// and a successful load brings the wait back to 60.
    /// </summary>
    const float FirstWait = 60, Growth = 1.2f;

    /// <summary>One edge's banner view and its load result: none yet, loaded or failed.</summary>
    public sealed class BannerViewGroup
    {
        public AdMobBannerView _bannerView = null!;
        public bool? isLoaded;
    }

    readonly string _bannerID, _interstID, _rewardedID;
    readonly Dictionary<BannerPos, BannerViewGroup> _banners = new();
    readonly AdMobSdk _sdk;
    AdMobInterstitialAd? _interst;
    AdMobRewardedAd? _rewarderdAd;
    /// <summary>
    /// The two wait flags cover the time from a request to its handed-off result. They block a
    /// second load, and StartupRequest reads them to see whether a load is on its way.
    /// </summary>
    bool _isIni, _interstWait, _rewardWait, _PAAgree;
    // Never set: a shown banner is not tracked here.
    readonly bool _bannerShow = false;
    RepeatRequest? _repeatReq;

    public GoogleAds(string bannerId, string interstId, string rewardedId)
    {
        // Null ids become empty strings, so the length tests further down can treat both as "no
        // unit id".
        _bannerID = bannerId ?? "";
        _interstID = interstId ?? "";
        _rewardedID = rewardedId ?? "";
        _sdk = AdMobSdk.Current;
    }

    public override Ads Name => ADS_TYPE;

    /// <summary>The flag given to set-up; no request uses it.</summary>
    public bool PAAgree => _PAAgree;

    public override void Ini(bool NPAAgree)
    {
        _PAAgree = NPAAgree;
        OrderActionController.AddToOrderOnIni(NameOrder.IniAdmob, () =>
        {
            _sdk.Initialize(() => OrderActionController.FinishStep(NameOrder.IniAdmob));
            // Set as soon as Initialize has been called, while the step itself finishes in the
            // SDK's callback. A request made before this line runs returns without loading, and
            // its start-up step would end as "no load".
            _isIni = true;
            RaiseIni(true);
        });
        _repeatReq = RepeatRequest.Instance;
        if (_interstID.Length > 0)
        {
            // The key has to exist before a load can fail, because Repeat ignores a key it does
            // not know.
            _repeatReq.Add(InterstKey, FirstWait, Growth);
            StartupRequest.Register(this, NameOrder.reqAdmobInt, AdKind.Interstitial, RequestInterst);
        }
        if (_rewardedID.Length > 0)
        {
            _repeatReq.Add(RewardKey, FirstWait, Growth);
            StartupRequest.Register(this, NameOrder.reqAdmobReward, AdKind.Rewarded, RequestRewarded);
        }
        if (_bannerID.Length > 0)
        {
            _repeatReq.Add(BannerKey, FirstWait, Growth);
            // Only the top edge is loaded at start-up, the same edge StartupRequest's default
            // banner test looks at. Another edge gets its view when it is first requested or
            // shown.
            StartupRequest.Register(this, NameOrder.reqAdmobBan, AdKind.Banner, () => RequestBanner(BannerPos.top));
        }
    }

    /// <summary>Runs the rest of an SDK callback on the main thread at the next frame.</summary>
    void HandOff(Action rest) => _sdk.Executor(rest);

    // ---- interstitial ----

    public override void RequestInterst()
    {
        if (!_isIni || _interstID.Length == 0) return;
        // An ad held but no longer showable does not block the request; the next successful load
        // replaces it.
        if ((_interst != null && _interst.CanShowAd()) || _interstWait) return;
        _interstWait = true;
        _sdk.LoadInterstitial(_interstID, new AdRequest().AddExtra("npa", "1"), (ad, error) =>
        {
            if (ad == null)
            {
                HandOff(() =>
                {
                    // Cleared before the event is raised, so that a handler asking again is not
                    // turned away by the wait test.
                    _interstWait = false;
                    // With noRestart true, a failure while a retry is pending neither moves its
                    // due time nor grows the wait.
                    _repeatReq?.Repeat(InterstKey, true, RequestInterst);
                    RaiseInterstFailLoaded();
                });
                return;
            }
            _interst = ad;
            ad.OnAdFullScreenContentOpened += () => HandOff(RaiseInterstShow);
            ad.OnAdFullScreenContentFailed += _ => HandOff(RaiseInterstFailShow);
            ad.OnAdFullScreenContentClosed += () => HandOff(() => { RaiseInterstClose(); RequestInterst(); });
            HandOff(() =>
            {
                _interstWait = false;
                _repeatReq?.Stop(InterstKey);
                RaiseLoadedInterst();
            });
        });
    }

    /// <summary>
    /// True means that Show was called, not that the ad appeared; a failure to appear is reported
    /// later through RaiseInterstFailShow.
    /// </summary>
    public override bool ShowInterst()
    {
        if (!_isIni || _interst == null || !_interst.CanShowAd()) return false;
        RaiseBeforeShowInterst();
        _interst.Show();
        return true;
    }

    // ---- rewarded ----

    public override void RequestRewarded()
    {
        if (!_isIni || _rewardedID.Length == 0) return;
        if ((_rewarderdAd != null && _rewarderdAd.CanShowAd()) || _rewardWait) return;
        _rewardWait = true;
        _sdk.LoadRewarded(_rewardedID, new AdRequest(), (ad, error) =>
        {
            if (ad == null)
            {
                HandOff(() =>
                {
                    _rewardWait = false;
                    _repeatReq?.Repeat(RewardKey, true, RequestRewarded);
                    RaiseFailLoadedRewarded();
                });
                return;
            }
            _rewarderdAd = ad;
            ad.OnAdFullScreenContentOpened += () => HandOff(RaiseRewardShow);
            ad.OnAdFullScreenContentFailed += _ => HandOff(() =>
            {
                // A failed show shares the key with failed loads, so it also grows the wait. When
                // the retry comes due, RequestRewarded still does nothing if the ad can be shown.
                _repeatReq?.Repeat(RewardKey, true, RequestRewarded);
                RaiseFailShowReward();
            });
            ad.OnAdFullScreenContentClosed += () => HandOff(() => { RaiseRewardClose(); RequestRewarded(); });
            HandOff(() =>
            {
                _repeatReq?.Stop(RewardKey);
                _rewardWait = false;
                RaiseRewardedLoaded();
            });
        });
    }

    public override bool ShowReward()
    {
        if (!_isIni || _rewarderdAd == null || !_rewarderdAd.CanShowAd()) return false;
        RaiseBeforeShowReward();
        // The reward event comes only from this callback; closing the ad raises just the close
        // event.
        _rewarderdAd.Show(_ => HandOff(RaiseRewarded));
        return true;
    }

    // ---- banner ----

    public override void RequestBanner(BannerPos pos)
    {
        if (!_isIni || _bannerID.Length == 0) return;
        // Only a load still without a result stops the request. A loaded view is destroyed and
        // replaced just like a failed one.
        if (_banners.TryGetValue(pos, out var old) && old.isLoaded == null) return;
        // A failed view is replaced, and taken off the screen with it.
        old?._bannerView.Destroy();
        var group = new BannerViewGroup { _bannerView = _sdk.CreateBanner(_bannerID, pos == BannerPos.top) };
        // Stored before the load starts, so IsWaitBanner is already true when the request returns
        // and the start-up step keeps waiting.
        _banners[pos] = group;
        group._bannerView.OnBannerAdLoaded += () => HandOff(() =>
        {
            _repeatReq?.Stop(BannerKey);
            // Set on the captured group rather than looked up by edge, so a late answer cannot
            // mark a newer view as loaded.
            group.isLoaded = true;
            RaiseLoadedBanner();
        });
        group._bannerView.OnBannerAdLoadFailed += _ => HandOff(() =>
        {
            // Only schedules: the callback runs from a later check, when isLoaded is already false
            // and the request gets past its wait test.
            _repeatReq?.Repeat(BannerKey, true, () => RequestBanner(pos));
            group.isLoaded = false;
            RaiseFailLoadedBanner();
        });
        group._bannerView.LoadAd(new AdRequest());
        // Loaded banners stay hidden until shown.
        group._bannerView.Hide();
    }

    /// <summary>
    /// An edge never asked for starts loading and returns false, and the banner stays hidden after
    /// loading until this is called again. A view still loading or failed also returns false,
    /// without a new request.
    /// </summary>
    public override bool ShowBanner(BannerPos pos)
    {
        if (!_isIni || _bannerID.Length == 0) return false;
        if (_banners.TryGetValue(pos, out var group))
        {
            if (group.isLoaded != true) return false;
            group._bannerView.Show();
            return true;
        }
        RequestBanner(pos);
        return false;
    }

    public override void HideBanner()
    {
        // The views and their load results are kept, so ShowBanner can bring a loaded banner back
        // without another load.
        foreach (var g in _banners.Values) g._bannerView.Hide();
    }

    /// <summary>The banner view of an edge, or null.</summary>
    public AdMobBannerView? BannerView(BannerPos pos) => _banners.TryGetValue(pos, out var g) ? g._bannerView : null;

    public override bool IsIni => _isIni;
    public override bool IsBannerExist(BannerPos pos) => _banners.TryGetValue(pos, out var g) && g.isLoaded == true;
    public override bool IsWaitBanner(BannerPos pos) => _banners.TryGetValue(pos, out var g) && g.isLoaded == null;
    /// <summary>
    /// Asks the ad each time, so one that can no longer be shown stops counting although the field
    /// still holds it.
    /// </summary>
    public override bool IsInterstExist => _interst != null && _interst.CanShowAd();
    public override bool IsRewardedExist => _rewarderdAd != null && _rewarderdAd.CanShowAd();
    public override bool IsBannerShow => _bannerShow;
    public override bool IsWaitInterst => _interstWait;
    public override bool IsWaitRewarded => _rewardWait;
}
