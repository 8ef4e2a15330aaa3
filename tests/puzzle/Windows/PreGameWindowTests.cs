/*
 * Opens the settings window that comes before a puzzle and works it with real clicks on the
 * running shell. Each test starts the shell at the pack list, opens the window for one picture,
 * presses tiles, rows or Play, and then reads the game state, the preferences or the journal.
 * Stored values such as the last settings must be written before the window opens, because it
 * takes its first choice from them.
 */
using System.Numerics;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Toogle;

namespace Jigsaw.Game.Tests.Puzzle.Windows;

/// <summary>The pre-game window driven by presses: the choice reaches the state of play and the next window.</summary>
public class PreGameWindowTests
{
    /// <summary>
    /// The optional action is handed to the shell's start, and the host is returned only once the
    /// pack scene has settled. The caller owns the host and disposes of it.
    /// </summary>
    internal static HeadlessHost AtPackList(Action<Engine>? arrange = null)
    {
        var host = ShellHost.Start(arrange);
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    /// <summary>
    /// The centre of the rectangle is taken to world space, where a unit is used as one pixel with
    /// y growing upward. The host counts y from the top, so it is flipped: on a screen 1000 high,
    /// 300 becomes 700.
    /// </summary>
    internal static void Press(HeadlessHost host, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var world = Vector2.Transform(rt.Rect.Center, rt.Transform.LocalToWorld);
        host.Click(world.X, host.Engine.Screen.Height - world.Y);
    }

    /// <summary>
    /// The 30 frames give the window time to open and lay itself out, which matters because Press
    /// clicks on real positions.
    /// </summary>
    static SettingsGameController Open(HeadlessHost host, int pack = 1, int picture = 3)
    {
        var w = WindowsStore.Instance!.CreateSettingsGame();
        w.ini(pack, picture);
        host.RunFrames(30);
        return w;
    }

    static GameObject Tile(SettingsGameController w, int count) => w._countParts.Single(b => b.Count == count).GameObject;
    static GameObject Row(SettingsGameController w, string name) => w.Transform.Find("Window/" + name)!.GameObject;
    /// <summary>
    /// Gives an array, not one number, so a test can also see that no tile is on, or more than one.
    /// </summary>
    static int[] On(SettingsGameController w) => w._countParts.Where(b => b.IsOn).Select(b => b.Count).ToArray();
    static GameState State => GameController.Instance!.GameState;

    /// <summary>
    /// Nothing has been stored yet, so the window falls back to 24 pieces. The frame is tested
    /// against a strip 90 high along the bottom edge.
    /// </summary>
    [Fact]
    public void First_use_offers_the_second_count_with_both_switches_off()
    {
        using var host = AtPackList();
        var w = Open(host);
        Assert.Equal(SettingsGameView.Counts, w._countParts.Select(b => b.Count));
        Assert.Equal(new[] { 24 }, On(w));
        Assert.False(w.RotateOn);
        Assert.False(w.TwoImagesOn);
        Assert.Equal(1, WindowController.CountOpenWindow(WindowController.typeWindow.settingsGame));
        // Its frame reaches over a banner at the bottom of the screen, never past the top.
        var frame = w.GetSize();
        Assert.InRange(frame.YMax, host.Engine.Screen.Height * 0.5f, host.Engine.Screen.Height);
        Assert.True(WindowController.CheckOverBanner.Overlaps(frame, new Rect(0, 0, host.Engine.Screen.Width, 90)));
    }

    /// <summary>
    /// Follows one choice from the presses through the game state, the stored settings and the
    /// analytics entry into the game scene, then back to the pack list.
    /// </summary>
    [Fact]
    public void The_choice_reaches_the_state_of_play_and_the_next_window_opens_with_it()
    {
        using var host = AtPackList();
        var w = Open(host);
        bool played = false;
        // The condition is evaluated inside the handler, so it shows that the event is raised
        // while the window is still open.
        w.OnClickPlay += () => played = WindowController.CountOpenWindow() == 1 && !w.IsDestroyed;
        Press(host, Tile(w, 96));
        Press(host, Row(w, "Rotate"));
        Assert.Equal(new[] { 96 }, On(w));
        Assert.True(w.RotateOn);
        Press(host, w.Transform.Find("Window/Play")!.GameObject);

        Assert.True(played);
        Assert.Equal((1, 3, 96, true, false), (State.CurrTitle, State.CurrIndexImage, State.CountItem, State.CanRotate, State.TwoImages));
        var last = SaveGameState.GetLastSettingState()!;
        Assert.Equal((96, true, false), (last.coutnParts, last.canRotate, last.twoImages));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "StartImg:CountPiece_96");

        Assert.True(host.RunUntil(() => ShellHost.Scenes(host).Contains("GameScene"), 300));
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, false, true);
        ShellHost.SettleIn(host, "PackScene");
        // A different picture of the pack is opened, which shows that the remembered choice is not
        // tied to the picture it was made for.
        var next = Open(host, 1, 4);
        Assert.Equal(new[] { 96 }, On(next));
        Assert.True(next.RotateOn);
        Assert.False(next.TwoImagesOn);
    }

    /// <summary>
    /// A stored 2 is raised to the smallest tile, 6. A stored 100 lies between the tiles for 96 and
    /// 150 and is not rounded to either: no tile is on and CountItem answers 6. The switch for two
    /// images is restored in all three cases.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 6 })]       // below the smallest: the smallest
    [InlineData(150, new[] { 150 })]
    [InlineData(100, new int[0])]      // not offered: the buttons stay as they are
    public void A_stored_count_selects_its_button(int stored, int[] on)
    {
        using var host = AtPackList();
        SaveGameState.SaveLastSettingState(stored, false, true);
        var w = Open(host);
        Assert.Equal(on, On(w));
        Assert.Equal(on.Length == 0 ? 6 : on[0], w.CountItem);
        Assert.True(w.TwoImagesOn);
    }

    /// <summary>
    /// The picture 1/3 is added before 2/5, so it starts second in the list, and finding it first
    /// afterwards is the work of Play.
    /// </summary>
    [Fact]
    public void Play_drops_the_old_saved_board_and_lists_the_picture_first_among_the_begun()
    {
        using var host = AtPackList();
        StoreBeginGame.Instance.Add(1, 3);
        StoreBeginGame.Instance.Add(2, 5);
        StoreBeginGame.Instance.Save();
        // A board saved with other settings than the ones chosen now.
        Prefs.SetString(SaveGameState.Key(1, 3), "{\"countColumn\":6}");
        var w = Open(host);
        Press(host, w.Transform.Find("Window/Play")!.GameObject);
        Assert.False(SaveGameState.IsExistSave(1, 3));
        Assert.Equal((1, 3), (StoreBeginGame.Instance.Recs[0].idPack, StoreBeginGame.Instance.Recs[0].idImg));
        Assert.Contains("\"idImg\":3", Prefs.GetString(StoreBeginGame.StoreName));
        Assert.True(w.IsDestroyed);
        Assert.True(host.RunUntil(() => ShellHost.Scenes(host).Contains("GameScene"), 300));
    }

    /// <summary>
    /// The last settings ask for 6 pieces with both switches off, the opposite of the saved game.
    /// The count of 54 is the length of the block array, and no window is opened for this.
    /// </summary>
    [Fact]
    public void A_saved_game_is_continued_with_its_own_settings()
    {
        using var host = AtPackList();
        SaveGameState.SaveLastSettingState(6, false, false);
        var saved = new SaveGameState { _blocks = new PuzzlePieceInfo.SaveState[54], countColumn = 9, _canRotate = true, _twoImage = true };
        SettingsGameController.FillGameState(saved);
        Assert.Equal((54, true, true), (State.CountItem, State.CanRotate, State.TwoImages));
    }

    /// <summary>
    /// The click at 5, 5 falls in the top left corner, outside the window's frame. The last
    /// settings must still be empty afterwards, since closing this way is not a choice.
    /// </summary>
    [Fact]
    public void The_background_closes_the_window_without_a_game()
    {
        using var host = AtPackList();
        var w = Open(host);
        CloseWindow? closed = null;
        w.OnClose += c => closed = c;
        host.Click(5, 5);
        host.RunFrames(1);
        Assert.Same(w, closed);
        Assert.True(WindowController.CanOpenWindow());
        Assert.Null(SaveGameState.GetLastSettingState());
        Assert.Equal("PackScene", host.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The window opens with 24 chosen, so the press on 6 is a real change. Three presses give two
    /// events, and only the last of the six tiles still shows its mark.
    /// </summary>
    [Fact]
    public void The_count_tiles_are_radio_buttons_and_a_press_on_the_chosen_one_raises_nothing()
    {
        using var host = AtPackList();
        var w = Open(host);
        var changes = new List<int>();
        w._countItems!.OnChangeState += t => changes.Add(w._countParts.Single(b => b._toogle == t).Count);
        Press(host, Tile(w, 6));
        Press(host, Tile(w, 216));
        Press(host, Tile(w, 216));
        Assert.Equal(new[] { 6, 216 }, changes);
        Assert.Equal(new[] { 216 }, On(w));
        Assert.Equal(new[] { false, false, false, false, false, true },
            w._countParts.Select(b => b.Transform.Find("Chosen")!.GameObject.ActiveSelf));
    }
}
