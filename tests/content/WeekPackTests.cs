/*
 * Checks the last step of the request chain: when the week pack is asked for, how its answer is
 * read, and what becomes of the catalogue, the preferences and the monitor's state. Most of the
 * chain tests here store a full-list date first, so that the run goes from the update check
 * straight to the week. The decision rests on the stored week number and on a pending re-request,
 * both kept in preferences. Smaller tests call the week count and the re-request mark directly,
 * without a chain.
 */
using Claunia.PropertyList;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Content.ChainRig;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

public class WeekPackTests
{
    /// <summary>The full list was stored before, so the chain goes straight from the update check to the week.</summary>
    static void KnownList(Engine e) => e.Prefs.SetString(DownloadAllPackInfoFromServer.LAST_CHECK, "26.12.01.00.00.00");

    /// <summary>
    /// Sets no answer for the full list, so it has to be combined with KnownList, which makes the
    /// chain skip that step.
    /// </summary>
    static Action<FakeWebService> Answers(string week) => w =>
    {
        w.AnswerText(Updates, UpdateAnswer("26.12.27.21.00.00"));
        w.AnswerText(Week, week);
    };

    // The maker's server writes names as they are, bare ampersands included; the independent writer puts them in CDATA.
    static string Bare(string xml) => xml.Replace("<![CDATA[", "", StringComparison.Ordinal).Replace("]]>", "", StringComparison.Ordinal);

    /// <summary>
    /// The name rows pin down how ampersands are read. A bare one is kept as it is, "&amp;amp;" and
    /// "&amp;#38;" outside CDATA are decoded, and inside CDATA "&amp;amp;" stays as written. The
    /// other rows must name no pack: no entry, id 0, an answer marked "maintenance", and text that
    /// cannot be parsed.
    /// </summary>
    public static TheoryData<string, int, string?> Answered => new()
    {
        { WeekAnswer(PackEntry(57, "Packs/Fifty seven", "F57", 20, 33)), 57, "Packs/Fifty seven" },
        { Bare(WeekAnswer(PackEntry(57, "Cats & Dogs"))), 57, "Cats & Dogs" },
        { Bare(WeekAnswer(PackEntry(57, "A&amp;B &#38; C"))), 57, "A&B & C" },
        { WeekAnswer(PackEntry(57, "Cats & Dogs &amp;")), 57, "Cats & Dogs &amp;" },
        { WeekAnswer(null), 0, null },
        { WeekAnswer(PackEntry(0)), 0, null },
        { WeekAnswer(PackEntry(57), "maintenance"), 0, null },
        { "not a plist & not xml", 0, null },
    };

