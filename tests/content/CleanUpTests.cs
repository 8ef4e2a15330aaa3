/*
 * Checks the clean-up that a newer mark in the server's answer sets off: traces of packs missing
 * from the catalogue go, and a report with the sizes before and after is sent. The large test
 * plants preferences and files with Traces, boots the game once for each row of Runs, and looks at
 * what is left and what the web service received. The remaining tests call the parts behind it
 * directly: the choice of pack ids, the report's address and the current mark.
 */
using Jigsaw.Content;
using Jigsaw.Game.Tests.Services;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Puzzle;
using PuzzlePart;
using static Jigsaw.Game.Tests.Services.PromotionRig;

namespace Jigsaw.Game.Tests.Content;

public class CleanUpTests
{
    const string Report = "/LogError/PuzzleCheckUserTrash.php";
    const string Mark = "2026.12.27.10.00";

    /// <summary>
    /// Packs 3, 4 and 6 are absent from the catalogue, and the numbers 0 and 20 probe both ends of
    /// the range that is cleared.
    /// </summary>
    static readonly string[] Removed = { SaveGameState.Key(3, 0), SaveGameState.Key(3, 20), MonitoringProgress.Key(4, 5), MonitoringProgress.Key(6, 20), "gameTime" };
    /// <summary>
    /// Each key survives for its own reason: 21 lies past the cleared range even for the missing
    /// packs 3 and 4, packs 9 and 1 are held, and pack 10 lies above the catalogue's last id.
    /// </summary>
    static readonly string[] Kept = { SaveGameState.Key(3, 21), MonitoringProgress.Key(4, 21), SaveGameState.Key(9, 1), SaveGameState.Key(1, 1), SaveGameState.Key(10, 1) };

    /// <summary>Catalogue 1, 2, 5, 9 (9 last) with old traces of packs 3, 4 and 6 and of the held packs.</summary>
    static void Traces(Engine e, bool stored)
    {
        // Without the stored record the game has just its built-in catalogue, and then nothing may
        // be cleaned.
        if (stored)
            e.Prefs.SetString(VedurivStore.StoreName, JsonRecords.Serialize(new VedurivStore.PackSave
            {
                _data = new[] { ShellHost.Pack(1), ShellHost.Pack(2), ShellHost.Pack(5), ShellHost.Pack(9) },
            }));
        // Packs 3 and 4 must lose their files; 9 is held and must keep its own.
        foreach (int id in new[] { 3, 4, 9 }) File.WriteAllBytes(e.Paths.Data(CacheAssets.FileName(id)), new byte[] { 1, 2, 3 });
        Directory.CreateDirectory(e.Paths.Data("Packs/3"));
        File.WriteAllBytes(e.Paths.Data("Packs/3/0V"), new byte[] { 1 });
        foreach (var key in Removed.Concat(Kept)) e.Prefs.SetString(key, new string('x', 200));
    }

