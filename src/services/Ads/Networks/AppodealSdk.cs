/*
 * Plays a mediation SDK from memory: a dictionary holds one state slot per ad type, and calls name
 * the types by bit masks. Caching marks a slot as loading and schedules an answer after the
 * latency in that kind's script; the answer settles the slot and tells the listener. Showing then
 * needs a loaded slot of an initialised type, and hands over to the fake full-screen ad or the
 * fake banner view. Listeners and auto-cache flags belong before initialisation, because
 * initialising starts loads just for the types flagged by then, and a callback with no listener
 * set is dropped.
 */
using Jigsaw.Platform;

namespace Orvessa.Ads.Networks;

/// <summary>What the stand-in mediation SDK tells its listener about interstitials.</summary>
public interface IMediationInterstitialListener
{
    void InterstitialLoaded(bool isPrecache);
    void InterstitialFailedToLoad();
    void InterstitialShowFailed();
    void InterstitialShown();
    void InterstitialClosed();
    void InterstitialClicked();
    void InterstitialExpired();
}

public interface IMediationBannerListener
{
    void BannerLoaded(int height, bool isPrecache);
    void BannerFailedToLoad();
    void BannerShown();
    void BannerClicked();
    void BannerExpired();
    void BannerShowFailed();
}

/// <summary>
/// When the countdown runs out RewardedFinished is raised, and RewardedClosed(true) follows when
/// the player closes the ad. Closing early raises RewardedClosed(false) alone, so a listener that
/// pays on both would pay twice.
/// </summary>
public interface IMediationRewardedListener
{
    void RewardedLoaded(bool isPrecache);
    void RewardedFailedToLoad();
    void RewardedShowFailed();
    void RewardedShown();
    void RewardedFinished(double amount, string name);
    void RewardedClosed(bool finished);
    void RewardedExpired();
    void RewardedClicked();
}

public interface IMediationInitListener
{
    void InitializationFinished(IReadOnlyList<string> errors);
}

/// <summary>
/// Stand-in for the "Appodeal" mediation SDK: it keeps the ads itself and is asked by type bit
/// whether one is loaded, to cache one or to show one. Its listener callbacks arrive on the main
/// thread, one frame after what caused them at the earliest. Every call is journaled as "appodeal-…".
/// </summary>
public sealed class AppodealSdk : StandInSdk
{
    /// <summary>
    /// These are masks and also the slot keys. INTERSTITIAL covers two bits (1 and 2) and counts as
    /// one type, so 19 means 3 + 16 and 147 means 3 + 16 + 128.
    /// </summary>
    public const int INTERSTITIAL = 3, BANNER_BOTTOM = 8, BANNER_TOP = 16, REWARDED_VIDEO = 128;
    public const int CONSENT_PERSONALIZED = 1, CONSENT_NON_PERSONALIZED = 2;

    /// <summary>
    /// Loading and Loaded are not both true: a cache call skips a loaded slot, and the answer
    /// clears Loading before it sets Loaded. Precache may stay set after a show, so it counts only
    /// together with Loaded. View is made at the first banner show and reused.
    /// </summary>
    sealed class Slot
    {
        public bool Loaded, Loading, Precache, AutoCache;
        public FakeBannerView? View;
    }

    /// <summary>
    /// The key set is fixed here. TypesIn yields nothing but these keys, so code looping over it
    /// can index directly, while methods that take a caller's raw type use TryGetValue.
    /// </summary>
    readonly Dictionary<int, Slot> _slots = new() { [INTERSTITIAL] = new(), [BANNER_BOTTOM] = new(), [BANNER_TOP] = new(), [REWARDED_VIDEO] = new() };
    IMediationInterstitialListener? _interstitial;
    IMediationBannerListener? _banner;
    IMediationRewardedListener? _rewarded;
    int _types;
    /// <summary>
    /// Empty until Initialize, and a load asked for with an empty key is answered as failed.
    /// </summary>
    string _key = "";

    AppodealSdk(Engine e) : base(e, "appodeal") { }

    public static AppodealSdk Of(Engine e) => e.Services.GetOrAdd(() => new AppodealSdk(e));
    public static AppodealSdk Current => Of(Engine.Current);

    public override string Label => "Appodeal";

    /// <summary>
    /// Scripts decide how ads behave. Fill, Precache and Latency are read when a load starts and
    /// FailShow when a show starts, so a change in between affects the next step, not a load
    /// already under way.
    /// </summary>
    public AdScript Interstitial { get; } = new();
    public AdScript Rewarded { get; } = new();
    public AdScript Banner { get; } = new();

