/*
 * Plays through the game on a headless host and checks which analytics events, crash keys and
 * reports end up in the engine's journal. The two walk tests drive real screens, reduce the
 * journal to a list of names and search it for an expected road, moving a start index past each
 * match. Extra entries in between are therefore allowed, but a missing or misplaced one fails. The
 * download test instead looks for single entries after one failed download, without regard to
 * their order.
 */
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Services;

/// <summary>One player's road through the game, and every event and crash key it must have sent on the way.</summary>
public class SentEventsWalkTests
{
    // Events by name, crash keys as key and scene label, in the order the road sends them.
    static readonly string[] Road =
    {
        "OpenAppFirst", "Orders finish IniFirebase curr IniFirebase",
        // The pack list opens pack 1.
        "OpenPack", "OpenPack:OpenPackId", "SceneClose PackScene", "AtScene:Scene_PackScene:MinAtScene",
        "Scene MainMenu", "OpenPackFirst:DayDelta:0",
        // Play in the picture list, then the pre-game window's Play.
        "PlayImage", "ChoiseSettings", "StartImg:CanRotate_False", "StartImg:TwoImageMode_False", "StartImg:UsePane_False", "PlayImageAtPack",
        "PicePane", "PicePane:PicePaneNewGame_False", "Scene GameScene",
        // Back to the list mid-game.
        "AtScene", "AtScene:Scene_GameScene:MinAtScene", "SceneClose GameScene", "Scene MainMenu",
        // Continued from the begun puzzles, played to the end, saved to the gallery and shared.
        "PlayFromBeginPuzzle", "Scene GameScene",
        "Finish", "FinishImg:CanRotate_False", "FinishImg:TwoImageMode_False", "FinishImg:LoostTime_0", "FinishImg:UsePane_False", "PlayImageAtPack",
        "SaveToGallery", "SaveToGallery", "shareWin", "shareWin",
        "AtScene", "AtScene:Scene_GameScene:MinAtScene", "SceneClose GameScene",
    };

    /// <summary>
    /// Reduces an entry to the text used in Road. A crash key loses the digits and dots at the end
    /// of its value, so key Scene with value GameScene12.5 becomes "Scene GameScene". Other kinds
    /// give their name unchanged.
    /// </summary>
    static string? NameOf(JournalEntry e) =>
        e.Kind == "crash-key" ? e.Text("key") + " " + e.Text("value")!.TrimEnd("0123456789.".ToCharArray()) : e.Text("name");

    /// <summary>
    /// Journal entries of other kinds, such as sounds, are left out before the names are compared.
    /// </summary>
    static readonly string[] Kinds = { "analytics-event", "analytics-design", "analytics-progression", "crash-key" };

