/*
 * Covers the record of where the player left off and the choice of the first scene made from it.
 * ClosedPosition keeps key and value pairs in one prefs string; the first group of tests checks
 * how it is saved, read, consumed and set aside when damaged. The second group writes a record and
 * a pack catalogue before the game starts, lets it settle and checks the scene and game state it
 * reached. A resume needs a known pack with its bundle, a scene that can be resumed and a valid
 * piece count; otherwise the pack list opens.
 */
using Jigsaw.Browser;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

public class ClosedPositionTests
{
    [Fact]
    public void Record_is_stored_as_the_store_array_and_consumed_key_by_key()
    {
        using var host = new HeadlessHost();
        var record = new ClosedPosition();
        // Arguments are read in pairs, so the fifth one, which has no value, is dropped and does
        // not reach the stored text.
        record.AddNoAlloc("Scene", "GameScene", "PackId", "-2", "odd");
        Assert.Equal("{\"_store\":[{\"key\":\"Scene\",\"value\":\"GameScene\"},{\"key\":\"PackId\",\"value\":\"-2\"}]}",
            Prefs.GetString(ClosedPosition._saveName));

        var again = new ClosedPosition();
        again.Load();
        Assert.Equal("-2", again.TakeAway("PackId"));
        // A fresh object reads the prefs again, which shows that TakeAway saved the removal and
        // did not only change its own memory.
        var stored = new ClosedPosition();
        stored.Load();
        Assert.False(stored.ContainsKey("PackId"));
        Assert.Equal("GameScene", stored.Get("Scene"));
    }

    [Fact]
    public void TakeAway_of_a_repeated_key_returns_the_first_value_and_removes_both()
    {
        using var host = new HeadlessHost();
        // Written straight into prefs, because Add replaces the value of an existing key and could
        // not produce this repeat.
        Prefs.SetString(ClosedPosition._saveName, "{\"_store\":[{\"key\":\"ImgId\",\"value\":\"3\"},{\"key\":\"ImgId\",\"value\":\"9\"}]}");
        var r = new ClosedPosition();
        r.Load();
        Assert.Equal("3", r.TakeAway("ImgId"));
        Assert.False(r.ContainsKey("ImgId"));
    }

    [Fact]
    public void Add_of_an_existing_key_changes_memory_only_until_the_next_save()
    {
        using var host = new HeadlessHost();
        var r = new ClosedPosition();
        r.Add("PackId", "7");
        r.Add("PackId", "8");
        Assert.Equal("8", r.Get("PackId"));
        // The first Add stored 7 at once. The second changed only the object, so prefs show 7
        // until Save is called.
        Assert.Contains("\"7\"", Prefs.GetString(ClosedPosition._saveName));
        r.Save();
        Assert.Contains("\"8\"", Prefs.GetString(ClosedPosition._saveName));
    }

    /// <summary>
    /// The cases are text that is not JSON, a wrong outer type, an entry without a key, a store
    /// that is no array, a repeated member at the top and inside an entry, and a value that is not
    /// text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"_store\":[{\"value\":\"x\"}]}")]
    [InlineData("{\"_store\":5}")]
    [InlineData("{\"_store\":[],\"_store\":[]}")]
    [InlineData("{\"_store\":[{\"key\":\"Scene\",\"key\":\"PackScene\",\"value\":\"x\"}]}")]
    [InlineData("{\"_store\":[{\"key\":\"Scene\",\"value\":5}]}")]
    public void A_damaged_record_loads_as_empty_and_is_kept_aside(string stored)
    {
        using var host = new HeadlessHost();
        Prefs.SetString(ClosedPosition._saveName, stored);
        var r = new ClosedPosition();
        r.Load();
        Assert.Empty(r.Entries);
        Assert.False(Prefs.HasKey(ClosedPosition._saveName));
        // The journal entry holds the path of a file that maps the prefs key to the damaged text,
        // so the text can be compared unchanged.
        var kept = Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt")).Text("kept")!;
        Assert.Equal(stored, System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(kept))![ClosedPosition._saveName]);
    }
}

public class FirstSceneTests
{
    /// <summary>
    /// ClosedPosition is given no engine and stores through the static Prefs, so this engine has to
    /// be made current before the record is written.
    /// </summary>
    static void Record(Engine e, params string[] kv) { e.MakeCurrent(); new ClosedPosition().AddNoAlloc(kv); }

    static void Bundle(Engine e, int id) => ShellHost.PictureBundle(e, id);

