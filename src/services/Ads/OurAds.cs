using Jigsaw.Platform;
using Jigsaw.Services;
using MoreGames;

namespace Orvessa.Ads;

/// <summary>
/// The maker's own creatives as a network ("Our"): always ready, so placed in the order it always
/// has something to show. The interstitial is a window made from its template for each showing;
/// the banner is the own banner view's show flag.
/// </summary>
public sealed class OurAds : AdsWrapperBase
{
    public const Ads ADS_TYPE = Ads.Our;
    readonly string _interstPref;

    public OurAds(string interstitialTemplate)
    {
        _interstPref = interstitialTemplate;
        InterstitialBannerController.OnOpen += RaiseInterstShow;
        InterstitialBannerController.OnClose += RaiseInterstClose;
    }

    public override Ads Name => ADS_TYPE;
    public override void Ini(bool NPAAgree) { }
    public override bool IsIni => true;
    public override bool IsBannerExist(BannerPos pos) => true;
    public override bool IsInterstExist => true;
    public override bool IsRewardedExist => false;
    public override bool IsBannerShow => false;
    public override bool IsWaitBanner(BannerPos pos) => false;
    public override bool IsWaitInterst => false;
    public override bool IsWaitRewarded => false;
    public override bool ShowReward() => false;
    public override void RequestInterst() { }
    public override void RequestBanner(BannerPos pos) { }
    public override void RequestRewarded() { }

    public override bool ShowInterst()
    {
        RaiseBeforeShowInterst();
        var view = Create();
        if (MoreGamesController.ourInterstitial is { } picture && !string.IsNullOrEmpty(MoreGamesController.ourinterstitialUrl))
            view.ini(picture, MoreGamesController.ourinterstitialUrl);
        else
            view.ini();
        return true;
    }

    InterstitialBannerController Create()
    {
        if (Resources.LoadTemplate(_interstPref) is { } template
            && GameObject.Instantiate(template).GetComponentInChildren<InterstitialBannerController>(true) is { } made)
            return made;
        Log.Error("own interstitial template '" + _interstPref + "' missing; a bare one shows");
        return new GameObject("InterstitialBanner").AddComponent<InterstitialBannerController>();
    }

    // The edge is not used: the own banner is drawn at its own place.
    public override bool ShowBanner(BannerPos pos)
    {
        Log.Info("ADS! our show banner");
        BannerController.instance?.show(true);
        return true;
    }

    public override void HideBanner() => BannerController.instance?.show(false);
}
