/*
 * Runs the puzzle scene end to end on a headless engine. Boot prepares a data directory and waits
 * for the first scene; Open then puts the wanted puzzle into the game state, loads the puzzle
 * scene and returns a Scene handle, through which the tests drag pieces and read the board. Boot
 * has to come first, since Open reads GameController.Instance, and the board may be touched only
 * once WaitReady has passed. What outlives a scene sits in Prefs and in the data directory, so a
 * reload or a second host on the same directory can be checked against what an earlier one saved.
 */
using System.Diagnostics;
using System.Numerics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The puzzle scene as the game reaches it: a pack bundle on disk, the state of play, the scene load.</summary>
public class GameSceneTests
{
    /// <summary>
    /// The same two numbers stand as literals in the Prefs keys the tests read, such as
    /// SAVE_STATE__1_2 and progress_1_2, and in the expected closed-position values. Changing them
    /// here means changing those strings too.
    /// </summary>
    internal const int Pack = 1, Picture = 2;

    /// <summary>
    /// Keeps no scene object of its own, only the host, so one handle stays usable after Reload:
    /// controller, builder and board are looked up afresh at each use.
    /// </summary>
    internal sealed class Scene
    {
        public required HeadlessHost Host { get; init; }
        /// <summary>
        /// Searches the root objects of the active scene only. The result is null while another
        /// scene is active, in spite of the null-forgiving mark, which is why WaitReady asks with a
        /// question mark.
        /// </summary>
        public GameSceneController Ctl => Host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<GameSceneController>()).FirstOrDefault(c => c != null)!;

        /// <summary>Loads the puzzle scene again and waits for its new controller.</summary>
        public void Reload()
        {
            // Taken before the load, because the wait below recognises the new scene by its
            // controller being a different object from this one.
            var old = Ctl;
            AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
            // A new controller does not mean a finished board: Board may still be null and the mix
            // still running. Callers go on with WaitReady or loop on BoardReady themselves.
            Assert.True(RealTimePump.PumpUntil(Host, () => Ctl != null && Ctl != old, 30), "the scene did not load again");
        }
        public PuzzleBoardBuilder B => Ctl.Board!;
        public PuzzleController Board => B.Board;