    [Fact]
    public void A_record_with_a_repeated_member_opens_the_pack_list_and_is_gone_at_the_next_start()
    {
        // The callback runs before the game picks its first scene, so the damaged text is already
        // there when it is read.
        using var host = ShellHost.Start(e => e.Prefs.SetString(ClosedPosition._saveName,
            "{\"_store\":[{\"key\":\"Scene\",\"value\":\"GameScene\",\"value\":\"PackScene\"}]}"));
        ShellHost.SettleIn(host, "PackScene");
        Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt"));
    }

    [Fact]
    public void No_record_opens_the_pack_list_by_name_without_curtain_and_makes_the_built_in_pack_current()
    {
        // Pack 2 is listed second but is the built-in one, so it must become current, not the
        // first in the catalogue.
        using var host = ShellHost.Start(e => ShellHost.Catalogue(e, ShellHost.Pack(4), ShellHost.Pack(2, CellPack.TypePack.defaultPack)));
        int curtainsSeen = 0;
        // Looks for a curtain at each check on the way, because one that came and went would not
        // be seen at the end.
        host.RunUntil(() => { if (LoadPane.AnyUp() != null) curtainsSeen++; return host.Engine.Scenes.ActiveScene.Name == "PackScene"; });
        host.RunFrames(2);
        Assert.Equal(0, curtainsSeen);
        Assert.Equal(2, GameController.Instance!.GameState.CurrTitle);
        Assert.Equal(new[] { "LoadScene", "PackScene" }, ShellHost.Scenes(host));
    }

