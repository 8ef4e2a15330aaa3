/*
 * Follows the hint from its button to the piece, through the real puzzle scene that GameSceneTests
 * boots and opens. Open stores a number of hints before the scene loads and Press raises the
 * button's click; with hints in store the hint shows at once, and with none OpenWindow leads to
 * the window that offers a rewarded video. The stored count, the badge, the journal of analytics
 * and ad calls, and the fake ad screen are what the tests read back. Ads load and answer off the
 * main thread, so those steps wait in real time.
 */
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using Orvessa.Ads;
using Orvessa.Ads.Networks;
using PuzzlePart;
using Scene = Jigsaw.Tests.Puzzle.GameSceneTests.Scene;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The hint in the game as the player meets it: the badge, stored hints, the hint window and its rewarded video.</summary>
public class HintSceneTests
{
    static GameSceneLayout Layout(Scene sc) => sc.Ctl.GameObject.GetComponent<GameSceneLayout>()!;
    static HelpFindPart Hint(Scene sc) => sc.Board.GetComponent<HelpFindPart>()!;
    /// <summary>
    /// Gives null when the count pane is hidden, so a badge that is not shown can be told apart
    /// from one that shows a number.
    /// </summary>
    static string? Badge(Scene sc)
    {
        var tip = Layout(sc)._tipBtn!;
        return tip._countPane!.ActiveSelf ? tip._countTipsText!.Text : null;
    }

    static Scene Open(HeadlessHost host, int stored)
    {
        // Written before the scene opens, so the layout starts with this count. Any count stored
        // earlier is overwritten, so a test of a restart must not come through here a second time.
        host.Engine.Prefs.SetInt(TipData.Key, stored);
        var sc = GameSceneTests.Open(host, 24);
        host.RunFrames(2);
        return sc;
    }

    /// <summary>
    /// Raises the click event itself, without a pointer, so the result does not depend on where the
    /// button lies.
    /// </summary>
    static void Press(Scene sc) => Layout(sc)._hintBtn!.Click.Invoke();

    /// <summary>
    /// Null when no hint window is open. Two at once would throw, so each call also checks that the
    /// window was not opened twice.
    /// </summary>
    static RewardedWnd? Window() => WindowController.Get(WindowController.typeWindow.GetTipWnd).OfType<RewardedWnd>().SingleOrDefault();

