/*
 * Checks what the puzzle keeps in the engine's preferences: whole boards, join progress, the list
 * of begun games, and the last picture, background and settings. The tests write through the
 * game's own save calls, or put raw text under a key, then read back both the typed result and the
 * exact stored string. Key names, field names and field order are therefore part of what is
 * checked, and a rename in a stored class breaks these tests. Each test makes its own headless
 * host before it touches a store, because the stores are read through that host's preferences.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

public class SavedGameTests
{
    /// <summary>
    /// Takes a snapshot of the board as it lies now, indexed by row and then column like
    /// Board.Parts. Pieces have to be moved or turned before this call to show up in the save.
    /// </summary>
    static PuzzlePieceInfo.SaveState[,] Grid(PuzzleController board)
    {
        var g = new PuzzlePieceInfo.SaveState[board.Rows, board.Columns];
        for (int i = 0; i < board.Rows; i++)
        for (int j = 0; j < board.Columns; j++)
            g[i, j] = PuzzlePieceInfo.SaveState.Save(board.Parts[i, j], false, Vector2.Zero);
        return g;
    }

    /// <summary>
    /// Fixes all but the key, the grid and the help scale, so the tests can compare against known
    /// numbers. The 6 comes back from Load as the camera size; it only happens to equal the column
    /// count of a 24-piece board.
    /// </summary>
    static bool Save(int pack, int picture, PuzzlePieceInfo.SaveState[,]? grid, float helpScale = 0) =>
        SaveGameState.Save("test", pack, picture, 24, true, false, false, 1.5f, 2.5f, 6, false, grid, helpScale, new Vector2Int(40, -30));

    /// <summary>
    /// Runs the full path: build, move one piece, save, inspect the text, load, destroy the board,
    /// rebuild from the loaded grid and compare. The moved and turned piece at row 3, column 5 is
    /// the last one of the 4 by 6 board, so a mix-up of rows and columns would show.
    /// </summary>
    [Fact]
    public void A_six_by_four_board_is_stored_as_24_blocks_in_the_exact_shape_and_rebuilt_where_it_lay()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        t.Bake();
        TestBoard.Place(t.Piece(3, 5), new Vector2(30, 40));
        t.Piece(3, 5).Transform.Rotation = 90;
        Assert.True(Save(-1, 3, Grid(t.Board)));

        // The key is the prefix, the pack and the picture joined by an underscore, and a pack of
        // -1 keeps its sign.
        Assert.Equal(new[] { "SAVE_STATE__-1_3" }, host.Engine.Prefs.Keys.Where(k => k.StartsWith("SAVE_STATE__")));
        string json = host.Engine.Prefs.GetString("SAVE_STATE__-1_3");
        var root = JsonNode.Parse(json)!.AsObject();
        Assert.Equal(new[] { "_blocks", "countColumn", "_canRotate", "_twoImage", "_atPane", "_camX", "_camY", "_camSize", "_paneHide", "_helpWndPos", "_helpWndScale" },
            root.Select(p => p.Key));
        Assert.Equal(6, (int)root["countColumn"]!);
        var blocks = root["_blocks"]!.AsArray();
        Assert.Equal(24, blocks.Count);
        Assert.Equal(new[] { "_state", "_position", "_posAtSene", "_rotation", "_indAtPane" }, blocks[0]!.AsObject().Select(p => p.Key));
        Assert.Equal(new[] { "id", "_direction", "flipX", "flipY" }, blocks[0]!["_state"]!.AsObject().Select(p => p.Key));
        Assert.Equal(new[] { "x", "y", "z", "w" }, blocks[0]!["_rotation"]!.AsObject().Select(p => p.Key));
        Assert.Equal("{\"x\":40,\"y\":-30}", root["_helpWndPos"]!.ToJsonString());
        // System.Numerics vectors name their members in capitals and Quaternion has an IsIdentity
        // property. Either text in the JSON would mean that the library types were serialized
        // directly, not in the lower-case shape checked above.
        Assert.DoesNotContain("\"X\"", json);
        Assert.DoesNotContain("IsIdentity", json);

        // The count of 999 does not match the stored board, yet the grid comes back at its stored
        // size: 24 blocks over 6 columns give 4 rows.
        var grid = SaveGameState.Load(-1, 3, 999, false, true, out bool atPane, out float camX, out float camY, out float camSize, out _, out var help);
        Assert.Equal((4, 6), (grid.GetLength(0), grid.GetLength(1)));
        Assert.Equal((false, 1.5f, 2.5f, 6f), (atPane, camX, camY, camSize));
        // The board was saved with a help scale of 0, so the help window's state reads back as not
        // valid even though its position was stored.
        Assert.False(help.IsValid);
        Assert.Equal(24, SaveGameState.GetLastSave(-1, 3)!.CountParts);

        // Positions and joins must be read while the first board still exists, since they are the
        // expected values for the rebuilt one.
        var positions = t.Board.AllPieces().Select(TestBoard.Pos).ToArray();
        PuzzleController.CheckAllCollisions(t.Board.Parts, out int joinsBefore);
        // The roots are copied to an array first, so destroying them cannot disturb the list being
        // walked.
        foreach (var root2 in host.Engine.Scenes.ActiveScene.Roots.ToArray()) GameObject.Destroy(root2);
        host.RunFrame();

        // With build set to false the board has no pieces yet, and CreateFromSave makes them from
        // the stored shapes. PlaceSaved comes last, as it needs those pieces in order to move
        // them.
        var again = TestBoard.Make(host, 24, build: false);
        Assert.True(again.Board.CreateFromSave(grid, -1, 3));
        again.Bake();
        again.Board.PlaceSaved(grid, again.B.Progress, -1, 3);
        Assert.Equal(positions, again.Board.AllPieces().Select(TestBoard.Pos).ToArray());
        Assert.Equal(90, again.Piece(3, 5).Transform.Rotation, 3);
        Assert.Equal(joinsBefore, again.B.Progress._currConnect);
        // No progress was stored: the joins found are written at once.
        Assert.True(MonitoringProgress.LoadState(-1, 3, out _, out int stored));
        Assert.Equal(joinsBefore, stored);
    }

    /// <summary>
    /// The stored record is set before PlaceSaved runs, and its text must be unchanged afterwards.
    /// The pieces were never mixed, so the joins found on the board need not agree with the stored
    /// 4.
    /// </summary>
    [Fact]
    public void A_stored_join_count_wins_over_the_joins_found_again()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        t.Bake();
        var grid = Grid(t.Board);
        host.Engine.Prefs.SetString(MonitoringProgress.Key(5, 2), "{\"count\":4,\"progress\":17}");
        t.Board.PlaceSaved(grid, t.B.Progress, 5, 2);
        Assert.Equal(4, t.B.Progress._currConnect);
        Assert.Equal("{\"count\":4,\"progress\":17}", host.Engine.Prefs.GetString("progress_5_2"));
    }

    /// <summary>
    /// The angle goes to the nearest multiple of 90 and then into the range from 0 up to 360. So
    /// -89.9 becomes -90 and then 270, while 359 becomes 360 and then 0.
    /// </summary>
    [Theory]
    [InlineData(89.9f, 90)]
    [InlineData(44f, 0)]
    [InlineData(46f, 90)]
    [InlineData(-89.9f, 270)]
    [InlineData(359f, 0)]
    public void Saved_turns_come_back_as_quarter_turns(float saved, float restored) =>
        Assert.Equal(restored, PuzzleController.SnapQuarter(saved), 3);

    /// <summary>
    /// A null grid makes Save return false, and no entry may be left behind that would later offer
    /// a game to continue.
    /// </summary>
    [Fact]
    public void A_board_without_pieces_fails_to_save_and_stores_nothing()
    {
        using var host = new HeadlessHost();
        Assert.False(Save(4, 1, null));
        Assert.False(SaveGameState.IsExistSave(4, 1, 24, false, false));
    }

    /// <summary>
    /// Three kinds of damage are covered: text that ends too early, a column count of 0, and 1
    /// block that cannot fill rows of 2 columns. The single journal entry after two calls shows
    /// that the bad text is reported once. Load then answers with an empty grid, not null.
    /// </summary>
    [Theory]
    [InlineData("{\"_blocks\":[")]                                   // not JSON
    [InlineData("{\"_blocks\":[],\"countColumn\":0}")]               // no pieces
    [InlineData("{\"_blocks\":[{\"_state\":{\"id\":[1,1,1,1]}}],\"countColumn\":2}")] // rows do not divide
    public void An_unreadable_saved_board_is_kept_aside_and_removed(string stored)
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("SAVE_STATE__7_2", stored);
        Assert.Null(SaveGameState.GetLastSave(7, 2));
        Assert.False(SaveGameState.IsExistSave(7, 2));
        Assert.Equal("SAVE_STATE__7_2", Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt")).Text("key"));
        Assert.Empty(SaveGameState.Load(7, 2, 0, false, false, out _, out _, out _, out _, out _, out _));
    }

    /// <summary>
    /// This board parses well but cannot be built, because its first side has the value 7, which no
    /// template offers. It is stored first, so that the failed CreateFromSave has an entry to
    /// remove.
    /// </summary>
    [Fact]
    public void A_saved_board_no_template_fits_is_removed_so_the_picture_can_be_played_again()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24, build: false);
        var grid = new PuzzlePieceInfo.SaveState[1, 2];
        for (int j = 0; j < 2; j++)
            grid[0, j] = new PuzzlePieceInfo.SaveState { _state = new PuzzleController.VedurivState(new[] { (PuzzleController.Side)7, PuzzleController.Side.flat, PuzzleController.Side.flat, PuzzleController.Side.flat }, 0, false, false) };
        Save(7, 2, grid);
        Assert.False(t.Board.CreateFromSave(SaveGameState.Load(7, 2, 0, false, false, out _, out _, out _, out _, out _, out _), 7, 2));
        Assert.False(SaveGameState.IsExistSave(7, 2));
    }

    /// <summary>
    /// A picture without a record answers false with -1 for both values. For 7 joins on 4 by 6
    /// pieces the percentage is 30, which fits 7 of the 23 joins that bring 24 pieces together: 700
    /// / 23 is 30.4, cut to 30. LoadState gives the percentage first and the joins second, the
    /// reverse of the stored order.
    /// </summary>
    [Fact]
    public void Progress_is_joins_and_percent_cut_toward_zero()
    {
        using var host = new HeadlessHost();
        var progress = new GameObject("p").AddComponent<MonitoringProgress>();
        Assert.False(MonitoringProgress.LoadState(3, 1, out int p0, out int j0));
        Assert.Equal((-1, -1), (p0, j0));
        progress.Ini(3, 1, 4, 6, 7);
        progress.SaveSatate(3, 1);
        Assert.Equal("{\"count\":7,\"progress\":30}", host.Engine.Prefs.GetString("progress_3_1"));
        Assert.True(MonitoringProgress.LoadState(3, 1, out int p, out int j));
        Assert.Equal((30, 7), (p, j));
        MonitoringProgress.RemoveState(3, 1);
        Assert.False(host.Engine.Prefs.HasKey("progress_3_1"));
    }
}

public class PerPictureStoreTests
{
    /// <summary>
    /// Adding a pair again moves it to the front, so 12/3, 12/5, 4/1, 12/3 ends as 12/3, 4/1, 12/5.
    /// </summary>
    [Fact]
    public void Begun_puzzles_are_newest_first_without_repeats_and_removal_tells_and_clears_snapshots()
    {
        using var host = new HeadlessHost();
        var s = StoreBeginGame.Instance;
        s.Add(12, 3); s.Add(12, 5); s.Add(4, 1); s.Add(12, 3);
        Assert.Equal(new[] { (12, 3), (4, 1), (12, 5) }, s.Recs.Select(r => (r.idPack, r.idImg)));
        s.Save();
        Assert.Equal("{\"_listStore\":[{\"idPack\":12,\"idImg\":3},{\"idPack\":4,\"idImg\":1},{\"idPack\":12,\"idImg\":5}]}", host.Engine.Prefs.GetString("SaveBeginGameName"));

        CashBeginPuzzle.Save(12, 3, new byte[] { 1 });
        var removed = new List<(int, int)>();
        s.OnRemove += (p, i) => removed.Add((p, i));
        // Given only a pack, Remove takes out all its pictures, raising OnRemove for each in list
        // order, and deletes their snapshots too.
        s.Remove(12);
        Assert.Equal(new[] { (12, 3), (12, 5) }, removed);
        Assert.False(CashBeginPuzzle.IsExist(12, 3));
        Assert.Equal(1, s.CountRec);
        // A pair that is not listed raises no event, so the count of removals stays at 2.
        s.Remove(9, 9);
        Assert.Equal(2, removed.Count);
        // No Save follows, so the empty list found in the preferences was written by Remove
        // itself.
        s.Remove(4, 1);
        Assert.Equal("{\"_listStore\":[]}", host.Engine.Prefs.GetString("SaveBeginGameName"));
    }

    /// <summary>
    /// The last picture is kept per pack and the background per picture of a pack, so a second Add
    /// with the same key replaces the value in place. The defaults differ: -1 means no last
    /// picture, while an unknown background answers 0.
    /// </summary>
    [Fact]
    public void Last_picture_and_background_keep_one_record_each_and_answer_defaults()
    {
        using var host = new HeadlessHost();
        Assert.Equal(-1, SaveLastImg.GetId(5));
        SaveLastImg.Add(5, 2); SaveLastImg.Add(5, 4); SaveLastImg.Add(6, 1);
        Assert.Equal(4, SaveLastImg.GetId(5));
        Assert.Equal("{\"_list\":[{\"pId\":5,\"IId\":4},{\"pId\":6,\"IId\":1}]}", host.Engine.Prefs.GetString("saveLastImg"));
        // The switch hides the stored value from readers, so GetId answers as if nothing had been
        // kept for the pack.
        SaveLastImg.CanGetSave = false;
        Assert.Equal(-1, SaveLastImg.GetId(5));

        Assert.Equal(0, SavePersonalBg.GetId(5, 2));
        SavePersonalBg.Add(5, 2, 3); SavePersonalBg.Add(5, 2, 7); SavePersonalBg.Add(5, 3, 1);
        Assert.Equal(7, SavePersonalBg.GetId(5, 2));
        Assert.Equal("{\"_list\":[{\"pId\":5,\"IId\":2,\"idBg\":7},{\"pId\":5,\"IId\":3,\"idBg\":1}]}", host.Engine.Prefs.GetString("savePersonalBg"));
    }

    /// <summary>
    /// The text [1] is valid JSON but an array where an object is expected, so it is journalled as
    /// corrupt and read as null. The key coutnParts is stored in just that spelling.
    /// </summary>
    [Fact]
    public void Last_settings_round_trip_and_a_bad_one_reads_as_none()
    {
        using var host = new HeadlessHost();
        Assert.Null(SaveGameState.GetLastSettingState());
        SaveGameState.SaveLastSettingState(48, true, false);
        Assert.Equal("{\"canRotate\":true,\"coutnParts\":48,\"twoImages\":false}", host.Engine.Prefs.GetString("lastSettings"));
        Assert.Equal(48, SaveGameState.GetLastSettingState()!.coutnParts);
        host.Engine.Prefs.SetString("lastSettings", "[1]");
        Assert.Null(SaveGameState.GetLastSettingState());
        Assert.Equal("lastSettings", Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt")).Text("key"));
    }
}
