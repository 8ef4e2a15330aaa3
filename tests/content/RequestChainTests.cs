/*
 * Drives the start-up chain of content requests against a fake web service: the update check, then
 * the full pack list, then the week pack. ChainRig supplies the paths, the answer builders and
 * StartAsync, which takes a callback that scripts the web service and, where needed, one that
 * prepares the engine. The tests pump frames until a request count or a state is reached, then
 * compare the recorded requests, the catalogue and the stored dates. Week comes last, so its count
 * serves as the sign that a chain has run through.
 */
using Claunia.PropertyList;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Content.ChainRig;

namespace Jigsaw.Game.Tests.Content;

public class RequestChainTests
{
    const string App = "com.orvessa.jigsawpacks";

    /// <summary>
    /// Baseline answers that let the chain reach its end without adding packs. Tests call it first
    /// and then script single paths again, the later answer taking the place of the baseline one.
    /// </summary>
    static void Quiet(FakeWebService w)
    {
        w.AnswerText(Updates, UpdateAnswer("26.12.27.21.00.00"));
        w.AnswerText(AllPacks, AllAnswer());
        w.AnswerText(Week, WeekAnswer(null));
    }

    [Fact]
    public async Task The_chain_asks_update_full_list_and_week_one_after_another_at_their_exact_addresses()
    {
        await using var rig = (await StartAsync(new[] { Server(3), BuiltIn(1), Server(7) }, w =>
        {
            Quiet(w);
            w.Hold(Updates);
        }, e =>
        {
            // A stored server date with characters that would change the query must go out escaped.
            e.Prefs.SetString("LastUpdatePacks", "26.12.01.00.00.00&x=1 y");
            e.Prefs.SetString("firstRunData", "05-03-2024 08:07");
            WallClock.Of(e).Zone = TimeZoneInfo.CreateCustomTimeZone("India", TimeSpan.FromHours(5.5), "India", "India");
        })).Current();

        Assert.True(rig.PumpUntil(() => rig.Count(Updates) == 1));
        // Pumping on while the first answer is held gives the other two requests a chance to
        // appear too early; without it, requests sent all at once could pass the order check.
        rig.PumpFor(30);
        Assert.Equal(new[] { Updates }, rig.ChainRequests.Select(r => r.Path));
        rig.Web.Release(Updates);
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));

        // The first run is stored day first, so 05-03-2024 08:07 goes out as 24.03.05.08.07.00,
        // and 5.5 hours become 6. The full list names built-in pack 1 along with the server packs,
        // in the order given to StartAsync.
        Assert.Equal(new[]
        {
            Updates + "?bundle=" + App + "&lastUpdate=26.12.01.00.00.00%26x%3D1%20y&installDate=24.03.05.08.07.00&UTCDelta=6",
            AllPacks + "?bundle=" + App + "&all=3,1,7&lastDate=26.12.27.21.30.05",
            Week + "?bundle=" + App,
        }, rig.ChainRequests.Select(r => r.Target));
        // The date from the update answer has replaced the stored one, which was still sent in the
        // request above.
        Assert.Equal("26.12.27.21.00.00", rig.Host.Engine.Prefs.GetString("LastUpdatePacks"));
    }

    /// <summary>
    /// Rounding goes toward positive infinity, not away from zero: -9.75 gives -9, where rounding
    /// to the nearest hour would give -10.
    /// </summary>
    [Theory]
    [InlineData(5.5, 6)]
    [InlineData(-3.5, -3)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-9.75, -9)]
    public void The_zone_offset_is_sent_in_whole_hours_rounded_up(double hours, int sent)
    {
        using var host = new HeadlessHost();
        WallClock.Of(host.Engine).Zone = TimeZoneInfo.CreateCustomTimeZone("Z", TimeSpan.FromHours(hours), "Z", "Z");
        Assert.Equal(sent, CheckPuzzleUpdateFromServer.UtcDelta());
    }

    [Fact]
    public async Task Without_a_connection_at_the_start_the_chain_begins_at_the_first_positive_test()
    {
        await using var rig = (await StartAsync(new[] { Server(3) }, Quiet, e => Jigsaw.Platform.Net.Reachability.Of(e).Override = false)).Current();
        rig.PumpFor(240);
        Assert.Empty(rig.ChainRequests);
        rig.Online = true;
        // This call is part of the scenario as well as a check: the chain is expected to begin at
        // a positive connection test, so it stands after Online is set and before the wait.
        Assert.True(InternetConnection.IsExist());
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
    }

    [Fact]
    public async Task A_request_that_fails_while_online_is_dropped_and_the_chain_stops()
    {
        await using var rig = (await StartAsync(new[] { Server(3) }, w =>
        {
            Quiet(w);
            w.AnswerStatus(Updates, 500);
        })).Current();
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.Journal.OfKind("web-request").Any(e => e.Text("status") == "500")));
        // The journal has already recorded the 500, so a retry or a next request would have this
        // time to show up.
        rig.PumpFor(300);
        Assert.Equal(new[] { Updates }, rig.ChainRequests.Select(r => r.Path));
        // With no answer merged the date keeps its starting value, the same one the broken-entry
        // test expects.
        Assert.Equal("23.03.09.10.00.00", LastPackUpdate.Date);
    }

    [Fact]
    public async Task A_request_that_fails_while_offline_is_sent_again_when_the_connection_returns_and_the_chain_goes_on()
    {
        await using var rig = (await StartAsync(new[] { Server(3) }, w =>
        {
            Quiet(w);
            w.AnswerStatus(Updates, 503);
            w.Hold(Updates);
        })).Current();
        // The order of these steps matters: the request must be under way before the connection
        // goes, and the connection must be gone before the 503 is released, because being offline
        // at the failure is what separates a resend from a drop.
        Assert.True(rig.PumpUntil(() => rig.Count(Updates) == 1));
        rig.Online = false;
        rig.Web.Release(Updates);
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.Journal.OfKind("web-request").Any(e => e.Text("status") == "503")));
        rig.PumpFor(120);
        Assert.Equal(1, rig.Count(Updates));

        // The good answer is put in place before the connection returns, or the resend would meet
        // the 503 again.
        rig.Web.AnswerText(Updates, UpdateAnswer("26.12.27.21.00.00"));
        rig.Online = true;
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
        Assert.Equal(new[] { Updates, Updates, AllPacks, Week }, rig.ChainRequests.Select(r => r.Path));
        Assert.Equal(rig.Web.To(Updates)[0].Target, rig.Web.To(Updates)[1].Target);
        Assert.Equal("26.12.27.21.00.00", LastPackUpdate.Date);
    }

    [Fact]
    public async Task The_update_answer_adds_the_unknown_packs_only_and_asks_the_previews_of_every_listed_pack()
    {
        await using var ftp = await FakeFtpServer.StartAsync();
        var jpg = new Texture2D(8, 6).EncodeToJpg();
        ftp.AddFile("veduriv/F7/0.jpg", jpg);
        ftp.AddFile("veduriv/F40/0.jpg", jpg);
        var noTopic = new NSDictionary { ["LocalizeName"] = new NSString("Packs/none") };
        await using var rig = (await StartAsync(new[] { Server(7) }, w =>
        {
            Quiet(w);
            // Two of the four entries are passed over: the one holding only a LocalizeName and the
            // one built with 0. Pack 7 is known already, so 40 is the single addition.
            w.AnswerText(Updates, UpdateAnswer("26.12.27.21.00.00", PackEntry(7), noTopic, PackEntry(0), PackEntry(40, "Packs/Forty", "F40", 16, 45)));
        }, contentServer: ftp.Url("veduriv/"))).Current();
        var added = new List<int[]>();
        DownloadAllExtraPack.OnAddExtraPack += p => added.Add(p.Select(x => x.IdPack).ToArray());

        // Pack 40 is missing from the catalogue until the answer is merged, hence the
        // null-tolerant read; pack 7 is there from the start.
        Assert.True(rig.PumpUntil(() => rig.Catalogue.GetByTitle(7)!.PreviewDownloaded && rig.Catalogue.GetByTitle(40)?.PreviewDownloaded == true, 30));
        Assert.Equal(new[] { 7, 40 }, rig.Catalogue.Packs.Select(p => p.IdPack));
        Assert.Equal(new[] { 40 }, Assert.Single(added));
        var forty = rig.Catalogue.GetByTitle(40)!;
        Assert.Equal(("Packs/Forty", "F40", 16, 45, false), (forty.LocalizeName, forty.PackFolderAtServer, forty.CountImages, forty.SizeMByte, forty.IsWeek));
        Assert.Equal("26.12.27.21.00.00", LastPackUpdate.Date);
    }

    [Fact]
    public async Task A_broken_pack_entry_skips_the_packs_and_the_date_but_not_the_groups_read_before_them()
    {
        var broken = PackEntry(40);
        broken.Remove("SizeMByte");
        var root = new NSDictionary
        {
            ["UpdateDateUTC"] = new NSString("26.12.27.21.00.00"),
            ["NewPackGroup"] = new NSArray(new NSDictionary { ["group"] = new NSString("6"), ["id"] = new NSNumber(7) }),
            ["ExtraPacks"] = new NSArray(PackEntry(41), broken),
        };
        await using var rig = (await StartAsync(new[] { Server(7) }, w =>
        {
            Quiet(w);
            w.AnswerText(Updates, Xml(root));
        })).Current();

        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
        // Entry 41 is whole and stands before the broken one, so its absence shows that the packs
        // are taken all or none.
        Assert.Equal(new[] { 7 }, rig.Catalogue.Packs.Select(p => p.IdPack));
        Assert.Equal(6u, rig.Catalogue.GetByTitle(7)!.GroupId);
        Assert.Equal("23.03.09.10.00.00", LastPackUpdate.Date);
    }

    /// <summary>
    /// Answers that must not count as a full list: one with no entries, an error dictionary, a page
    /// that is no property list, and a list whose entries are unusable because they lack an id or
    /// were built with 0 or -4.
    /// </summary>
    public static TheoryData<string> NoRecords => new()
    {
        AllAnswer(),
        Xml(new NSDictionary { ["Err"] = new NSString("busy") }),
        "<html>502 Bad Gateway</html>",
        AllAnswer(new NSDictionary { ["LocalizeName"] = new NSString("x") }, PackEntry(0), PackEntry(-4)),
    };

    [Theory]
    [MemberData(nameof(NoRecords))]
    public async Task The_full_list_is_asked_at_every_start_until_an_answer_with_records_was_merged(string first)
    {
        await using var rig = (await StartAsync(new[] { Server(7) }, w =>
        {
            Quiet(w);
            w.AnswerText(AllPacks, first);
        })).Current();
        var told = new List<int[]>();
        DownloadAllPackInfoFromServer.OnGetPacksFromServer += p => told.Add(p.Select(x => x.IdPack).ToArray());

        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
        Assert.False(DownloadAllPackInfoFromServer.WasGetAll);
        Assert.Empty(told);

        rig.Web.AnswerText(AllPacks, AllAnswer(PackEntry(7), PackEntry(50)));
        // Loading PackScene runs the chain again. The answer was swapped first, so this second
        // full-list request receives packs 7 and 50, of which only 50 is new.
        rig.Host.Engine.Scenes.LoadScene("PackScene");
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 2));
        Assert.Equal(2, rig.Count(AllPacks));
        Assert.Equal(new[] { 50 }, Assert.Single(told));
        Assert.Equal(new[] { 7, 50 }, rig.Catalogue.Packs.Select(p => p.IdPack));
        Assert.Equal("26.12.27.21.30.05", rig.Host.Engine.Prefs.GetString(DownloadAllPackInfoFromServer.LAST_CHECK));

        rig.Host.Engine.Scenes.LoadScene("PackScene");
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 3));
        // Week was asked a third time but the full list was not, since the merged answer ended the
        // asking.
        Assert.Equal(2, rig.Count(AllPacks));
    }

    [Fact]
    public async Task A_full_list_of_known_packs_only_still_stores_its_date()
    {
        await using var rig = (await StartAsync(new[] { Server(7) }, w =>
        {
            Quiet(w);
            w.AnswerText(AllPacks, AllAnswer(PackEntry(7)));
        })).Current();
        var told = new List<int[]>();
        DownloadAllPackInfoFromServer.OnGetPacksFromServer += p => told.Add(p.Select(x => x.IdPack).ToArray());
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
        // One event with an empty array inside: a list that brings nothing new is still announced
        // and still counts as received.
        Assert.Empty(Assert.Single(told));
        Assert.True(DownloadAllPackInfoFromServer.WasGetAll);
    }
}