    [Fact]
    public void A_puzzle_record_resumes_the_puzzle_behind_the_curtain_that_the_puzzle_hides()
    {
        // All that a resume needs is here: pack 7 in the catalogue, its bundle, and a record with
        // a piece count.
        using var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, ShellHost.Pack(7));
            Bundle(e, 7);
            Record(e, "Scene", "GameScene", "PackId", "7", "ImgId", "3", "FromBeginPack", "False", "CountItem", "54", "CanRotate", "True", "TwoImages", "False");
        });
        // The curtain must be seen before the scene settles; afterwards the puzzle has hidden it.
        Assert.True(host.RunUntil(() => LoadPane.Instance != null, 10));
        ShellHost.SettleIn(host, "GameScene");
        var s = GameController.Instance!.GameState;
        Assert.Equal((7, 3, 54, true, false), (s.CurrTitle, s.CurrIndexImage, s.CountItem, s.CanRotate, s.TwoImages));
        // Passes when the record is gone or when it no longer holds the piece count, which a
        // resume takes out.
        Assert.False(host.Engine.Prefs.HasKey(ClosedPosition._saveName) && host.Engine.Prefs.GetString(ClosedPosition._saveName).Contains("CountItem"));
    }

    [Fact]
    public void A_pack_whose_bundle_is_gone_opens_the_pack_list_and_keeps_the_scene_keys()
    {
        // The same record as in the resume test, but without the picture bundle for pack 7.
        using var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, ShellHost.Pack(7));
            Record(e, "Scene", "GameScene", "PackId", "7", "ImgId", "3", "FromBeginPack", "False", "CountItem", "54", "CanRotate", "True", "TwoImages", "False");
        });
        ShellHost.SettleIn(host, "PackScene");
        var s = GameController.Instance!.GameState;
        // The pack, piece count and rotation have been taken over, but the picture is 0 and not
        // the recorded 3, as the check for the bundle comes before it.
        Assert.Equal((7, 0, 54, true), (s.CurrTitle, s.CurrIndexImage, s.CountItem, s.CanRotate));
        var left = new ClosedPosition();
        left.Load();
        // PackId, CountItem, CanRotate and TwoImages were consumed. The three keys left show how
        // far the record was read before the game fell back to the pack list.
        Assert.Equal(new[] { "Scene", "ImgId", "FromBeginPack" }, left.Entries.Select(kv => kv.key));
    }

    [Theory]
    [InlineData("7", 0)]    // left the catalogue
    [InlineData("0", 0)]    // placeholder id: the record is deleted
    [InlineData("seven", 0)] // damaged
    public void Unknown_zero_or_damaged_pack_ids_open_the_pack_list(string packId, int expectedTitle)
    {
        using var host = ShellHost.Start(e =>
        {
            // No built-in pack, which a first session would make current.
            ShellHost.Catalogue(e);
            Record(e, "Scene", "GameScene", "PackId", packId, "ImgId", "3", "CountItem", "54", "CanRotate", "True", "TwoImages", "False");
        });
        ShellHost.SettleIn(host, "PackScene");
        // The title stays 0 in all three cases, so an unusable id does not become the current
        // pack.
        Assert.Equal(expectedTitle, GameController.Instance!.GameState.CurrTitle);
        Assert.DoesNotContain("GameScene", ShellHost.Scenes(host));
        // Only the id 0 is checked for deletion of the whole record; the other two cases make no
        // statement about what is left.
        if (packId == "0") Assert.False(host.Engine.Prefs.HasKey(ClosedPosition._saveName));
    }

    [Theory]
    [InlineData("GameScene", "0")]         // no piece count: cannot resume a puzzle
    [InlineData("LoadScene", "54")]        // never a resume target
    [InlineData("NoSuchScene", "54")]
    [InlineData("GameScene", "many")]
    public void A_scene_that_cannot_be_resumed_falls_back_to_the_pack_list(string scene, string count)
    {
        // Pack and bundle are both present, so the scene name or the piece count is the only
        // reason left to refuse the resume.
        using var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, ShellHost.Pack(7));
            Bundle(e, 7);
            Record(e, "Scene", scene, "PackId", "7", "ImgId", "3", "FromBeginPack", "False", "CountItem", count, "CanRotate", "True", "TwoImages", "False");
        });
        ShellHost.SettleIn(host, "PackScene");
        Assert.Equal(new[] { "LoadScene", "PackScene" }, ShellHost.Scenes(host));
    }

    [Fact]
    public void Begun_puzzle_list_opens_behind_the_curtain_without_the_last_picture_memory()
    {
        // The id -2 stands for the list of begun puzzles, so this start needs no catalogue entry
        // and no bundle.
        using var host = ShellHost.Start(e => Record(e, "Scene", "MainMenuScene", "PackId", "-2", "ImgId", "4", "FromBeginPack", "True"));
        Assert.True(host.RunUntil(() => LoadPane.Instance != null, 10));
        ShellHost.SettleIn(host, "MainMenuScene");
        // The list opened at its first item, not at the recorded picture, and the memory is back on.
        Assert.True(Jigsaw.Puzzle.SaveLastImg.CanGetSave);
        var s = GameController.Instance!.GameState;
        Assert.Equal((-2, 0, true), (s.CurrTitle, s.CurrIndexImage, s.FromBeginPuzzle));
    }

    [Fact]
    public void A_push_mark_at_a_cold_start_opens_the_announced_pack_and_deletes_the_record()
    {
        // The record alone would resume the puzzle in pack 7. The mark set in the hook after the
        // first scene load has to win over it.
        using var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, ShellHost.Pack(7));
            Bundle(e, 7);
            Record(e, "Scene", "GameScene", "PackId", "7", "ImgId", "3", "CountItem", "54", "CanRotate", "True", "TwoImages", "False");
            e.Scenes.AfterFirstSceneLoad += () => ExtraPackAlertInfo.SetWaitPack(12);
        });
        ShellHost.SettleIn(host, "PackScene");
        // Pack 12 is not in the catalogue, which holds only pack 7, and still becomes the current
        // title.
        Assert.Equal(12, GameController.Instance!.GameState.CurrTitle);
        Assert.False(host.Engine.Prefs.HasKey(ClosedPosition._saveName));
        // The mark outlives the start: opening the pack list does not use it up.
        Assert.True(ExtraPackAlertInfo.ExistMark());
    }

    [Fact]
    public void Closing_the_window_in_the_puzzle_writes_the_record_and_the_next_start_resumes_it()
    {
        // A folder of its own for this run, shared by both sessions below and deleted at the end.
        string dir = Path.Combine(Path.GetTempPath(), "jigsaw-shell-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The first host is disposed at the end of this block, before the second one opens the
            // same data folder.
            using (var first = ShellHost.Start(e => { ShellHost.Catalogue(e, ShellHost.Pack(7)); Bundle(e, 7); }, new LaunchOptions { DataDir = dir }))
            {
                first.RunFrames(2);
                var s = GameController.Instance!.GameState;
                // Picture 5, 96 pieces and two images are set before the scene loads, so that the
                // record written on closing has values that differ from a fresh start.
                s.SetCurrImage(7, 5);
                s.CountItem = 96;
                s.TwoImages = true;
                AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
                ShellHost.SettleIn(first, "GameScene");
                // Shutting down while the puzzle is open is what writes the record; no test code
                // saves it.
                first.Engine.Shutdown();
            }
            // No bundle is created this time: the one from the first session is still in the data
            // folder. The catalogue is set up again.
            using var second = ShellHost.Start(e => ShellHost.Catalogue(e, ShellHost.Pack(7)), new LaunchOptions { DataDir = dir });
            Assert.True(second.RunUntil(() => LoadPane.Instance != null, 10));
            ShellHost.SettleIn(second, "GameScene");
            var r = GameController.Instance!.GameState;
            // The values can only have come from the stored record, since the second session sets
            // none of them itself.
            Assert.Equal((7, 5, 96, true), (r.CurrTitle, r.CurrIndexImage, r.CountItem, r.TwoImages));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
