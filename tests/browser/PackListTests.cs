/*
 * Exercises the pack list scene through a headless host: cell order, placeholders, clicks, group
 * filter, window width and the ways out of the scene. A typical test builds catalogue entries,
 * passes them to Start with a callback that seeds preferences before the list is built, changes
 * the catalogue or clicks a cell, runs a few frames and reads the result with Order or Cell.
 * Frames matter, because cells pick up catalogue changes during a frame and not inside the call
 * that makes them. GameController.Instance belongs to the running host, so it is read only after
 * Start.
 */
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;
using static Jigsaw.Game.Tests.Browser.PackListHost;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Browser;

/// <summary>
/// How to read the expected orders: the first three positions are fixed cells, -2, the week slot
/// and -1. The number 0 stands for an empty placeholder, so a 0 at index 1 is an empty week slot. 1
/// is the built-in pack, and server packs follow under the ids the test gave them.
/// </summary>
public class PackListTests
{
    // ---- ordering ----

    public static TheoryData<string, int[]> Orderings => new()
    {
        // Order index descending when nothing is downloaded.
        { "", new[] { 12, 11, 10 } },
        // Downloaded packs before the rest, each group still by order index.
        { "11:downloaded", new[] { 11, 12, 10 } },
        // Today's announced pack before all, even before downloaded ones.
        { "11:downloaded,10:prior", new[] { 10, 11, 12 } },
        // Yesterday's announcement no longer counts.
        { "10:prior-yesterday", new[] { 12, 11, 10 } },
    };

    /// <summary>
    /// Each setup is a comma-separated list of id:what parts, read twice: once to mark packs as
    /// downloaded before the start, once to seed the announcement preference. With
    /// "11:downloaded,10:prior" pack 11 changes type and pack 10 is stored with today's date, which
    /// gives 10, 11, 12.
    /// </summary>
    [Theory, MemberData(nameof(Orderings))]
    public void Catalogue_packs_follow_the_three_sorts_after_the_special_cells(string setup, int[] expected)
    {
        // The second argument is the order index, so with an empty setup pack 12 (index 3) leads
        // and pack 10 (index 1) comes last.
        var packs = new[] { Server(10, 1), Server(11, 2), Server(12, 3) };
        foreach (var part in setup.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (id, what) = (int.Parse(part.Split(':')[0]), part.Split(':')[1]);
            if (what == "downloaded") packs.First(p => p.IdPack == id).TypePack = T.downloaded;
        }
        using var host = Start(packs, e =>
        {
            foreach (var part in setup.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                int id = int.Parse(part.Split(':')[0]);
                var day = part.EndsWith("yesterday") ? DateTime.Today.AddDays(-1) : DateTime.Today;
                // The date is written in en-US form whatever the machine's culture, so the seeded
                // text does not vary between machines.
                if (part.Contains("prior"))
                    e.Prefs.SetString(ExtraPackPriorityOrder.Key, "{\"idPack\":" + id + ",\"downloadDate\":\"" + day.ToString(System.Globalization.CultureInfo.GetCultureInfo("en-US")) + "\"}");
            }
        });
        Assert.Equal(new[] { -2, 0, -1 }.Concat(expected), Order(host));
        // An outdated announcement is not merely ignored: its key is gone from the preferences
        // once the list has been built.
        if (setup.Contains("yesterday")) Assert.False(host.Engine.Prefs.HasKey(ExtraPackPriorityOrder.Key));
    }

