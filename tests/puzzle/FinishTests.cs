/*
 * Drives the overlay that follows a solved puzzle and checks what it leaves behind: scenes, files,
 * journal entries and static flags. The first test class boots a headless host, opens the game
 * scene, lays the pieces in place and takes the overlay the controller then holds; the second
 * mostly builds the overlay from its template and feeds it pictures through ini. Nothing moves
 * between calls: a test acts, then runs frames or waits for a condition within a frame limit, and
 * only then asserts. Each test disposes the host it started, including one handed over by
 * Finished.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Tests.Puzzle.GameSceneTests;
using State = Jigsaw.Puzzle.ExplosionController.stateAnim;
using Scene = Jigsaw.Tests.Puzzle.GameSceneTests.Scene;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The finish as the puzzle scene opens it: its states and taps, share, the gallery, replay and close.</summary>
public class FinishTests
{
    /// <summary>Lays every piece in its place and lets the board find the joins, as the last drop would.</summary>
    static ExplosionController Solve(Scene sc)
    {
        var b = sc.Board;
        // Every piece must be in place before the joins are looked for, because the finish check
        // below depends on joins and not on positions alone.
        for (int i = 0; i < b.Rows; i++)
            for (int j = 0; j < b.Columns; j++)
                TestBoard.Place(b.Parts[i, j], b.SolvedPosition(i, j));
        PuzzleController.CheckAllCollisions(b.Parts, out _);
        // The overlay is read one frame after the check succeeds. If there is none by then the
        // helper throws, so callers get a non-null finish.
        Assert.True(b.CheckFinishGame(), "the board did not finish");
        sc.Host.RunFrame();
        return sc.Ctl.Finish ?? throw new InvalidOperationException("no finish overlay");
    }

    /// <summary>
    /// The host comes back running and undisposed, so the caller has to dispose it. With fromServer
    /// true the picture counts as a pack picture, which changes what the share and replay buttons
    /// do; with false it is a built-in one.
    /// </summary>
    internal static (HeadlessHost Host, Scene Scene, ExplosionController Finish) Finished(bool fromServer = false, bool fromBegin = false, int w = 600, int h = 1000)
    {
        var host = Boot(fromServer: fromServer, w: w, h: h);
        var sc = Open(host, 6, fromBegin);
        return (host, sc, Solve(sc));
    }

    /// <summary>
    /// Taps the middle, worked out from the current screen size: (300, 500) in the default 600 x
    /// 1000 window.
    /// </summary>
    static void Tap(HeadlessHost host) => host.Click(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f);

    /// <summary>
    /// Four taps walk the whole chain: none to showBigImg, then closeBigImg, then showCupWindow,
    /// then the main menu scene. Each stage relies on the one before, so the order of the blocks
    /// can't be changed.
    /// </summary>
    [Fact]
    public void The_states_follow_in_order_with_a_tap_between_each_and_the_last_tap_goes_back_to_the_pictures()
    {
        var (host, _, fin) = Finished();
        using var _h = host;
        Assert.Equal(State.none, fin.StateAnim);
        Assert.True(host.RunUntil(() => fin.Bursts.Count >= 2, 300), "no bursts");
        // A tap stops the bursts; the one already waiting still fires, then the background fades in.
        Tap(host);
        // Counted straight after the tap, before any frame runs, so that the check below can tell
        // the one burst still waiting from bursts that kept coming.
        int bursts = fin.Bursts.Count(b => b.GameObject.ActiveSelf);
        Assert.True(host.RunUntil(() => fin.StateAnim == State.showBigImg, 120));
        Assert.InRange(fin.Bursts.Count(b => b.GameObject.ActiveSelf), bursts, bursts + 1);
        // The alpha must still be short of its final value, otherwise the next tap would have no
        // fade left to cut off.
        Assert.InRange(fin._bg!.Color.A, 0, fin.finishiAlpha - 0.01f);

        // A tap ends the fade at once and the picture grows to the window's height.
        Tap(host);
        host.RunFrames(2);
        Assert.Equal(State.closeBigImg, fin.StateAnim);
        Assert.Equal(fin.finishiAlpha, fin._bg.Color.A, 3);
        Assert.True(fin._bigImage!.GameObject.ActiveSelf);
        Assert.True(fin.Growing);
        // The growth has to end before measuring, since the size asserted below is the final one.
        Assert.True(host.RunUntil(() => !fin.Growing, 300));
        var canvas = fin._bigImage.GetComponentInParent<Canvas>()!.RootCanvas.RectTransform.Rect.Size;
        // The picture grows by its scale while SizeDelta stays unscaled, so the size on the canvas
        // is the product of the two.
        var shown = fin._bigImage.RectTransform.SizeDelta * fin._bigImage.Transform.LocalScale.Y;
        var room = canvas - new Vector2(2 * ExplosionController.PictureMargin);
        // Touching the room on at least one axis, together with the next check that neither axis
        // exceeds it, describes a fit that keeps the proportions, with one unit of tolerance.
        Assert.True(MathF.Abs(shown.Y - room.Y) < 1 || MathF.Abs(shown.X - room.X) < 1, $"picture {shown} in {room}");
        Assert.True(shown.X <= room.X + 1 && shown.Y <= room.Y + 1);

        // The cup with its buttons and the arrow; the picture steps aside.
        Tap(host);
        host.RunFrame();
        Assert.Equal(State.showCupWindow, fin.StateAnim);
        Assert.True(fin._cup!.GameObject.ActiveSelf);
        Assert.True(fin._arrow!.ActiveSelf);
        Assert.False(fin._bigImage.GameObject.ActiveSelf);

        Tap(host);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 600));
        // The overlay belongs to the game scene and must be gone once the menu has replaced it.
        Assert.True(fin.IsDestroyed);
        Assert.True(FocusImage._needMoveNext);
    }

    [Fact]
    public void The_close_button_before_the_picture_shows_closes_at_once_and_a_second_close_loads_nothing_more()
    {
        var (host, _, fin) = Finished();
        using var _h = host;
        host.RunFrame();
        // The first close goes through the button and the second through the method directly, with
        // no frame between them, so the second arrives while the first is still being carried out.
        fin._click!.Click.Invoke();
        fin.ClickClose();
        int loads = 0;
        // The handler is added after both closes, so it counts only loads that begin during the
        // wait. The journal check below covers the whole run and finds the menu opened once.
        AppSettings.OnBeginLoadScene += () => loads++;
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 600));
        Assert.Equal(0, loads);
        Assert.Single(host.Engine.Journal.OfKind("scene"), e => e.Text("name") == "MainMenuScene");
    }

    /// <summary>
    /// Closing removes the finished puzzle's own record. In the second row that leaves 1 - 1 = 0
    /// begun puzzles, so the pack scene opens; in the third 2 - 1 = 1 remains and the main menu
    /// opens instead.
    /// </summary>
    public static TheoryData<bool, int, string, bool> CloseCases => new()
    {
        // from the begun list, begun records, the scene that opens, whether the list moves on
        { false, 1, "MainMenuScene", true },
        { true, 1, "PackScene", false },
        { true, 2, "MainMenuScene", false },
    };

    [Theory]
    [MemberData(nameof(CloseCases))]
    public void Close_moves_the_next_picture_list_on_unless_the_puzzle_came_from_the_begun_list(bool fromBegin, int records, string scene, bool movesOn)
    {
        var host = Boot();
        using var _h = host;
        StoreBeginGame.Instance.Add(Pack, Picture);
        // A neighbouring picture gives the begun list something to keep after the finished one is
        // removed.
        if (records > 1) StoreBeginGame.Instance.Add(Pack, Picture + 1);
        var sc = Open(host, 6, fromBegin);
        var fin = Solve(sc);
        fin.ClickClose();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == scene, 600), "expected " + scene);
        var state = GameController.Instance!.GameState;
        Assert.Equal(movesOn, FocusImage._needMoveNext);
        Assert.Equal(scene == "PackScene" ? -2 : Pack, state.CurrTitle);
        // The begun-list flag survives only in the row where a begun puzzle is left; with the list
        // empty it is cleared even though the game came from there.
        Assert.Equal(fromBegin && records > 1, state.FromBeginPuzzle);
        Assert.Equal(records - 1, StoreBeginGame.Instance.CountRec);
    }

    [Fact]
    public void Replay_of_a_built_in_picture_restarts_the_same_board_and_takes_the_overlay_away()
    {
        var (host, sc, fin) = Finished();
        using var _h = host;
        var board = sc.Board;
        // The size is copied before the replay because the board object itself is kept, so reading
        // it afterwards would compare the board with itself.
        int rows = board.Rows, cols = board.Columns;
        // One button has two jobs. For a built-in picture it carries the restart icon and replays;
        // for a pack picture it carries the save icon and writes to the gallery.
        Assert.Same(ShellArt.RestartIcon, fin._restIco!.Sprite);
        fin._replayBtn!.Click.Invoke();
        host.RunFrame();
        Assert.True(fin.IsDestroyed);
        Assert.Null(sc.Ctl.Finish);
        Assert.False(board.IsFinishGame);
        Assert.Same(board, sc.Board);
        Assert.Equal((rows, cols), (board.Rows, board.Columns));
        Assert.True(StoreBeginGame.Instance.IsExist(Pack, Picture));
        Assert.Equal("GameScene", host.Engine.Scenes.ActiveScene.Name);
        // The restarted board has to be ready before its pieces can be laid again.
        sc.WaitReady();
        // Played to the end again, it finishes again with a new overlay.
        Assert.NotSame(fin, Solve(sc));
    }

    [Fact]
    public void Sharing_a_pack_picture_writes_it_as_Image_png_at_the_finish_size_with_the_share_text()
    {
        var (host, _, fin) = Finished(fromServer: true);
        using var _h = host;
        Assert.Same(FinishArt.SaveIcon, fin._restIco!.Sprite);
        // A pack picture is shared within the click itself: the file is read on the next line with
        // no frame run in between.
        fin._shareBtn!.Click.Invoke();
        var png = File.ReadAllBytes(host.Engine.Paths.Data("share/Image.png"));
        using var shared = Texture2D.Decode(png);
        var size = fin.StartSize;
        Assert.Equal(((int)size.X, (int)size.Y), (shared.Width, shared.Height));
        Assert.Equal("Look at the puzzle I put together!\nhttps://jigsaw-packs.example/app", File.ReadAllText(host.Engine.Paths.Data("share/text.txt")));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "shareWin");
        Assert.Single(host.Engine.Journal.OfKind("share"));
    }

    [Fact]
    public void Sharing_a_built_in_picture_writes_the_promotional_image_of_the_share_picture_and_the_apps_name()
    {
        var (host, _, fin) = Finished();
        using var _h = host;
        fin._shareBtn!.Click.Invoke();
        // Unlike a pack picture, the promotional image is not shared within the click. It must
        // follow within ten frames, and the object named ShareImage must be gone by then.
        Assert.Empty(host.Engine.Journal.OfKind("share"));
        Assert.True(host.RunUntil(() => host.Engine.Journal.OfKind("share").Count > 0, 10), "nothing shared");
        Assert.Null(host.Engine.FindByName("ShareImage"));

        using var shared = Texture2D.Decode(File.ReadAllBytes(host.Engine.Paths.Data("share/Image.png")));
        Assert.Equal((FinishViews.ShareSize, FinishViews.ShareSize), (shared.Width, shared.Height));
        // The share picture at its own size at the top: its middle pixel is the picture's.
        var art = Resources.LoadSprite(UrlsAsset.LoadAsset()!.ShareImg)!;
        // Rows count from the bottom here, so the art, hung 30 pixels below the top edge, has its
        // middle at ShareSize - 30 - half its height. Art 400 high would be sampled 230 rows below
        // the top.
        var top = shared.GetPixel(FinishViews.ShareSize / 2, FinishViews.ShareSize - 30 - (int)art.Rect.Height / 2);
        var expected = art.Texture.GetPixel((int)art.Rect.Width / 2, (int)art.Rect.Height / 2);
        Assert.True(Close(top, expected), $"{top} is not the share picture's {expected}");
        // The caption band: the accent colour, with the name written in white across it.
        var accent = (Color32)Style.Current.Accent;
        // Counts pixels in part of the band at the bottom of the image. Near-accent pixels are
        // band and near-white ones letters; blended edge pixels may be neither, so the totals are
        // checked against lower limits and not exact figures.
        int band = 0, letters = 0;
        for (int y = 20; y < FinishViews.ShareBand - 60; y++)
            for (int x = 260; x < FinishViews.ShareSize - 60; x++)
            {
                var c = shared.GetPixel(x, y);
                if (Close(c, accent)) band++;
                else if (c.R > 230 && c.G > 230 && c.B > 230) letters++;
            }
        Assert.True(band > 40000, "no caption band: " + band);
        Assert.True(letters > 3000, "no caption: " + letters);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha: a difference of 7 still matches, 8 does not.
    /// </summary>
    static bool Close(Color32 a, Color32 b) => Math.Abs(a.R - b.R) < 8 && Math.Abs(a.G - b.G) < 8 && Math.Abs(a.B - b.B) < 8;

    /// <summary>
    /// The player's answer matters only in the ShouldAsk rows. A refusal given just now ends
    /// quietly, while a permission already denied brings the offer to open the settings.
    /// </summary>
    public static TheoryData<GalleryPermission, bool, bool, bool> GalleryCases => new()
    {
        // the gallery's answer, the player allows when asked, saved, settings offered
        { GalleryPermission.Granted, false, true, false },
        { GalleryPermission.Denied, false, false, true },
        { GalleryPermission.ShouldAsk, true, true, false },
        { GalleryPermission.ShouldAsk, false, false, false },
    };

    [Theory]
    [MemberData(nameof(GalleryCases))]
    public void Saving_to_the_gallery_follows_the_permissions_answer(GalleryPermission permission, bool allow, bool saved, bool settings)
    {
        var (host, _, fin) = Finished(fromServer: true);
        using var _h = host;
        var gallery = Gallery.Of(host.Engine);
        gallery.Folder = host.Engine.Paths.Data("pictures");
        gallery.Permission = permission;
        ((QueuedPermissionPrompt)gallery.Prompt).Enqueue(allow);

        // For a pack picture the replay button is the one that saves to the gallery.
        fin._replayBtn!.Click.Invoke();
        host.RunFrames(2);

        string file = Path.Combine(gallery.Folder, "Puzzle", "Painted Lands3.png");
        // On a mismatch the message lists the fields of the gallery-save entries, which show what
        // the write reported.
        Assert.True(saved == File.Exists(file), string.Join("\n", host.Engine.Journal.OfKind("gallery-save").Select(e => string.Join(",", e.Fields))));
        if (saved)
        {
            using var picture = Texture2D.Decode(File.ReadAllBytes(file));
            Assert.Equal(((int)fin.StartSize.X, (int)fin.StartSize.Y), (picture.Width, picture.Height));
        }
        var toasts = host.Engine.Journal.OfKind("system-toast").Select(e => e.Text("text")).ToList();
        Assert.Equal(saved ? new[] { "Saved to gallery" } : Array.Empty<string>(), toasts);
        // The system's question may be asked in the ShouldAsk rows only, so an answer queued in
        // the other rows goes unused.
        Assert.Equal(permission == GalleryPermission.ShouldAsk, host.Engine.Journal.OfKind("gallery-permission").Any());
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "SaveToGallery");
        Assert.False(fin.WaitGallery);

        var ask = host.Engine.FindComponent<YesNoWindow>();
        Assert.Equal(settings, ask != null);
        if (ask == null) return;
        // A refused permission leads to the app's settings page.
        Assert.Equal("The game needs access to your photos. Open the settings?", ask.Text);
        var dialog = new GallerySettingsDialog(host.Engine);
        // The dialog has to be in place before "yes" is pressed, as that press is what opens it.
        gallery.SettingsDialog = dialog;
        ask._parts!.Press("yes");
        host.RunFrame();
        Assert.True(dialog.IsOpen);
        Assert.Single(host.Engine.Journal.OfKind("open-settings"));
    }

    [Fact]
    public void A_failed_gallery_write_never_says_saved()
    {
        var (host, _, fin) = Finished(fromServer: true);
        using var _h = host;
        var gallery = Gallery.Of(host.Engine);
        gallery.Folder = host.Engine.Paths.Data("pictures");
        Directory.CreateDirectory(gallery.Folder);
        // The album is a folder named Puzzle. A plain file of that name stops the folder from
        // being created, which makes the write fail.
        File.WriteAllText(Path.Combine(gallery.Folder, "Puzzle"), "the album's place is taken");

        fin.SaveToGallery();
        host.RunFrame();

        Assert.Equal(new[] { "The picture could not be saved to the gallery." }, host.Engine.Journal.OfKind("system-toast").Select(e => e.Text("text")));
        Assert.False(fin.WaitGallery);
    }
}

/// <summary>The overlay on its own: bursts, growth and the window shown in between.</summary>
public class FinishOverlayTests
{
    /// <summary>
    /// OnClose is raised from OnDestroyed and not from Close, so the overlay hears of the window's
    /// end however its object is destroyed.
    /// </summary>
    sealed class FakeWindow : Component, IIntermediateWindow
    {
        public int Shown;
        public Action<object>? OnClose { get; set; }
        public void Show() => Shown++;
        public void Close() { GameObject.Destroy(GameObject); }
        protected override void OnDestroyed() => OnClose?.Invoke(this);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(600, 1000)]
    [InlineData(400, 700)]
    [InlineData(120, 200)]
    public void Bursts_lie_either_side_of_the_middle_and_a_narrow_window_never_fails(int w, int h)
    {
        // A fixed seed repeats the same places on every run.
        var rng = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            var (lx, ly) = ExplosionController.BurstPlace(false, w, h, rng);
            var (rx, ry) = ExplosionController.BurstPlace(true, w, h, rng);
            // Integer division sets the ranges. At 1080 wide the left side runs from -3 to 1 and
            // the right allows only 2. At 120 x 200 the upper limits would fall below the lower
            // ones (0 - 1 = -1), so Math.Max keeps each range at one value at least.
            Assert.InRange(lx, -w / 300, 1);
            Assert.InRange(rx, 2, Math.Max(2, w / 300 - 1));
            foreach (int y in new[] { ly, ry }) Assert.InRange(y, -h / 310, Math.Max(-h / 310, h / 250 - 1));
        }
        if (w == 1080)
        {
            // The range check alone would pass if some places never came up; this asks for all
            // five left columns, both ends included.
            var xs = Enumerable.Range(0, 200).Select(_ => ExplosionController.BurstPlace(false, w, h, rng).X).ToHashSet();
            Assert.Equal(new[] { -3, -2, -1, 0, 1 }, xs.Order());
        }
    }

    /// <summary>
    /// The expected scale is the smaller of the width and height ratios. For 540 x 405 they are 2
    /// and about 4.74, giving 2; for 300 x 600 they are 3.6 and 3.2, giving 3.2; for 800 x 2400
    /// they are 1.35 and 0.8, giving 0.8.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 405, 2)]      // a wide picture fills the width
    [InlineData(1080, 1920, 300, 600, 3.2f)]   // a tall one the height
    [InlineData(1080, 1920, 800, 2400, 0.8f)]  // already too tall: the growth stops at once
    public void The_picture_grows_to_the_window_and_never_past_it(float cw, float ch, float pw, float ph, float expected) =>
        Assert.Equal(expected, ExplosionController.EndScale(new Vector2(cw, ch), new Vector2(pw, ph)), 2);

    [Fact]
    public void The_window_in_between_shows_once_and_never_again_after_it_has_gone()
    {
        var host = Boot();
        using var _h = host;
        var fin = Resources.LoadTemplate(ExplosionController.TemplatePath)!.Instantiate<ExplosionController>();
        var window = new GameObject("Rate", host.Engine).AddComponent<FakeWindow>();
        using var picture = TestBoard.Gradient(64, 48);
        // These fields are set before ini, which starts the overlay. With count at 0 the picture
        // stage comes within 60 frames without a tap.
        fin.count = 0;
        fin._secBigImg = 10;
        fin.ini(false, "x", () => { }, picture, null, new Vector2(400, 300), window);
        Assert.True(host.RunUntil(() => fin.StateAnim == State.showBigImg, 60));
        fin.TapContinue();
        host.RunFrames(3);
        Assert.True(fin.Growing);

        // Shown while the picture still grows; closing it brings the cup, and the growth's end the picture back.
        fin.TapContinue();
        Assert.Equal(1, window.Shown);
        window.Close();
        host.RunFrames(2);
        // Closing the window ends the growth but leaves the state where it was, so it takes one
        // more tap to reach the cup, and that tap must not show the window again.
        Assert.Equal(State.closeBigImg, fin.StateAnim);
        Assert.False(fin.Growing);

        fin.TapContinue();
        Assert.Equal(State.showCupWindow, fin.StateAnim);
        Assert.Equal(1, window.Shown);
    }

    [Fact]
    public void In_two_picture_mode_the_shown_picture_cross_fades_to_the_other_with_the_board()
    {
        var host = Boot();
        using var _h = host;
        var fin = Resources.LoadTemplate(ExplosionController.TemplatePath)!.Instantiate<ExplosionController>();
        using var first = TestBoard.Gradient(64, 48);
        using var other = TestBoard.Gradient(48, 64);
        var second = Sprite.Create(other);
        fin.count = 0;
        fin.ini(false, "x", () => { }, first, second, new Vector2(400, 300), null);
        // Before the picture shows, the switch changes nothing here.
        PuzzleStatics.Current.OnNeedChange?.Invoke(false);
        Assert.True(host.RunUntil(() => fin.StateAnim == State.showBigImg, 60));
        fin.TapContinue();
        host.RunFrames(2);
        Assert.False(fin._bigImageSec!.GameObject.ActiveSelf);
        // Kept to tell later which of the two pictures the main image holds.
        var main = fin._bigImage!.Sprite;

        PuzzleStatics.Current.OnNeedChange?.Invoke(false);
        host.RunFrames(30);
        Assert.True(fin._bigImageSec.GameObject.ActiveSelf);
        // The second image fades in over the main one, which keeps its old sprite meanwhile. After
        // 30 frames the fade is about halfway; by 65 the main image has taken the new sprite and
        // the second is hidden again.
        Assert.InRange(fin._bigImageSec.Color.A, 0.3f, 0.7f);
        Assert.Same(main, fin._bigImage.Sprite);
        Assert.Equal(fin._bigImage.Transform.LocalScale, fin._bigImageSec.Transform.LocalScale);
        host.RunFrames(35);
        Assert.Same(second, fin._bigImage.Sprite);
        Assert.False(fin._bigImageSec.GameObject.ActiveSelf);

        // The argument picks the picture: false asks for the second, true for the first.
        PuzzleStatics.Current.OnNeedChange?.Invoke(true);
        host.RunFrames(65);
        Assert.Same(main, fin._bigImage.Sprite);
    }

    [Fact]
    public void Focus_back_from_the_systems_question_saves_once_and_says_so_once()
    {
        var (host, _, fin) = FinishTests.Finished(fromServer: true);
        using var _h = host;
        var gallery = Gallery.Of(host.Engine);
        gallery.Folder = host.Engine.Paths.Data("pictures");
        gallery.Permission = GalleryPermission.ShouldAsk;
        var prompt = new HeldPrompt();
        gallery.Prompt = prompt;

        fin.SaveToGallery();
        // The save now hangs on an unanswered question, the state in which a return of focus has
        // to look at the permission again.
        Assert.True(fin.WaitGallery);
        // The player allows it in the system's settings while the question is open, and comes back.
        gallery.Permission = GalleryPermission.Granted;
        // Focus is lost and regained with a frame after each, so the overlay lives through both
        // changes.
        host.Engine.SetFocus(false); host.RunFrame();
        host.Engine.SetFocus(true); host.RunFrame();
        Assert.False(fin.WaitGallery);
        // The held answer arrives after the save is already done. It must not start a second one,
        // so one toast and one successful write are expected below.
        prompt.Answer!(true);
        host.RunFrames(2);

        Assert.Equal(new[] { "Saved to gallery" }, host.Engine.Journal.OfKind("system-toast").Select(e => e.Text("text")));
        Assert.Single(host.Engine.Journal.OfKind("gallery-save"), e => Equals(e["ok"], true));
    }

    /// <summary>
    /// Keeps the callback without answering, which lets the test choose the moment. Answer stays
    /// null until Ask has been called.
    /// </summary>
    sealed class HeldPrompt : IPermissionPrompt
    {
        public Action<bool>? Answer;
        public void Ask(Gallery gallery, Action<bool> answer) => Answer = answer;
    }

    [Fact]
    public void The_win_window_holds_the_board_still_until_it_goes_and_goes_with_a_fresh_game()
    {
        var host = Boot();
        using var _h = host;
        var sc = Open(host, 6);
        var win = new GameObject("Win", host.Engine).AddComponent<WinWindow>();
        win.Ini(sc.Ctl);
        host.RunFrame();
        // Both blocks are static, so they outlive the window unless it releases them; a block left
        // on would carry over into the fresh game.
        Assert.True(PuzzlePart.DragAndDrop.blockDrag);
        Assert.True(ZoomingTouch.BlockAll);
        sc.Ctl.RaiseRecreateLvl();
        host.RunFrame();
        Assert.True(win.IsDestroyed);
        Assert.False(PuzzlePart.DragAndDrop.blockDrag);
        Assert.False(ZoomingTouch.BlockAll);
    }
}
