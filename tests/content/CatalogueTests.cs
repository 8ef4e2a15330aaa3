/*
 * Checks the pack catalogue, VedurivStore: loading and migrating stored lists, merging server
 * answers, ordering, removal, saving and previews. Tests build a small catalogue with Pack and
 * Catalogue, call an operation and compare ids, order numbers or events. The list is stored as
 * JSON under the SavePackStore preference, so that key shows whether a change was saved. Changes
 * are told through static events, and the waiting list in DownloadedPacks is static as well.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.TestSupport;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

public class CatalogueTests
{
    /// <summary>
    /// By default a pack has 12 pictures, size 30, nothing downloaded, group 0 and -1 for both
    /// order numbers.
    /// </summary>
    static PuzzlePack Pack(int id, T type, int order = -1, int def = -1, bool all = false, string folder = "", string preview = "", bool week = false) =>
        new(id, "Packs/p" + id, type, week, 12, 30, folder, all, false, preview, 0) { OrderIndex = order, DefultOrderIndex = def };

    /// <summary>
    /// Installs the packs as the catalogue of this run before LoadAsset fetches it. Saving is
    /// switched on, so a test that wants no automatic writes has to turn it off again.
    /// </summary>
    static VedurivStore Catalogue(HeadlessHost host, params PuzzlePack[] packs)
    {
        VedurivStore.UseForRun(host.Engine, new VedurivStore { _packs = packs });
        var store = VedurivStore.LoadAsset();
        store.SaveStateAutomatically = true;
        return store;
    }

    /// <summary>
    /// Both helpers keep the sequence of Packs and do not sort by OrderIndex, so the same index in
    /// Ids and Orders means the same pack.
    /// </summary>
    static int[] Ids(VedurivStore s) => s.Packs.Select(p => p.IdPack).ToArray();
    static int[] Orders(VedurivStore s) => s.Packs.Select(p => p.OrderIndex).ToArray();

    [Fact]
    public void A_stored_catalogue_replaces_the_built_in_one_with_its_types_normalised()
    {
        using var host = new HeadlessHost();
        var stored = new[]
        {
            Pack(1, T.defaultPack), Pack(2, T.loseShowPack), Pack(3, T.reservePlace), Pack(4, T.notDownloadedFree, all: true), Pack(5, T.downloaded),
        };
        host.Engine.Prefs.SetString("SavePackStore", Jigsaw.Platform.Data.JsonRecords.Serialize(new VedurivStore.PackSave { _data = stored }));
        var store = Catalogue(host, Pack(9, T.defaultPack));
        store.SaveStateAutomatically = false;

        Assert.True(store.LoadFromMemory());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Ids(store));
        // Apart from the built-in pack, the stored type gives way to the allDownloaded flag. Pack
        // 4 has the flag and becomes downloaded; pack 5 is stored as downloaded without it and
        // falls back to notDownloadedFree, as do 2 and 3.
        Assert.Equal(new[] { T.defaultPack, T.notDownloadedFree, T.notDownloadedFree, T.downloaded, T.notDownloadedFree }, store.Packs.Select(p => p.TypePack));
    }

    /// <summary>
    /// The exact text matters because stored catalogues are read back by these field names;
    /// renaming one would lose its value from lists already saved.
    /// </summary>
    [Fact]
    public void A_pack_record_is_stored_with_its_thirteen_fields_in_order()
    {
        using var host = new HeadlessHost();
        var json = Jigsaw.Platform.Data.JsonRecords.Serialize(Pack(3, T.downloaded, 2, 1, all: true, folder: "Cats"));
        Assert.Equal("{\"topic\":3,\"localizeName\":\"Packs/p3\",\"_typePack\":1,\"namePreview\":\"\",\"allDownloaded\":true,\"previewDownloaded\":false," +
                     "\"packFolderAtServer\":\"Cats\",\"isWeek\":false,\"_countImages\":12,\"_sizeMByte\":30,\"_orderIndex\":2,\"_defOrderIndex\":1,\"_groupId\":0}", json);
    }

    /// <summary>
    /// The first case stores nothing at all, the second is JSON cut off in the middle. Both give
    /// False and leave the built-in pack in place, but only the broken text is journalled as
    /// prefs-corrupt.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"_data\":[{\"topic\":")]
    public void Without_a_readable_stored_catalogue_start_up_migrates_and_a_bad_one_is_kept_aside(string stored)
    {
        using var host = new HeadlessHost();
        if (stored.Length > 0) host.Engine.Prefs.SetString("SavePackStore", stored);
        var store = Catalogue(host, Pack(1, T.defaultPack));
        Assert.False(store.LoadFromMemory());
        Assert.Equal(stored.Length > 0 ? 1 : 0, host.Engine.Journal.OfKind("prefs-corrupt").Count);
        Assert.Equal(new[] { 1 }, Ids(store));
    }

    [Fact]
    public void The_older_format_is_migrated_in_front_keeping_a_duplicate_of_a_built_in_pack()
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("DownloadedPacks", "{\"_packsNames\":[" +
            "{\"localizeKeyPack\":\"Packs/Cats\",\"indexPack\":1,\"Size\":20,\"isWeekPack\":false,\"allDownloaded\":false,\"previewDownloaded\":false,\"packFolderAtServer\":\"\",\"countImages\":10}," +
            "{\"localizeKeyPack\":\"Packs/Dogs\",\"indexPack\":7,\"Size\":35,\"isWeekPack\":true,\"allDownloaded\":true,\"previewDownloaded\":true,\"packFolderAtServer\":\"Dogs\",\"countImages\":16}]}");
        var store = Catalogue(host, Pack(1, T.defaultPack, preview: "pictures/DefaultPackPreview"));
        store.SaveStateAutomatically = false;
        store.LoadFromMemoryOldVersion();

        // Migrated records come first, so id 1 appears twice and GetByTitle(1) returns the
        // migrated one. That record takes the type and preview path of the built-in pack but keeps
        // its own 10 pictures instead of 12.
        Assert.Equal(new[] { 1, 7, 1 }, Ids(store));
        var cats = store.GetByTitle(1)!;
        Assert.Same(store.Packs[0], cats);
        Assert.Equal((T.defaultPack, "pictures/DefaultPackPreview", 10), (cats.TypePack, cats.namePreview, cats.CountImages));
        // Dogs has no built-in counterpart: its type follows from allDownloaded, its preview path
        // stays empty and its order stays unset at -1.
        var dogs = store.GetByTitle(7)!;
        Assert.Equal((T.downloaded, "", 35, true, "Dogs", -1), (dogs.TypePack, dogs.namePreview, dogs.SizeMByte, dogs.isWeek, dogs.PackFolderAtServer, dogs.OrderIndex));
    }

    [Fact]
    public void The_week_pack_clean_up_runs_once_and_keeps_downloaded_and_current_week_packs()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(1, T.defaultPack), Pack(2, T.notDownloadedFree, week: true), Pack(3, T.downloaded, all: true, week: true), Pack(4, T.notDownloadedFree, week: true));
        // Pack 2 goes, being a week pack that is neither downloaded nor the current one, 4. Pack 3
        // is saved by its download and pack 1 by not being a week pack.
        store.FixRemoveWekkUpdate(4);
        Assert.Equal(new[] { 1, 3, 4 }, Ids(store));
        Assert.Contains("\"topic\":4", host.Engine.Prefs.GetString("SavePackStore"));
        // With 0 as the current week pack, a second pass would drop pack 4. It stays because the
        // clean-up has already been done.
        store.FixRemoveWekkUpdate(0);
        Assert.Equal(new[] { 1, 3, 4 }, Ids(store));
    }

    [Fact]
    public void A_downloaded_pack_goes_to_the_top_and_a_removed_one_back_to_its_default_order()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(1, T.defaultPack, 2, 0), Pack(2, T.downloaded, 0, 5), Pack(3, T.downloaded, 1, 6), Pack(4, T.notDownloadedFree, 3, 3));
        // A higher number is nearer the top. The largest is 3, so pack 3 goes from 1 to 4 and the
        // others keep theirs.
        store.MoveOrderTo(3, true);
        Assert.Equal(new[] { 2, 0, 4, 3 }, Orders(store));
        Assert.Contains("\"topic\":3", host.Engine.Prefs.GetString("SavePackStore"));

        // Packs 2 and 3 close up from 0 and 4 to 0 and 1, while pack 4, not downloaded, keeps 3.
        // Order numbers need not be unique: packs 1 and 2 both end at 0.
        store.MoveOrderTo(1, false);
        // The other downloaded packs renumbered by their order (2 then 3), the pack itself at its default.
        Assert.Equal(new[] { 0, 0, 1, 3 }, Orders(store));

        // The key is deleted first, so a write caused by the unknown id 99 would show.
        host.Engine.Prefs.DeleteKey("SavePackStore");
        store.MoveOrderTo(99, true);
        Assert.False(host.Engine.Prefs.HasKey("SavePackStore"));
    }

    [Fact]
    public void The_full_list_ends_the_catalogue_in_reverse_below_every_held_pack()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(1, T.downloaded, 7, 7), Pack(2, T.notDownloadedFree, 3, 3));
        var changed = new List<int[]>();
        VedurivStore.OnChangeState += packs => changed.Add(packs.Select(p => p.IdPack).ToArray());
        store.AddToVeduriVtoreToEndList(new[] { Pack(10, T.notDownloadedFree), Pack(11, T.notDownloadedFree) });

        Assert.Equal(new[] { 1, 2, 11, 10 }, Ids(store));
        // The new packs take 1 and 2 in reverse, and the held ones make room by two: pack 2 moves
        // from 3 to 5. Pack 1 is downloaded, so its order stays at 7 and just its default moves,
        // to 9.
        Assert.Equal(new[] { 7, 5, 1, 2 }, Orders(store));
        Assert.Equal(new[] { 9, 5, 1, 2 }, store.Packs.Select(p => p.DefultOrderIndex));
        Assert.Equal(new[] { 11, 10 }, changed.Single());
    }

    [Fact]
    public void An_answer_updates_known_packs_appends_new_ones_and_ignores_ids_below_one_and_repeats()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(1, T.defaultPack, 4, 4), Pack(2, T.notDownloadedFree, 6, 6));
        // This update carries 0 pictures, which must not overwrite the known count of 12; name,
        // size and folder are replaced.
        var update = new PuzzlePack(2, "Packs/New", T.notDownloadedFree, false, 0, 44, "Two", false, false, "", 0);
        store.AddToVeduriVtore(new[]
        {
            update, Pack(0, T.notDownloadedFree), Pack(-1, T.notDownloadedFree), Pack(8, T.notDownloadedFree, folder: "Old"),
            Pack(9, T.notDownloadedFree), Pack(8, T.notDownloadedFree, folder: "Eight"),
        });

        // New packs continue from the highest order, 6, with 7 and 8. The second record of pack 8
        // adds no entry but replaces the folder Old with Eight, and pack 2 keeps its place.
        Assert.Equal(new[] { 1, 2, 8, 9 }, Ids(store));
        Assert.Equal(new[] { 4, 6, 7, 8 }, Orders(store));
        Assert.Equal("Eight", store.GetByTitle(8)!.PackFolderAtServer);
        var two = store.GetByTitle(2)!;
        Assert.Equal(("Packs/New", 44, 12, "Two"), (two.localizeName, two.SizeMByte, two.CountImages, two.PackFolderAtServer));
        Assert.Contains("\"topic\":9", host.Engine.Prefs.GetString("SavePackStore"));
    }

    [Fact]
    public void Removing_a_pack_tells_an_empty_change_stores_the_list_then_tells_the_removal()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(5, T.downloaded), Pack(6, T.downloaded));
        // Both static events write into one list, which makes their order checkable: listeners
        // hear a change without packs first, then the id that went.
        var events = new List<string>();
        VedurivStore.OnChangeState += packs => events.Add("change " + packs.Length + " " + host.Engine.Prefs.GetString("SavePackStore").Contains("\"topic\":5"));
        VedurivStore.OnRemovePack += id => events.Add("removed " + id);
        store.Remove(new[] { 5 });
        Assert.Equal(new[] { "change 0 False", "removed 5" }, events);
        Assert.Equal(new[] { 6 }, Ids(store));
    }

    [Fact]
    public void A_record_change_stores_the_catalogue_only_once_saving_is_on()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(5, T.notDownloadedFree));
        store.SaveStateAutomatically = false;
        // Setting AllDownloaded or calling Fill notifies the store, which writes the list if
        // SaveStateAutomatically is on. Setting OrderIndex does not, so code that changes the
        // order must see to the saving itself, as MoveOrderTo does.
        store.GetByTitle(5)!.AllDownloaded = true;
        Assert.False(host.Engine.Prefs.HasKey("SavePackStore"));
        store.SaveStateAutomatically = true;
        store.GetByTitle(5)!.OrderIndex = 3; // not a notifying write
        Assert.False(host.Engine.Prefs.HasKey("SavePackStore"));
        store.GetByTitle(5)!.Fill(true, T.downloaded);
        Assert.Contains("\"_typePack\":1", host.Engine.Prefs.GetString("SavePackStore"));
    }

    [Fact]
    public void A_repeated_id_waits_twice_and_is_announced_twice()
    {
        using var host = new HeadlessHost();
        var announced = new List<int>();
        WaitOrder.OnBeginWaitPack += announced.Add;
        DownloadedPacks.WaitOrder.WaitPack(4, 4);
        DownloadedPacks.WaitOrder.WaitPack(4, 5);
        Assert.Equal(new[] { 4, 4, 5 }, DownloadedPacks.WaitOrder.WaitPacksIds());
        Assert.Equal(new[] { 4, 4, 5 }, announced);
        // Takes out a single occurrence, so a pack that waits twice needs two removals.
        DownloadedPacks.WaitOrder.RemoveWaitPack(4);
        Assert.Equal(new[] { 4, 5 }, DownloadedPacks.WaitOrder.WaitPacksIds());
    }

    /// <summary>
    /// The answer turns reservePlace into notDownloadedFree and leaves the other three types alone.
    /// Resetting downloaded as well would make a pack that is on disk look absent.
    /// </summary>
    [Theory]
    [InlineData(T.notDownloadedFree, T.notDownloadedFree)]
    [InlineData(T.downloaded, T.downloaded)]
    [InlineData(T.reservePlace, T.notDownloadedFree)]
    [InlineData(T.defaultPack, T.defaultPack)]   // a built-in pack could never be downloaded: it stays built in
    public void A_preview_answer_marks_the_preview_and_keeps_a_pack_playable(T before, T after)
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(3, before, folder: before == T.defaultPack ? "" : "Three"));
        PuzzlePack? told = null;
        store.AddOnPreviewDownloaded(p => told = p);
        store.ResponsWithPack(3, new Texture2D(4, 4).EncodeToJpg());
        var pack = store.GetByTitle(3)!;
        Assert.Equal(after, pack.TypePack);
        Assert.True(pack.previewDownloaded);
        // The callback receives the catalogue's own record, not a copy.
        Assert.Same(pack, told);
    }

    /// <summary>
    /// No bytes, an empty array and three bytes that are no picture must end alike: the pack
    /// unmarked and no stored preview to load.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void A_missing_or_broken_preview_leaves_the_pack_unmarked(byte[]? bytes)
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(3, T.notDownloadedFree, folder: "Three"));
        store.ResponsWithPack(3, bytes);
        Assert.False(store.GetByTitle(3)!.PreviewDownloaded);
        Assert.False(SaveAndLoadPacks.LoadPreviewPack(3) != null);
    }

    [Fact]
    public void Pack_groups_change_only_differing_masks()
    {
        using var host = new HeadlessHost();
        var store = Catalogue(host, Pack(1, T.defaultPack), Pack(2, T.notDownloadedFree));
        var changed = new List<int[]>();
        VedurivStore.OnChangeState += packs => changed.Add(packs.Select(p => p.IdPack).ToArray());
        // Pack 1 already has mask 0, so it is left out of the event; pack 2 goes from 0 to 5.
        store.UpdatePackGroups(new Dictionary<int, uint> { [1] = 0, [2] = 5 });
        Assert.Equal(new[] { 2 }, changed.Single());
        Assert.Equal(5u, store.GetByTitle(2)!.GroupId);
    }

    sealed class Owner : Component { }

    [Fact]
    public void A_server_pack_shows_its_stored_preview_only_once_it_is_marked_and_reads_it_off_the_main_thread()
    {
        using var host = new HeadlessHost().ForRealIo();
        var store = Catalogue(host, Pack(3, T.notDownloadedFree, folder: "Three"));
        var pack = store.GetByTitle(3)!;
        // The file is stored while the pack is still unmarked, so the null below shows that
        // PreviewDownloaded decides, not the presence of the file.
        SaveAndLoadPacks.SavePreviewPack(3, new Texture2D(6, 4).EncodeToJpg());
        Assert.Null(pack.PreviewImage);
        var owner = new GameObject("cell").AddComponent<Owner>();
        var got = new List<Texture2D?>();
        pack.LoadPreview(owner, got.Add);
        // The null has arrived without a frame being run: an unmarked pack is answered inside the
        // call.
        Assert.Equal(new Texture2D?[] { null }, got);

        // Once marked, PreviewImage reads the file on the spot, while LoadPreview answers during
        // later frames and so needs the pump.
        pack.PreviewDownloaded = true;
        Assert.Equal(6, pack.PreviewImage!.Width);
        pack.LoadPreview(owner, got.Add);
        Assert.True(Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => got.Count == 2));
        Assert.Equal(6, got[1]!.Width);
    }
}