    /// <summary>The type bits initialised, 0 before set-up.</summary>
    public int InitializedTypes => _types;
    /// <summary>
    /// This setting and those after it are recorded for readers and the journal; loading and
    /// showing in this class do not depend on them.
    /// </summary>
    public int? GdprConsent { get; private set; }
    public int? CcpaConsent { get; private set; }
    public bool SmartBanners { get; private set; } = true;
    public bool SafeArea { get; private set; }
    public bool MuteVideosWhenCallsMuted { get; private set; }
    public bool SharedAdInstances { get; private set; }
    public int PrecacheCallbackTypes { get; private set; }

    // The listener runs where the SDK delivers: here, on the main thread.
    protected override void Deliver(Action callback) => Guarded(callback);

    /// <summary>
    /// Both banner types fall to the default and share one script.
    /// </summary>
    AdScript ScriptOf(int type) => type switch { INTERSTITIAL => Interstitial, REWARDED_VIDEO => Rewarded, _ => Banner };
    static string Name(int type) => type switch { INTERSTITIAL => "interstitial", REWARDED_VIDEO => "rewarded", BANNER_TOP => "banner-top", BANNER_BOTTOM => "banner-bottom", _ => type.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>
    /// A type counts only when all its bits are present. For 19, the tests 19 &amp; 3 = 3 and 19
    /// &amp; 16 = 16 pass while 8 and 128 give 0, so the interstitial and the top banner come out.
    /// A mask of 1 yields nothing, as 1 &amp; 3 is not 3.
    /// </summary>
    IEnumerable<int> TypesIn(int bits) => _slots.Keys.Where(t => (bits & t) == t);

    public void SetGdprConsent(int value) { GdprConsent = value; Journal("consent-gdpr", ("value", value)); }
    public void SetCcpaConsent(int value) { CcpaConsent = value; Journal("consent-ccpa", ("value", value)); }

    public void SetTriggerPrecacheCallbacks(int types, bool on)
    {
        // Adds or removes just the given bits: from 3, switching on 16 gives 19, and switching off
        // 3 then leaves 16.
        PrecacheCallbackTypes = on ? PrecacheCallbackTypes | types : PrecacheCallbackTypes & ~types;
        Journal("precache-callbacks", ("types", types), ("on", on));
    }

    public void SetSharedAdInstances(bool on) { SharedAdInstances = on; Journal("shared-instances", ("on", on)); }
    public void MuteVideosIfCallsMuted(bool on) { MuteVideosWhenCallsMuted = on; Journal("mute-videos", ("on", on)); }
    public void SetUseSafeArea(bool on) { SafeArea = on; Journal("safe-area", ("on", on)); }
    public void SetSmartBanners(bool on) { SmartBanners = on; Journal("smart-banners", ("on", on)); }

    /// <summary>
    /// Sets the flag and starts no load by itself. The flag is acted on in Initialize and after a
    /// full-screen ad has failed to show or been closed.
    /// </summary>
    public void SetAutoCache(int types, bool on)
    {
        foreach (var t in TypesIn(types)) _slots[t].AutoCache = on;
        Journal("auto-cache", ("types", types), ("on", on));
    }

    /// <summary>
    /// There is one listener per kind, so a second call replaces the first.
    /// </summary>
    public void SetInterstitialCallbacks(IMediationInterstitialListener listener) { _interstitial = listener; Journal("listener-interstitial"); }
    public void SetBannerCallbacks(IMediationBannerListener listener) { _banner = listener; Journal("listener-banner"); }
    public void SetRewardedVideoCallbacks(IMediationRewardedListener listener) { _rewarded = listener; Journal("listener-rewarded"); }

    public void Initialize(string appKey, int types, IMediationInitListener? listener)
    {
        _key = appKey;
        // Key and types must be stored before the loop below, since Cache skips types that are not
        // initialised and an empty key makes the load fail. Bits add up over repeated calls.
        _types |= types;
        Journal("initialize", ("key", appKey), ("types", types));
        foreach (var t in TypesIn(types)) if (_slots[t].AutoCache) Cache(t);
        After(0, () => listener?.InitializationFinished(Array.Empty<string>()));
    }

    /// <summary>
    /// Needs every bit of the type: with _types at 19, type 3 passes and 128 does not. The zero
    /// test keeps a type of 0 from passing before set-up.
    /// </summary>
    public bool IsInitialized(int type) => (_types & type) == type && _types != 0;
    public bool IsLoaded(int type) => _slots.TryGetValue(type, out var s) && s.Loaded;
    public bool IsPrecache(int type) => _slots.TryGetValue(type, out var s) && s.Loaded && s.Precache;
    /// <summary>The placement rules: here, any loaded ad may show.</summary>
    public bool CanShow(int type) => IsLoaded(type);

    public void Cache(int types)
    {
        foreach (var t in TypesIn(types))
        {
            var slot = _slots[t];
            Journal("cache", ("type", Name(t)));
            // A load under way or an ad in hand makes the call a no-op, so repeated requests lead
            // to one answer. A type that was not set up is skipped as well and gets no callback,
            // so a caller must not wait for one.
            if (slot.Loading || slot.Loaded) continue;
            if (!IsInitialized(t)) continue;
            slot.Loading = true;
            var script = ScriptOf(t);
            // Outcome and precache flag are fixed now and carried to the answer, whatever happens
            // to the script during the latency.
            bool fill = script.Fill && _key.Length > 0, precache = script.Precache;
            After(script.Latency, () => Answer(t, fill, precache));
        }
    }

    void Answer(int type, bool fill, bool precache)
    {
        var slot = _slots[type];
        if (!slot.Loading) return;
        // The slot is settled before the listener is called, so a listener may query it or ask for
        // a new load from inside the callback.
        slot.Loading = false;
        slot.Loaded = fill;
        slot.Precache = fill && precache;
        Journal(fill ? "loaded" : "load-failed", ("type", Name(type)), ("precache", slot.Precache));
        switch (type)
        {
            case INTERSTITIAL:
                if (fill) _interstitial?.InterstitialLoaded(slot.Precache); else _interstitial?.InterstitialFailedToLoad();
                break;
            case REWARDED_VIDEO:
                if (fill) _rewarded?.RewardedLoaded(slot.Precache); else _rewarded?.RewardedFailedToLoad();
                break;
            default:
                if (fill) _banner?.BannerLoaded(50, slot.Precache); else _banner?.BannerFailedToLoad();
                break;
        }
    }

    /// <summary>
    /// False means there was nothing to show. True means the ad was taken, which includes a
    /// scripted show failure: that one is reported through the callback.
    /// </summary>
    public bool Show(int type)
    {
        Journal("show", ("type", Name(type)));
        if (!_slots.TryGetValue(type, out var slot) || !slot.Loaded || !IsInitialized(type)) return false;
        // A banner keeps its slot loaded, so it can be hidden and shown again without a new load.
        if (type is BANNER_TOP or BANNER_BOTTOM)
        {
            slot.View ??= FakeBannerView.Create(Engine, Label, type == BANNER_TOP, _key, () =>
            {
                Journal("clicked", ("type", Name(type)));
                AdClick.Open(Banner.ClickUrl);
            });
            slot.View.SetVisible(true);
            After(0, () => _banner?.BannerShown());
            return true;
        }
        var script = ScriptOf(type);
        // A full-screen ad is used up here, before the outcome is known. The Cache calls further
        // down rely on it, as they would skip a slot that still counts as loaded.
        slot.Loaded = false;
        bool rewarded = type == REWARDED_VIDEO;
        if (script.FailShow)
        {
            Journal("show-failed", ("type", Name(type)));
            After(0, () => { if (rewarded) _rewarded?.RewardedShowFailed(); else _interstitial?.InterstitialShowFailed(); });
            if (slot.AutoCache) Cache(type);
            return true;
        }
        // The earned callback is null for an interstitial, which has no countdown.
        FakeAdScreen.Show(Engine, Label, rewarded ? FakeAdKind.Rewarded : FakeAdKind.Interstitial, _key, script,
            rewarded ? () => { Journal("reward-finished"); After(0, () => _rewarded?.RewardedFinished(1, "hint")); } : null,
            finished =>
            {
                Journal("closed", ("type", Name(type)), ("finished", finished));
                After(0, () => { if (rewarded) _rewarded?.RewardedClosed(finished); else _interstitial?.InterstitialClosed(); });
                // The next load starts on closing, not on showing, and only for types with
                // auto-cache on; otherwise the listener has to ask.
                if (slot.AutoCache) Cache(type);
            },
            () => { Journal("clicked", ("type", Name(type))); AdClick.Open(script.ClickUrl); });
        After(0, () => { if (rewarded) _rewarded?.RewardedShown(); else _interstitial?.InterstitialShown(); });
        return true;
    }

    /// <summary>
    /// Hides the view but keeps it and its loaded state. A type whose view was not yet made is
    /// journaled and otherwise left alone.
    /// </summary>
    public void Hide(int types)
    {
        foreach (var t in TypesIn(types))
        {
            Journal("hide", ("type", Name(t)));
            _slots[t].View?.SetVisible(false);
        }
    }

    /// <summary>The banner view of a type on screen, or null.</summary>
    public FakeBannerView? BannerView(int type) => _slots.TryGetValue(type, out var s) && s.View is { IsDestroyed: false } v ? v : null;
}
