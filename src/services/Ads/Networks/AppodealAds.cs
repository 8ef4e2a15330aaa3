using System.Globalization;
using Jigsaw.Platform;
using Orvessa.Ads.Networks;
using Orvessa.OrderAction;
using static Orvessa.Ads.Networks.AppodealSdk;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Orvessa.Ads;

/// <summary>
/// The "Appodeal" mediation network. It holds no ads of its own: it configures the SDK, asks it by
/// ad type whether an ad is loaded, tells it to cache or show one, and turns the SDK's listener
/// callbacks (handled as delivered) into the wrapper's events. Interstitials and rewarded videos
/// are asked again through the retry service after a failure; the top banner caches itself.
/// </summary>
public sealed class AppodealAds : AdsWrapperBase,
    IMediationInterstitialListener, IMediationBannerListener, IMediationRewardedListener, IMediationInitListener
{
    public const Ads ADS_TYPE = Ads.Appodeal;
    const string InterstKey = "Appod_Interst", RewardKey = "Appod_Reward";
    const float FirstWait = 60, Growth = 1.2f;
    /// <summary>Interstitial and top banner; with rewarded video.</summary>
    public const int TypesWithoutReward = 19, TypesWithReward = 147;

    readonly string app_ID;
    readonly bool _needReward;
    readonly AppodealSdk _sdk;
    bool _PAAgree = true, _isIni, _isBannerShow;
    RepeatRequest? _repeatReq;

    public AppodealAds(string appId, bool needReward)
    {
        app_ID = appId ?? "";
        _needReward = needReward;
        _sdk = AppodealSdk.Current;
    }

    public override Ads Name => ADS_TYPE;

    public static int BannerType(BannerPos pos) => pos == BannerPos.top ? BANNER_TOP : BANNER_BOTTOM;

    public override void Ini(bool NPAAgree)
    {
        _PAAgree = NPAAgree;
        _repeatReq = RepeatRequest.Instance;
        _repeatReq.Add(InterstKey, FirstWait, Growth);
        _repeatReq.Add(RewardKey, FirstWait, Growth);

        int consent = _PAAgree ? CONSENT_PERSONALIZED : CONSENT_NON_PERSONALIZED;
        _sdk.SetGdprConsent(consent);
        _sdk.SetCcpaConsent(consent);

        _sdk.SetTriggerPrecacheCallbacks(INTERSTITIAL, true);
        _sdk.SetSharedAdInstances(true);
        _sdk.SetAutoCache(INTERSTITIAL, false);
        _sdk.SetAutoCache(REWARDED_VIDEO, false);
        _sdk.SetAutoCache(BANNER_TOP, true);
        _sdk.MuteVideosIfCallsMuted(true);
        _sdk.SetUseSafeArea(true);

        int types = _needReward ? TypesWithReward : TypesWithoutReward;
        OrderActionController.AddToOrderOnIni(NameOrder.IniAppod, () =>
        {
            _sdk.SetSmartBanners(false);
            _sdk.SetInterstitialCallbacks(this);
            _sdk.SetBannerCallbacks(this);
            _sdk.SetRewardedVideoCallbacks(this);
            _sdk.Initialize(app_ID, types, this);
            _isIni = true;
            // The SDK's own end of set-up is not waited for.
            OrderActionController.FinishStep(NameOrder.IniAppod);
        });

        // A first request ends its step with its first result, or at once when no load is on its
        // way (the ad is already there, or its type was not set up, as rewarded video without a unit id).
        StartupRequest.Register(this, NameOrder.reqAppodBan, AdKind.Banner, () => RequestBanner(BannerPos.top),
            loading: () => Loading(BANNER_TOP));
        StartupRequest.Register(this, NameOrder.reqAppodInt, AdKind.Interstitial, RequestInterst,
            loading: () => Loading(INTERSTITIAL), endOnShowFailure: true);
        StartupRequest.Register(this, NameOrder.reqAppodReward, AdKind.Rewarded, RequestRewarded,
            loading: () => Loading(REWARDED_VIDEO), endOnShowFailure: true);
    }

    // A cache of a set-up type that holds no ad answers later.
    bool Loading(int type) => _sdk.IsInitialized(type) && !_sdk.IsLoaded(type);

    // ---- requests ----

    public override void RequestInterst()
    {
        Log.Info("[Appod] try load inters");
        if (_sdk.IsLoaded(INTERSTITIAL) || _sdk.IsPrecache(INTERSTITIAL)) return;
        Log.Info("[Appod] begin load inters");
        _sdk.Cache(INTERSTITIAL);
    }

    public override void RequestBanner(BannerPos pos)
    {
        int type = BannerType(pos);
        if (_sdk.IsLoaded(type) || _sdk.IsPrecache(type)) return;
        _sdk.Cache(type);
    }

    public override void RequestRewarded()
    {
        if (_sdk.IsLoaded(REWARDED_VIDEO) || _sdk.IsPrecache(REWARDED_VIDEO)) return;
        _sdk.Cache(REWARDED_VIDEO);
    }

    // ---- shows ----

    public override bool ShowInterst()
    {
        if (!_sdk.IsLoaded(INTERSTITIAL) || !_sdk.CanShow(INTERSTITIAL) || _sdk.IsPrecache(INTERSTITIAL))
        {
            _sdk.Cache(INTERSTITIAL);
            return false;
        }
        RaiseBeforeShowInterst();
        _sdk.Show(INTERSTITIAL);
        return true;
    }

    public override bool ShowReward()
    {
        if (!_sdk.IsLoaded(REWARDED_VIDEO) || !_sdk.CanShow(REWARDED_VIDEO))
        {
            _sdk.Cache(REWARDED_VIDEO);
            return false;
        }
        RaiseBeforeShowReward();
        _sdk.Show(REWARDED_VIDEO);
        return true;
    }

    public override bool ShowBanner(BannerPos pos)
    {
        int type = BannerType(pos);
        return _sdk.IsInitialized(type) && _sdk.IsLoaded(type) && _sdk.Show(type);
    }

    public override void HideBanner()
    {
        _sdk.Hide(BANNER_TOP);
        _isBannerShow = false;
    }

    // ---- tests ----

    public override bool IsIni => _isIni;

    public override bool IsBannerExist(BannerPos pos)
    {
        bool loaded = _sdk.IsLoaded(BannerType(pos));
        Log.Info("[Appod] is banner exist " + loaded.ToString(CultureInfo.InvariantCulture));
        return loaded;
    }

    public override bool IsWaitBanner(BannerPos pos) => !IsBannerExist(pos);
    public override bool IsInterstExist => _sdk.IsLoaded(INTERSTITIAL);
    public bool IsInterstitial => _sdk.IsLoaded(INTERSTITIAL);
    public override bool IsRewardedExist => _sdk.IsLoaded(REWARDED_VIDEO);
    public override bool IsBannerShow => _isBannerShow;
    public override bool IsWaitInterst => !_sdk.IsLoaded(INTERSTITIAL);
    public override bool IsWaitRewarded => !_sdk.IsLoaded(REWARDED_VIDEO);

    // ---- SDK callbacks, handled as delivered ----

    public void InterstitialLoaded(bool isPrecache) { _repeatReq?.Stop(InterstKey); RaiseLoadedInterst(); }
    public void InterstitialFailedToLoad() { _repeatReq?.Repeat(InterstKey, true, RequestInterst); RaiseInterstFailLoaded(); }
    public void InterstitialShowFailed() { _repeatReq?.Repeat(InterstKey, true, RequestInterst); RaiseInterstFailShow(); }
    public void InterstitialShown() => RaiseInterstShow();
    public void InterstitialClosed() { RequestInterst(); RaiseInterstClose(); }
    public void InterstitialClicked() { }
    public void InterstitialExpired() { }

    public void BannerLoaded(int height, bool isPrecache) => RaiseLoadedBanner();
    public void BannerFailedToLoad() => RaiseFailLoadedBanner();
    public void BannerShown() { }
    public void BannerClicked() { }
    public void BannerExpired() { }
    public void BannerShowFailed() { }

    public void RewardedLoaded(bool isPrecache) { _repeatReq?.Stop(RewardKey); RaiseRewardedLoaded(); }
    public void RewardedFailedToLoad() { _repeatReq?.Repeat(RewardKey, true, RequestRewarded); RaiseFailLoadedRewarded(); }
    public void RewardedShowFailed() { _repeatReq?.Repeat(RewardKey, true, RequestRewarded); RaiseFailShowReward(); }
    public void RewardedShown() => RaiseRewardShow();

    public void RewardedClosed(bool finished)
    {
        if (finished) RaiseRewarded();
        RaiseRewardClose();
        RequestRewarded();
    }

    public void RewardedFinished(double amount, string name) { }
    public void RewardedExpired() { }
    public void RewardedClicked() { }
    public void InitializationFinished(IReadOnlyList<string> errors) { }
}
