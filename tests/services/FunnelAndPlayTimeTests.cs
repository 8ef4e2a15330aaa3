/*
 * Checks three usage figures: the first-progress funnel, the minutes played per picture and the
 * minutes spent per scene. Tests start a headless game, move ServiceClock where elapsed time
 * matters, and read the outcome from the journal or from Prefs. The funnel stores its first-run
 * date with a bit mask of steps already sent; Returning writes such a record before the start to
 * play a returning user. The play-time tests drop the history store and open it again, so they see
 * what was saved and not what was in memory.
 */
using System.Globalization;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using State = Jigsaw.Services.FirstProgressAnalytics.State;

namespace Jigsaw.Game.Tests.Services;

public class FunnelTests
{
    static string[] Design(HeadlessHost h) => h.Engine.Journal.OfKind("analytics-design").Select(e => e.Text("name")!).ToArray();
    /// <summary>
    /// The match is case-sensitive and takes later-day events as well, since OpenAppOtherDayFirst
    /// contains the word.
    /// </summary>
    static string[] Funnel(HeadlessHost h) => Design(h).Where(n => n.Contains("First", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Uses the UTC day and the en-US short form because the stored record does; the first-start
    /// test compares the two as text.
    /// </summary>
    static string DaysAgo(int days) => DateTime.UtcNow.Date.AddDays(-days).ToString("d", CultureInfo.GetCultureInfo("en-US"));

    /// <summary>
    /// The mask holds the steps already sent: 0 for none, 1 for the app start. It must be in Prefs
    /// before the host starts, so call this from the arrange callback.
    /// </summary>
    static void Returning(Engine e, int firstRunDaysAgo, int mask)
    {
        // Both values are needed. With the first-run date alone the start would lock the funnel,
        // as the test of a player without a record shows.
        e.Prefs.SetString(FirstRunData.firstRunData, DateTime.UtcNow.AddDays(-firstRunDaysAgo).ToString("dd-MM-yyyy HH:mm", CultureInfo.InvariantCulture));
        e.Prefs.SetString(FirstProgressAnalytics.RecordKey, "{\"_firstRun\":\"" + DaysAgo(firstRunDaysAgo) + "\",\"_state\":" + mask + "}");
    }

    [Fact]
    public void The_first_start_sends_OpenAppFirst_once_and_stores_the_date()
    {
        using var host = ShellHost.Start();
        host.RunFrames(5);
        Assert.Equal(new[] { "OpenAppFirst" }, Funnel(host));
        // Compared as exact text because Returning builds the same shape by hand; a changed format
        // would make its records unreadable.
        Assert.Equal("{\"_firstRun\":\"" + DaysAgo(0) + "\",\"_state\":1}", Prefs.GetString(FirstProgressAnalytics.RecordKey));
        // The bit for this step is already set, so the second call sends nothing.
        FirstProgressAnalytics.SetState(State.OpenApp);
        Assert.Equal(new[] { "OpenAppFirst" }, Funnel(host));
    }

    /// <summary>
    /// Small deltas are named exactly and larger ones by range: 4 days give 4, 7 give &lt;10, 12
    /// give &lt;20 and 40 give 20+. On day 0 the app start is already in the mask and no later day
    /// has come, so nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(2, "OpenAppOtherDayFirst:DayDelta:2")]
    [InlineData(4, "OpenAppOtherDayFirst:DayDelta:4")]
    [InlineData(7, "OpenAppOtherDayFirst:DayDelta:<10")]
    [InlineData(12, "OpenAppOtherDayFirst:DayDelta:<20")]
    [InlineData(40, "OpenAppOtherDayFirst:DayDelta:20+")]
    [InlineData(0, null)]
    public void A_start_on_a_later_day_sends_its_delta_once(int days, string? expected)
    {
        using var host = ShellHost.Start(e => Returning(e, days, 1));
        host.RunFrames(5);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Funnel(host));
        FirstProgressAnalytics.SetState(State.OpenApp);
        Assert.Equal(expected == null ? 0 : 1, Funnel(host).Length);
    }

    [Fact]
    public void A_player_past_the_first_run_without_a_record_is_locked_at_once()
    {
        // Only the first-run date is stored, with no funnel record beside it. The lock set at the
        // start then swallows even a step that was never sent.
        using var host = ShellHost.Start(e => e.Prefs.SetString(FirstRunData.firstRunData, "01-02-2025 10:00"));
        host.RunFrames(5);
        Assert.True(Prefs.HasKey(FirstProgressAnalytics.LockedKey));
        FirstProgressAnalytics.SetState(State.DownloadPack);
        Assert.Empty(Funnel(host));
    }

    [Fact]
    public void The_steps_send_their_strings_in_order_then_the_funnel_locks_itself_for_good()
    {
        using var host = ShellHost.Start();
        host.RunFrames(5);
        FirstProgressAnalytics.SetState(State.OpenPack);
        // Repeats are dropped. The same goes for StartGame below, where the second call brings
        // another piece count and only the first, 24, is reported.
        FirstProgressAnalytics.SetState(State.OpenPack);
        FirstProgressAnalytics.SetStateProgress(State.StartGame, 24);
        FirstProgressAnalytics.SetStateProgress(State.StartGame, 54);
        FirstProgressAnalytics.SetStateProgress(State.FinishGame, 24);
        // The other steps do nothing through the plain setter.
        FirstProgressAnalytics.SetState(State.FinishGame);
        Assert.False(Prefs.HasKey(FirstProgressAnalytics.LockedKey));
        // Three days on, the app start counts as a later-day start. That is the last step the lock
        // waits for, so the funnel closes although no download was ever sent.
        ServiceClock.Current.Advance(TimeSpan.FromDays(3));
        FirstProgressAnalytics.SetState(State.OpenApp);
        Assert.Equal(new[]
        {
            "OpenAppFirst", "OpenPackFirst:DayDelta:0", "StartGameFirst:CountPieces:24", "FinishGameFirst:CountPieces:24",
            "OpenAppOtherDayFirst:DayDelta:3",
        }, Funnel(host));
        Assert.True(Prefs.HasKey(FirstProgressAnalytics.LockedKey));
        // Locking deletes the record, so from here on the lock key alone keeps the funnel silent.
        Assert.False(Prefs.HasKey(FirstProgressAnalytics.RecordKey));
        Assert.False(FirstProgressAnalytics.IsFirstRun);

        FirstProgressAnalytics.SetState(State.DownloadPack);
        FirstProgressAnalytics.SetState(State.OpenApp);
        Assert.Equal(5, Funnel(host).Length);
        // Opening a pack on the first day reported no exception: the app start came first.
        Assert.Empty(host.Engine.Journal.OfKind("crash-report"));
    }

    [Theory]
    [InlineData(0, "DownloadPackFirst:DayDelta:0")]
    [InlineData(3, "DownloadPackFirst:DayDelta:3")]
    [InlineData(15, "DownloadPackFirst:DayDelta:<20")]
    public void A_first_download_names_the_day(int days, string expected)
    {
        // The mask is 1 + 32 = 33: app start and later-day start are both marked as sent. The
        // start itself then stays quiet and the download is the only funnel event, even at 3 or 15
        // days.
        using var host = ShellHost.Start(e => Returning(e, days, 1 | 1 << 5));
        host.RunFrames(5);
        FirstProgressAnalytics.SetState(State.DownloadPack);
        Assert.Equal(new[] { expected }, Funnel(host));
        // A download does not stand in for opening, starting and finishing a picture, so the
        // funnel stays open.
        Assert.False(Prefs.HasKey(FirstProgressAnalytics.LockedKey));
    }

    [Fact]
    public void A_pack_opened_before_any_app_start_was_recorded_is_reported_to_the_crash_reporter()
    {
        using var host = ShellHost.Start(e => Returning(e, 1, 0));
        // Crash reports are dropped until the flag is up, so the pack must not be opened earlier.
        Assert.True(RealTimePump.PumpUntil(host, () => FirebaseIni.Isini));
        FirstProgressAnalytics.SetState(State.OpenPack);
        Assert.Equal("FirstPreogress: set OpenPack but not set openApp", Assert.Single(host.Engine.Journal.OfKind("crash-report")).Text("message"));
        // The report does not stop the step: its event is sent as well.
        Assert.Contains("OpenPackFirst:DayDelta:1", Funnel(host));
    }
}

public class PlayTimeTests
{
    /// <summary>
    /// The lower bound belongs to the bucket and the upper does not: 5 goes to 5-10, 30 to 30-40
    /// and 60 to 60+. Zero has a bucket of its own, and a negative count lands in &lt;5.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "<5")]
    [InlineData(4, "<5")]
    [InlineData(5, "5-10")]
    [InlineData(14, "10-15")]
    [InlineData(19, "15-20")]
    [InlineData(29, "20-30")]
    [InlineData(30, "30-40")]
    [InlineData(49, "40-50")]
    [InlineData(59, "50-60")]
    [InlineData(60, "60+")]
    [InlineData(600, "60+")]
    [InlineData(-3, "<5")]
    public void Buckets(int minutes, string bucket) => Assert.Equal(bucket, LogPlayTime.Bucket(minutes));

