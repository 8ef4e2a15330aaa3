namespace Orvessa.Ads;

/// <summary>Tells the ads controller which wrapper the two SDK networks' order names get.</summary>
public static class SdkNetworks
{
    /// <summary>Called from the game's set-up, before anything a test or the start-up replaces.</summary>
    public static void Register()
    {
        AdsController.RegisterWrapper(nameof(Ads.AdMob), c => new GoogleAds(c.BannerId, c.InterestitialId, c.RewardId));
        // Rewarded video is set up only when the configuration has a rewarded unit id.
        AdsController.RegisterWrapper(nameof(Ads.Appodeal), c => new AppodealAds(c.AppodealId, !string.IsNullOrEmpty(c.RewardId)));
    }
}
