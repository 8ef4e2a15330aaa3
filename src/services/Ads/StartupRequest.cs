using Jigsaw.Platform;
using Orvessa.OrderAction;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Orvessa.Ads;

public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>
/// A wrapper's first request of one ad kind as a start-up step. The step ends at the first load
/// result of its kind that arrives while it runs, or at once when its request starts no load (the
/// ad was already there, or nothing could be asked), so the sequence never waits for a result that
/// will not come.
/// </summary>
public static class StartupRequest
{
    /// <param name="request">Asks for the ad.</param>
    /// <param name="loading">After the request: a load is on its way whose result will be reported. By default the wrapper's wait test of that kind.</param>
    /// <param name="endOnShowFailure">A failed show of that kind also ends the step.</param>
    public static void Register(IAdsWrapper wrapper, NameOrder step, AdKind kind, Action request,
        Func<bool>? loading = null, bool endOnShowFailure = false)
    {
        loading ??= kind switch
        {
            AdKind.Banner => () => wrapper.IsWaitBanner(BannerPos.top),
            AdKind.Interstitial => () => wrapper.IsWaitInterst,
            _ => () => wrapper.IsWaitRewarded,
        };
        OrderActionController.AddToOrderOnIni(step, () => Run(wrapper, step, kind, request, loading, endOnShowFailure));
    }

    static void Run(IAdsWrapper w, NameOrder step, AdKind kind, Action request, Func<bool> loading, bool endOnShowFailure)
    {
        var journal = Journal.Current;
        int ended = 0;
        Action<IAdsWrapper>? onResult = null;
        void End(string why)
        {
            if (Interlocked.Exchange(ref ended, 1) != 0) return;
            Subscribe(w, kind, onResult!, endOnShowFailure, add: false);
            journal.Record("ads-step", ("step", step.ToString()), ("network", w.Name.ToString()), ("ended", why));
            OrderActionController.FinishStep(step);
        }
        onResult = _ => End("result");
        Subscribe(w, kind, onResult, endOnShowFailure, add: true);
        request();
        if (Volatile.Read(ref ended) == 0 && !loading()) End("no load");
    }

    static void Subscribe(IAdsWrapper w, AdKind kind, Action<IAdsWrapper> h, bool showFailure, bool add)
    {
        switch (kind)
        {
            case AdKind.Banner:
                if (add) { w.OnLoadedBanner += h; w.OnFailLoadedBanner += h; }
                else { w.OnLoadedBanner -= h; w.OnFailLoadedBanner -= h; }
                break;
            case AdKind.Interstitial:
                if (add) { w.OnLoadedInterst += h; w.OnInterstFailLoaded += h; if (showFailure) w.OnInterstFailShow += h; }
                else { w.OnLoadedInterst -= h; w.OnInterstFailLoaded -= h; w.OnInterstFailShow -= h; }
                break;
            default:
                if (add) { w.OnRewardedLoaded += h; w.OnFailLoadedRewarded += h; if (showFailure) w.OnFailShowReward += h; }
                else { w.OnRewardedLoaded -= h; w.OnFailLoadedRewarded -= h; w.OnFailShowReward -= h; }
                break;
        }
    }
}
