/*
 * Tests the piece tray as part of the whole puzzle scene, where pouring, saving, pausing,
 * resizing, restarting and finishing all meet. Most tests begin with OpenWithTray, which returns
 * once the opening pour has ended and the tray is full, and then act through the tray's button or
 * the scene's controller. Waiting is done on IsAnimating, the blocker or BoardReady, so the steps
 * follow the state of the scene. Tests about saving compare the order of NumberPart and the board
 * positions with what ReloadRaisedWith or SaveGameState.Load brings back.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The tray in the real puzzle scene: a fresh game poured into it, its button, a reload and a restart.</summary>
public class TraySceneTests
{
    static GameSceneTests.Scene OpenWithTray(HeadlessHost host, int count)
    {
        // Has to be set before Open, because the new game decides from it whether to pour its
        // pieces into the tray.
        GameController.Instance!.GameState.PiecePaneLastSet = true;
        var scene = GameSceneTests.Open(host, count);
        // Input is blocked for as long as the pour runs, so a released blocker is the sign that
        // the tray is filled and can be used.
        Assert.True(RealTimePump.PumpUntil(host, () => !scene.B.Blocker.IsBlocked, 30), "the pour did not end");
        return scene;
    }

    static PiecePaneController Tray(GameSceneTests.Scene s) => s.Ctl._piecePaneContr!;

    // The saved board resumed: the tray on, raised, holding these pieces in this order.
    static PiecePaneController ReloadRaisedWith(GameSceneTests.Scene scene, int[] order)
    {
        scene.Reload();
        scene.WaitReady();
        // The tray is fetched again after the reload, since the reference the caller holds belongs
        // to the scene that was left.
        var again = Tray(scene);
        Assert.True(again.IsPaneActive);
        Assert.False(again.IsHidePane);
        Assert.Equal(order, again.PieceAtPane.Select(r => r.Piece!.NumberPart));
        return again;
    }

    [Fact]
    public void A_fresh_game_with_the_tray_chosen_pours_every_piece_in_and_a_reload_restores_them_in_order()
    {
        using var host = GameSceneTests.Boot();
        var scene = OpenWithTray(host, 24);
        var tray = Tray(scene);
        Assert.True(tray.IsPaneActive);
        Assert.Equal(24, tray.CountItemsAtPane);
        Assert.All(scene.Board.AllPieces(), p => Assert.False(p.GetComponent<PieceAtPaneInfo>()!.atScene));
        // Piece numbers are copied out instead of the records, because the reload builds new
        // pieces and only the numbers can be compared across it.
        var order = tray.PieceAtPane.Select(r => r.Piece!.NumberPart).ToArray();

        Assert.True(scene.Ctl.SaveVeduriVtate("test"));
        ReloadRaisedWith(scene, order);
        Assert.True(GameController.Instance!.GameState.PiecePaneCurrent);
    }

    [Fact]
    public void The_tray_button_empties_a_full_tray_and_fills_it_again_writing_the_choice()
    {
        using var host = GameSceneTests.Boot();
        var scene = OpenWithTray(host, 24);
        var tray = Tray(scene);
        // The pour by itself does not count as the player using the tray. The key appears only
        // after the button has been pressed, as checked below.
        Assert.False(host.Engine.Prefs.HasKey(PiecePaneController.InteractKey));

        // Invokes the button's click directly, so the test does not depend on where the button
        // lies or on what covers it.
        tray._modeButton!.Click.Invoke();
        Assert.True(host.RunUntil(() => !tray.IsAnimating, 1200));
        host.RunFrame();
        Assert.False(tray.IsPaneActive);
        Assert.Equal(0, tray.CountItemsAtPane);
        Assert.All(scene.Board.AllPieces(), p => Assert.True(p.GetComponent<PieceAtPaneInfo>()!.atScene));
        Assert.Equal(1, host.Engine.Prefs.GetInt(PiecePaneController.InteractKey, 0));
        Assert.False(GameController.Instance!.GameState.PiecePaneLastSet);
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "PicePane:PicePaneClickShow_false");

        tray._modeButton.Click.Invoke();
        // Pressed again during the fill: ignored.
        tray._modeButton.Click.Invoke();
        Assert.True(host.RunUntil(() => !tray.IsAnimating, 1200));
        host.RunFrame();
        Assert.True(tray.IsPaneActive);
        Assert.Equal(24, tray.CountItemsAtPane);
        Assert.True(GameController.Instance.GameState.PiecePaneLastSet);
        // The single entry is the proof that the second press during the fill was ignored: had it
        // been taken, there would be two such entries or a tray on its way to being empty.
        Assert.Single(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "PicePane:PicePaneClickShow_true");
    }

    [Fact]
    public void A_pause_while_the_tray_button_fills_the_tray_resumes_with_the_flying_pieces_in_the_tray_in_fill_order()
    {
        using var host = GameSceneTests.Boot();
        var scene = OpenWithTray(host, 24);
        var tray = Tray(scene);
        // Emptied first, so that the pieces have places on the board that the later fill has to
        // remember.
        tray._modeButton!.Click.Invoke();
        Assert.True(host.RunUntil(() => !tray.IsAnimating, 1200));
        host.RunFrame();
        var boardPlaces = scene.Board.AllPieces().ToDictionary(p => p.NumberPart, TestBoard.Pos);

        tray._modeButton.Click.Invoke();
        host.RunFrames(60);
        Assert.True(tray.IsAnimating, "the fill ended before the pause");
        // Pieces in flight are not yet counted as lying in the tray, so at this moment a save has
        // to work out their tray places from the fill under way.
        Assert.Equal(0, tray.CountItemsAtPane);
        host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
        // The fill is allowed to finish only to learn the order it leads to. The reload must then
        // show that same order and the places the pieces were taken from.
        Assert.True(host.RunUntil(() => !tray.IsAnimating, 1200));
        var order = tray.PieceAtPane.Select(r => r.Piece!.NumberPart).ToArray();
        Assert.Equal(24, order.Length);

        var again = ReloadRaisedWith(scene, order);
        foreach (var r in again.PieceAtPane)
            Assert.True(Vector2.Distance(boardPlaces[r.Piece!.NumberPart], r._posAtScene) < 1e-3f, $"piece {r.Piece.NumberPart} would not go back where the fill took it from");
    }

    [Theory]
    [InlineData(20)]   // still in the tray, on its way into view
    [InlineData(60)]   // flying out to the board
    public void A_pause_while_the_tray_button_empties_the_tray_saves_each_piece_where_its_flight_ends(int frames)
    {
        using var host = GameSceneTests.Boot();
        var scene = OpenWithTray(host, 24);
        var tray = Tray(scene);
        tray._modeButton!.Click.Invoke();
        host.RunFrames(frames);
        Assert.True(tray.IsAnimating, "the empty ended before the pause");
        // One frame with the pause set lets the scene write its save, and the flight then goes on
        // as if nothing had happened.
        host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
        // Read while the pieces are still on their way, so the saved positions can only agree with
        // the final ones if they were saved as the flights' ends.
        var grid = SaveGameState.Load(GameSceneTests.Pack, GameSceneTests.Picture, 24, false, false, out bool atPane, out _, out _, out _, out bool hidden, out _);
        Assert.False(atPane);
        Assert.False(hidden);

        Assert.True(host.RunUntil(() => !tray.IsAnimating, 1200));
        var b = scene.Board;
        for (int i = 0; i < b.Rows; i++)
            for (int j = 0; j < b.Columns; j++)
            {
                var saved = grid[i, j];
                // Tray places are saved counting from 1, so 0 means that the piece lies on the
                // board.
                Assert.Equal(0, saved._indAtPane);
                Assert.True(Vector2.Distance(TestBoard.Pos(b.Parts[i, j]), saved._position) < 1e-3f,
                    $"piece {b.Parts[i, j].NumberPart} saved at {saved._position}, its flight ended at {TestBoard.Pos(b.Parts[i, j])}");
            }
    }

    [Fact]
    public void A_restart_with_the_tray_on_brings_every_piece_home_and_pours_the_new_board_into_the_tray()
    {
        using var host = GameSceneTests.Boot();
        var scene = OpenWithTray(host, 24);
        var tray = Tray(scene);
        // ResetForRecreate is handed over as the follow-up of MoveToCenter, so the board is
        // rebuilt only after its pieces have been brought home. The tray controller held here is
        // expected to serve the new board too.
        scene.Ctl.MoveToCenter(scene.Ctl.ResetForRecreate);
        Assert.True(RealTimePump.PumpUntil(host, () => scene.Ctl.BoardReady, 30), "the new board was not mixed");
        Assert.True(tray.IsPaneActive);
        Assert.Equal(24, tray.CountItemsAtPane);
        Assert.False(scene.B.Blocker.IsBlocked);
    }
    [Fact]
    public void A_resize_with_a_full_tray_fits_the_camera_to_the_picture_and_leaves_the_tray_row_alone()
    {
        using var host = GameSceneTests.Boot();
        var scene = OpenWithTray(host, 24);
        var tray = Tray(scene);
        var zoom = scene.B.Zoom;
        float normal = zoom.NormalSize;
        var row = tray.PieceAtPane;
        // Positions are copied before the resizes, so each size is compared with the start and a
        // small drift cannot add up unnoticed.
        var places = row.Select(r => r.Transform.LocalPosition).ToArray();
        foreach (var (w, h) in new[] { (1280, 720), (600, 1000) })
        {
            host.Resize(w, h);
            host.RunFrames(3);
            // The picture fits the mix's free middle, with the pieces' room around it: never a small spot in a wide view.
            var view = scene.B.Camera.WorldView;
            var picture = scene.Board.TargetSize;
            // One direction is enough, since the picture's shape and the screen's may differ. In a
            // view 12 wide and 9 high, it has to be wider than 4 or higher than 3.
            Assert.True(picture.X > view.Width / 3 || picture.Y > view.Height / 3, $"the picture {picture} is lost in the view {view.Size} at {w} × {h}");
            Assert.Equal(row, tray.PieceAtPane);
            for (int i = 0; i < row.Length; i++)
                Assert.True(Vector3.Distance(places[i], row[i].Transform.LocalPosition) < 1e-3f, $"tray piece {i} moved from {places[i]} to {row[i].Transform.LocalPosition} at {w} × {h}");
        }
        Assert.Equal(normal, zoom.NormalSize, 3);
    }

    [Fact]
    public void While_the_fresh_board_pours_into_the_tray_the_scene_takes_no_press()
    {
        using var host = GameSceneTests.Boot();
        var state = GameController.Instance!.GameState;
        // The game is started by hand here, because OpenWithTray returns only after the pour and
        // this test has to act in the middle of it.
        state.PiecePaneLastSet = true;
        state.SetCurrImage(GameSceneTests.Pack, GameSceneTests.Picture);
        state.CountItem = 24; state.CanRotate = false; state.TwoImages = false;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        var scene = new GameSceneTests.Scene { Host = host };
        Assert.True(RealTimePump.PumpUntil(host, () => scene.Ctl?.Board?.MixAnim.PlayMixAnim == true, 30), "the pour did not begin");
        var button = host.Engine.FindComponents<FindBorderPieces>().Single().GameObject.GetComponentInChildren<Button>()!;
        var at = button.GetComponent<RectTransform>()!.WorldRect.Center;
        // Down and up get a frame each, so the scene sees a press and a release as separate
        // events.
        void Press()
        {
            host.PointerDown(at.X, host.Engine.Screen.Height - at.Y); host.RunFrame();
            host.PointerUp(at.X, host.Engine.Screen.Height - at.Y); host.RunFrame();
        }
        // The journal is the evidence: an entry named SortCorner means the border button has
        // acted.
        bool Sorted() => host.Engine.Journal.OfKind("analytics-design").Any(e => e.Text("name") == "SortCorner");

        // Once the loading curtain has gone, while the pieces still fly.
        var events = EventSystem.Of(host.Engine);
        // While the curtain is the topmost thing under the button it would swallow the press, and
        // the check below would pass for the wrong reason. The wait ends when nothing is hit or
        // the first hit is something else.
        Assert.True(RealTimePump.PumpUntil(host, () => events.RaycastAll(at) is var h && (h.Count == 0 || h[0].GameObject.Name != "Fill"), 30), "the curtain stayed");
        Assert.True(scene.Ctl.Board!.MixAnim.PlayMixAnim, "the pour ended before the curtain went");
        Press();
        Assert.False(Sorted(), "the border button took a press while the pieces flew");
        scene.WaitReady();
        // The same press at the same place now works, which shows that the earlier one failed
        // because of the pour and not because it was aimed badly.
        Press();
        Assert.True(Sorted(), "the border button took no press after the pour");
    }

    [Fact]
    public void The_finish_switches_a_raised_tray_off()
    {
        using var host = GameSceneTests.Boot();
        var scene = GameSceneTests.Open(host, 6);
        var tray = Tray(scene);
        // Raises the tray without putting pieces into it, so all six stay on the board and can be
        // solved there.
        tray.ShowOnly();
        host.RunFrame();
        Assert.True(tray.IsPaneActive);
        var b = scene.Board;
        for (int i = 0; i < b.Rows; i++)
            for (int j = 0; j < b.Columns; j++)
                TestBoard.Place(b.Parts[i, j], b.SolvedPosition(i, j));
        // Placing the pieces does not join them. This call does, and CheckFinishGame needs the
        // joined board to report the finish.
        PuzzleController.CheckAllCollisions(b.Parts, out _);
        Assert.True(b.CheckFinishGame(), "the board did not finish");
        host.RunFrames(90);
        Assert.False(tray.IsPaneActive);
        Assert.False(tray.IsShown);
    }
}
