/*
 * Ties separate systems of the game together through events. OnCreate reads the catalogue,
 * publishes the controller in a Holder kept by the engine's services, and subscribes the handlers
 * below. From then on downloads, windows, ads and connectivity call in, and the handlers pass the
 * outcome on to the banner, the pack cells, the catalogue or the music. OnStart only settles
 * whether first-run progress is tracked.
 */
using System.Globalization;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Shell;

/// <summary>
/// The one app-wide controller, on the loader scene and kept for the whole run. Owns the catalogue
/// and the state of play, and wires the app-wide reactions: pack downloads, windows (banner and
/// interstitial), full-screen ads (music muted) and connectivity (pending ad retries made due).
/// </summary>
public sealed class GameController : Component
{
    sealed class Holder { public GameController? Instance; }

    public VedurivStore? _veduriVtore;
    public GameObject? dontDestroy;

    /// <summary>Set when the controller is created and never cleared.</summary>
    public static GameController? Instance => Engine.Current.Services.GetOrAdd<Holder>().Instance;

    /// <summary>
    /// Created on first use, so OnCreate and an earlier caller share one store.
    /// </summary>
    public VedurivStore VeduriVtore => _veduriVtore ??= new VedurivStore();

    public GameState GameState { get; set; } = new();

    protected override void OnCreate()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        GameState = new GameState();
        // The old storage form is tried only when the current one reports failure. Automatic
        // saving is switched on after loading and the week-pack step, so neither runs with it on.
        if (!VeduriVtore.LoadFromMemory()) VeduriVtore.LoadFromMemoryOldVersion();
        VeduriVtore.FixRemoveWekkUpdate(GameState.IdWeekPack);
        VeduriVtore.SaveStateAutomatically = true;
        // Published after the load, so code that finds the controller here does not meet a
        // catalogue still unread.
        Engine.Current.Services.GetOrAdd<Holder>().Instance = this;

        SaveAndLoadPacks.OnDownloaded += OnPackDownloaded;
        WindowController.OnClose += OnClose;
        WindowController.OnOpen += OnOpen;
        AdsController.AddCheckShowAds(CheckAds);
        GameState.ClearTryDownloadPack();
        AdsController.OnShowInterstitial += MuteOnAd;
        AdsController.OnCloseInterstitial += UnmuteAfterAd;
        InternetConnection.AddOnInternetExist(ResetRepeatRequest);

        // Activated once Instance and the subscriptions are in place.
        dontDestroy?.SetActive(true);
        Log.Enabled = false;
    }

    protected override void OnStart()
    {
        // The && binds first: a first session counts only together with IsFirstRun, while existing
        // progress saves are enough alone.
        if ((FirstRunData.IsFirstSession && FirstProgressAnalytics.IsFirstRun) || FirstProgressAnalytics.IsExistFirstProgressSaves)
            FirstProgressAnalytics.SetState(FirstProgressAnalytics.State.OpenApp);
        else
            FirstProgressAnalytics.SetLocked();
    }

    static void MuteOnAd() => DisableSoundOnAds(true);
    static void UnmuteAfterAd() => DisableSoundOnAds(false);

    public static void DisableSoundOnAds(bool mute) => AudioController.MuteMusic(mute);

    /// <summary>Ads only on a quiet screen: no window open and the registry not busy.</summary>
    public static bool CheckAds() => WindowController.CanOpenWindow() && WindowController.CountOpenWindow() == 0;

    void OnOpen(WindowController.typeWindow type, CloseWindow? window)
    {
        if (window is not IOverBanner over) return;
        var banner = BannerController.instance;
        if (banner == null) return;
        // The banner goes only when its area and the window's overlap; other windows leave it
        // showing.
        if (WindowController.CheckOverBanner.Overlaps(over.GetSize(), banner.GetGlobalSizePlace()))
            AdsController.HideBanner();
    }

    void OnClose(WindowController.typeWindow type, CloseWindow? window)
    {
        if (!WindowController.CanOpenWindow()) return;
        // The banner is the fallback, requested only when ShowInterst returns false.
        if (!AdsController.ShowInterst()) AdsController.ShowBanner();
    }

    void OnPackDownloaded(int idPack, bool downloaded)
    {
        if (!downloaded)
        {
            DownloadedPacks.WaitOrder.RemoveWaitPack(idPack);
            CellPack.SetSuccessMark(idPack, false);
            return;
        }
        var pack = VeduriVtore.GetByTitle(idPack);
        // A pack not yet complete gets neither mark, so its cell is not shown as failed or
        // finished.
        if (pack == null || !pack.AllDownloaded) return;
        CellPack.SetSuccessMark(idPack, true);
        VeduriVtore.MoveOrderTo(idPack, true);
        FirstProgressAnalytics.SetState(FirstProgressAnalytics.State.DownloadPack);
    }

    static void ResetRepeatRequest()
    {
        var retries = RepeatRequest.Existing;
        if (retries != null && retries.IsWork()) retries.ResetIncTime();
    }
}
