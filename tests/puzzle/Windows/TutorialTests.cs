/*
 * Covers the tutorial from the stored decision to offer it, through the settings panel's
 * animation, to both screens in a real game scene. The offer test works on preferences alone, and
 * MakePanel builds a bare panel to measure its movement frame by frame. NewGame boots the whole
 * app and loads a board, after which the tips lead to the notes, the notes hold the settings panel
 * open, and closing them runs the callback.
 */
using System.Numerics;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Puzzle.Windows.PreGameWindowTests;

namespace Jigsaw.Game.Tests.Puzzle.Windows;

/// <summary>The tutorial's two offers, its two screens and the settings panel they open.</summary>
public class TutorialTests
{
    [Theory]
    [InlineData(null, null, new[] { true, true, false })]   // a fresh install: the first two games
    [InlineData(1, null, new[] { true, false, false })]     // seen once by an older version: once more
    [InlineData(3, null, new[] { true, false, false })]
    [InlineData(1, 1, new[] { false, false, false })]
    public void The_tutorial_is_offered_at_the_first_two_offers_only(int? first, int? second, bool[] offers)
    {
        using var host = new HeadlessHost();
        if (first is { } f) Prefs.SetInt(TutorialWindow.NEED_SHOW_TUTOR, f);
        if (second is { } s) Prefs.SetInt(TutorialWindow.NEED_SHOW_TUTOR2, s);
        // The array supplies just the number of calls. IsNeedShow uses up an offer as it answers,
        // so the order counts: an empty store gives true, true, then false.
        Assert.Equal(offers, offers.Select(_ => TutorialWindow.IsNeedShow()));
        // Both keys end at 1 whatever they started from; a first key of 3 is brought back to 1
        // too.
        Assert.Equal((1, 1), (Prefs.GetInt(TutorialWindow.NEED_SHOW_TUTOR, -1), Prefs.GetInt(TutorialWindow.NEED_SHOW_TUTOR2, -1)));
    }

    sealed class Panel
    {
        public required OpenSettingsAnim Anim;
        public required RectTransform Vertical, Side;
    }

    // A corner panel of two panes: the vertical one opens to 400 high, the side one to 300 wide, in 0.5 s.
    static Panel MakePanel(HeadlessHost host)
    {
        var canvas = new GameObject("canvas", host.Engine);
        canvas.AddComponent<Canvas>();
        var content = UiKit.Rect(canvas.Transform, "content", new Vector2(100, 400));
        var vertical = UiKit.Rect(canvas.Transform, "vertical", new Vector2(100, 0));
        var side = UiKit.Rect(canvas.Transform, "side", new Vector2(300, 80));
        // The content's height of 400 is what the vertical pane opens to. The two button slots
        // stay null, so the animation has to run without buttons.
        var anim = (OpenSettingsAnim)canvas.AddComponent(new OpenSettingsAnim
        {
            _content = content, _animTransform = vertical, _animTransformLeft = side, _sec = 0.5f, _buttons = new Component[2],
        });
        // Folds the panel at once: the side pane was made 300 wide, and the test reads 0 before it
        // has run a frame.
        anim.Open(false);
        return new Panel { Anim = anim, Vertical = vertical, Side = side };
    }

    [Fact]
    public void The_panel_opens_on_both_axes_and_a_reversed_move_resumes_where_the_edge_stands()
    {
        using var host = new HeadlessHost();
        var p = MakePanel(host);
        Assert.Equal((0f, 0f), (p.Vertical.Size.Y, p.Side.Size.X));
        p.Anim.OpenAnim(true);
        Assert.True(p.Anim.IsOpen);
        host.RunFrames(15);     // 0.25 s: the side pane (0.25 s) is open, the vertical one half way
        Assert.Equal(300, p.Side.Size.X, 1);
        Assert.InRange(p.Vertical.Size.Y, 190, 210);
        float at = p.Vertical.Size.Y;
        p.Anim.OpenAnim(false);
        host.RunFrame();
        // One frame of closing takes 400 / 60 / 0.5, about 13.3, off the height. From 200 that
        // gives about 186.7; a move restarted from the fully open edge would give about 386.7.
        Assert.Equal(at - 400 / 60f / 0.5f, p.Vertical.Size.Y, 1);
        host.RunFrames(40);
        Assert.Equal((0f, 0f), (p.Vertical.Size.Y, p.Side.Size.X));
        Assert.False(p.Anim.IsOpen);
    }

    /// <summary>
    /// Returns a booted host that the caller has to dispose, with the controller of a board that is
    /// ready for play.
    /// </summary>
    static (HeadlessHost Host, GameSceneController Ctl) NewGame()
    {
        // Booting is held back so that the picture bundle and the pack store are in place when the
        // app starts.
        var host = new HeadlessHost(new GameApp(), width: 600, height: 1000, boot: false);
        ShellHost.PictureBundle(host.Engine, 1);
        VedurivStore.UseForRun(host.Engine, new VedurivStore { _packs = new[] { new PuzzlePack(1) { CountImages = 10, AllDownloaded = true } } });
        host.Engine.Boot();
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "PackScene", 30));
        var s = GameController.Instance!.GameState;
        s.SetCurrImage(1, 2);
        s.CountItem = 6;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        GameSceneController? ctl = null;
        // Looks the controller up again at each poll, since it appears with the scene, and accepts
        // it only once its board is ready.
        Assert.True(RealTimePump.PumpUntil(host, () => (ctl = host.Engine.FindComponent<GameSceneController>()) is { BoardReady: true }, 30));
        return (host, ctl!);
    }

    [Theory]
    [InlineData(true)]    // its button closes the panel again
    [InlineData(false)]   // a release anywhere else leaves it open
    public void A_first_game_shows_the_tips_then_the_notes_and_the_callback_runs_once(bool onButton)
    {
        var (host, ctl) = NewGame();
        using var _ = host;
        // The mix has ended: the first offer shows the tips.
        var tips = host.Engine.FindComponent<TutorialWindow>();
        Assert.NotNull(tips);
        host.RunFrames(20);
        int calls = 0;
        // Hands the window already on screen the panel and a counting callback. The count is read
        // after the notes have closed, so it spans both screens.
        tips!.Ini(ctl._settingAnim, () => calls++);
        Press(host, tips.Transform.Find("Window/Next")!.GameObject);
        host.RunFrame();
        Assert.True(tips.IsDestroyed);
        var notes = host.Engine.FindComponent<TutorialInfoWindow>()!;
        host.RunFrames(2);
        // Nothing in the test opens the panel; it has to come open with the notes.
        Assert.True(ctl._settingAnim!.IsOpen);
        Assert.All(notes._alltext, n => Assert.True(n.ActiveSelf));

        if (onButton) Press(host, notes.Transform.Find("Centre/GotIt")!.GameObject);
        else host.Click(300, 900);
        host.RunFrames(2);
        Assert.True(notes.IsDestroyed);
        Assert.Equal(1, calls);
        Assert.Equal(!onButton, ctl._settingAnim.IsOpen);
        // The first key ends at 3. By the offer test's third row, a store with 3 and no second key
        // still grants one more offer.
        Assert.Equal(3, Prefs.GetInt(TutorialWindow.NEED_SHOW_TUTOR, -1));
    }
}