    [Theory]
    [InlineData(3, "3", "2")]
    [InlineData(1, "1", null)]
    public void A_stored_hint_shows_at_once_and_the_badge_counts_down(int stored, string before, string? after)
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, stored);
        Assert.Equal(before, Badge(sc));
        Press(sc);
        Assert.True(Hint(sc).HelpNow);
        Assert.Null(Window());
        Assert.Equal(after, Badge(sc));
        // The default of -1 tells a missing key from a stored 0, which is what the case with one
        // hint must leave behind.
        Assert.Equal(stored - 1, Prefs.GetInt(TipData.Key, -1));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "UseHelp_Invoke");
    }

    [Fact]
    public void The_stored_count_survives_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hints-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host gets no pause; leaving the using block is all that ends it, and the next
            // host must still find the count of 2.
            using (var host = GameSceneTests.Boot(dir))
            {
                var sc = Open(host, 3);
                Press(sc);
                Assert.Equal("2", Badge(sc));
            }
            // The closed-position record brings the puzzle back at once.
            using (var again = GameSceneTests.Boot(dir, first: "GameScene"))
            {
                // Built directly because Open would store a new count and hide whether the old one
                // had survived.
                var sc = new Scene { Host = again };
                sc.WaitReady();
                again.RunFrames(2);
                Assert.Equal(2, TipData.CountExist);
                Assert.Equal("2", Badge(sc));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(3, true, 2)]    // a hint to show spends one
    [InlineData(3, false, 3)]   // nothing to hint: the stored one is kept
    [InlineData(0, false, 0)]   // and no video is offered for nothing
    public void A_stored_hint_is_spent_only_when_a_piece_can_be_hinted(int stored, bool hintable, int left)
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, stored);
        // A board with no open side left: every side marker joined.
        if (!hintable) foreach (var p in sc.Board.AllPieces()) foreach (var s in p._sidePart) SidePart.RemoveSide(s);
        Press(sc);
        Assert.Equal(hintable, Hint(sc).HelpNow);
        Assert.Equal(left, TipData.CountExist);
        Assert.Null(Window());
    }

    /// <summary>
    /// Expects an empty store, since with a stored hint the press would show it and open no window.
    /// The wait for a loaded ad comes first, so that the window finds a video ready.
    /// </summary>
    static RewardedWnd OpenWindow(HeadlessHost host, Scene sc)
    {
        Assert.True(RealTimePump.PumpUntil(host, () => AdsController.IsRewardExist, 30), "no rewarded ad loaded");
        Press(sc);
        host.RunFrame();
        var w = Window();
        Assert.NotNull(w);
        Assert.False(Hint(sc).HelpNow);
        return w!;
    }

    /// <summary>
    /// Passes time in engine frames of a quarter second instead of waiting on the clock: 6 seconds
    /// are 24 frames and 2 seconds are 8.
    /// </summary>
    static void RealSeconds(HeadlessHost host, double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds * 4); i < n; i++) host.Engine.Frame(0.25f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_stored_hints_a_rewarded_video_watched_to_the_end_pays_for_the_hint_and_a_closed_one_does_not(bool watched)
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, 0);
        Assert.Null(Badge(sc));
        var w = OpenWindow(host, sc);
        w._watchAdsBtn!.Click.Invoke();
        host.RunFrames(2);
        Assert.True(w.IsDestroyed);
        var ad = FakeAdScreen.Current(host.Engine);
        Assert.NotNull(ad);
        Assert.Equal(FakeAdKind.Rewarded, ad!.Kind);
        // Six seconds bring the video to its end; after two it is closed too early to earn the
        // reward.
        RealSeconds(host, watched ? 6 : 2);
        ad.Close();
        // The network answers on its own thread; the hint follows on the main thread.
        RealTimePump.PumpUntil(host, () => Hint(sc).HelpNow, watched ? 10 : 1);
        Assert.Equal(watched, Hint(sc).HelpNow);
        // The reward shows a hint directly and does not add one to the store, so the count stays 0
        // in both cases.
        Assert.Equal(0, TipData.CountExist);
        var design = host.Engine.Journal.OfKind("analytics-design").Select(e => e.Text("name")).ToList();
        Assert.Contains("RewardTip:State_StartReward", design);
        Assert.Equal(watched, design.Contains("UseHelp_reward_true"));
        Assert.Equal(watched, design.Contains("RewardTip:State_OkFinish"));
    }

    [Theory]
    [InlineData(true, "veto")]
    [InlineData(false, null)]
    public void The_window_closed_by_the_watch_click_brings_no_interstitial_and_leaves_no_veto(bool watch, string? refusal)
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, 0);
        var w = OpenWindow(host, sc);
        // Counted beforehand so that Skip can leave out the requests made before the click and
        // only those caused by closing the window remain.
        int asked = host.Engine.Journal.OfKind("ads").Count(e => e.Text("call") == "ShowInterst");
        if (watch) w._watchAdsBtn!.Click.Invoke(); else w._closeBtn!.Click.Invoke();
        host.RunFrames(2);
        var asks = host.Engine.Journal.OfKind("ads").Where(e => e.Text("call") == "ShowInterst").Skip(asked).ToList();
        // The last window's close asks for an interstitial; after a watch click the window's veto still stands then.
        Assert.Single(asks);
        if (refusal != null) Assert.Equal(refusal, asks[0].Text("refused"));
        else Assert.NotEqual("veto", asks[0].Text("refused"));
        FakeAdScreen.Current(host.Engine)?.Close();
        host.RunFrames(3);
        // The veto must go with the window, or it would hold back later interstitials.
        Assert.True(AdsController.VetoesAllow());
    }

    [Fact]
    public void Offline_the_watch_click_shows_a_message_and_the_window_stays()
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, 0);
        var w = OpenWindow(host, sc);
        // The connection is cut only now, because OpenWindow first needs an ad to load.
        Jigsaw.Platform.Net.Reachability.Of(host.Engine).Override = false;
        w._watchAdsBtn!.Click.Invoke();
        host.RunFrames(2);
        Assert.False(w.IsDestroyed);
        Assert.Single(WindowController.Get(WindowController.typeWindow.message));
        Assert.Null(FakeAdScreen.Current(host.Engine));
        Assert.False(Hint(sc).HelpNow);
    }

    /// <summary>
    /// Looks through the active scene and the persistent one, so a toast is found whichever of the
    /// two it lives in.
    /// </summary>
    static IEnumerable<T> Everywhere<T>(HeadlessHost host) where T : class =>
        host.Engine.Scenes.ActiveScene.Roots.Concat(host.Engine.Scenes.Persistent.Roots).SelectMany(r => r.GetComponentsInChildren<T>(true));

    [Fact]
    public void Without_a_ready_video_the_watch_click_shows_a_toast_and_the_window_stays()
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, 0);
        var w = OpenWindow(host, sc);
        // Every loaded video is used up and no new one arrives.
        AdMobSdk.Of(host.Engine).Rewarded.Latency = AppodealSdk.Of(host.Engine).Rewarded.Latency = double.PositiveInfinity;
        // With both latencies infinite, each round uses up one video that had already loaded. Its
        // screen is closed before the next is asked for, and four rounds at most keep the loop
        // finite.
        for (int i = 0; i < 4 && AdsController.IsRewardExist; i++)
        {
            AdsController.ShowReward(() => { });
            host.RunFrames(2);
            FakeAdScreen.Current(host.Engine)?.Close();
            host.RunFrames(2);
        }
        Assert.False(AdsController.IsRewardExist);
        // The first window was opened while a video was ready. It is closed and opened again so
        // that the new one is built without any.
        w._closeBtn!.Click.Invoke();
        host.RunFrames(2);
        Press(sc);
        host.RunFrame();
        w = Window()!;
        // The watch button looks pressed while no video is ready.
        Assert.Same(HintArt.WatchFace(false).Texture, w._viewBtn!._group[0].image!.Sprite!.Texture);
        w._watchAdsBtn!.Click.Invoke();
        host.RunFrames(2);
        Assert.False(w.IsDestroyed);
        Assert.Null(FakeAdScreen.Current(host.Engine));
        Assert.Contains(Everywhere<Orvessa.Toast.ToastMessage>(host), t => t.Message == Extension.Localize(RewardedWnd.NoRewardTerm));
    }

    [Fact]
    public void The_mini_game_button_saves_the_board_and_opens_the_mini_game()
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, 0);
        var w = OpenWindow(host, sc);
        // Removes any save already there, so the check after the click can only be met by one that
        // OpenMiniGame wrote.
        Prefs.DeleteKey(SaveGameState.Key(GameSceneTests.Pack, GameSceneTests.Picture));
        w.OpenMiniGame();
        Assert.True(SaveGameState.IsExistSave(GameSceneTests.Pack, GameSceneTests.Picture));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "MiniGame:OpenFrom:RewardWnd");
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "MiniGame", 30));
    }

    [Fact]
    public void A_restart_drops_the_shown_hint_and_keeps_the_button_off_until_its_mix_ends()
    {
        using var host = GameSceneTests.Boot();
        var sc = Open(host, 3);
        var button = Layout(sc)._hintBtn!;
        Assert.True(button.Interactable);
        Press(sc);
        Assert.True(Hint(sc).HelpNow);
        sc.Ctl.ResetForRecreate();
        Assert.False(Hint(sc).HelpNow);
        Assert.False(button.Interactable);
        // The hint ends at once, but its glow objects leave the board only with the next frame.
        host.RunFrame();
        Assert.Empty(sc.Board.GetComponentsInChildren<ParentGlow>());
        Assert.True(RealTimePump.PumpUntil(host, () => sc.Ctl.BoardReady, 30));
        Assert.True(button.Interactable);
    }
}
