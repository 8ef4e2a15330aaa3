namespace Orvessa.Ads;

/// <summary>
/// One ad network as the ads controller sees it: SDK networks, the own creatives and inert
/// placeholders alike, so the controller can ask a list of them in order.
/// Events may be subscribed from any thread (C# field-like events swap their handler list with a
/// compare-and-swap loop); handlers run on the thread that raises them.
/// </summary>
public interface IAdsWrapper
{
    /// <summary>The wrapper's SDK set-up step ran.</summary>
    event Action<IAdsWrapper, bool>? OnIni;
    event Action<IAdsWrapper>? OnLoadedInterst;
    event Action<IAdsWrapper>? OnInterstFailLoaded;
    event Action<IAdsWrapper>? OnRewardedLoaded;
    event Action<IAdsWrapper>? OnFailLoadedRewarded;
    event Action<IAdsWrapper>? OnLoadedBanner;
    event Action<IAdsWrapper>? OnFailLoadedBanner;
    event Action<IAdsWrapper>? OnInterstShow;
    event Action<IAdsWrapper>? OnInterstFailShow;
    event Action<IAdsWrapper>? OnInterstClose;
    event Action<IAdsWrapper>? OnRewardShow;
    event Action<IAdsWrapper>? OnFailShowReward;
    event Action<IAdsWrapper>? OnRewardClose;
    /// <summary>The user earned the reward.</summary>
    event Action<IAdsWrapper>? OnRewarded;
    event Action<IAdsWrapper>? BeforeShowInterst;
    event Action<IAdsWrapper>? BeforeShowReward;

    Ads Name { get; }

    /// <summary>Set-up; true means the user agreed to personalised ads. SDK wrappers register their start-up steps here.</summary>
    void Ini(bool NPAAgree);

    bool IsIni { get; }
    bool IsBannerExist(BannerPos pos);
    bool IsInterstExist { get; }
    bool IsRewardedExist { get; }
    bool IsBannerShow { get; }
    bool IsWaitBanner(BannerPos pos);
    bool IsWaitInterst { get; }
    bool IsWaitRewarded { get; }

    /// <summary>Shows an interstitial now; true when it is being shown.</summary>
    bool ShowInterst();
    /// <summary>Shows the banner at that edge; true when shown.</summary>
    bool ShowBanner(BannerPos pos);
    void HideBanner();
    /// <summary>Shows a rewarded ad now; true when it is being shown.</summary>
    bool ShowReward();

    /// <summary>Loads an interstitial unless one is ready or pending.</summary>
    void RequestInterst();
    /// <summary>Loads a banner for that edge unless one is pending.</summary>
    void RequestBanner(BannerPos pos);
    /// <summary>Loads a rewarded ad unless one is ready or pending.</summary>
    void RequestRewarded();
}
