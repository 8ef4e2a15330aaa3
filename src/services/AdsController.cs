using Jigsaw.Platform;
using Jigsaw.Shell;
using Orvessa.OrderAction;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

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

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static event Action? OnShowInterstitial { add => S.ShowInterstitial += value; remove => S.ShowInterstitial -= value; }
    public static event Action? OnCloseInterstitial { add => S.CloseInterstitial += value; remove => S.CloseInterstitial -= value; }

    /// <summary>
    /// Start-up hook before the first scene: reads the first-run date and creates the stand-in
    /// wrappers. "AdMob" has no unit ids configured, so only its set-up is a step; "Appodeal" always
    /// registers its set-up and its three first requests. With no network each step is declined and
    /// reported finished at once, so the sequence runs through as it would offline.
    /// </summary>
    public static void Init()
    {
        _ = FirstRunData.RunData;
        S.WrappersCreated = true;
        if (!SdkStandIns.Current.RegisterSteps) return;
        foreach (var step in new[] { NameOrder.IniAdmob, NameOrder.IniAppod, NameOrder.reqAppodBan, NameOrder.reqAppodInt, NameOrder.reqAppodReward })
            OrderActionController.AddToOrderOnIniIfFree(step, () =>
            {
                Journal.Write("ads-sdk", ("step", step.ToString()), ("result", "declined: no network"));
                OrderActionController.FinishStep(step);
            });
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
