using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>
/// The ads front door in its smallest form until the ads subsystem is built: no network is known,
/// so every request is declined. Vetoes and events exist so that the shell can wire itself.
/// Each call is journaled as the outside world would see it.
/// </summary>
public static class AdsController
{
    sealed class State
    {
        public readonly List<Func<bool>> Checks = new();
        public Action? ShowInterstitial, CloseInterstitial;
        public bool WrappersCreated;
    }

    static State S => RunState.Of<State>();

    public static event Action? OnShowInterstitial { add => S.ShowInterstitial += value; remove => S.ShowInterstitial -= value; }
    public static event Action? OnCloseInterstitial { add => S.CloseInterstitial += value; remove => S.CloseInterstitial -= value; }

    /// <summary>Start-up hook before the first scene: reads the first-run date; no network wrapper exists yet.</summary>
    public static void Init()
    {
        _ = FirstRunData.RunData;
        S.WrappersCreated = true;
    }

    public static void AddCheckShowAds(Func<bool> check) => S.Checks.Add(check);
    public static void DelCheckShowAds(Func<bool> check) => S.Checks.Remove(check);

    /// <summary>True when every veto allows an ad.</summary>
    public static bool VetoesAllow()
    {
        foreach (var c in S.Checks.ToArray()) if (!c()) return false;
        return true;
    }

    /// <summary>Asks for an interstitial; true when one is being shown. No network: never.</summary>
    public static bool ShowInterst()
    {
        bool allowed = VetoesAllow();
        Journal.Write("ads", ("call", "ShowInterst"), ("allowed", allowed), ("shown", false));
        return false;
    }

    public static void ShowBanner() => Journal.Write("ads", ("call", "ShowBanner"));
    public static void HideBanner() => Journal.Write("ads", ("call", "HideBanner"));

    public static bool IsRewardExist() => false;

    /// <summary>Declined: no rewarded ad is ever ready, so the callback never runs.</summary>
    public static void ShowReward(Action reward) => Journal.Write("ads", ("call", "ShowReward"), ("shown", false));

    internal static void RaiseShowInterstitial() => S.ShowInterstitial?.Invoke();
    internal static void RaiseCloseInterstitial() => S.CloseInterstitial?.Invoke();
}
