using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Orvessa.Ads.Networks;

/// <summary>A load request: its extras travel with it to the network ("npa" = "1" asks for non-personalised ads).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public AdRequest AddExtra(string key, string value) { Extras[key] = value; return this; }

    internal string ExtrasText => string.Join(",", Extras.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
}

/// <summary>
/// Stand-in for the "AdMob" network's SDK. Loads answer after the script's latency on a worker
/// thread, as the real SDK answers on a thread of its own; <see cref="Executor"/> is its way back to
/// the main thread at the next frame. Full-screen ads show <see cref="FakeAdScreen"/>, banners
/// <see cref="FakeBannerView"/>. Every call is journaled as "admob-…".
/// </summary>
public sealed class AdMobSdk : StandInSdk
{
    AdMobSdk(Engine e) : base(e, "admob") { }

    public static AdMobSdk Of(Engine e) => e.Services.GetOrAdd(() => new AdMobSdk(e));
    public static AdMobSdk Current => Of(Engine.Current);

    public override string Label => "AdMob";

    public AdScript Interstitial { get; } = new();
    public AdScript Rewarded { get; } = new();
    public AdScript Banner { get; } = new();
    /// <summary>Real seconds the set-up takes; infinity: it never completes.</summary>
    public double InitLatency { get; set; } = 0.1;
    public bool Initialized { get; private set; }

    readonly object _threadGate = new();
    Task _thread = Task.CompletedTask;

