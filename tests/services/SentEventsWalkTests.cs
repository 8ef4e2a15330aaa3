using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Services;

/// <summary>One player's road through the game, and every event and crash key it must have sent on the way.</summary>
public class SentEventsWalkTests
{
    // (journal kind, name or key) in the order the road sends them.
    static readonly (string Kind, string Name)[] Road =
    {
        ("analytics-design", "OpenAppFirst"),
        ("crash-key", "Orders"),
        ("analytics-event", "PlayImage"),
        ("analytics-event", "ChoiseSettings"),
        ("analytics-design", "StartImg:CanRotate_False"),
        ("analytics-design", "StartImg:TwoImageMode_False"),
        ("analytics-design", "StartImg:UsePane_False"),
        ("analytics-progression", "PlayImageAtPack"),
        ("analytics-event", "PicePane"),
        ("analytics-design", "PicePane:PicePaneNewGame_False"),
        ("crash-key", "Scene"),
        ("analytics-event", "Finish"),
        ("analytics-design", "FinishImg:CanRotate_False"),
        ("analytics-design", "FinishImg:TwoImageMode_False"),
        ("analytics-design", "FinishImg:LoostTime_0"),
        ("analytics-design", "FinishImg:UsePane_False"),
        ("analytics-progression", "PlayImageAtPack"),
        ("analytics-event", "SaveToGallery"),
        ("analytics-design", "SaveToGallery"),
        ("analytics-event", "shareWin"),
        ("analytics-design", "shareWin"),
        ("analytics-event", "AtScene"),
        ("analytics-design", "AtScene:Scene_GameScene:MinAtScene"),
        ("crash-key", "SceneClose"),
    };

    static string? NameOf(JournalEntry e) => e.Kind == "crash-key" ? e.Text("key") : e.Text("name");

    [Fact]
    public void A_first_game_from_the_pre_game_window_to_the_picture_list_sends_the_whole_list_in_order()
    {
        using var host = PuzzlePlay.Boot(fromServer: true);
        var window = WindowsStore.Instance!.CreateSettingsGame();
        window.ini(PuzzlePlay.Pack, PuzzlePlay.Picture);
        host.RunFrames(2);
        int count = window.CountItem;
        window.Play();
        Assert.True(RealTimePump.PumpUntil(host, () => PuzzlePlay.Ctl(host) is { BoardReady: true }, 30), "the board did not become ready");
        var ctl = PuzzlePlay.Ctl(host)!;
        PuzzlePlay.Solve(host, ctl);
        Assert.True(host.RunUntil(() => ctl.Finish != null, 300), "no finish view");
        ctl.Finish!._replayBtn!.Click.Invoke();
        host.RunFrames(5);
        ctl.Finish!._shareBtn!.Click.Invoke();
        host.RunFrames(5);
        ctl.GoToMenu();
        ShellHost.SettleIn(host, "MainMenuScene");

        var sent = host.Engine.Journal.Entries.Where(e => e.Kind is "analytics-event" or "analytics-design" or "analytics-progression" or "crash-key").ToList();
        int at = 0;
        foreach (var (kind, name) in Road)
        {
            int found = sent.FindIndex(at, e => e.Kind == kind && NameOf(e) == name);
            Assert.True(found >= 0, $"{kind} \"{name}\" not sent after {(at > 0 ? NameOf(sent[at - 1]) : "the start")}");
            at = found + 1;
        }

        string c = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var names = sent.Select(NameOf).ToHashSet();
        Assert.Contains("StartImg:CountPiece_" + c, names);
        Assert.Contains("FinishImg:CountPiece_" + c, names);
        Assert.Contains("StartGameFirst:CountPieces:" + c, names);
        Assert.Contains("FinishGameFirst:CountPieces:" + c, names);
        var choice = sent.First(e => e.Kind == "analytics-event" && e.Text("name") == "ChoiseSettings");
        Assert.Equal((0L, (long)count, 0L), (choice["CanRotate"], choice["CountPiece"], choice["TwoImageMode"]));
        var play = sent.First(e => e.Kind == "analytics-event" && e.Text("name") == "PlayImage");
        Assert.Equal(((long)PuzzlePlay.Pack, (long)PuzzlePlay.Picture), (play["PlayImageIdPack"], play["PlayImageIdImg"]));
        var finish = sent.First(e => e.Kind == "analytics-event" && e.Text("name") == "Finish");
        Assert.Equal((0L, (long)count, 0L, 0L, "0"), (finish["CanRotate"], finish["CountItem"], finish["TwoImageMode"], finish["UsePane"], finish["LoostTime"]));
        Assert.StartsWith("GameScene", sent.First(e => e.Kind == "crash-key" && e.Text("key") == "Scene").Text("value"));
        Assert.Equal(new[] { "start", "complete" }, sent.Where(e => e.Kind == "analytics-progression").Select(e => e.Text("status")));
    }
}

public class DownloadFailureReportTests
{
    [Fact]
    public async Task A_failed_download_sends_the_server_event_its_error_event_the_breadcrumbs_and_a_non_fatal_report()
    {
        await using var rig = (await Jigsaw.Game.Tests.Content.DownloadRig.StartAsync()).Current();
        FirebaseTools.FirebaseWrap.InvokeIni();
        Assert.True(rig.PumpFast(() => Jigsaw.Services.FirebaseIni.Isini));
        rig.Queue("none/Asset", 9);
        Assert.True(rig.PumpFast(() => rig.Finished.Count == 1, 30));
        var j = rig.Host.Engine.Journal;
        Assert.Contains(j.OfKind("analytics-event"), e => e.Text("name") == "Server" && e.Text("DownloadDataProblem") == "9");
        Assert.Contains(j.OfKind("analytics-error"), e => e.Text("message") == "Server" && e.Text("severity") == "Warning" && e.Text("DownloadDataProblem") == "9");
        Assert.Contains(j.OfKind("crash-key"), e => e.Text("key") == "token" && e.Text("value") == "9");
        Assert.Contains(j.OfKind("crash-key"), e => e.Text("key") == "ErrInternet");
        Assert.Contains(j.OfKind("crash-report"), e => e.Text("message")!.StartsWith("server err ", StringComparison.Ordinal));
    }
}
