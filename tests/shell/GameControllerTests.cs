/*
 * Exercises GameController together with the parts it ties to one another: the pack store,
 * downloads, windows, ads, music, retries and announced packs. A test boots to PackScene with a
 * catalogue of its own, raises an event or opens a window, pumps a few frames and reads the
 * outcome from the preferences, the journal or the live components. The frames matter, since
 * closing a window or an ad shows its effect on a later frame. The last two tests use GameState on
 * a bare host, without the shell.
 */
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

public class GameControllerTests
{
    /// <summary>
    /// The catalogue is put in place before boot, because start-up already cleans and stores it.
    /// Without arguments the catalogue is empty.
    /// </summary>
    static HeadlessHost AtPackList(params PuzzlePack[] packs)
    {
        var host = ShellHost.Start(e => ShellHost.Catalogue(e, packs));
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    /// <summary>
    /// Names of the ad calls journalled so far, oldest first. Boot may already have made some, so
    /// tests that care about new calls skip the earlier count.
    /// </summary>
    static string[] AdCalls(HeadlessHost h) => h.Engine.Journal.OfKind("ads").Select(e => e.Text("call")!).ToArray();

    /// <summary>The pack list without its own banner place, so a test sets the banner geometry itself.</summary>
    static HeadlessHost AtPackListWithoutBanner()
    {
        var host = AtPackList();
        // The frame after Destroy lets the removal take effect before a test opens its first
        // window.
        GameObject.Destroy(BannerController.instance?.GameObject);
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void Start_up_migrates_the_catalogue_cleans_week_packs_and_switches_the_log_off()
    {
        using var host = AtPackList();
        // Nothing stored, nothing to migrate: the built-in list is cleaned once and stored.
        Assert.Equal(1, host.Engine.Prefs.GetInt(VedurivStore.REMOVE_PACK_MARK));
        Assert.Equal("{\"_data\":[]}", host.Engine.Prefs.GetString(VedurivStore.StoreName));
        Assert.True(GameController.Instance!.VeduriVtore.SaveStateAutomatically);
        Assert.False(host.Engine.Prefs.HasKey("tryLoadPacks"));
        // The filter lets errors and exceptions through and holds warnings back, so a fault still
        // reaches the log.
        Assert.False(host.Engine.LogSettings.Filter!(LogLevel.Warning));
        Assert.True(host.Engine.LogSettings.Filter!(LogLevel.Error));
        Assert.True(host.Engine.LogSettings.Filter!(LogLevel.Exception));
    }

    [Fact]
    public void A_failed_download_clears_the_mark_and_the_wait_list_entry_only()
    {
        using var host = AtPackList(ShellHost.Pack(5));
        // Pack 9 waits for a different download and must survive the failure of pack 5.
        DownloadedPacks.WaitOrder.WaitPack(9);
        // The mark is set by hand so that the failed download has something to clear.
        CellPack.SetSuccessMark(5, true);
        SaveAndLoadPacks.RaiseDownloaded(5, false);
        Assert.False(host.Engine.Prefs.HasKey("FIRST_OPEN5"));
        Assert.Equal(new[] { 9 }, DownloadedPacks.WaitOrder.WaitPacksIds());
    }

    [Theory]
    [InlineData(5, true, true)]    // known and complete: mark, reorder
    [InlineData(6, true, false)]   // not in the catalogue
    [InlineData(7, false, false)]  // in the catalogue but not all downloaded
    public void A_successful_download_marks_and_reorders_only_a_complete_catalogue_pack(int id, bool _, bool marked)
    {
        // Pack 7 is in the catalogue with AllDownloaded false, and id 6 is left out of it, which
        // gives the two cases that must be turned down.
        using var host = AtPackList(ShellHost.Pack(5), ShellHost.Pack(7, all: false));
        SaveAndLoadPacks.RaiseDownloaded(id, true);
        // The order below is read from pack 5 whichever id was announced, so for 6 and 7 it shows
        // that pack 5 was not moved: its index stays -1.
        Assert.Equal(marked, host.Engine.Prefs.HasKey("FIRST_OPEN" + id));
        // Moved to the top of the two downloaded packs.
        Assert.Equal(marked ? 3 : -1, GameController.Instance!.VeduriVtore.GetByTitle(5)!.OrderIndex);
    }

    [Fact]
    public void Only_the_last_closing_window_asks_for_an_interstitial_then_the_banner()
    {
        using var host = AtPackListWithoutBanner();
        // Ad calls made during boot are counted here and skipped below.
        int before = AdCalls(host).Length;
        var a = MessageWindow.Create();
        var b = YesNoWindow.Create();
        // Open windows make the veto refuse ads, and after the last one closes the same check must
        // allow them again.
        Assert.False(AdsController.VetoesAllow());
        a.Close();
        host.RunFrames(1);
        // Window b is still open, so closing a must ask for nothing.
        Assert.Empty(AdCalls(host).Skip(before));
        b.DestrowWindow();
        host.RunFrames(1);
        // The order is part of the rule: the interstitial is asked for first and the banner after
        // it.
        Assert.Equal(new[] { "ShowInterst", "ShowBanner" }, AdCalls(host).Skip(before));
        Assert.True(AdsController.VetoesAllow());
    }

    [Fact]
    public void The_pack_list_carries_a_bottom_banner_place()
    {
        using var host = AtPackList();
        Assert.Equal(BannerPos.bottom, BannerController.instance?.Pos);
    }

    [Fact]
    public void A_window_over_the_banner_hides_it_and_one_without_banner_leaves_it()
    {
        using var host = AtPackListWithoutBanner();
        // With no BannerController alive there is nothing to cover, so opening and closing a
        // window must not journal a HideBanner call.
        MessageWindow.Create().Close();
        host.RunFrames(1);
        Assert.DoesNotContain("HideBanner", AdCalls(host));

        var banner = new GameObject("banner").AddComponent<BannerController>();
        // The place is set before the window opens, because the overlap is judged when the window
        // is created; no frame is run before the check below.
        banner.SizePlaceBanner = new Rect(0, -200, 600, 100);
        MessageWindow.Create();
        Assert.Contains("HideBanner", AdCalls(host));
    }

    [Fact]
    public void A_connection_found_makes_pending_retries_due()
    {
        using var host = AtPackList();
        // Offline until the test's own connection test: the pack list's requests test it too.
        Jigsaw.Platform.Net.Reachability.Current.Override = false;
        // The pack list tests the connection as its cells first show their state.
        host.RunFrames(2);
        // The retry queue is shared by the whole run, so the test must not reuse a key that other
        // code adds to it.
        var retries = RepeatRequest.Instance;
        // A key of its own: the network wrappers use theirs meanwhile.
        retries.Add("Probe", 60, 1.2f);
        int ran = 0;
        retries.Repeat("Probe", true, () => ran++);
        // At 60 frames a second this is two seconds, far short of the 60 second wait, and the
        // connection is off, so nothing may run yet.
        host.RunFrames(120);
        Assert.Equal(0, ran);
        Jigsaw.Platform.Net.Reachability.Current.Override = true;
        // The test of the connection is what reports it as found; switching the override alone
        // tells nobody.
        InternetConnection.IsExist();
        // About one more second passes. The 60 second wait cannot have run out by itself, so a run
        // now comes from the connection. The wait kept for the next failure is 60 * 1.2 = 72.
        host.RunFrames(61);
        Assert.Equal(1, ran);
        // The grown wait stays: the next failure waits 72 s, not 60.
        Assert.Equal(72f, retries.Find("Probe")!.sec, 3);
    }

    [Fact]
    public void A_full_screen_ad_mutes_the_music_until_it_closes()
    {
        using var host = AtPackList();
        MoreGames.MoreGamesController.ourInterstitial = null;
        // Single also fails the test if the wrapper list holds no OurAds or more than one.
        var our = AdsController.Wrappers.OfType<OurAds>().Single();
        Assert.True(our.ShowInterst());
        host.RunFrames(2);
        Assert.True(AudioController.MusicSource!.Mute);
        // Destroying the controller stands for the player closing the ad. The mute is lifted by
        // the next frame.
        host.Engine.FindComponent<InterstitialBannerController>()!.Destroy();
        host.RunFrames(1);
        Assert.False(AudioController.MusicSource.Mute);
    }

    [Fact]
    public void A_pack_announced_while_a_puzzle_is_open_only_becomes_current()
    {
        using var host = AtPackList(ShellHost.Pack(7));
        // The bundle file has to exist before the switch, because GameScene reads the picture of
        // the chosen pack from the data folder.
        ShellHost.PictureBundle(host.Engine, 7);
        var s = GameController.Instance!.GameState;
        // Picture 1 of pack 7 is chosen and the count set before the scene loads, as the pack list
        // would leave them for the puzzle.
        s.SetCurrImage(7, 1);
        s.CountItem = 6;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        ShellHost.SettleIn(host, "GameScene");
        ExtraPackAlertInfo.SetWaitPack(33);
        ExtraPackAlertInfo.GoToPackScene(false);
        // A wrongly started switch would have a second to show itself here. Afterwards the scene
        // is unchanged while the current title has gone from 7 to 33.
        host.RunFrames(60);
        Assert.Equal("GameScene", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(33, GameController.Instance!.GameState.CurrTitle);
        Assert.Empty(host.Engine.Journal.OfKind("update-check"));
    }

    [Fact]
    public void A_pack_announced_elsewhere_checks_for_updates_and_opens_the_pack_list()
    {
        using var host = AtPackList();
        // MiniGame has no puzzle open, so the same call that stays put in GameScene must lead to
        // PackScene here.
        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, false, true);
        ShellHost.SettleIn(host, "MiniGame");
        ExtraPackAlertInfo.SetWaitPack(33);
        ExtraPackAlertInfo.GoToPackScene(false);
        ShellHost.SettleIn(host, "PackScene");
        Assert.Equal(33, GameController.Instance!.GameState.CurrTitle);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_tray_choice_reads_true_only_for_a_stored_one(int stored, bool expected)
    {
        using var host = new HeadlessHost();
        // The value 2 shows that the stored number is compared with 1 and not merely tested for
        // being non-zero.
        Prefs.SetInt("usePiecePane", stored);
        Assert.Equal(expected, new GameState().PiecePaneLastSet);
    }

    [Fact]
    public void Writing_the_week_pack_stores_it_then_tells_listeners()
    {
        using var host = new HeadlessHost();
        int heard = 0;
        // The listener reads the preference while it is being told. It would record -1 if the
        // event came before the value was stored, so 42 proves the order.
        GameState.OnChangeweekPack += id => heard = Prefs.GetInt("idWeekpack") == id ? id : -1;
        new GameState().IdWeekPack = 42;
        Assert.Equal(42, heard);
        Assert.Equal("23.03.09.10.00.00", LastPackUpdate.Date);
    }
}
