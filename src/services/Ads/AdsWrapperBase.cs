/*
 * Gives ad networks a common base that the ads controller can drive through IAdsWrapper.
 * AdsWrapperBase holds the events and lets derived wrappers raise them, leaving requests and state
 * queries abstract. InertAdsWrapper answers those with refusals, and its two subclasses add just a
 * name and what they keep from set-up. The controller subscribes first, then calls Ini, and later
 * asks the wrappers in order until one returns true.
 */
namespace Orvessa.Ads;

/// <summary>The sixteen events of a wrapper with their raisers; wrappers derive from it and add their behaviour.</summary>
public abstract class AdsWrapperBase : IAdsWrapper
{
    public event Action<IAdsWrapper, bool>? OnIni;
    public event Action<IAdsWrapper>? OnLoadedInterst;
    public event Action<IAdsWrapper>? OnInterstFailLoaded;
    public event Action<IAdsWrapper>? OnRewardedLoaded;
    public event Action<IAdsWrapper>? OnFailLoadedRewarded;
    public event Action<IAdsWrapper>? OnLoadedBanner;
    public event Action<IAdsWrapper>? OnFailLoadedBanner;
    public event Action<IAdsWrapper>? OnInterstShow;
    /// <summary>
    /// The controller only passes this on; it does not try the next network, since its search ended
    /// when ShowInterst returned true.
    /// </summary>
    public event Action<IAdsWrapper>? OnInterstFailShow;
    /// <summary>
    /// On a close the controller first tries to show the banner again, then raises its own closed
    /// event.
    /// </summary>
    public event Action<IAdsWrapper>? OnInterstClose;
    public event Action<IAdsWrapper>? OnRewardShow;
    public event Action<IAdsWrapper>? OnFailShowReward;
    public event Action<IAdsWrapper>? OnRewardClose;
    /// <summary>
    /// The controller clears its stored callback before running it, so a second raise without a new
    /// ShowReward pays nothing.
    /// </summary>
    public event Action<IAdsWrapper>? OnRewarded;
    /// <summary>
    /// Raise this ahead of the opening, and follow it with the shown or failed event:
    /// AdsShowCatcher reports true from here until one of those arrives.
    /// </summary>
    public event Action<IAdsWrapper>? BeforeShowInterst;
    public event Action<IAdsWrapper>? BeforeShowReward;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so derived wrappers go through these
    /// raisers; without subscribers they do nothing.
    /// </summary>
    protected void RaiseIni(bool ran) => OnIni?.Invoke(this, ran);
    protected void RaiseLoadedInterst() => OnLoadedInterst?.Invoke(this);
    protected void RaiseInterstFailLoaded() => OnInterstFailLoaded?.Invoke(this);
    protected void RaiseRewardedLoaded() => OnRewardedLoaded?.Invoke(this);
    protected void RaiseFailLoadedRewarded() => OnFailLoadedRewarded?.Invoke(this);
    protected void RaiseLoadedBanner() => OnLoadedBanner?.Invoke(this);
    protected void RaiseFailLoadedBanner() => OnFailLoadedBanner?.Invoke(this);
    protected void RaiseInterstShow() => OnInterstShow?.Invoke(this);
    protected void RaiseInterstFailShow() => OnInterstFailShow?.Invoke(this);
    protected void RaiseInterstClose() => OnInterstClose?.Invoke(this);
    protected void RaiseRewardShow() => OnRewardShow?.Invoke(this);
    protected void RaiseFailShowReward() => OnFailShowReward?.Invoke(this);
    protected void RaiseRewardClose() => OnRewardClose?.Invoke(this);
    protected void RaiseRewarded() => OnRewarded?.Invoke(this);
    protected void RaiseBeforeShowInterst() => BeforeShowInterst?.Invoke(this);
    protected void RaiseBeforeShowReward() => BeforeShowReward?.Invoke(this);

    public abstract Ads Name { get; }
    /// <summary>
    /// Called after the controller has subscribed, so events raised during set-up already reach it.
    /// </summary>
    public abstract void Ini(bool NPAAgree);
    public abstract bool IsIni { get; }
    public abstract bool IsBannerExist(BannerPos pos);
    public abstract bool IsInterstExist { get; }
    public abstract bool IsRewardedExist { get; }
    public abstract bool IsBannerShow { get; }
    public abstract bool IsWaitBanner(BannerPos pos);
    public abstract bool IsWaitInterst { get; }
    public abstract bool IsWaitRewarded { get; }
    /// <summary>
    /// Returning true stops the controller's search, so return it only when this network takes the
    /// request; false passes it to the next wrapper.
    /// </summary>
    public abstract bool ShowInterst();
    public abstract bool ShowBanner(BannerPos pos);
    public abstract void HideBanner();
    public abstract bool ShowReward();
    public abstract void RequestInterst();
    public abstract void RequestBanner(BannerPos pos);
    public abstract void RequestRewarded();
}

/// <summary>A wrapper that declines every request and raises no event: its place in the order is passed over.</summary>
public abstract class InertAdsWrapper : AdsWrapperBase
{
    /// <summary>
    /// Stays false even after Ini has run.
    /// </summary>
    public override bool IsIni => false;
    public override bool IsBannerExist(BannerPos pos) => false;
    public override bool IsInterstExist => false;
    public override bool IsRewardedExist => false;
    public override bool IsBannerShow => false;
    public override bool IsWaitBanner(BannerPos pos) => false;
    public override bool IsWaitInterst => false;
    public override bool IsWaitRewarded => false;
    public override bool ShowInterst() => false;
    public override bool ShowBanner(BannerPos pos) => false;
    /// <summary>
    /// Must be harmless at any time, because the controller calls it on every wrapper, whether or
    /// not a banner is showing.
    /// </summary>
    public override void HideBanner() { }
    public override bool ShowReward() => false;
    public override void RequestInterst() { }
    public override void RequestBanner(BannerPos pos) { }
    public override void RequestRewarded() { }
}

/// <summary>The "Appgallery" network: not available here, so every request is declined; only the agreement flag is kept.</summary>
public sealed class HMSAds : InertAdsWrapper
{
    public const Ads ADS_TYPE = Ads.Appgallery;
    /// <summary>
    /// Holds true until Ini stores the controller's value.
    /// </summary>
    bool _NPAAgree = true;

    public override Ads Name => ADS_TYPE;
    public bool NPAAgree => _NPAAgree;
    public override void Ini(bool NPAAgree) => _NPAAgree = NPAAgree;
}

/// <summary>The further network's placeholder: keeps its identifiers from the configuration and uses none.</summary>
public sealed class SpareAds : InertAdsWrapper
{
    public const Ads ADS_TYPE = Ads.Spare;
    readonly string _gameId, _bannerPlacement, _interstitialPlacement, _rewardPlacement;

    /// <summary>
    /// All four arguments are strings, so a swapped pair still compiles; the order must match the
    /// controller's factory call.
    /// </summary>
    public SpareAds(string gameId, string bannerPlacement, string interstitialPlacement, string rewardPlacement)
    {
        _gameId = gameId;
        _bannerPlacement = bannerPlacement;
        _interstitialPlacement = interstitialPlacement;
        _rewardPlacement = rewardPlacement;
    }

    public override Ads Name => ADS_TYPE;
    public override void Ini(bool NPAAgree) { }
    /// <summary>
    /// The one place where the stored identifiers are read.
    /// </summary>
    public override string ToString() => $"{ADS_TYPE} ({_gameId}; {_bannerPlacement}, {_interstitialPlacement}, {_rewardPlacement})";
}