    // The play button shows once the settled cell's picture has been read on a worker.
    static void PressPlay(HeadlessHost host, Jigsaw.Browser.MainMenuSceneController list)
    {
        // Pumps in real time because the picture is read on a worker, which simulated frames alone
        // would not wait for.
        Assert.True(RealTimePump.PumpUntil(host, () => list._playBtn!.GameObject.ActiveInHierarchy, 20), "no play button");
        host.RunFrames(2);
        Jigsaw.Game.Tests.Browser.PictureListHost.Click(host, list._playBtn!.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void A_first_game_from_the_pack_list_to_its_finish_sends_the_whole_list_in_order()
    {
        // Everything from here to the last wait only produces journal entries. The checks come
        // afterwards, on the finished journal.
        using var host = PuzzlePlay.Boot(fromServer: true);
        Jigsaw.Game.Tests.Browser.PackListHost.Cell(host, PuzzlePlay.Pack).OnClickButton();
        var list = Jigsaw.Game.Tests.Browser.PictureListHost.WaitList(host);
        PressPlay(host, list);
        var window = Jigsaw.Game.Tests.Browser.PictureListHost.Find<SettingsGameController>(host)!;
        // Noted while the window is open, since the piece count and picture index are needed at
        // the end to check the event fields.
        int count = window.CountItem, picture = window.IndexImage;
        window.Play();
        // The pattern also fails on a null controller, so the wait covers both the scene change
        // and the building of the board.
        Assert.True(RealTimePump.PumpUntil(host, () => PuzzlePlay.Ctl(host) is { BoardReady: true }, 30), "the board did not become ready");
        PuzzlePlay.Ctl(host)!.GoToMenu();
        ShellHost.SettleIn(host, "MainMenuScene");

        // The puzzle just left is now found in the list of begun puzzles, which is opened by its
        // special id and not by a pack id.
        var begun = Jigsaw.Game.Tests.Browser.PictureListHost.Open(host, Jigsaw.Browser.MainMenuSceneController.BeginPuzzleId, fromBegin: true);
        PressPlay(host, begun);
        // Pressing play on a begun puzzle brings up a question. Yes continues the saved board,
        // which the next line waits for.
        Jigsaw.Game.Tests.Browser.PictureListHost.Answer(host, yes: true);
        Assert.True(RealTimePump.PumpUntil(host, () => PuzzlePlay.Ctl(host) is { BoardReady: true }, 30), "the saved board did not come back");
        var ctl = PuzzlePlay.Ctl(host)!;
        PuzzlePlay.Solve(host, ctl);
        Assert.True(host.RunUntil(() => ctl.Finish != null, 300), "no finish view");
        // Road expects SaveToGallery before shareWin, so this button is clicked ahead of the share
        // button.
        ctl.Finish!._replayBtn!.Click.Invoke();
        host.RunFrames(5);
        ctl.Finish!._shareBtn!.Click.Invoke();
        host.RunFrames(5);
        ctl.GoToMenu();
        // Waits until the puzzle scene is gone and no load pane is up, so that the closing events
        // of the road are in the journal before it is read.
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name != "GameScene" && LoadPane.AnyUp() == null, 20));

        var sent = host.Engine.Journal.Entries.Where(e => Kinds.Contains(e.Kind)).ToList();
        var names = sent.Select(NameOf).ToList();
        int at = 0;
        foreach (var name in Road)
        {
            // Searches from just after the previous match. A name listed twice in a row, like
            // SaveToGallery, thus needs two entries: if the first is at index 40, the second
            // search starts at 41. When the last match was the final entry, the start equals the
            // list's length and the search gives -1, not an exception.
            int found = names.FindIndex(at, n => n == name);
            Assert.True(found >= 0, $"\"{name}\" not sent after \"{(at > 0 ? names[at - 1] : "the start")}\": {string.Join(", ", names)}");
            at = found + 1;
        }

        string c = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // These names contain the piece count chosen by the window, so they cannot stand in the
        // fixed Road. Only their presence is checked, not their place.
        Assert.Contains("StartImg:CountPiece_" + c, names);
        Assert.Contains("FinishImg:CountPiece_" + c, names);
        Assert.Contains("StartGameFirst:CountPieces:" + c, names);
        Assert.Contains("FinishGameFirst:CountPieces:" + c, names);
        // Takes the earliest analytics event of that name and throws if there is none.
        JournalEntry Event(string name) => sent.First(e => e.Kind == "analytics-event" && e.Text("name") == name);
        // The casts matter: the journal's values are compared as boxed objects, and a boxed int
        // does not equal a boxed long of the same value.
        Assert.Equal((0L, (long)count, 0L), (Event("ChoiseSettings")["CanRotate"], Event("ChoiseSettings")["CountPiece"], Event("ChoiseSettings")["TwoImageMode"]));
        Assert.Equal(((long)PuzzlePlay.Pack, (long)picture), (Event("PlayImage")["PlayImageIdPack"], Event("PlayImage")["PlayImageIdImg"]));
        var finish = Event("Finish");
        // LoostTime is expected as the text "0", unlike the numeric fields beside it.
        Assert.Equal((0L, (long)count, 0L, 0L, "0"), (finish["CanRotate"], finish["CountItem"], finish["TwoImageMode"], finish["UsePane"], finish["LoostTime"]));
        // Leaving the puzzle and resuming it must not report a second start: the whole road gives
        // one start and one complete.
        Assert.Equal(new[] { "start", "complete" }, sent.Where(e => e.Kind == "analytics-progression").Select(e => e.Text("status")));
        Assert.All(sent.Where(e => e.Kind == "analytics-progression"), e => Assert.Equal(PuzzlePlay.Pack, e["score"]));
    }
}