    // One SDK thread: callbacks arrive off the main thread, in the order they happened (a reward before its close).
    protected override void Deliver(Action callback)
    {
        lock (_threadGate) _thread = _thread.ContinueWith(_ => Guarded(callback), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The SDK's main-thread executor: runs the action on the main thread at the next frame.</summary>
    public void Executor(Action action) => Engine.MainThread.Post(action);

    public void Initialize(Action onComplete)
    {
        Journal("initialize");
        After(InitLatency, () => { Initialized = true; Journal("initialized"); onComplete(); });
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<AdMobInterstitialAd?, string?> done) =>
        Load(FakeAdKind.Interstitial, Interstitial, unitId, request, (ad, error) => done(ad as AdMobInterstitialAd, error));

    public void LoadRewarded(string unitId, AdRequest request, Action<AdMobRewardedAd?, string?> done) =>
        Load(FakeAdKind.Rewarded, Rewarded, unitId, request, (ad, error) => done(ad as AdMobRewardedAd, error));

    void Load(FakeAdKind kind, AdScript script, string unitId, AdRequest request, Action<AdMobFullScreenAd?, string?> done)
    {
        string what = kind == FakeAdKind.Interstitial ? "interstitial" : "rewarded";
        Journal("load-" + what, ("unit", unitId), ("extras", request.ExtrasText));
        bool fill = script.Fill && unitId.Length > 0 && Initialized;
        After(script.Latency, () =>
        {
            if (!fill) { Journal("load-" + what + "-failed", ("unit", unitId), ("error", "No fill")); done(null, "No fill"); return; }
            AdMobFullScreenAd ad = kind == FakeAdKind.Interstitial ? new AdMobInterstitialAd(this, unitId, script) : new AdMobRewardedAd(this, unitId, script);
            Journal("load-" + what + "-loaded", ("unit", unitId));
            done(ad, null);
        });
    }

    /// <summary>A new banner view for the unit at the top or bottom edge, in the standard 320 × 50 size; hidden until shown.</summary>
    public AdMobBannerView CreateBanner(string unitId, bool top)
    {
        Journal("banner-create", ("unit", unitId), ("position", top ? "top" : "bottom"));
        return new AdMobBannerView(this, unitId, top);
    }

    internal void Record(string call, params (string Key, object? Value)[] fields) => Journal(call, fields);
    internal void Later(double seconds, Action answer) => After(seconds, answer);

    internal void OpenAddress(string url) => AdClick.Open(url);
}

/// <summary>A loaded full-screen ad of the stand-in "AdMob" SDK; it can be shown once.</summary>
public abstract class AdMobFullScreenAd
{
    private protected readonly AdMobSdk Sdk;
    private protected readonly AdScript Script;
    bool _used;

    private protected AdMobFullScreenAd(AdMobSdk sdk, string unitId, AdScript script) { Sdk = sdk; UnitId = unitId; Script = script; }

    public string UnitId { get; }
    public event Action? OnAdFullScreenContentOpened;
    public event Action<string>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => !_used;

    private protected abstract FakeAdKind Kind { get; }

    private protected void ShowAd(Action? earned)
    {
        string what = Kind == FakeAdKind.Interstitial ? "interstitial" : "rewarded";
        Sdk.Record("show-" + what, ("unit", UnitId));
        if (_used || Script.FailShow)
        {
            Sdk.Record("show-" + what + "-failed", ("unit", UnitId));
            Sdk.Later(0, () => OnAdFullScreenContentFailed?.Invoke("Ad failed to show"));
            return;
        }
        _used = true;
        FakeAdScreen.Show(Sdk.Engine, Sdk.Label, Kind, UnitId, Script,
            earned == null ? null : () => { Sdk.Record("reward-earned", ("unit", UnitId)); Sdk.Later(0, earned); },
            completed => { Sdk.Record("closed-" + what, ("unit", UnitId), ("completed", completed)); Sdk.Later(0, () => OnAdFullScreenContentClosed?.Invoke()); },
            () => { Sdk.Record("clicked-" + what, ("unit", UnitId)); Sdk.OpenAddress(Script.ClickUrl); });
        Sdk.Later(0, () => OnAdFullScreenContentOpened?.Invoke());
    }
}

public sealed class AdMobInterstitialAd : AdMobFullScreenAd
{
    internal AdMobInterstitialAd(AdMobSdk sdk, string unitId, AdScript script) : base(sdk, unitId, script) { }
    private protected override FakeAdKind Kind => FakeAdKind.Interstitial;
    public void Show() => ShowAd(null);
}

/// <summary>The reward a completed rewarded ad pays.</summary>
public readonly record struct AdReward(string Type, double Amount);

public sealed class AdMobRewardedAd : AdMobFullScreenAd
{
    internal AdMobRewardedAd(AdMobSdk sdk, string unitId, AdScript script) : base(sdk, unitId, script) { }
    private protected override FakeAdKind Kind => FakeAdKind.Rewarded;
    public void Show(Action<AdReward> earned) => ShowAd(() => earned(new AdReward("hint", 1)));
}

/// <summary>A banner view of the stand-in "AdMob" SDK at one edge.</summary>
public sealed class AdMobBannerView
{
    readonly AdMobSdk _sdk;
    FakeBannerView? _view;
    bool _loaded, _shown, _destroyed;

    internal AdMobBannerView(AdMobSdk sdk, string unitId, bool top) { _sdk = sdk; UnitId = unitId; Top = top; }

    public string UnitId { get; }
    public bool Top { get; }
    public event Action? OnBannerAdLoaded;
    public event Action<string>? OnBannerAdLoadFailed;

    /// <summary>The view on screen once it has loaded, else null.</summary>
    public FakeBannerView? View => _view is { IsDestroyed: false } v ? v : null;

    public void LoadAd(AdRequest request)
    {
        _sdk.Record("banner-load", ("unit", UnitId), ("position", Top ? "top" : "bottom"), ("extras", request.ExtrasText));
        bool fill = _sdk.Banner.Fill && UnitId.Length > 0 && _sdk.Initialized;
        _sdk.Later(_sdk.Banner.Latency, () =>
        {
            if (_destroyed) return;
            if (!fill) { _sdk.Record("banner-load-failed", ("unit", UnitId)); OnBannerAdLoadFailed?.Invoke("No fill"); return; }
            _sdk.Record("banner-loaded", ("unit", UnitId));
            // The view itself belongs to the main thread.
            _sdk.Executor(() =>
            {
                if (_destroyed) return;
                _loaded = true;
                _view ??= FakeBannerView.Create(_sdk.Engine, _sdk.Label, Top, UnitId, () =>
                {
                    _sdk.Record("banner-clicked", ("unit", UnitId));
                    _sdk.OpenAddress(_sdk.Banner.ClickUrl);
                });
                _view.SetVisible(_shown);
            });
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        _sdk.Record("banner-show", ("unit", UnitId), ("position", Top ? "top" : "bottom"));
        _shown = true;
        if (_loaded) View?.SetVisible(true);
    }

    public void Hide()
    {
        _sdk.Record("banner-hide", ("unit", UnitId), ("position", Top ? "top" : "bottom"));
        _shown = false;
        View?.SetVisible(false);
    }

    public void Destroy()
    {
        _sdk.Record("banner-destroy", ("unit", UnitId));
        _destroyed = true;
        View?.Destroy();
        _view = null;
    }

    public bool IsShown => _shown && View is { Visible: true };
}