    /// <summary>
    /// The second value says whether pack 20 appears twice: a lost week pack sits in the week slot
    /// and again among the ordinary packs, while a free one that is not downloaded has the slot
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(T.notDownloadedFree, false)]
    [InlineData(T.loseShowPack, true)]
    public void The_week_pack_fills_the_week_slot_and_stays_among_the_packs_only_when_lost(T type, bool twice)
    {
        // The week pack id has to be in the preferences before the list is built for the slot to
        // be filled from the start.
        using var host = Start(new[] { BuiltIn(), Server(20, 5, type, week: true) }, e => e.Prefs.SetInt("idWeekpack", 20));
        var order = Order(host);
        Assert.Equal(new[] { -2, 20, -1 }, order.Take(3));
        Assert.Equal(twice ? 2 : 1, order.Count(id => id == 20));
        Assert.True(Cell(host, 20).IsCurrWeekPack);
    }

    [Fact]
    public void A_pack_changed_in_the_catalogue_refreshes_every_cell_that_shows_it()
    {
        using var host = Start(new[] { BuiltIn(), Server(20, 5, T.loseShowPack, week: true) }, e => e.Prefs.SetInt("idWeekpack", 20));
        // ToArray keeps these two cell objects, so the later check looks at the same cells and
        // would fail if only one had been refreshed.
        var cells = Scene(host).Packs.Where(c => c.Title == 20).ToArray();
        Assert.Equal(2, cells.Length);
        var pack = GameController.Instance!.VeduriVtore.GetByTitle(20)!;
        pack.CountImages = 7;
        pack.TypePack = T.notDownloadedFree;
        host.RunFrames(1);
        Assert.All(cells, c => Assert.Equal((7, T.notDownloadedFree), (c.countImages, c.TypePackVal)));
    }

    [Fact]
    public void A_preview_that_arrives_while_the_list_is_open_replaces_the_waiting_ring()
    {
        using var host = Start(new[] { BuiltIn(0), Server(7, 1) });
        var cell = Cell(host, 7);
        // No preview is stored for pack 7 yet, so its cell starts out waiting.
        Assert.True(cell._waitImage!.IsWaiting);

        // Hands over encoded JPEG bytes as a finished preview download would; the following frames
        // let the cell load and show them.
        GameController.Instance!.VeduriVtore.ResponsWithPack(7, new Texture2D(8, 6).EncodeToJpg());
        host.RunFrames(90);
        Assert.True(cell.ExistMainImage);
        Assert.False(cell._waitImage.IsWaiting);
    }

    // ---- placeholders ----

    [Fact]
    public void Without_the_full_list_placeholders_are_reserved_and_new_packs_fill_them_from_the_last()
    {
        using var host = Start(new[] { BuiltIn() }, fullListReceived: false);
        var order = Order(host);
        // The ten reserved placeholders come after the built-in pack, which makes fourteen cells
        // with the four usual ones.
        Assert.Equal(new[] { -2, 0, -1, 1 }.Concat(Enumerable.Repeat(0, 10)), order);
        var extra = host.Engine.FindComponent<AddExtraPackToScene>()!;
        Assert.Equal(10, extra.ReservedPlaceholders);

        DownloadAllPackInfoFromServer.Deliver(GameController.Instance!.VeduriVtore, new[] { Server(30, 0), Server(31, 0) });
        host.RunFrames(1);
        // The catalogue reports them as it appended them (31, 30); pack i went to placeholder n-1-i; the week slot stays empty.
        order = Order(host);
        // Index 1 must stay 0 because neither pack is a week pack. With two packs, 31 (i = 0)
        // lands in placeholder 1 and 30 (i = 1) in placeholder 0, hence 30, 31 from index 4 on,
        // and 8 of the 10 placeholders are left.
        Assert.Equal(0, order[1]);
        Assert.Equal(new[] { 30, 31 }, order.Skip(4).Take(2));
        Assert.Equal(8, order.Skip(4).Count(id => id == 0));
    }

    [Fact]
    public void Two_packs_and_three_placeholders_pair_from_the_back_and_the_week_slot_takes_no_ordinary_pack()
    {
        using var host = Start(new[] { BuiltIn() });
        var scene = Scene(host);
        // These three placeholders are appended at indexes 4 to 6; the week slot at index 1 is a
        // fourth empty cell that must not be counted with them.
        scene.AddEmptyPack(-1); scene.AddEmptyPack(-1); scene.AddEmptyPack(-1);
        var catalogue = GameController.Instance!.VeduriVtore;
        catalogue.AddToVeduriVtore(new[] { Server(40, 0), Server(41, 0) });
        host.RunFrames(1);
        // Counting the week slot among the placeholders paired pack 41 with it and dropped it;
        // now both land, the first pack in the second placeholder.
        var order = Order(host);
        Assert.Equal(0, order[1]);
        // Pack 40 (i = 0) goes to placeholder 2 - 1 - 0 = 1 and pack 41 to placeholder 0, so the
        // third one stays empty.
        Assert.Equal(new[] { 41, 40, 0 }, order.Skip(4));
    }

    [Fact]
    public void The_week_slot_placeholder_takes_the_week_pack_when_it_becomes_known()
    {
        using var host = Start(new[] { BuiltIn() });
        Assert.Equal(0, Order(host)[1]);
        // The id is stored before the pack is added, since the catalogue change is what makes the
        // slot look for its pack.
        host.Engine.Prefs.SetInt("idWeekpack", 50);
        GameController.Instance!.VeduriVtore.AddToVeduriVtore(new[] { Server(50, 0, week: true) });
        host.RunFrames(1);
        // Still four cells: the pack took over the empty slot instead of getting a cell of its
        // own.
        Assert.Equal(new[] { -2, 50, -1, 1 }, Order(host));
        Assert.True(Cell(host, 50).IsWeek);
    }

    [Fact]
    public void Packs_announced_by_the_update_check_get_one_cell_each()
    {
        using var host = Start(new[] { BuiltIn() });
        var catalogue = GameController.Instance!.VeduriVtore;
        DownloadAllExtraPack.Deliver(catalogue, new[] { Server(60, 0), Server(61, 0), Server(62, 0) });
        host.RunFrames(2);
        // The last announced pack at sibling 3, a placeholder at the end for each other one.
        Assert.Equal(new[] { -2, 0, -1, 62, 1, 0, 0 }, Order(host));
        // The last announced pack is also stored as the priority pack, which is what puts it ahead
        // of the built-in one.
        Assert.Equal(62, ExtraPackPriorityOrder.GetPriorId());

        // A later announcement of a pack that already got a cell from the catalogue change does not add a second one.
        Scene(host).AddEmptyPack(-1);
        DownloadAllExtraPack.Deliver(catalogue, new[] { Server(63, 0) });
        host.RunFrames(2);
        Assert.Equal(1, Order(host).Count(id => id == 63));
    }

    // ---- clicks ----

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_placeholder_click_tells_only_about_a_missing_connection(bool online, bool message)
    {
        using var host = Start(new[] { BuiltIn() }, online: online);
        // Title 0 finds the empty week slot, the only placeholder in this list.
        Cell(host, 0).OnClickButton();
        host.RunFrames(2);
        Assert.Equal(message, Message(host) != null);
        if (message) Assert.Equal(Extension.Localize("Others/internetNotFound"), Message(host)!.Text);
    }

    [Fact]
    public void Opening_the_built_in_pack_copies_its_bundle_once_and_a_second_tap_meanwhile_does_nothing()
    {
        using var host = Start(new[] { BuiltIn() });
        // Precondition: the bundle has not been copied yet, so opening the pack has to do the
        // copying first.
        Assert.False(SaveAndLoadPacks.IsExist(1));
        var cell = Cell(host, 1);
        int switches = 0;
        AppSettings.OnBeginLoadScene += () => switches++;
        // Both taps come without a frame between them, so the second one meets an opening that is
        // still under way.
        cell.OnClickButton();
        cell.OnClickButton();
        // Simulated frames are tried first; if 600 are not enough, the host is pumped in real time
        // to let background work finish.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 600)
            || Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 20));
        Assert.True(SaveAndLoadPacks.IsExist(1));
        // The journal and the event counter check the same rule from two sides: a second tap that
        // got through would raise either count to 2.
        Assert.Single(host.Engine.Journal.OfKind("scene-switch"));
        Assert.Equal(1, switches);
        Assert.Equal(1, GameController.Instance!.GameState.CurrTitle);
    }

    [Fact]
    public void A_downloaded_pack_whose_bundle_is_gone_becomes_downloadable_and_the_list_stays()
    {
        // The catalogue says downloaded but no bundle file is written, so the click finds the
        // mismatch and corrects the pack's type instead of leaving the scene.
        using var host = Start(new[] { BuiltIn(), Server(12, 3, T.downloaded) });
        Cell(host, 12).OnClickButton();
        host.RunFrames(3);
        Assert.Equal("PackScene", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(T.notDownloadedFree, GameController.Instance!.VeduriVtore.GetByTitle(12)!.TypePack);
        Assert.Equal(T.notDownloadedFree, Cell(host, 12).TypePackVal);
    }

    // ---- filter ----

    [Theory]
    [InlineData(1u, true)]
    [InlineData(4u, true)]
    [InlineData(5u, true)]
    [InlineData(2u, false)]
    [InlineData(0u, true)]
    public void The_group_filter_keeps_cells_whose_mask_holds_the_group(uint group, bool shown)
    {
        // Mask 5 is binary 101: groups 1 and 4 share a bit with it, group 2 (binary 10) shares
        // none, and group 0 means no filtering.
        using var host = Start(new[] { BuiltIn(), Server(12, 3, group: 5) });
        var filter = host.Engine.FindComponent<FilterPacks>()!;
        // Starting at -1 tells an event that was never raised from one that reported zero cells.
        int counted = -1;
        filter.OnFilterPacks += n => counted = n;
        filter.Filter(group);
        host.RunFrames(1);
        Assert.Equal(shown, Cell(host, 12).GameObject.ActiveSelf);
        // With a group chosen only pack 12 can count, because the fixed cells and the built-in
        // pack are filtered out; group 0 counts the whole list.
        int expected = group == 0 ? Scene(host).Packs.Count : shown ? 1 : 0;
        Assert.Equal(expected, counted);
        if (group != 0) Assert.False(Cell(host, -2).GameObject.ActiveSelf);
    }

    // ---- leaving ----

    [Fact]
    public void Focus_loss_writes_the_pack_list_and_the_current_pack_and_the_next_start_reopens_it()
    {
        var packs = new[] { BuiltIn(), Server(12, 3), Server(13, 2) };
        // Both hosts share this directory so the second can read what the first wrote; the unique
        // name keeps other runs out of it.
        string dir = Path.Combine(Path.GetTempPath(), "packlist-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(new[] { "--data-dir", dir });
        try
        {
            using (var host = Start(packs, options: options))
            {
                GameController.Instance!.GameState.CurrTitle = 13;
                // Losing focus alone must write the record. It is then loaded into a fresh
                // ClosedPosition, so the check reads stored data and not memory.
                host.Engine.SetFocus(false);
                var record = new ClosedPosition();
                record.Load();
                Assert.Equal(new[] { ("Scene", "PackScene"), ("PackId", "13") }, record.Entries.Select(e => (e.key, e.value)));
            }
            using (var again = Start(packs, options: options))
            {
                Assert.Equal("PackScene", again.Engine.Scenes.ActiveScene.Name);
                // Nothing sets the current pack in this second run, so 13 can only come from the
                // stored record.
                Assert.Equal(13, GameController.Instance!.GameState.CurrTitle);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_exit_confirmation_breaks_every_download_writes_the_place_and_quits()
    {
        using var host = Start(new[] { BuiltIn(), Server(12, 3) });
        // The transfers only have to occupy the queue. One is keyed by a pack id and the other by
        // a preview token, so breaking downloads has to cover both kinds.
        FTPConnect.Connect("ftp://127.0.0.1:1/nothing", 12, 0, null, null);
        FTPConnect.Connect("ftp://127.0.0.1:1/preview", new PreviewToken(13), 0, null, null);
        DownloadedPacks.WaitOrder.WaitPack(12);
        GameController.Instance!.GameState.CurrTitle = 12;
        var scene = Scene(host);
        scene.GoToDiffMenu();
        host.RunFrames(1);
        var window = YesNo(host)!;
        // With downloads pending the question uses the exit2 text; the back key test, which has
        // none, expects the plain exit text.
        Assert.Equal(Extension.Localize("Others/exit2"), window.Text);
        // The queue is fetched before answering so that it can still be inspected after the quit.
        var queue = FTPConnect._instance!.Queue;
        Answer(host, window, yes: true);
        Assert.Empty(queue);
        Assert.True(host.QuitRequested);
        var record = new ClosedPosition();
        record.Load();
        Assert.Equal(new[] { ("Scene", "PackScene"), ("PackId", "12") }, record.Entries.Select(e => (e.key, e.value)));
    }

    [Fact]
    public void The_back_key_opens_the_exit_question_once_until_it_is_answered_no()
    {
        using var host = Start(new[] { BuiltIn() });
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        var first = YesNo(host)!;
        Assert.Equal(Extension.Localize("Others/exit"), first.Text);
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        // Destroyed windows are left out of the count, so exactly one live question may exist
        // after two key presses.
        Assert.Single(host.Engine.FindComponents<YesNoWindow>(), w => !w.IsDestroyed);
        Answer(host, first, yes: false);
        Assert.False(host.QuitRequested);
        // Answering no must also release the guard against a second window, or the back key would
        // stay dead from here on.
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.NotNull(YesNo(host));
    }

    [Fact]
    public void The_seeded_catalogue_opens_the_pack_list_with_that_many_packs_and_their_previews()
    {
        using var host = Jigsaw.Game.Tests.Shell.ShellHost.Start(e => Orvessa.DebugTools.SeededCatalogue.Use(e, 30));
        Jigsaw.Game.Tests.Shell.ShellHost.SettleIn(host, "PackScene");
        host.RunFrames(3);
        var order = Order(host);
        // Three fixed cells, the built-in pack and the 30 seeded ones; the seeded ids start at
        // 100, which makes 129 the last.
        Assert.Equal(3 + 31, order.Length);
        Assert.Equal(new[] { -2, 0, -1, 1, 100, 101 }, order.Take(6));
        Assert.True(GameController.Instance!.VeduriVtore.GetByTitle(129)!.PreviewDownloaded);
        Assert.NotNull(SaveAndLoadPacks.LoadPreviewPack(129));
    }

    [Fact]
    public void A_wider_window_brings_more_cells_into_their_band()
    {
        using var host = Start(new[] { BuiltIn(), Server(12, 6), Server(13, 5), Server(14, 4), Server(15, 3) });
        var far = Scene(host).Packs[^1];
        // At the starting width the last cell lies outside the band in which cells show their
        // picture.
        Assert.False(far.DisableImage!.IsShow);
        host.Resize(3000, 1000);
        host.RunFrames(2);
        Assert.True(far.DisableImage.IsShow);
    }

    [Fact]
    public void The_filter_pane_lists_the_built_in_groups_and_a_choice_filters_and_closes_it()
    {
        using var host = Start(new[] { BuiltIn(), Server(12, 3, group: 2) });
        var pane = host.Engine.FindComponent<FindPane.UI.FindPaneUI>(true)!;
        // The ids are filter masks: 0 for no filter, then single bits, with 128 and 256 not
        // offered. Index 2 therefore holds group 2, which the lines below rely on.
        Assert.Equal(new uint[] { 0, 1, 2, 4, 8, 16, 32, 64, 512 }, pane.Items.Select(i => i.Id));
        Assert.Equal(Extension.Localize("Others/GroupName2"), pane.Items[2].Text);
        pane.Toggle();
        Assert.True(pane.IsOpen);
        // Puts a frame between opening the pane and the press outside it, so the two are not
        // handled together.
        host.RunFrame();
        host.Click(10, host.Engine.Screen.Height / 2f);   // a press outside the pane
        Assert.False(pane.IsOpen);
        pane.Toggle();
        pane.Select(pane.Items[2], 2);
        host.RunFrames(1);
        Assert.False(pane.IsOpen);
        Assert.Equal(2u, pane.CurrId);
        Assert.True(Cell(host, 12).GameObject.ActiveSelf);
        Assert.False(Cell(host, 1).GameObject.ActiveSelf);
    }
}
