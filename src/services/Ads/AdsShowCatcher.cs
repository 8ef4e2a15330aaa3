namespace Orvessa.Ads;

/// <summary>
/// Tells a scene when a full-screen ad is opening: true just before it shows, false once it has
/// shown or failed, so the pause or focus loss it causes can be ignored. Dispose with the scene.
/// </summary>
public sealed class AdsShowCatcher : IDisposable
{
    readonly Action _before, _shown;

    public AdsShowCatcher(Action<bool> callback)
    {
        _before = () => callback(true);
        _shown = () => callback(false);
        AdsController.BeforeShowInterst += _before;
        AdsController.OnShowInterstitial += _shown;
        AdsController.OnShowInterstitialFail += _shown;
    }

    public void Dispose()
    {
        AdsController.BeforeShowInterst -= _before;
        AdsController.OnShowInterstitial -= _shown;
        AdsController.OnShowInterstitialFail -= _shown;
    }
}