        Vector2 Screen(Vector2 world)
        {
            // The camera measures y from the bottom of the screen and the pointer from the top, so
            // y is flipped: at a height of 1000 a point 300 up becomes 700.
            var s = B.Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Host.Engine.Screen.Height - s.Y);
        }

        /// <summary>
        /// Presses, moves and releases with one frame after each event, so the default of 8 steps
        /// takes 10 frames. Both ends are turned into pixels once, before the press, so a camera
        /// that moved during the drag would not be followed.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to, int steps = 8)
        {
            var a = Screen(from); var b = Screen(to);
            Host.PointerDown(a.X, a.Y); Host.RunFrame();
            // The cast keeps the division from being done in integers, which would give 0 until
            // the last step. At i equal to steps the point is exactly b, so the release brings no
            // further jump.
            for (int i = 1; i <= steps; i++) { var p = Vector2.Lerp(a, b, i / (float)steps); Host.PointerMove(p.X, p.Y); Host.RunFrame(); }
            Host.PointerUp(b.X, b.Y); Host.RunFrame();
        }

        // The picture is read on a worker, so the frames wait for real time as well.
        public void WaitReady() => Assert.True(RealTimePump.PumpUntil(Host, () => Host.Engine.Scenes.ActiveScene.Name == "GameScene" && Ctl?.Board != null && Ctl.BoardReady, 30), "the board did not become ready");
    }

    /// <summary>
    /// Without a data directory the host gets a temporary one; with one, the state left there by an
    /// earlier host is picked up. The scene named by first must become active within 30 seconds or
    /// the test fails.
    /// </summary>
    internal static HeadlessHost Boot(string? dataDir = null, int w = 600, int h = 1000, string first = "PackScene", bool fromServer = false)
    {
        var options = dataDir == null ? null : LaunchOptions.Parse(new[] { "--data-dir", dataDir });
        // The engine is created unbooted so that the bundle, the pack list, the random seed and
        // the tutorial flag are all in place before Boot runs the game's start-up.
        var host = new HeadlessHost(new GameApp(), options, width: w, height: h, boot: false, tempDataDir: dataDir == null);
        // A second boot on the same directory finds the bundle there and leaves it as it is.
        if (!File.Exists(host.Engine.Paths.Data(CacheAssets.FileName(Pack)))) Jigsaw.Game.Tests.Shell.ShellHost.PictureBundle(host.Engine, Pack);
        VedurivStore.UseForRun(host.Engine, new VedurivStore { _packs = new[] { new PuzzlePack(Pack) { CountImages = 10, AllDownloaded = true, packFolderAtServer = fromServer ? "PaintedLands" : "", localizeName = "Packs/PaintedLands" } } });
        // A fixed seed makes the engine's random draws repeat from run to run.
        host.Engine.Random.Reseed(5);
        Jigsaw.Game.Tests.Shell.ShellHost.TutorialSeen(host.Engine);
        host.Engine.Boot();
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == first, 30), "expected " + first);
        return host;
    }

    /// <summary>
    /// The state is filled in before the load, so the scene starts with this pack, picture and
    /// piece count. Rotation is switched off, so dragged pieces need only the right place to join.
    /// It returns when the board is ready for input.
    /// </summary>
    internal static Scene Open(HeadlessHost host, int count, bool fromBegin = false, bool two = false)
    {
        var s = GameController.Instance!.GameState;
        s.SetCurrImage(Pack, Picture);
        s.CountItem = count; s.CanRotate = false; s.TwoImages = two; s.FromBeginPuzzle = fromBegin;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        var scene = new Scene { Host = host };
        scene.WaitReady();
        return scene;
    }

    /// <summary>
    /// The first three rows fit a step of four that wraps at the count: 8 + 4 = 12 gives 2, and 1 +
    /// 4 gives 5. For 1 of 4 and 2 of 2 that step would land on the same picture, so another one is
    /// expected. A pack of one picture has only itself to give.
    /// </summary>
    [Theory]
    [InlineData(8, 10, 2)]
    [InlineData(7, 10, 1)]
    [InlineData(1, 10, 5)]
    [InlineData(1, 4, 2)]   // the plain formula pairs 1 of 4 with itself
    [InlineData(2, 2, 1)]
    [InlineData(1, 1, 1)]
    public void Second_picture_is_another_picture_of_the_pack(int picture, int count, int expected) =>
        Assert.Equal(expected, GameSceneController.SecondPicture(picture, count));

    /// <summary>
    /// Plays through real pointer drags instead of setting positions, so picking up, dropping,
    /// joining and the finish are all covered, followed by the clean-up of each store that knew
    /// about the puzzle.
    /// </summary>
    [Fact]
    public void A_new_game_of_6_is_played_to_the_finish_through_the_pointer_and_leaves_no_save()
    {
        using var host = Boot();
        var sc = Open(host, 6, fromBegin: true);
        // Enters the puzzle as begun, so that its absence at the end of the test shows that the
        // entry was removed.
        StoreBeginGame.Instance.Add(Pack, Picture);
        int finishes = 0, joins = 0;
        sc.Board.OnFinishGame += () => finishes++;
        ConnectItem.OnAddConnect += _ => joins++;

        // Each round drags the pieces that are not yet at their solved places. A later round picks
        // up whatever an earlier one left elsewhere, and the limit of six rounds ends the loop if
        // the board never finishes.
        for (int round = 0; round < 6 && !sc.Board.IsFinishGame; round++)
            for (int i = 0; i < sc.Board.Rows; i++)
            for (int j = 0; j < sc.Board.Columns; j++)
            {
                // This leaves only the column loop. The remaining rows stop at the same check, and
                // the round loop ends by its own condition.
                if (sc.Board.IsFinishGame) break;
                var p = sc.Board.Parts[i, j];
                var target = sc.Board.SolvedPosition(i, j);
                // A piece that a join has already carried to within 0.05 of its place needs no
                // drag.
                if (Vector2.Distance(TestBoard.Pos(p), target) < 0.05f) continue;
                sc.Drag(TestBoard.Pos(p), target);
                host.RunFrames(2);
            }

        Assert.True(sc.Board.IsFinishGame, "the board did not finish");
        host.RunFrames(5);
        Assert.Equal(1, finishes);
        // Six pieces need at least five joins to become one group. The upper bound allows four
        // sides for each of the six pieces.
        Assert.InRange(joins, 5, 6 * 4);
        Assert.False(SaveGameState.IsExistSave(Pack, Picture));
        Assert.False(MonitoringProgress.LoadState(Pack, Picture, out _, out _));
        Assert.True(SaveFinishGame.Instance.IsExist(Pack, Picture));
        Assert.False(Prefs.HasKey(ClosedPosition._saveName));

        // A pause after the finish writes nothing.
        host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
        Assert.False(SaveGameState.IsExistSave(Pack, Picture));
        Assert.False(Prefs.HasKey(ClosedPosition._saveName));

        // The finish's close goes back (to the pack list: this was the last begun puzzle); the scene's end does the rest.
        sc.Ctl.Finish!.ClickClose();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "PackScene", 600));
        // Read only after the pack list is active, since the begun entry and the loaded pack are
        // let go when the puzzle scene ends.
        Assert.False(StoreBeginGame.Instance.IsExist(Pack, Picture));
        Assert.False(CacheAssets.IsLoaded(Pack));
    }

    /// <summary>
    /// Two hosts run one after the other on the same directory. The first saves on pause and shuts
    /// down; the second may use only what it finds on disk.
    /// </summary>
    [Fact]
    public void A_pause_mid_game_saves_the_board_and_a_new_scene_restores_it_exactly()
    {
        string data = Directory.CreateTempSubdirectory("jigsaw-scene-").FullName;
        try
        {
            // Declared outside both hosts, so the first one's snapshot is still there when the
            // second board is compared with it.
            float[] x, y, turn; int[] groups;
            using (var host = Boot(data))
            {
                var sc = Open(host, 24);
                // Join two pieces through the pointer, so a group is saved too.
                var a = sc.Board.Parts[0, 0]; var b = sc.Board.Parts[0, 1];
                // The step from one cell to the next in the solved picture. Adding it to wherever
                // the first piece lies puts the second right beside it, so they join without
                // either being at its solved place.
                var offset = sc.Board.SolvedPosition(0, 1) - sc.Board.SolvedPosition(0, 0);
                sc.Drag(TestBoard.Pos(b), TestBoard.Pos(a) + offset);
                host.RunFrames(3);
                Assert.Contains(b.GetComponent<ConnectItem>()!, ConnectItem.GetConnectedParts(a.GetComponent<ConnectItem>()!));

                host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
                Assert.True(Prefs.HasKey("SAVE_STATE__1_2"));
                Assert.True(Prefs.HasKey("progress_1_2"));
                var record = new ClosedPosition(); record.Load();
                // The order of the keys is part of the check, not only their presence. The values
                // are compared as text, so a switch that is off reads False.
                Assert.Equal(new[] { "Scene", "PackId", "ImgId", "FromBeginPack", "CountItem", "CanRotate", "TwoImages" }, record.Entries.Select(e => e.key));
                Assert.Equal(new[] { "GameScene", "1", "2", "False", "24", "False", "False" }, record.Entries.Select(e => e.value));
                (x, y, turn, groups) = Snapshot(sc.Board);
                host.Engine.Shutdown();
            }
            // The loader resumes the puzzle from the closed-position record.
            using (var host = Boot(data, first: "GameScene"))
            {
                // Open is not used here, because it would set the state and load the scene itself
                // and so hide whether the loader had resumed the puzzle.
                var sc = new Scene { Host = host };
                sc.WaitReady();
                Assert.Equal(24, sc.Board.AllPieces().Count());
                var (x2, y2, turn2, groups2) = Snapshot(sc.Board);
                // Compared without a tolerance: the saved coordinates must come back as the very
                // same floats.
                Assert.Equal(x, x2);
                Assert.Equal(y, y2);
                Assert.Equal(turn, turn2);
                Assert.Equal(groups, groups2);
            }
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The arrays follow the order of AllPieces, so two snapshots can be compared index by index. A
    /// group is named by the lowest piece number in it: pieces 0 and 1 joined both give 0, while a
    /// lone piece gives its own number.
    /// </summary>
    static (float[] X, float[] Y, float[] Turn, int[] Group) Snapshot(PuzzleController board)
    {
        var pieces = board.AllPieces().ToList();
        return (pieces.Select(p => p.Transform.Position.X).ToArray(), pieces.Select(p => p.Transform.Position.Y).ToArray(),
            pieces.Select(p => PuzzleController.SnapQuarter(p.Transform.Rotation)).ToArray(),
            pieces.Select(p => ConnectItem.GetConnectedParts(p.GetComponent<ConnectItem>()!).Min(c => c.GetComponent<PuzzlePieceInfo>()!.NumberPart)).ToArray());
    }

    /// <summary>
    /// Covers the time in which a scene exists but its board is not finished. A save written then
    /// would replace a good one with a half-built board.
    /// </summary>
    [Fact]
    public void A_pause_before_the_board_is_ready_keeps_the_old_save()
    {
        using var host = Boot();
        var sc = Open(host, 24);
        host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
        string saved = Prefs.GetString("SAVE_STATE__1_2");
        Assert.NotEmpty(saved);

        // A fresh scene of the same picture restores it; pauses while it reads, bakes and lays out write nothing new.
        sc.Reload();
        int paused = 0;
        // Pauses once per frame until the board is ready. The short sleep gives the worker real
        // time to read the picture, and the stopwatch ends the loop after 30 seconds if the board
        // never gets there.
        for (var sw = Stopwatch.StartNew(); !sc.Ctl.BoardReady && sw.Elapsed.TotalSeconds < 30; paused++)
        {
            host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
            Thread.Sleep(1);
            Assert.Equal(saved, Prefs.GetString("SAVE_STATE__1_2"));
        }
        // The count shows that at least one pause did fall before the board was ready; otherwise
        // the loop would have checked nothing.
        Assert.True(paused > 0 && sc.Ctl.BoardReady);

        // A new game paused until its mix has ended writes no board at all.
        SaveGameState.RemoveSave(Pack, Picture);
        sc.Reload();
        // With the save removed, this load is a new game with a mix, so no save may appear in any
        // of these frames.
        for (var sw = Stopwatch.StartNew(); !sc.Ctl.BoardReady && sw.Elapsed.TotalSeconds < 30;)
        {
            host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
            Thread.Sleep(1);
            Assert.False(SaveGameState.IsExistSave(Pack, Picture));
        }
        Assert.True(sc.Ctl.BoardReady);
    }

    [Fact]
    public void Restart_brings_the_pieces_home_and_mixes_again_with_input_blocked_until_the_mix_ends()
    {
        using var host = Boot();
        var sc = Open(host, 6);
        var before = sc.Board.AllPieces().Select(TestBoard.Pos).ToArray();
        sc.Ctl.MoveToCenter(sc.Ctl.ResetForRecreate);
        // The block has to hold in each sample, so it starts true and is narrowed. Being home has
        // to be seen in just one sample, so it starts false and is widened.
        bool blockedThroughout = true, wentHome = false;
        for (var sw = Stopwatch.StartNew(); !sc.Ctl.BoardReady && sw.Elapsed.TotalSeconds < 30;)
        {
            Thread.Sleep(1);
            // Sampled ahead of the frame, so the first sample already demands the block straight
            // after MoveToCenter, before any frame has run.
            blockedThroughout &= sc.B.Blocker.IsBlocked && ZoomingTouch.BlockAll;
            // Turns the piece's index back into a cell, which relies on AllPieces going row by
            // row: with three columns, index 4 is row 1, column 1. All pieces must be home in the
            // same sample.
            wentHome |= sc.Board.AllPieces().Select((p, k) => Vector2.Distance(TestBoard.Pos(p), sc.Board.SolvedPosition(k / sc.Board.Columns, k % sc.Board.Columns))).All(d => d < 1e-3f);
            host.RunFrame();
        }
        Assert.True(sc.Ctl.BoardReady);
        Assert.True(blockedThroughout);
        Assert.True(wentHome);
        Assert.False(sc.B.Blocker.IsBlocked);
        Assert.False(ZoomingTouch.BlockAll);
        Assert.NotEqual(before, sc.Board.AllPieces().Select(TestBoard.Pos).ToArray());
    }

    /// <summary>
    /// The window goes from portrait to landscape and back, so both changes of shape are tested on
    /// one board. The pieces are checked by their positions, not by their outlines.
    /// </summary>
    [Fact]
    public void A_resize_to_landscape_and_back_keeps_every_piece_inside_the_window()
    {
        using var host = Boot();
        var sc = Open(host, 24);
        foreach (var (w, h) in new[] { (1280, 720), (600, 1000) })
        {
            host.Resize(w, h);
            host.RunFrames(3);
            var view = sc.B.Camera.WorldView;
            foreach (var p in sc.Board.AllPieces())
                Assert.True(view.Contains(TestBoard.Pos(p)), $"piece {p.NumberPart} at {TestBoard.Pos(p)} outside {view} at {w} × {h}");
            var s = sc.Board.TargetSize;
            // The picture is centred on the origin, so two opposite corners are enough: for a size
            // of 6 by 4 they are (-3, -2) and (3, 2).
            Assert.True(view.Contains(-s / 2) && view.Contains(s / 2), "the picture is cut off");
        }
    }

    [Fact]
    public void In_two_picture_mode_the_pieces_and_the_scenes_reference_window_swap_together()
    {
        using var host = Boot();
        var sc = Open(host, 6, two: true);
        Assert.NotNull(sc.Ctl.nexImage);
        Assert.NotSame(sc.Ctl.images, sc.Ctl.nexImage);
        var wnd = sc.Ctl._bigImageWnd!;
        Assert.Same(wnd, sc.Board._bigImage);
        Assert.Same(sc.Ctl.images, wnd._image!.Sprite!.Texture);
        Assert.Same(sc.Ctl.nexImage, wnd._secondImage!.Sprite!.Texture);
        sc.Ctl.ShowBigImage(true);
        host.RunFrame();
        var piece = sc.Board.Parts[0, 0];
        // Remembered while the first picture is showing, so the loop can tell by reference whether
        // a piece wears that very sprite again.
        var shown = piece.Image.Sprite;

        // Starts with the second picture, returns to the first and leaves it again, so both
        // directions are tried and coming back must restore the original sprite.
        foreach (bool main in new[] { false, true, false })
        {
            PuzzleStatics.Current.OnNeedChange?.Invoke(main);
            Assert.Equal(main, ReferenceEquals(shown, piece.Image.Sprite));
            Assert.Equal(main, wnd._image.GameObject.ActiveSelf);
            Assert.Equal(!main, wnd._secondImage.GameObject.ActiveSelf);
        }
    }

    // A point of a canvas (screen pixels, origin bottom left) as the pointer takes it (origin top left).
    static Vector2 PointerAt(HeadlessHost host, Vector2 canvas) => new(canvas.X, host.Engine.Screen.Height - canvas.Y);

    /// <summary>
    /// The window's place is that of its scaling object, the part that is dragged and resized; the
    /// depth is dropped.
    /// </summary>
    static Vector2 Centre(BigImageWndContr wnd) => new(wnd._scalingObj!.Position.X, wnd._scalingObj.Position.Y);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a window hidden at the save stays hidden
    public void The_reference_window_comes_back_with_the_saved_board_at_its_scale_and_place(bool open)
    {
        using var host = Boot();
        var sc = Open(host, 24);
        var wnd = sc.Ctl._bigImageWnd!;
        // The window is hidden in a new scene, so the case with open false needs no step to hide
        // it.
        Assert.False(wnd.GameObject.ActiveSelf);
        (int X, int Y) pos = (0, 0);
        if (open)
        {
            // The reference picture's button is in the corner panel.
            var panel = PointerAt(host, sc.Ctl._layout!._settings!.Button.WorldRect.Center);
            host.Click(panel.X, panel.Y);
            host.RunFrames(30);
            // The picture button is located only after those 30 frames, when the panel has had
            // time to open; a place read earlier could be out of date.
            var btn = PointerAt(host, sc.Ctl._layout._bigImgBtn!.WorldRect.Center);
            host.Click(btn.X, btn.Y);
            Assert.True(wnd.GameObject.ActiveSelf);
            wnd.ScaleVal = 0.5f;
            host.RunFrame();
            // Dragged by its frame through the pointer; no piece under it moves.
            var before = sc.Board.AllPieces().Select(TestBoard.Pos).ToArray();
            var from = PointerAt(host, Centre(wnd));
            host.Drag(from.X, from.Y, from.X - 100, from.Y + 150, 10);
            host.RunFrames(3);
            // Pointer y grows downwards, so adding 150 moves the window down the screen. The
            // centre must follow the pointer exactly.
            Assert.Equal(from + new Vector2(-100, 150), PointerAt(host, Centre(wnd)));
            Assert.Equal(before, sc.Board.AllPieces().Select(TestBoard.Pos).ToArray());
            pos = wnd.WndPos;
            // A window left at (0, 0) would make the comparison after the reload pass even if no
            // place had been saved.
            Assert.NotEqual((0, 0), pos);
        }
        host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
        sc.Reload();
        sc.WaitReady();
        var again = sc.Ctl._bigImageWnd!;
        // Makes sure the checks below read the new scene's window and not the one that went away
        // with the old scene.
        Assert.NotSame(wnd, again);
        Assert.Equal(open, again.GameObject.ActiveSelf);
        if (!open) return;
        Assert.Equal(0.5f, again.ScaleVal, 4);
        Assert.Equal(pos, again.WndPos);
    }

    // Drops of the reference window beyond one edge of the play area, in quarters of its size (negative:
    // inside); it stays while its centre is within a quarter, else it is pulled back to hang out a quarter.
    [Theory]
    [InlineData(0, -2f, -2f)]
    [InlineData(0, 0.5f, 0.5f)]
    [InlineData(0, 1f, 1f)]
    [InlineData(0, 3f, 1f)]
    [InlineData(1, 0.9f, 0.9f)]
    [InlineData(1, 2f, 1f)]
    [InlineData(2, 4f, 1f)]
    [InlineData(3, 1.5f, 1f)]
    public void The_reference_window_may_hang_a_quarter_of_its_size_outside_the_play_area(int edge, float beyond, float expected)
    {
        using var host = Boot();
        var sc = Open(host, 6);
        var wnd = sc.Ctl._bigImageWnd!;
        sc.Ctl.ShowBigImage(true);
        host.RunFrame();
        var zones = sc.B.Zones;
        zones.UpdateCorners();
        var cam = sc.B.Camera;
        var r = wnd._scalingObj!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        // The window's size is measured on the canvas in pixels and turned into world units by the
        // camera. A window 4 units wide has a quarter of 1, so a drop of 3 quarters beyond the
        // edge puts its centre 3 units outside and it must come back to 1.
        var quarter = Vector2.Abs(cam.ScreenToWorldPoint(r.Max) - cam.ScreenToWorldPoint(r.Min)) / 4;
        // With a quarter near zero all the drops would fall on the same spot and the test would
        // prove nothing.
        Assert.True(quarter.X > 0.1f && quarter.Y > 0.1f);
        var mid = (zones.TopLeft + zones.BottomRight) / 2;
        // Edges 0 to 3 are right, bottom, left and top. The signs make a positive d point outwards
        // at each of them, and the other coordinate stays in the middle so that only one edge is
        // in play.
        Vector2 At(float d) => edge switch
        {
            0 => new(zones.BottomRight.X + d * quarter.X, mid.Y),
            1 => new(mid.X, zones.BottomRight.Y - d * quarter.Y),
            2 => new(zones.TopLeft.X - d * quarter.X, mid.Y),
            _ => new(mid.X, zones.TopLeft.Y + d * quarter.Y),
        };
        var drop = cam.WorldToScreenPoint(At(beyond));
        wnd._scalingObj.Position = new Vector3(drop, wnd._scalingObj.Position.Z);
        // Ends the drag by a direct call after the window has been put in place, so the pull-back
        // is tested without a pointer drag.
        wnd._dAndD!.OnEndDrag();
        host.RunFrame();
        var now = cam.ScreenToWorldPoint(Centre(wnd));
        Assert.Equal(At(expected).X, now.X, 2);
        Assert.Equal(At(expected).Y, now.Y, 2);
    }

    /// <summary>
    /// All three numbers must be there and readable, and a picture number of 0 is refused. The
    /// parsed values themselves are not checked.
    /// </summary>
    [Theory]
    [InlineData("1:2:24", true)]
    [InlineData("1:0:24", false)]
    [InlineData("1:2", false)]
    [InlineData("x:2:24", false)]
    public void Play_option_takes_pack_picture_and_count(string value, bool ok) =>
        Assert.Equal(ok, PlayOption.TryParse(value, out _, out _, out _));
}
