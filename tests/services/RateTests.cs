/*
 * Checks when the rating prompt becomes due and what its window does with each answer. The first
 * tests drive the Rate counters directly, which live in the preferences of the current host. The
 * window tests go through a solved 6-piece board: FinishedWithPrompt builds the finish with its
 * hidden window, TapToWindow taps through the animation until the window shows, and Press clicks
 * its buttons. That order matters, because the window reacts to clicks only once the finish has
 * shown it. Results are read from preferences, window state and the engine's journal.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using Jigsaw.Tests.Puzzle;
using Orvessa.Ads;
using static Jigsaw.Tests.Puzzle.GameSceneTests;
using State = Jigsaw.Puzzle.ExplosionController.stateAnim;

namespace Jigsaw.Game.Tests.Services;

/// <summary>The rating prompt: its points, "later", the window inside the finish and the review flow.</summary>
public class RateTests
{
    // Finished boards ("pieces" or "pieces r" with rotation; "later" and "lasthope" as answers) → due after each step.
    [Theory]
    [InlineData("6 6 6 6 6 6 6", "0000001")]
    [InlineData("54r 24 24", "001")]
    [InlineData("100 100 6 later", "0010")]
    // After "later" 14 more are needed: 3 × 4 = 12 is not enough, 15 is; "later" again needs 14 again.
    [InlineData("54r 54r 54r later 54r 54r 54r 54r 6 6 54r later 54r 54r 54r 54r 24 later", "001000000110000010")]
    // After the last chance one "later" switches the prompt off for good.
    [InlineData("54r 54r 54r lasthope later 100 100 100 100 100 100", "00100000000")]
    [InlineData("54r 54r 54r notshow 100 100 100 100 100", "001000000")]
    public void Points_by_board_and_answers_decide_when_the_prompt_is_due(string steps, string due)
    {
        // A board adds 1, 2 or 3 points and the prompt is due from 7. In "100 100 6" the sums are
        // 3, 6 and 7, so the third step gives the first 1.
        using var host = new HeadlessHost();
        var got = "";
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "later": Rate.SetLate(); break;
                case "lasthope": Rate.LastHope(); break;
                case "notshow": Rate.SetNotShow(); break;
                default:
                    // A trailing r means the board was played with rotation; it is trimmed off
                    // before the number is parsed.
                    bool rotate = step.EndsWith('r');
                    Rate.IncVal(Rate.PointsFor(int.Parse(step.TrimEnd('r'), System.Globalization.CultureInfo.InvariantCulture), rotate));
                    break;
            }
            // Asked after each step, answers included, so the result has one digit per step.
            // Asking does not use the prompt up: it stays due until an answer resets it.
            got += Rate.NeedShow() ? "1" : "0";
        }
        Assert.Equal(due, got);
    }

    [Fact]
    public void The_counters_are_kept_in_the_preferences_and_read_back_in_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("rate-prefs-").FullName;
        try
        {
            using (var first = new HeadlessHost(options: LaunchOptions.Parse(new[] { "--data-dir", dir })))
            {
                // 3 + 3 + 1 = 7 points make the prompt due. SetLate then drops them to 0 and
                // raises the need by 7, and the middle board puts 2 on the new count.
                Rate.IncVal(Rate.Val.height); Rate.IncVal(Rate.Val.height); Rate.IncVal(Rate.Val.low);
                Rate.SetLate();
                Rate.IncVal(Rate.Val.middle);
                // The first run has to end before the second opens the same folder, since the
                // values must come from disk and not from memory.
                first.Engine.Shutdown();
            }
            using var second = new HeadlessHost(options: LaunchOptions.Parse(new[] { "--data-dir", dir }));
            Assert.Equal(2, Prefs.GetInt(Rate.CountEventKey));
            Assert.Equal(7, Prefs.GetInt(Rate.CountShowIncrKey));
            // 2 + 3 × 3 = 11 is still short of 7 + 7 = 14; the fourth board reaches 14 exactly,
            // and reaching it is enough.
            Rate.IncVal(Rate.Val.height); Rate.IncVal(Rate.Val.height); Rate.IncVal(Rate.Val.height);
            Assert.False(Rate.NeedShow());   // 11 of 14
            Rate.IncVal(Rate.Val.height);
            Assert.True(Rate.NeedShow());
        }
        finally { Directory.Delete(dir, true); }
    }

    static void Tap(HeadlessHost host) => host.Click(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f);

    /// <summary>
    /// Clicks the middle of an object's rectangle. World y runs upwards while the click counts from
    /// the top of the screen, hence the subtraction. The object must have a RectTransform.
    /// </summary>
    static void Press(HeadlessHost host, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var world = Vector2.Transform(rt.Rect.Center, rt.Transform.LocalToWorld);
        host.Click(world.X, host.Engine.Screen.Height - world.Y);
    }

    /// <summary>Six points stored, a 6-piece game solved: the seventh point makes the prompt due with this finish.</summary>
    static (HeadlessHost Host, ExplosionController Finish, RateWnd Window) FinishedWithPrompt()
    {
        var host = Boot();
        // Stored before the board is opened, so that the one point of a 6-piece game brings the
        // total to 7.
        host.Engine.Prefs.SetInt(Rate.CountEventKey, 6);
        var sc = Open(host, 6);
        var b = sc.Board;
        // Putting the parts in place is not enough by itself: CheckAllCollisions has to run over
        // them before CheckFinishGame is asked whether the game is solved.
        for (int i = 0; i < b.Rows; i++)
            for (int j = 0; j < b.Columns; j++)
                TestBoard.Place(b.Parts[i, j], b.SolvedPosition(i, j));
        PuzzleController.CheckAllCollisions(b.Parts, out _);
        Assert.True(b.CheckFinishGame());
        // The finish and its window are looked up only after this frame. The window is a root
        // object of its own, and Single also proves that there is exactly one.
        host.RunFrame();
        var fin = sc.Ctl.Finish!;
        var window = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<RateWnd>()).Single(w => w != null)!;
        // The host is handed over still running; the caller must dispose it.
        return (host, fin, window);
    }

    // Taps the finish on until the rating window is up, once the picture has grown.
    static void TapToWindow(HeadlessHost host, ExplosionController fin, RateWnd window)
    {
        Assert.True(host.RunUntil(() => fin.Bursts.Count >= 1, 300));
        Tap(host);
        Assert.True(host.RunUntil(() => fin.StateAnim == State.showBigImg, 300));
        Tap(host);
        // Growth is awaited first as begun and then as ended. Waiting only for the end would
        // succeed at once, before the picture had started to grow.
        Assert.True(host.RunUntil(() => fin.Growing, 300));
        Assert.True(host.RunUntil(() => !fin.Growing, 300));
        // The end of the growth does not bring the window up by itself; the next tap does.
        Assert.False(window.GameObject.ActiveSelf);
        Tap(host);
        Assert.True(window.GameObject.ActiveSelf, "the rating window did not show");
        host.RunFrames(30);
    }

    [Fact]
    public void The_window_comes_hidden_with_the_finish_refuses_ads_and_after_later_is_never_shown_again()
    {
        var (host, fin, window) = FinishedWithPrompt();
        using var _h = host;
        Assert.False(window.GameObject.ActiveSelf);
        // The showing is counted, in the window and in the preferences, when the window is created
        // and not when it becomes visible. The analytics event, by contrast, is written only on
        // the real showing.
        Assert.Equal(1, window.ShowCount);
        Assert.Equal(1, host.Engine.Prefs.GetInt(RateWnd._showCountName));
        // The window vetoes ads while it is still hidden, and the veto is lifted only when it has
        // been destroyed.
        Assert.False(AdsController.VetoesAllow());
        Assert.False(AdsController.ShowInterst());
        Assert.Equal("veto", host.Engine.Journal.Entries.Last(e => e.Text("call") == "ShowInterst").Text("refused"));
        Assert.DoesNotContain(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name")!.StartsWith("RateWnd", StringComparison.Ordinal));

        TapToWindow(host, fin, window);
        Assert.Equal(State.closeBigImg, fin.StateAnim);
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "RateWnd:RateEvent_Show:RateShowCount" && e.Text("value") == "1");
        Assert.Equal(1, WindowController.CountOpenWindow());

        Press(host, window.Transform.Find("Window/Later")!.GameObject);
        host.RunFrame();
        Assert.True(window.IsDestroyed);
        Assert.True(AdsController.VetoesAllow());
        Assert.Equal(0, WindowController.CountOpenWindow());
        Assert.Equal(State.showCupWindow, fin.StateAnim);
        // "Later" clears the points and adds 7 to the need, but does not switch the prompt off.
        Assert.Equal(0, host.Engine.Prefs.GetInt(Rate.CountEventKey));
        Assert.Equal(7, host.Engine.Prefs.GetInt(Rate.CountShowIncrKey));
        Assert.False(Rate.IsSetNotShow());
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "RateWnd:RateEvent_CloseLate");
        // The finish goes on to the picture list; the closed window does not come back.
        Tap(host);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 600));
        Assert.DoesNotContain(host.Engine.Scenes.ActiveScene.Roots, r => r.GetComponent<RateWnd>() != null);
    }

    [Fact]
    public void Ticking_dont_show_again_then_closing_switches_the_prompt_off()
    {
        var (host, fin, window) = FinishedWithPrompt();
        using var _h = host;
        TapToWindow(host, fin, window);
        var box = window.Transform.Find("Window/NotShow")!.GameObject;
        // Three presses leave the box ticked: on, off, on. The first two prove that the picture
        // changes both ways.
        Press(host, box);
        Assert.Same(window._checkImg, window._checkBox!.Sprite);
        Press(host, box);
        Assert.Same(window._notCheckImg, window._checkBox.Sprite);
        Press(host, box);
        Press(host, window.Transform.Find("Window/Later")!.GameObject);
        host.RunFrame();
        Assert.True(window.IsDestroyed);
        // The same Later button now ends the prompt for good because the box is ticked. The points
        // stay at 7 here, where a plain "later" sets them to 0.
        Assert.True(Rate.IsSetNotShow());
        Assert.Equal(7, host.Engine.Prefs.GetInt(Rate.CountEventKey));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "RateWnd:RateEvent_CloseNotShowAgain:ClickRateAtNumber");
    }

    // Whether the service shows its sheet, and its request and launch answers → the review counted as shown.
    [Theory]
    [InlineData(true, ReviewError.NoError, ReviewError.NoError, true)]
    [InlineData(false, ReviewError.NoError, ReviewError.NoError, false)]
    [InlineData(true, ReviewError.StoreNotFound, ReviewError.NoError, false)]
    [InlineData(true, ReviewError.NoError, ReviewError.Internal, false)]
    public void The_rate_button_counts_the_review_as_shown_only_when_focus_was_lost_and_else_opens_the_store_page(
        bool sheet, ReviewError request, ReviewError launch, bool shown)
    {
        var (host, fin, window) = FinishedWithPrompt();
        using var _h = host;
        var flow = ReviewFlow.Of(host.Engine);
        // The service is set up before the button is pressed, as the press starts the review flow.
        flow.ShowsSheet = sheet; flow.RequestError = request; flow.LaunchError = launch;
        TapToWindow(host, fin, window);
        Press(host, window.Transform.Find("Window/Rate")!.GameObject);
        host.RunFrame();
        Assert.True(window.IsDestroyed);
        // Pressing Rate switches the prompt off whatever becomes of the review.
        Assert.True(Rate.IsSetNotShow());
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "RateWnd:RateEvent_ClickRate:ClickRateAtNumber");
        // A sheet opens only if the service shows one and neither step fails. It takes the focus
        // away and must be closed before the result is awaited.
        if (sheet && request == ReviewError.NoError && launch == ReviewError.NoError)
        {
            Assert.True(host.RunUntil(() => flow.IsSheetOpen, 10));
            Assert.False(host.Engine.HasFocus);
            flow.CloseSheet(5);
        }
        // The second data row has no error and still ends in false: without a sheet the focus was
        // never lost, so the review does not count.
        string expected = "GoogleRateWnd:GoogleRateWndState_" + (shown ? "true" : "false");
        Assert.True(host.RunUntil(() => host.Engine.Journal.OfKind("analytics-design").Any(e => e.Text("name") == expected), 30), "no review result");
        host.RunFrame();
        // The store page stands in for a review that was not shown, so exactly one of the two
        // happens.
        Assert.Equal(shown ? 0 : 1, host.Engine.Journal.OfKind("store-page").Count());
        // The temporary object is gone whatever the outcome.
        Assert.Null(host.Engine.Scenes.Persistent.Roots.FirstOrDefault(r => r.Name == GooglePlayRate.ObjectName && !r.IsDestroyed));
    }

    [Fact]
    public void Without_the_review_service_the_rate_button_opens_the_store_page_at_once()
    {
        // The game is not booted here, so no finish brings the window; it is made from its
        // template and shown by hand.
        using var host = new HeadlessHost(new GameApp(), boot: false);
        var window = host.Engine.Resources.LoadTemplate(RateWnd._path)!.Instantiate<RateWnd>();
        window.Show();
        host.RunFrames(30);
        Press(host, window.Transform.Find("Window/Rate")!.GameObject);
        host.RunFrame();
        Assert.Single(host.Engine.Journal.OfKind("store-page"));
        // The failing review call is journalled as an error and does not stop the button: the
        // store page opens and the window still closes.
        Assert.Contains(host.Engine.Journal.OfKind("analytics-error"), e => e.Text("message") == "GoogleRateWnd crash");
        Assert.True(window.IsDestroyed);
    }
}
