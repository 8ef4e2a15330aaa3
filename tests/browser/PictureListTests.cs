/*
 * Tests the picture list from opening to leaving it, for a downloaded pack, the puzzles in
 * progress and the player's own photos. A test usually seeds the stores and preferences in the
 * callback of Boot, which runs before the first scene loads its data, then calls Open and works on
 * the controller it returns. Results are read from the cells, the shared game state, the stores
 * and the journal of scene switches. Play either asks about a saved board, opens the settings
 * window or refuses, and only the first two can lead on to the game scene.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.TestSupport;
using PuzzlePart;
using static Jigsaw.Game.Tests.Browser.PictureListHost;

namespace Jigsaw.Game.Tests.Browser;

public class PictureListTests
{
    /// <summary>
    /// Stores progress as the JSON text that the badges are read from. A percent of 0 is still
    /// stored progress, which differs from having no entry.
    /// </summary>
    static void Progress(int pack, int picture, int percent) =>
        Prefs.SetString(MonitoringProgress.Key(pack, picture), $"{{\"count\":3,\"progress\":{percent}}}");

    /// <summary>
    /// Marks pictures as finished, adding them all before a single Save.
    /// </summary>
    static void Finished(int pack, params int[] pictures)
    {
        foreach (int p in pictures) SaveFinishGame.Instance.Add(pack, p);
        SaveFinishGame.Instance.Save();
    }

    /// <summary>A saved board of 2 × 3 pieces with the given options.</summary>
    static void SavedBoard(int pack, int picture, bool rotate, bool two)
    {
        // The grid's 2 × 3 cells have to agree with the piece count of 6 passed to Save; a
        // continued game gets that 6 back as its CountItem.
        var grid = new PuzzlePieceInfo.SaveState[2, 3];
        for (int i = 0; i < 2; i++)
        for (int j = 0; j < 3; j++)
            grid[i, j] = new PuzzlePieceInfo.SaveState { _state = new PuzzleController.VedurivState(new PuzzleController.Side[4], default, false, false) };
        Assert.True(SaveGameState.Save("test", pack, picture, 6, rotate, two, false, 0, 0, 0, false, grid, 0, default));
    }

    [Fact]
    public void A_pack_lists_its_pictures_with_badges_only_for_stored_progress_and_marks_only_without_it()
    {
        using var host = Boot(e =>
        {
            // Picture 1 is only finished, 2 only has progress, and 4 and 6 have both. Progress
            // wins where both exist, even at 0, so only picture 1 gets the mark and picture 4
            // shows "0%".
            Progress(Pack, 2, 45);
            Progress(Pack, 4, 0);
            Progress(Pack, 6, 30);
            Finished(Pack, 1, 4, 6);
        });
        var ctl = Open(host);

        Assert.Equal(Enumerable.Range(1, Pictures).Select(i => (Pack, i)), ctl.allObjs.Select(c => (c.PackId, c.IndexImage)));
        // Null stands for a hidden badge, so one array checks both visibility and text. Index i
        // belongs to picture i + 1.
        string?[] badges = ctl.allObjs.Select(c => c._preogressMark!.GameObject.ActiveSelf ? c._preogressMark._markText!.Text : null).ToArray();
        bool[] marks = ctl.allObjs.Select(c => c._mark!.GameObject.ActiveSelf).ToArray();
        Assert.Equal(new string?[] { null, "45%", null, "0%", null, "30%", null, null, null, null }, badges);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false, false }, marks);
        Assert.Equal("Painted Lands", ctl._header!.Text);
        Assert.Equal("1/10", ctl._count!.Text);
        // The settled first picture is shown, and the play button with it.
        Assert.NotNull(ctl.allObjs[0].Main!.Texture);
        Assert.True(ctl._playBtn!.GameObject.ActiveSelf);
        Assert.True(MusicLists.Get("menu").Equals(AudioController.CurrentList));
    }

    [Fact]
    public void A_list_of_100_pictures_asks_only_for_the_pictures_near_the_screen_and_more_as_it_moves()
    {
        using var host = ShellHost.Start(e =>
        {
            byte[] preview = File.ReadAllBytes(Path.Combine(e.Paths.AssetsDir, "pictures", "1V.jpg"));
            ShellHost.Catalogue(e, PictureListFixture.WritePack(e, 40, 100, preview));
        });
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "PackScene", 20));
        host.RunFrames(60);
        // This pack comes from the fixture under id 40, so the fixture opens it and WaitList only
        // waits for the result.
        PictureListFixture.Open(40);
        var ctl = WaitList(host);
        Assert.Same(ctl, PictureListFixture.Ready(host.Engine));
        Assert.Equal(100, ctl.allObjs.Count);
        Assert.Equal("1/100", ctl._count!.Text);
        // IsIni tells which cells have asked for their picture. At the first place that is the
        // picture itself and at most two more, not all 100.
        int asked = ctl.allObjs.Count(c => c.IsIni);
        Assert.InRange(asked, 1, 3);

        for (int i = 0; i < 3; i++)
        {
            // Each step has to come to rest before the next one, so that three calls make exactly
            // three places: 1 to 4.
            ctl._slotsMenu!.GoToRightSlot(true);
            Assert.True(host.RunUntil(() => ctl._slotsMenu.isNormalPos, 300));
        }
        Assert.Equal("4/100", ctl._count.Text);
        Assert.Equal(4, State.CurrIndexImage);
        Assert.True(ctl.allObjs[3].IsIni && ctl.allObjs[3].Main!.Texture != null);
        // Three steps bring in at least three new cells. The upper bound leaves room for two more,
        // since the first place has neighbours on one side only, and fails if the list loads far
        // ahead.
        Assert.InRange(ctl.allObjs.Count(c => c.IsIni), asked + 3, asked + 5);
    }

    [Theory]
    [InlineData(700, 900)]
    [InlineData(1000, 700)]
    [InlineData(480, 1000)]
    public void A_resized_window_keeps_the_settled_picture_in_the_middle(int w, int h)
    {
        // Picture 3 has cells on both sides, so a carousel that kept its old offset after the
        // resize would show up as a shifted centre.
        using var host = Boot(e => SaveLastImg.Add(Pack, 3));
        var ctl = Open(host);
        host.Resize(w, h);
        host.RunFrames(3);
        var card = ctl.allObjs[2].GetComponent<RectTransform>()!;
        // Two pixels either way are allowed: at a width of 700 the centre may lie from 348 to 352.
        Assert.InRange(card.WorldRect.Center.X, w / 2f - 2, w / 2f + 2);
        Assert.Equal("3/10", ctl._count!.Text);
        Assert.Equal(3, State.CurrIndexImage);
    }

    [Fact]
    public void The_list_opens_at_the_pack_s_last_picture()
    {
        using var host = Boot(e => SaveLastImg.Add(Pack, 5));
        var ctl = Open(host);
        Assert.Equal(5, State.CurrIndexImage);
        Assert.Equal("5/10", ctl._count!.Text);
        Assert.Same(ctl.allObjs[4], SelectableCell._lastFocuset);
    }

    [Fact]
    public void After_a_finished_puzzle_the_next_list_moves_on_one_picture_once_its_curtain_has_gone()
    {
        using var host = Boot(e => SaveLastImg.Add(Pack, 3));
        // Sets a flag that outlives the scene, so it has to be raised before the list opens. The
        // list opens at 3, moves to 4 and clears the flag.
        FocusImage.MoveNext();
        var ctl = Open(host);
        Assert.True(host.RunUntil(() => State.CurrIndexImage == 4 && ctl._slotsMenu!.isNormalPos, 300), "did not move on");
        Assert.Equal("4/10", ctl._count!.Text);
        Assert.False(FocusImage._needMoveNext);

        // Only once: the next list stays where it opens.
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
        // Until the old scene is gone its controller is still ready, and WaitList would hand back
        // that one instead of the new list's.
        host.RunUntil(() => Controller(host) != ctl, 200);
        var again = WaitList(host);
        // Gives a second move time to happen before the place is checked.
        host.RunFrames(60);
        Assert.Equal(4, State.CurrIndexImage);
        Assert.Equal("4/10", again._count!.Text);
    }

    /// <summary>
    /// Without stored settings the game starts with 24 pieces and both options off; otherwise it
    /// takes the stored ones. The key "coutnParts" has to be spelled just so, as that is the name
    /// under which the count is read.
    /// </summary>
    [Theory]
    [InlineData(null, 24, false, false)]
    [InlineData("{\"canRotate\":true,\"coutnParts\":54,\"twoImages\":true}", 54, true, true)]
    public void Play_opens_the_settings_window_for_the_picture_and_its_Play_starts_the_game(string? last, int count, bool rotate, bool two)
    {
        using var host = Boot(e =>
        {
            SaveLastImg.Add(Pack, 3);
            // Picture 8 is already begun, so the order of the records after Play shows that the
            // new one goes in front.
            StoreBeginGame.Instance.Add(Pack, 8);
            StoreBeginGame.Instance.Save();
            if (last != null) Prefs.SetString(SaveGameState.LastSettingsKey, last);
        });
        var ctl = Open(host);
        var opened = new List<bool>();
        // The event belongs to the type and not to this list, so the handler would stay attached
        // after the test if it were not removed at the end. It gets true when the window opens and
        // false when Play closes it.
        ScrollCell.OnOpenSettings += opened.Add;
        Click(host, ctl._playBtn!.GetComponent<RectTransform>()!);

        var window = Find<SettingsGameController>(host);
        Assert.NotNull(window);
        Assert.Equal((Pack, 3), (window!.IdPack, window.IndexImage));
        Assert.Equal(new[] { true }, opened);
        Assert.False(ctl._playBtn!.GameObject.ActiveSelf);
        // The click only opens the window; the scene must not change before the window's own Play.
        Assert.DoesNotContain("GameScene", Switches(host));

        window.Play();
        host.RunFrames(1);
        var s = State;
        Assert.Equal((Pack, 3, count, rotate, two, false), (s.CurrTitle, s.CurrIndexImage, s.CountItem, s.CanRotate, s.TwoImages, s.FromBeginPuzzle));
        Assert.Equal(new[] { (Pack, 3), (Pack, 8) }, StoreBeginGame.Instance.Recs.Select(r => (r.idPack, r.idImg)));
        Assert.Equal(new[] { true, false }, opened);
        // The begun list shows the picture from its snapshot.
        Assert.True(RealTimePump.PumpUntil(host, () => CashBeginPuzzle.IsExist(Pack, 3), 10));
        // The snapshot is raw pixels, four bytes each, with no header.
        Assert.Equal(ScrollCell.SnapshotSize * ScrollCell.SnapshotSize * 4, CashBeginPuzzle.Load(Pack, 3)!.Length);
        // Lets the switch to the game finish before the host is disposed.
        ShellHost.SettleIn(host, "GameScene");
        ScrollCell.OnOpenSettings -= opened.Add;
    }

    [Fact]
    public void Closing_the_settings_window_brings_the_play_button_back_and_starts_nothing()
    {
        using var host = Boot();
        var ctl = Open(host);
        Click(host, ctl._playBtn!.GetComponent<RectTransform>()!);
        Find<SettingsGameController>(host)!.Close();
        host.RunFrames(2);
        Assert.True(ctl._playBtn!.GameObject.ActiveSelf);
        Assert.DoesNotContain("GameScene", Switches(host));
        // The snapshot belongs to starting a game, so closing the window must leave none for
        // picture 1.
        Assert.False(CashBeginPuzzle.IsExist(Pack, 1));
    }

    [Fact]
    public void Continuing_a_saved_game_asks_first_and_takes_the_saved_options()
    {
        using var host = Boot(e =>
        {
            SaveLastImg.Add(Pack, 3);
            SavedBoard(Pack, 3, rotate: true, two: true);
            // The last settings differ from the saved board in all three values, so the state
            // checked below can only have come from the board: 6 pieces, with both options on.
            Prefs.SetString(SaveGameState.LastSettingsKey, "{\"canRotate\":false,\"coutnParts\":96,\"twoImages\":false}");
        });
        var ctl = Open(host);
        Click(host, ctl._playBtn!.GetComponent<RectTransform>()!);
        var question = Find<YesNoWindow>(host);
        Assert.Equal("Continue the puzzle you started?", question!.Text);
        Assert.DoesNotContain("GameScene", Switches(host));

        Answer(host, yes: true);
        var s = State;
        Assert.Equal((Pack, 3, 6, true, true), (s.CurrTitle, s.CurrIndexImage, s.CountItem, s.CanRotate, s.TwoImages));
        Assert.Equal((Pack, 3), StoreBeginGame.Instance.Recs.Select(r => (r.idPack, r.idImg)).First());
        // Continuing must not delete the save before the game scene has had its chance to load it.
        Assert.True(SaveGameState.IsExistSave(Pack, 3));
        Assert.True(host.RunUntil(() => Switches(host).Contains("GameScene"), 200));
        Assert.True(RealTimePump.PumpUntil(host, () => CashBeginPuzzle.IsExist(Pack, 3), 10));
    }

    [Fact]
    public void Declining_to_continue_opens_the_settings_window_instead()
    {
        using var host = Boot(e =>
        {
            SaveLastImg.Add(Pack, 3);
            // The saved board is what makes Play ask; without it the settings window opens at
            // once.
            SavedBoard(Pack, 3, rotate: true, two: true);
        });
        var ctl = Open(host);
        Click(host, ctl._playBtn!.GetComponent<RectTransform>()!);
        Answer(host, yes: false);
        Assert.Equal(3, Find<SettingsGameController>(host)!.IndexImage);
        Assert.DoesNotContain("GameScene", Switches(host));
    }

    [Fact]
    public void A_picture_whose_bundle_is_gone_is_refused_with_a_message()
    {
        using var host = Boot();
        var ctl = Open(host);
        // The list is already built when the bundle goes, so the refusal has to come from a check
        // made at the click.
        File.Delete(host.Engine.Paths.Data(CacheAssets.FileName(Pack)));
        Click(host, ctl._playBtn!.GetComponent<RectTransform>()!);
        Assert.Contains("not on the device", Find<MessageWindow>(host)!.Text);
        Assert.DoesNotContain("GameScene", Switches(host));
    }

    [Fact]
    public void The_begun_list_shows_begun_puzzles_newest_first_and_removing_the_last_goes_to_the_pack_list()
    {
        using var host = Boot(e =>
        {
            // Added in the order 2, 5, 9, they are listed as 9, 5, 2. Picture 5 also gets a
            // finished record and progress, so that its removal has something to clear in all
            // three stores.
            foreach (int p in new[] { 2, 5, 9 }) StoreBeginGame.Instance.Add(Pack, p);
            StoreBeginGame.Instance.Save();
            Finished(Pack, 5);
            Progress(Pack, 5, 20);
        });
        var ctl = Open(host, MainMenuSceneController.BeginPuzzleId);
        Assert.Equal(new[] { (Pack, 9), (Pack, 5), (Pack, 2) }, ctl.allObjs.Select(c => (c.PackId, c.IndexImage)));
        Assert.Equal("Puzzles in progress", ctl._header!.Text);
        // Open set this flag to false, so it is the list itself that turns it on for this id.
        Assert.True(State.FromBeginPuzzle);
        Assert.All(ctl.allObjs, c => Assert.True(c.GetComponent<RemoveBeginPuzzleBtn>()!._removeBtn!.GameObject.ActiveSelf));

        // Remove the middle one: its records go, the others stay.
        var middle = ctl.allObjs[1];
        Click(host, middle.GetComponent<RemoveBeginPuzzleBtn>()!._removeBtn!.GetComponent<RectTransform>()!);
        Assert.Equal("Take this puzzle off the puzzles in progress? Its progress will be lost.", Find<YesNoWindow>(host)!.Text);
        Answer(host, yes: true);
        host.RunFrames(2);
        Assert.Equal(new[] { (Pack, 9), (Pack, 2) }, StoreBeginGame.Instance.Recs.Select(r => (r.idPack, r.idImg)));
        Assert.False(SaveFinishGame.Instance.IsExist(Pack, 5));
        Assert.False(MonitoringProgress.LoadState(Pack, 5, out _, out _));
        Assert.Equal(new[] { (Pack, 9), (Pack, 2) }, ctl.allObjs.Select(c => (c.PackId, c.IndexImage)));

        // Iterates over a copy because each confirmed removal changes allObjs. The click is
        // invoked directly, so the cell need not be under the pointer.
        foreach (var cell in ctl.allObjs.ToArray())
        {
            cell.GetComponent<RemoveBeginPuzzleBtn>()!._removeBtn!.Click.Invoke();
            Answer(host, yes: true);
        }
        Assert.Equal(0, StoreBeginGame.Instance.CountRec);
        ShellHost.SettleIn(host, "PackScene");
        // With no begun puzzle left the list closes itself, and the flag has to go with it or the
        // next pack would still be treated as the begun list.
        Assert.False(State.FromBeginPuzzle);
    }

    [Fact]
    public void The_photo_list_starts_with_the_add_photo_card_and_shows_no_counter_or_play_button_on_it()
    {
        using var host = Boot();
        var ctl = Open(host, MainMenuSceneController.CustomImgId);
        var first = ctl._slotsMenu!.Content!.Transform.GetChild(0);
        var add = first.GameObject.GetComponent<AddPhotoBtn>();
        Assert.NotNull(add);
        // The photo store is empty here, so the one entry is the card itself.
        Assert.Equal(1, ctl.CountImages);
        Assert.False(ctl._count!.GameObject.ActiveSelf);
        Assert.False(ctl._playBtn!.GameObject.ActiveSelf);
        Assert.Equal("My photos", ctl._header!.Text);
        Click(host, first.Find("Card")!.GameObject.GetComponent<RectTransform>()!);
        // Nothing is queued in the picker, but the request is journalled all the same.
        Assert.Single(host.Engine.Journal.OfKind("gallery-pick"));
    }

    [Fact]
    public void A_snapshot_written_on_play_is_what_the_begun_list_shows()
    {
        using var host = Boot(e =>
        {
            StoreBeginGame.Instance.Add(Pack, 2);
            StoreBeginGame.Instance.Save();
        });
        var preview = Texture2D.Decode(File.ReadAllBytes(Path.Combine(host.Engine.Paths.AssetsDir, "pictures", "2V.jpg")));
        // The preview must not be square, or the size check below could not tell the square
        // snapshot from the preview.
        Assert.NotEqual(preview.Width, preview.Height);
        // Has to be written before the list opens, since the cell takes its picture from there.
        CashBeginPuzzle.Save(Pack, 2, ScrollCell.SnapshotBytes(preview));

        var ctl = Open(host, MainMenuSceneController.BeginPuzzleId);
        var shown = ctl.allObjs[0].Main!.Texture;
        Assert.NotNull(shown);
        Assert.Equal((ScrollCell.SnapshotSize, ScrollCell.SnapshotSize), (shown!.Width, shown.Height));
        // The square snapshot is the picture stretched: its middle is the picture's middle.
        var a = shown.GetPixelBilinear(0.5f, 0.5f);
        var b = preview.GetPixelBilinear(0.5f, 0.5f);
        // Adds up the differences of the three colour channels and allows 0.1 in total, room for
        // the resampling; another picture's middle would normally be further off.
        Assert.InRange(MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B), 0, 0.1f);
        Assert.True(ctl._playBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pack_list_cell_leaves_no_remove_button()
    {
        using var host = Boot();
        var ctl = Open(host);
        // Pack cells carry the same remove component as begun ones, so the button exists and has
        // to be hidden.
        Assert.All(ctl.allObjs, c => Assert.False(c.GetComponent<RemoveBeginPuzzleBtn>()!._removeBtn!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(12)]   // a pack the catalogue no longer holds
    [InlineData(0)]    // no pack at all
    public void A_list_of_a_pack_the_catalogue_lacks_falls_back_to_the_pack_list_without_a_curtain(int pack)
    {
        // Open is not used here, because it waits for a list that becomes ready and this one never
        // does.
        using var host = Boot();
        State.CurrTitle = pack;
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
        // Makes sure the list scene was really entered, so that the pack list seen next is the
        // fallback and not the scene the test started from.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 200));
        ShellHost.SettleIn(host, "PackScene");
        Assert.Null(LoadPane.AnyUp());
    }

    [Fact]
    public void Losing_focus_writes_the_place_and_the_next_start_reopens_the_list()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-pictures-").FullName;
        // Both games share this directory, which is how the second finds what the first wrote. An
        // IOException while deleting it is swallowed, so that a file still held open does not fail
        // the test.
        try
        {
            var options = new LaunchOptions { DataDir = dir };
            using (var first = Boot(e => SaveLastImg.Add(Pack, 4), options))
            {
                Open(first);
                // Losing focus is what writes the record; a fresh ClosedPosition then loads it
                // back from storage, and the entries must come in this order.
                first.Engine.SetFocus(false);
                first.RunFrame();
                var record = new ClosedPosition();
                record.Load();
                Assert.Equal(new[] { ("Scene", "MainMenuScene"), ("PackId", "7"), ("ImgId", "4"), ("FromBeginPack", "False") },
                    record.Entries.Select(kv => (kv.key, kv.value)));
                // The first game has to be shut down before another one starts on the same
                // directory.
                first.Engine.Shutdown();
            }
            // Started through ShellHost, as Boot would wait for a pack list that a restored start
            // does not stop at.
            using var second = ShellHost.Start(e => ShellHost.Catalogue(e, PackRecord()), options);
            var ctl = WaitList(second);
            Assert.Equal(Pack, ctl.PackId);
            // A restore opens at the first picture, whatever the record named.
            Assert.Equal(1, State.CurrIndexImage);
            // No "PackScene" between the two: the start goes straight to the list.
            Assert.Equal(new[] { "LoadScene", "MainMenuScene" }, ShellHost.Scenes(second));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Leaving_the_list_remembers_its_picture_for_the_next_visit()
    {
        using var host = Boot(e => SaveLastImg.Add(Pack, 6));
        var ctl = Open(host);
        Click(host, host.Engine.Scenes.ActiveScene.Roots[0].Transform.Find("Canvas/Header/Back")!.GameObject.GetComponent<RectTransform>()!);
        ShellHost.SettleIn(host, "PackScene");
        Assert.Equal(6, SaveLastImg.GetId(Pack));
        // Leaving also releases the pack's bundle, so lists opened one after another do not pile
        // up in memory.
        Assert.False(CacheAssets.IsLoaded(Pack));
    }
}