    /// <summary>
    /// Disposing first makes Instance load the store afresh, so the answer comes from what was
    /// saved. It is null when the picture has no record.
    /// </summary>
    static LogPlayTime.History? Stored(int pack, int img)
    {
        LogPlayTime.HistoryStore.Dispose();
        return LogPlayTime.HistoryStore.Instance.Get(pack, img);
    }

    [Fact]
    public void A_saved_and_resumed_game_keeps_its_minutes_without_the_time_away_and_a_finish_reports_the_bucket()
    {
        using var host = PuzzlePlay.Boot();
        var clock = ServiceClock.Current;
        var ctl = PuzzlePlay.Open(host, 6);
        // A record with zero minutes is saved as soon as the game opens.
        Assert.Equal(0, Stored(PuzzlePlay.Pack, PuzzlePlay.Picture)!.totalMin);

        // Three minutes, a pause of an hour (not counted), two more minutes, then back to the list.
        clock.Advance(TimeSpan.FromMinutes(3));
        // The frame after each switch lets the game take in the pause or the return before the
        // clock moves again.
        host.Engine.SetPaused(true); host.RunFrame();
        clock.Advance(TimeSpan.FromHours(1));
        host.Engine.SetPaused(false); host.RunFrame();
        clock.Advance(TimeSpan.FromMinutes(2.5));
        ctl.GoToMenu();
        ShellHost.SettleIn(host, "MainMenuScene");
        // 3 and 2.5 minutes of play are stored as 5 whole minutes; the hour of pause adds nothing.
        Assert.Equal(5, Stored(PuzzlePlay.Pack, PuzzlePlay.Picture)!.totalMin);
        Assert.Contains("\"_historys\":[{\"idPack\":1,\"idImg\":2,\"totalMin\":5,", Prefs.GetString(LogPlayTime.StoreKey));

        // Two days later the saved board is resumed: four more minutes, then the finish.
        clock.Advance(TimeSpan.FromDays(2));
        ctl = PuzzlePlay.Open(host, 6);
        clock.Advance(TimeSpan.FromMinutes(4));
        PuzzlePlay.Solve(host, ctl);
        var finish = Assert.Single(host.Engine.Journal.OfKind("analytics-event"), e => e.Text("name") == "Finish");
        // The 5 stored minutes and the 4 new ones make 9, hence 5-10. Had the two days away been
        // counted, it would read 60+.
        Assert.Equal("5-10", finish.Text("LoostTime"));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "FinishImg:LoostTime_5-10");
        // Finishing removes the record, which is why the next game of this picture starts at zero.
        Assert.Null(Stored(PuzzlePlay.Pack, PuzzlePlay.Picture));