public class DownloadFailureReportTests
{
    [Fact]
    public async Task A_failed_download_sends_the_server_event_its_error_event_the_breadcrumbs_and_a_non_fatal_report()
    {
        await using var rig = (await Jigsaw.Game.Tests.Content.DownloadRig.StartAsync()).Current();
        // Firebase is started and waited for before the download is queued, so the failure happens
        // with reporting already up.
        FirebaseTools.FirebaseWrap.InvokeIni();
        Assert.True(rig.PumpFast(() => Jigsaw.Services.FirebaseIni.Isini));
        // The name leads to no asset, so the download fails. The 9 given here is the value that
        // comes back as text in the event, the error and the crash key.
        rig.Queue("none/Asset", 9);
        Assert.True(rig.PumpFast(() => rig.Finished.Count == 1, 30));
        var j = rig.Host.Engine.Journal;
        Assert.Contains(j.OfKind("analytics-event"), e => e.Text("name") == "Server" && e.Text("DownloadDataProblem") == "9");
        Assert.Contains(j.OfKind("analytics-error"), e => e.Text("message") == "Server" && e.Text("severity") == "Warning" && e.Text("DownloadDataProblem") == "9");
        Assert.Contains(j.OfKind("crash-key"), e => e.Text("key") == "token" && e.Text("value") == "9");
        Assert.Contains(j.OfKind("crash-key"), e => e.Text("key") == "ErrInternet");
        // Only the beginning of the message is fixed; what follows it is not checked.
        Assert.Contains(j.OfKind("crash-report"), e => e.Text("message")!.StartsWith("server err ", StringComparison.Ordinal));
    }
}

public class PackListWalkTests
{
    /// <summary>
    /// Trims trailing digits and dots from crash key values, so the road below can name scenes
    /// without the figures behind them.
    /// </summary>
    static string? NameOf(JournalEntry e) => e.Kind == "crash-key" ? e.Text("key") + " " + e.Text("value")!.TrimEnd("0123456789.".ToCharArray()) : e.Text("name");

    [Fact]
    public void Opening_a_pack_coming_back_and_leaving_the_app_sends_its_events_and_breadcrumbs_in_order()
    {
        using var host = Jigsaw.Game.Tests.Browser.PackListHost.Start(new[] { Jigsaw.Game.Tests.Browser.PackListHost.BuiltIn() });
        // Waits for Firebase before the first click, so that OpenPack is sent with analytics up.
        Assert.True(RealTimePump.PumpUntil(host, () => Jigsaw.Services.FirebaseIni.Isini));
        Jigsaw.Game.Tests.Browser.PackListHost.Cell(host, 1).OnClickButton();
        ShellHost.SettleIn(host, "MainMenuScene");
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
        ShellHost.SettleIn(host, "PackScene");
        host.RunFrames(2);
        var scene = Jigsaw.Game.Tests.Browser.PackListHost.Scene(host);
        // Leaving the pack list asks a yes or no question first. Answering yes gives the ClickExit
        // entries that follow ClickCloseApp in the road.
        scene.GoToDiffMenu();
        host.RunFrames(2);
        Jigsaw.Game.Tests.Browser.PackListHost.Answer(host, Jigsaw.Game.Tests.Browser.PackListHost.YesNo(host)!, yes: true);
        // The settings window's rate button (the window opens from the puzzle's own settings panel).
        var settings = Jigsaw.Puzzle.SettingsWindow.Create();
        host.RunFrames(2);
        settings._rateBtn!.Click.Invoke();
        host.RunFrames(2);

        // Progression entries are left out here, as no puzzle is played on this road.
        var sent = host.Engine.Journal.Entries.Where(e => e.Kind is "analytics-event" or "analytics-design" or "crash-key").Select(NameOf).ToList();
        string[] road =
        {
            "OpenPack", "OpenPack:OpenPackId", "SceneClose PackScene", "AtScene", "AtScene:Scene_PackScene:MinAtScene",
            "Scene MainMenu", "OpenPackFirst:DayDelta:0",
            "AtScene", "AtScene:Scene_MainMenuScene:MinAtScene", "Scene PackScene",
            "ClickCloseApp", "ClickCloseApp", "ClickExit", "ClickExit", "ClickRateSetting", "ClickRateSetting",
        };
        int at = 0;
        foreach (var name in road)
        {
            // Ordered search as in the first walk: the pairs such as ClickExit, ClickExit need two
            // separate entries.
            int found = sent.FindIndex(at, n => n == name);
            Assert.True(found >= 0, $"\"{name}\" not sent after \"{(at > 0 ? sent[at - 1] : "the start")}\": {string.Join(", ", sent)}");
            at = found + 1;
        }
        // Single throws unless exactly one such analytics event was sent, so coming back to the
        // pack list must not send it again.
        var open = host.Engine.Journal.OfKind("analytics-event").Single(e => e.Text("name") == "OpenPack");
        Assert.Equal(1L, open["OpenPackId"]);
    }
}