    [Theory]
    [MemberData(nameof(Answered))]
    public async Task The_week_answer_names_a_new_pack_or_none(string answer, int weekPack, string? name)
    {
        await using var rig = (await StartAsync(new[] { Server(7) }, Answers(answer), e =>
        {
            KnownList(e);
            // A re-request is left pending so that the end of the test can show that a named pack
            // clears it.
            e.Prefs.SetInt("ReR.NeedWeekPack", 1);
        })).Current();
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.Journal.OfKind("web-request").Any(e => e.Text("url")!.Contains(Week, StringComparison.Ordinal))));
        // The journal entry shows that the request is done; these further frames let its answer
        // take effect.
        rig.PumpFor(10);

        var prefs = rig.Host.Engine.Prefs;
        Assert.Equal(weekPack, prefs.GetInt("idWeekpack"));
        var week = rig.Catalogue.GetByTitle(57);
        // Without a pack the week number is not stored either, so the two preferences are written
        // together or not at all.
        if (name == null)
        {
            Assert.Null(week);
            Assert.False(prefs.HasKey("indexWeek"));
            return;
        }
        // 27 December 2026 is a Sunday: week 52.
        Assert.Equal(52, prefs.GetInt("indexWeek"));
        Assert.Equal((name, true, T.notDownloadedFree), (week!.LocalizeName, week.IsWeek, week.TypePack));
        Assert.Equal(new[] { 7, 57 }, rig.Catalogue.Packs.Select(p => p.IdPack));
        // The pack is already in the catalogue while its preview is still outstanding.
        Assert.Equal(WeekPackMonitor.StateMonitor.waitImage, rig.Monitor.State);
        Assert.False(prefs.HasKey("ReR.NeedWeekPack"));
    }

    /// <summary>
    /// Weeks start on Monday, and the first one needs at least four days in the year. Unlike ISO
    /// weeks, late December days never move into the next year: Monday 30 December 2024 is week 53
    /// here, where ISO says week 1 of 2025. In 2027, 1 January is a Friday, so week 1 starts on
    /// Monday the 4th.
    /// </summary>
    [Theory]
    [InlineData(2024, 12, 29, 52)]
    [InlineData(2024, 12, 30, 53)]
    [InlineData(2025, 1, 1, 1)]
    [InlineData(2026, 12, 28, 53)]
    [InlineData(2027, 1, 4, 1)]
    public void The_week_is_counted_within_the_dates_own_year_from_its_first_four_day_week(int y, int m, int d, int week)
    {
        using var host = new HeadlessHost();
        WallClock.Of(host.Engine).Freeze(new DateTime(y, m, d, 12, 0, 0, DateTimeKind.Utc));
        // The returned decision is ignored; this test is about the counted week alone.
        new VedurivStore().NeedGenerateWeekPack(out int counted);
        Assert.Equal(week, counted);
    }

    /// <summary>
    /// The stored week is compared for difference, not for size: on 1 January 2025 the count is 1
    /// and the stored value 53, and the pack must still be asked for.
    /// </summary>
    [Theory]
    // Sunday to Monday: a new week.
    [InlineData("2024-12-29T23:59:00Z", 52, false, false)]
    [InlineData("2024-12-30T00:00:00Z", 52, false, true)]
    [InlineData("2024-12-30T00:00:00Z", 53, false, false)]
    // The same ISO week, but the year changed: week 53 of 2024 and week 1 of 2025 differ here.
    [InlineData("2025-01-01T08:00:00Z", 53, false, true)]
    [InlineData("2025-01-05T08:00:00Z", 1, false, false)]
    // A pending re-request asks again in the same week.
    [InlineData("2025-01-05T08:00:00Z", 1, true, true)]
    public async Task The_week_pack_is_asked_when_the_week_changes_or_a_re_request_is_pending(string now, int storedWeek, bool pending, bool asked)
    {
        // Keeps the parsed time in UTC. Without this style the "Z" times would be converted to the
        // machine's zone, and the rows around midnight could fall on another day.
        var at = DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        await using var rig = (await StartAsync(new[] { Server(7), Server(20, preview: true, week: true) }, Answers(WeekAnswer(null)), e =>
        {
            KnownList(e);
            e.Prefs.SetInt("indexWeek", storedWeek);
            e.Prefs.SetInt("idWeekpack", 20);
            if (pending) e.Prefs.SetInt("ReR.NeedWeekPack", 1);
        }, now: at)).Current();

        if (asked)
        {
            Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
            // A new week forgets the old pack before the answer comes; a re-request keeps it.
            Assert.Equal(pending ? 20 : 0, rig.Host.Engine.Prefs.GetInt("idWeekpack"));
            return;
        }
        // The monitor may not exist in the first frames, hence the null-conditional access. Pack
        // 20 has its preview, so the state settles at existImg without a request.
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.FindComponent<WeekPackMonitor>()?.State == WeekPackMonitor.StateMonitor.existImg));
        rig.PumpFor(30);
        Assert.Equal(0, rig.Count(Week));
        Assert.Equal(20, rig.Host.Engine.Prefs.GetInt("idWeekpack"));
    }

    [Fact]
    public async Task A_built_in_pack_named_the_week_pack_keeps_its_folder_type_and_preview()
    {
        var answer = WeekAnswer(PackEntry(1, "Packs/Painted", "Painted"));
        await using var rig = (await StartAsync(new[] { BuiltIn(1), Server(7) }, Answers(answer), KnownList)).Current();
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.Prefs.GetInt("idWeekpack") == 1));
        rig.PumpFor(10);
        var pack = rig.Catalogue.GetByTitle(1)!;
        // The answer names a folder, "Painted", but the built-in pack keeps its empty one. The
        // week flag is the part that is taken over.
        Assert.Equal(("", T.defaultPack, true, true), (pack.PackFolderAtServer, pack.TypePack, pack.IsWeek, pack.PreviewDownloaded));
        Assert.Equal(WeekPackMonitor.StateMonitor.existImg, rig.Monitor.State);
        // The preview is already there, so no FTP connection object has been created.
        Assert.Null(FTPConnect._instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Offline_at_the_week_step_it_checks_again_when_the_game_regains_focus_or_its_wait_finds_the_network(bool focus)
    {
        await using var rig = (await StartAsync(new[] { Server(7) }, w =>
        {
            Answers(WeekAnswer(PackEntry(57)))(w);
            // Holding the update answer lets the connection drop after the first step has begun
            // and before the week step is reached.
            w.Hold(Updates);
        }, KnownList)).Current();
        Assert.True(rig.PumpUntil(() => rig.Count(Updates) == 1));
        rig.Online = false;
        rig.Web.Release(Updates);
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.FindComponent<WeekPackMonitor>()?.State == WeekPackMonitor.StateMonitor.InternetNotFound));
        rig.PumpFor(30);
        Assert.Equal(0, rig.Count(Week));

        rig.Online = true;
        if (focus)
        {
            rig.Host.Engine.SetFocus(false);
            // Runs a frame without focus, so that the loss and the return are seen as two separate
            // changes.
            rig.Host.RunFrame();
            rig.Host.Engine.SetFocus(true);
        }
        // Within a second of frames after the focus; the wait's first test comes after ten.
        int frames = 0;
        // The counter is raised only while the request is missing, and it ends the pumping after
        // about 60 frames. Without focus this must run out with no request sent.
        rig.PumpUntil(() => rig.Count(Week) == 1 || ++frames > 60);
        Assert.Equal(focus ? 1 : 0, rig.Count(Week));
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1, 30));
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.Prefs.GetInt("idWeekpack") == 57));
    }

    /// <summary>
    /// Marks are compared by sort order, which for year-month-day text is date order. An equal or
    /// older mark changes nothing, so the same mark can be received repeatedly without a new
    /// request. With nothing stored, the mark counts.
    /// </summary>
    [Theory]
    [InlineData(null, "2026-12-01", true)]
    [InlineData("2026-12-01", "2026-12-01", false)]
    [InlineData("2026-12-01", "2026-11-30", false)]
    [InlineData("2026-12-01", "2026-12-02", true)]
    public void A_re_request_mark_counts_only_when_it_sorts_after_the_last_one(string? stored, string mark, bool pending)
    {
        using var host = new HeadlessHost();
        if (stored != null) host.Engine.Prefs.SetString(ReRequestWeekPack.lastCheckMark, stored);
        ReRequestWeekPack.SetIfNeed(mark);
        Assert.Equal(pending, ReRequestWeekPack.NeedReRequest);
        // The stored mark moves forward only together with the re-request; a refused mark leaves
        // it as it was.
        Assert.Equal(pending ? mark : stored, host.Engine.Prefs.GetString(ReRequestWeekPack.lastCheckMark));
    }
}