        // A new game of the same picture starts from nothing.
        ctl = PuzzlePlay.Open(host, 6);
        Assert.Equal(0, Stored(PuzzlePlay.Pack, PuzzlePlay.Picture)!.totalMin);
    }

    [Fact]
    public void Removing_a_pack_drops_its_records_only()
    {
        using var host = new HeadlessHost();
        var store = LogPlayTime.HistoryStore.Instance;
        store.Add(new LogPlayTime.History { idPack = 3, idImg = 1, totalMin = 7 });
        store.Add(new LogPlayTime.History { idPack = 3, idImg = 2, totalMin = 8 });
        store.Add(new LogPlayTime.History { idPack = 4, idImg = 1, totalMin = 9 });
        // Same pack and picture as the line before: the new record replaces the old, so 1 minute
        // is expected at the end, not 9 or 10.
        store.Add(new LogPlayTime.History { idPack = 4, idImg = 1, totalMin = 1 });
        store.Remove(3);
        LogPlayTime.HistoryStore.Dispose();
        var left = Assert.Single(LogPlayTime.HistoryStore.Instance._historys);
        Assert.Equal((4, 1, 1), (left.idPack, left.idImg, left.totalMin));
    }
}

public class TimeAtSceneTests
{
    [Fact]
    public void Whole_minutes_count_per_stretch_between_pauses_and_are_sent_when_the_scene_is_left()
    {
        using var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        // The AtScene event is gated, so the flag has to be up before the scene is left.
        Assert.True(RealTimePump.PumpUntil(host, () => FirebaseIni.Isini));
        var clock = ServiceClock.Current;
        // 50 s, a 30 s pause, 40 s: 90 s in the scene but no whole minute in any stretch.
        clock.Advance(TimeSpan.FromSeconds(50));
        host.Engine.SetPaused(true); host.RunFrame();
        clock.Advance(TimeSpan.FromSeconds(30));
        host.Engine.SetPaused(false); host.RunFrame();
        clock.Advance(TimeSpan.FromSeconds(40));
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
        ShellHost.SettleIn(host, "MainMenuScene");
        var ev = Assert.Single(host.Engine.Journal.OfKind("analytics-event"), e => e.Text("name") == "AtScene");
        // Each stretch is cut to whole minutes before adding: 50 s and 40 s give 0 + 0, where the
        // 90 s taken together would give 1.
        Assert.Equal(("PackScene", 0L), (ev.Text("Scene"), ev["MinAtScene"]));

        // 70 s and 65 s give one whole minute each, so the main menu reports 2. The pause lasts no
        // time here and only splits the stretch.
        clock.Advance(TimeSpan.FromSeconds(70));
        host.Engine.SetPaused(true); host.RunFrame();
        host.Engine.SetPaused(false); host.RunFrame();
        clock.Advance(TimeSpan.FromSeconds(65));
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
        ShellHost.SettleIn(host, "PackScene");
        var design = host.Engine.Journal.OfKind("analytics-design").Where(e => e.Text("name")!.StartsWith("AtScene", StringComparison.Ordinal)).ToArray();
        // The scene is part of the design event's name and the minutes are its value; a stay of 0
        // minutes is sent too.
        Assert.Equal(new[] { "AtScene:Scene_PackScene:MinAtScene 0", "AtScene:Scene_MainMenuScene:MinAtScene 2" },
            design.Select(e => e.Text("name") + " " + e.Text("value")));
    }
}
