namespace Orvessa.Ads;

/// <summary>The ad configuration delivered with the app (resource "Ads"): unit ids, pacing and the default network order.</summary>
public sealed class ConfigAds
{
    public string _interestitialAndroidId = "";
    public string _interestitialIosId = "";
    public string _rewardAndroidId = "";
    public string _rewardIosId = "";
    public string _bannerAndroidId = "";
    public string _bannerIosId = "";
    /// <summary>Seconds between interstitial attempts; 0 or less means none at all.</summary>
    public float _delayBetweenInterestitial = 60;
    /// <summary>Seconds after the first run during which no interstitial shows.</summary>
    public float delayAdsFirst;
    /// <summary>Seconds after the first run during which the interval counts double.</summary>
    public float delayOneDay;
    /// <summary>Template name of the own interstitial window.</summary>
    public string _ourInterstitial = "";
    public string _appodealId = "";
    // The further network's identifiers: handed to its wrapper, which uses none of them.
    public string _spareGameIdAndroid = "";
    public string _spareGameIdIos = "";
    public string _spareBannerPlacement = "";
    public string _spareInterstitialPlacement = "";
    public string _spareRewardPlacement = "";
    public Ads[] _defaultOrderAds = { Ads.AdMob, Ads.Appodeal, Ads.Our };

    public string InterestitialId => _interestitialAndroidId;
    public string RewardId => _rewardAndroidId;
    public string BannerId => _bannerAndroidId;
    public string AppodealId => _appodealId;
    public Ads[] DefaultOrderAds => _defaultOrderAds;
    public string OurInterstitial => _ourInterstitial;

    public float DelayBetweenInterestitial
    {
        get => _delayBetweenInterestitial;
        set => _delayBetweenInterestitial = value;
    }

    /// <summary>Sets the three "AdMob" ids (each with its second copy) and the mediation key; the fourth text is not used.</summary>
    public void Fill(string interstitialId, string rewardId, string bannerId, string unused, string appodealId)
    {
        _interestitialAndroidId = _interestitialIosId = interstitialId;
        _rewardAndroidId = _rewardIosId = rewardId;
        _bannerAndroidId = _bannerIosId = bannerId;
        _appodealId = appodealId;
    }
}