    /// <summary>
    /// The stored mark depends on more than the cleaning. A failed report leaves no mark although
    /// the traces are gone, so the next start counts as unmarked again. A first run stores the mark
    /// without cleaning, and the built-in catalogue alone does neither.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, int, bool, string?> Runs => new()
    {
        // case, stored mark, old player, catalogue from storage, report status, cleaned, mark stored after
        { "newer mark", "2026.01.01.00.00", true, true, 200, true, Mark },
        { "no mark yet", null, true, true, 200, true, Mark },
        { "report fails", null, true, true, 500, true, null },
        { "same mark", Mark, true, true, 200, false, Mark },
        { "older mark", "2027.01.01.00.00", true, true, 200, false, "2027.01.01.00.00" },
        { "first run", null, false, true, 200, false, Mark },
        { "built-in catalogue only", null, true, false, 200, false, null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_newer_mark_removes_what_packs_no_longer_held_left_and_reports_the_sizes(
        string why, string? storedMark, bool oldPlayer, bool fromStorage, int status, bool cleaned, string? markAfter)
    {
        await using var rig = (await StartAsync(w => w.AnswerText(Report, "ok", status), e =>
        {
            if (oldPlayer) OldPlayer(e);
            if (storedMark != null) e.Prefs.SetString(ClearOldPlayerPrefs.Clear_Old_Pack, storedMark);
            Traces(e, fromStorage);
        })).Current();
        rig.Answers(Answer(("ExtraData", Extra((ClearOldPlayerPrefs.Clear_Old_Pack, Mark)))));
        Assert.True(rig.Loaded(), why);
        // The report is waited for where one is due. The frames after it let its reply be handled,
        // which decides whether the mark is stored; in the other rows they give an unwanted
        // clean-up time to show itself.
        if (cleaned) Assert.True(rig.PumpUntil(() => rig.Web.To(Report).Length > 0), why);
        rig.PumpFor(40);

        var e = rig.Host.Engine;
        Assert.All(Kept, k => Assert.True(e.Prefs.HasKey(k), k));
        Assert.All(Removed, k => Assert.Equal(!cleaned, e.Prefs.HasKey(k)));
        Assert.Equal(!cleaned, File.Exists(e.Paths.Data(CacheAssets.FileName(3))));
        Assert.Equal(!cleaned, File.Exists(e.Paths.Data(CacheAssets.FileName(4))));
        Assert.Equal(!cleaned, File.Exists(e.Paths.Data("Packs/3/0V")));
        Assert.True(File.Exists(e.Paths.Data(CacheAssets.FileName(9))));
        // HasKey tells a mark that was never stored from one stored as empty text.
        Assert.Equal(markAfter, e.Prefs.HasKey(ClearOldPlayerPrefs.Clear_Old_Pack) ? e.Prefs.GetString(ClearOldPlayerPrefs.Clear_Old_Pack) : null);

        var reports = rig.Web.To(Report);
        if (!cleaned)
        {
            Assert.Empty(reports);
            return;
        }
        var m = System.Text.RegularExpressions.Regex.Match(Assert.Single(reports).Target,
            @"^/LogError/PuzzleCheckUserTrash\.php\?bundle=com\.orvessa\.jigsawpacks&mark=2026\.12\.27\.10\.00&data=(\d+)_(\d+)_2%20%20$");
        Assert.True(m.Success, reports[0].Target);
        long before = long.Parse(m.Groups[1].Value), after = long.Parse(m.Groups[2].Value);
        // Five values of 200 characters went, so the stored preferences shrank by at least that much.
        Assert.InRange(before - after, 5 * 200, before);
    }

    /// <summary>
    /// The end is the last record's id, not the highest: for 9, 1, 4 the run is 1 to 3, and without
    /// the held 1 that leaves 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 5, 9 }, new[] { 3, 4, 6, 7, 8 })]
    [InlineData(new[] { 9, 1, 4 }, new[] { 2, 3 })]
    [InlineData(new[] { 7 }, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(new[] { 1 }, new int[0])]
    public void Candidates_run_up_to_the_last_record_s_id_without_it_and_without_held_ids(int[] ids, int[] candidates) =>
        Assert.Equal(candidates, ClearOldPlayerPrefs.Candidates(ids));

    /// <summary>
    /// With no last record the run has no end, so the call throws; an empty result is what a
    /// catalogue of pack 1 alone gives.
    /// </summary>
    [Fact]
    public void An_empty_catalogue_gives_no_candidates_but_an_error() =>
        Assert.Throws<InvalidOperationException>(() => ClearOldPlayerPrefs.Candidates(Array.Empty<int>()));

    /// <summary>
    /// An unescaped &amp; in the mark would end its value early and start another parameter.
    /// </summary>
    [Theory]
    [InlineData("2026.12.27.10.00", "mark=2026.12.27.10.00&data=5012_4711_1%20%20")]
    [InlineData("a&b=c d", "mark=a%26b%3Dc%20d&data=5012_4711_1%20%20")]
    public void The_report_escapes_the_mark_and_keeps_the_data_s_two_blanks_escaped_once(string mark, string tail)
    {
        using var host = new HeadlessHost();
        // The configured address ends in a slash and the report's path begins with one; the
        // expected address has a single slash there.
        host.Engine.Resources.Set(Jigsaw.Shell.ServerConfig.ResourceName, new Jigsaw.Shell.ServerConfig { webService = "https://web.example/" });
        Assert.Equal("https://web.example" + Report + "?bundle=com.orvessa.jigsawpacks&" + tail,
            ClearOldPlayerPrefs.ReportUrl("com.orvessa.jigsawpacks", mark, 5012, 4711, 1));
    }

    [Fact]
    public void The_current_mark_has_the_whole_year_and_padded_fields()
    {
        using var host = new HeadlessHost();
        // The 59 seconds are dropped, not rounded up to minute 08.
        WallClock.Of(host.Engine).Freeze(new DateTime(2027, 1, 5, 4, 7, 59, DateTimeKind.Utc));
        Assert.Equal("2027.01.05.04.07", ExpandDate.GetCurrMark());
    }
}
