/*
 * Plays the corner settings panel of the real puzzle scene with simulated pointer presses and
 * checks both what is shown and what is stored. A test boots a headless host, opens a game through
 * the helpers of GameSceneTests, raises the panel with OpenPanel and presses a control found
 * through Parts. Presses and animations take effect as frames run, so the frame counts between a
 * press and its assertions matter. Persistence is checked by reloading the scene, or by starting a
 * second host on the same data folder. Values that steer the start of a game, such as the stored
 * lock or background position, have to be written before Open.
 */
using System.Numerics;
using ColorPicker;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using Orvessa.Toast;
using static Jigsaw.Tests.Puzzle.GameSceneTests;
using Scene = Jigsaw.Tests.Puzzle.GameSceneTests.Scene;

namespace Jigsaw.Tests.Puzzle.Settings;

/// <summary>The corner panel, the backgrounds and the colour picker in the real puzzle scene, driven by the pointer.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Reads through sc.Ctl at each call instead of keeping a copy, so a test that reloads the
    /// scene asks the controller it has by then. It needs a scene whose layout is built, because
    /// the null-forgiving marks check nothing at run time.
    /// </summary>
    static SettingsPanelView.Parts Parts(Scene sc) => sc.Ctl._layout!._settings!;

    /// <summary>
    /// Canvas rectangles count Y up from the bottom while the host takes clicks with Y counted down
    /// from the top, so Y is flipped: on a screen 1000 high, canvas Y 60 is clicked at 940. X goes
    /// through unchanged, which takes one canvas unit as one pixel.
    /// </summary>
    static void Press(HeadlessHost host, Vector2 canvas) => host.Click(canvas.X, host.Engine.Screen.Height - canvas.Y);
    static void Press(HeadlessHost host, RectTransform rt) => Press(host, rt.WorldRect.Center);

    /// <summary>
    /// Gives the opening 30 frames and asserts that it finished, since a press on a control of a
    /// panel still on its way could miss and fail later with a misleading message.
    /// </summary>
    static void OpenPanel(Scene sc)
    {
        Press(sc.Host, Parts(sc).Button);
        sc.Host.RunFrames(30);
        Assert.True(Parts(sc).Panel._openSettings!.IsOpen);
    }

    /// <summary>
    /// Looks the expected colour up by the enum member's name in the same asset the game has, and
    /// sets alpha to 1 because the comparison is with an opaque background.
    /// </summary>
    static Color Ground(BgCreator.MyColors bg) => UrlsAsset.LoadAsset()!.Colors.GetColor(bg.ToString()) with { A = 1 };
    static Color Shown(Scene sc) => Parts(sc).Background._color!.Color;

    // An empty spot of the board (far from every piece and clear of the buttons), in screen pixels.
    static Vector2 EmptySpot(Scene sc)
    {
        // Tries a coarse grid of 8 by 7 points over the camera's view and keeps the one whose
        // nearest piece is furthest away. The fractions run from 0.15 to 0.85 across and from 0.15
        // to 0.75 up, which leaves a margin at the edges.
        var cam = sc.B.Camera;
        var view = cam.WorldView;
        // Distances are zero or more, so starting from -1 lets the first sample win and the view's
        // centre is just a formal default.
        Vector2 best = view.Center; float bestGap = -1;
        for (float fx = 0.15f; fx < 0.9f; fx += 0.1f)
        for (float fy = 0.15f; fy < 0.8f; fy += 0.1f)
        {
            var w = new Vector2(view.X + fx * view.Width, view.Y + fy * view.Height);
            float gap = sc.Board.AllPieces().Min(p => Vector2.Distance(TestBoard.Pos(p), w));
            if (gap > bestGap) { bestGap = gap; best = w; }
        }
        // The result is already flipped to the host's top-left pixels, so callers hand it to
        // host.Click or host.Drag directly and not to Press, which would flip it again.
        var s = cam.WorldToScreenPoint(best);
        return new Vector2(s.X, sc.Host.Engine.Screen.Height - s.Y);
    }

    // Zoomed in so the camera has room to pan; true when a drag of the empty board moved it.
    static bool PanMoves(Scene sc)
    {
        // The size is taken from normalSize and not from the current zoom, so calling this several
        // times in one test does not zoom in further and further.
        sc.Ctl.Zoom!.SetZoom(sc.Ctl.Zoom.normalSize * 0.6f);
        sc.Host.RunFrames(2);
        var at = EmptySpot(sc);
        var before = sc.B.Camera.Transform.Position;
        sc.Host.Drag(at.X, at.Y, at.X + 60, at.Y + 40, 8);
        sc.Host.RunFrames(2);
        // Compares X and Y only. The 0.05 threshold separates a real pan, from a drag of 60 by 40
        // pixels, from rounding noise.
        return Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(sc.B.Camera.Transform.Position.X, sc.B.Camera.Transform.Position.Y)) > 0.05f;
    }

    [Theory]
    [InlineData(null, true)]    // first start: locked, and the lock is stored
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_board_lock_holds_the_pan_and_its_button_flips_it_with_a_toast_and_a_stored_state(int? stored, bool locked)
    {
        using var host = Boot();
        // A null case leaves the key unset, which is how a first start looks. The value has to be
        // in place before Open, because the scene reads it while starting.
        if (stored is { } v) Prefs.SetInt(SmallSettingsController.BlockKey, v);
        var sc = Open(host, 24);
        // The default of -1 matches neither state, so a key that was not written fails here
        // instead of passing as unlocked.
        Assert.Equal(locked ? 1 : 0, Prefs.GetInt(SmallSettingsController.BlockKey, -1));
        Assert.Equal(!locked, PanMoves(sc));

        OpenPanel(sc);
        Press(host, Parts(sc).LockButton);
        host.RunFrames(30);
        // The press on the lock also closes the panel, which is why nothing has to be put away
        // before the second pan.
        Assert.False(Parts(sc).Panel._openSettings!.IsOpen);
        var toast = Assert.Single(host.Engine.FindComponents<ToastMessage>());
        // The toast names the new state. Traced for the null case: the start stores 1 and the pan
        // is held, the press shows UnlockedTerm and stores 0, and the board then pans.
        Assert.Equal(Extension.Localize(locked ? SmallSettingsController.UnlockedTerm : SmallSettingsController.LockedTerm), toast.Message);
        Assert.Equal(63, toast.BottomOffset);
        Assert.Equal(locked ? 0 : 1, Prefs.GetInt(SmallSettingsController.BlockKey, -1));
        Assert.Equal(locked, PanMoves(sc));

        // The next game starts as the player left it.
        sc.Reload();
        sc.WaitReady();
        Assert.Equal(locked, PanMoves(sc));
    }

    public enum PanelButton { Menu, Background, Picture, Tutorial }

    [Theory]
    [InlineData(PanelButton.Menu, "OpenGameSettingInGS")]
    [InlineData(PanelButton.Background, "ChangeBgClick")]
    [InlineData(PanelButton.Picture, "OpenHelpImg")]
    [InlineData(PanelButton.Tutorial, "ClickTutorialBtn")]
    public void Each_panel_button_does_its_part_and_reports_it(PanelButton which, string design)
    {
        using var host = Boot();
        var sc = Open(host, 6);
        var p = Parts(sc);
        OpenPanel(sc);
        // The discard arm stands for Tutorial, so a new PanelButton member without its own arm
        // would press the tutorial button.
        var target = which switch
        {
            PanelButton.Menu => p.MenuButton, PanelButton.Background => p.BgButton,
            PanelButton.Picture => p.BigImageButton, _ => p.TutorialButton,
        };
        Press(host, target);
        host.RunFrames(2);
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == design);
        // Entry 1 of the button's group is the image that marks it as pressed. The lookup may give
        // null for a button without a ViewBtn, so only the Background and Picture cases use it.
        var halo = target.GameObject.GetComponent<ViewBtn>()?._group[1].image;
        switch (which)
        {
            case PanelButton.Menu:
                Assert.Single(host.Engine.FindComponents<SettingsWindow>());
                break;
            case PanelButton.Background:
                Assert.True(p.Chooser.IsShown);
                Assert.True(halo!.Enabled);
                break;
            case PanelButton.Picture:
                Assert.True(sc.Ctl._bigImageWnd!.GameObject.ActiveSelf);
                Assert.True(halo!.Enabled);
                // The picture is closed through the controller, not by a press, to show that the
                // halo follows the window's state and not the button's own clicks.
                sc.Ctl.ShowBigImage(false);
                host.RunFrame();
                Assert.False(halo.Enabled);
                break;
            case PanelButton.Tutorial:
                // Hidden while the tutorial shows, back once it is put away.
                var tutorial = Assert.Single(host.Engine.FindComponents<TutorialWindow>());
                // Taken before the tutorial is dismissed, so the same object is seen first
                // inactive and then active again. Two windows have to be pressed away in between:
                // the tutorial and the notes that follow it.
                var button = target.GameObject.GetComponent<TutorialBtn>()!._btn!.GameObject;
                Assert.False(button.ActiveSelf);
                Press(host, tutorial._clickBtn!.GetComponent<RectTransform>()!);
                host.RunFrames(30);
                var notes = Assert.Single(host.Engine.FindComponents<TutorialInfoWindow>());
                Press(host, notes._tutorClickBtn!.GetComponent<RectTransform>()!);
                host.RunFrames(30);
                Assert.True(button.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void A_background_chosen_for_a_picture_is_shown_again_with_it_and_not_with_another_picture()
    {
        // Both hosts work on this one folder, which makes the second one a restart of the
        // application with the first one's data.
        string data = Directory.CreateTempSubdirectory("panel-bg-").FullName;
        try
        {
            // The block ends the first host's life before the second opens the same folder.
            using (var host = Boot(data))
            {
                var sc = Open(host, 6);
                Assert.Equal(Ground(BgCreator.MyColors.mainBg), Shown(sc));
                OpenPanel(sc);
                Press(host, Parts(sc).BgButton);
                host.RunFrame();
                var chooser = Parts(sc).Chooser;
                Assert.True(chooser.IsShown);
                Assert.Equal(6, chooser._cells.Count);
                // Cell 3 holds bg4: cells go by position in the list, not by the number in the
                // name, and the position is what SavePersonalBg stores.
                Press(host, chooser._cells[3].ico!.RectTransform);
                host.RunFrame();
                Assert.Equal(Ground(BgCreator.MyColors.bg4), Shown(sc));
                Assert.Equal(3, SavePersonalBg.GetId(Pack, Picture));
                Assert.Equal(new[] { false, false, false, true, false, false }, chooser._cells.Select(c => c._border!.Enabled));
                // The pause, with a frame to be handled in, comes before the shutdown because the
                // second host resumes from what this one has stored.
                host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
                host.Engine.Shutdown();
            }
            // The loader resumes the puzzle from the closed-position record.
            using (var host = Boot(data, first: "GameScene"))
            {
                // This host starts straight in GameScene, so there is no menu for Open to go
                // through and the wrapper is made by hand.
                var sc = new Scene { Host = host };
                sc.WaitReady();
                host.RunFrames(2);
                Assert.Equal(Ground(BgCreator.MyColors.bg4), Shown(sc));
                Assert.True(Parts(sc).Chooser._cells[3]._border!.Enabled);

                // Another picture of the pack has its own (here none: the first).
                var first = sc.Ctl;
                GameController.Instance!.GameState.SetCurrImage(Pack, Picture + 1);
                AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
                var other = new Scene { Host = host };
                // The old controller also reports a ready board, so waiting for BoardReady alone
                // could end before the new scene has replaced it. Comparing with the controller
                // remembered in first rules that out.
                Assert.True(RealTimePump.PumpUntil(host, () => other.Ctl != first && other.Ctl?.BoardReady == true, 30));
                host.RunFrames(2);
                Assert.Equal(Ground(BgCreator.MyColors.mainBg), Shown(other));
            }
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// With six cells the valid positions are 0 to 5, so 6 is the first one past the end and -1 the
    /// first one before the start.
    /// </summary>
    [Theory]
    [InlineData(3, BgCreator.MyColors.bg4, false)]
    [InlineData(4, BgCreator.MyColors.bg1, false)]
    [InlineData(6, BgCreator.MyColors.mainBg, true)]    // one past the list
    [InlineData(42, BgCreator.MyColors.mainBg, true)]
    [InlineData(-1, BgCreator.MyColors.mainBg, true)]
    public void A_stored_position_outside_the_list_shows_the_first_background_and_is_logged(int stored, BgCreator.MyColors shown, bool logged)
    {
        using var host = Boot();
        SavePersonalBg.Add(Pack, Picture, stored);
        var errors = new List<string>();
        // Hooked up before Open, since the message is written while the scene applies the stored
        // position and would otherwise be missed.
        host.Engine.LogSettings.Written += (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        var sc = Open(host, 6);
        host.RunFrames(2);
        Assert.Equal(Ground(shown), Shown(sc));
        // Works in both directions: position 42 has to log an error containing "background 42",
        // while position 3 must not log one for itself.
        Assert.Equal(logged, errors.Any(e => e.Contains("background " + stored)));
        Assert.True(Parts(sc).Chooser._cells[(int)shown]._border!.Enabled);
    }

    [Theory]
    [InlineData(true)]      // a press on the chooser's own background keeps it
    [InlineData(false)]     // a press on the board puts it away
    public void The_chooser_closes_on_a_press_outside_it_and_its_button_looks_released(bool onPane)
    {
        using var host = Boot();
        var sc = Open(host, 6);
        OpenPanel(sc);
        Press(host, Parts(sc).BgButton);
        host.RunFrame();
        var chooser = Parts(sc).Chooser;
        var halo = Parts(sc).BgButton.GameObject.GetComponent<ViewBtn>()!._group[1].image!;
        Assert.True(chooser.IsShown);
        Assert.True(halo.Enabled);
        var r = chooser.GetComponent<RectTransform>()!.WorldRect;
        // Y counts upwards in the canvas, so YMax is the top edge and the press lands 12 units
        // inside the top left corner, on the pane itself. The other branch uses host.Click because
        // EmptySpot already returns host pixels.
        if (onPane) Press(host, new Vector2(r.X + 12, r.YMax - 12));
        else { var at = EmptySpot(sc); host.Click(at.X, at.Y); }
        host.RunFrame();
        Assert.Equal(onPane, chooser.IsShown);
        Assert.Equal(onPane, halo.Enabled);
    }

    [Theory]
    [InlineData(600, 1000)]
    [InlineData(432, 960)]      // a 9:20 phone: the chooser is wider than the room left of it
    [InlineData(1000, 600)]
    public void The_chooser_stays_on_the_screen_and_its_far_cell_picks_its_background(int w, int h)
    {
        using var host = Boot(w: w, h: h);
        var sc = Open(host, 6);
        OpenPanel(sc);
        Press(host, Parts(sc).BgButton);
        host.RunFrame();
        var chooser = Parts(sc).Chooser;
        var r = chooser.GetComponent<RectTransform>()!.WorldRect;
        // Only left and right are checked here, the sides on which a narrow screen runs out of
        // room. The press on the last ordinary cell then proves that it can be reached, not merely
        // drawn.
        Assert.InRange(r.X, 0, w);
        Assert.InRange(r.XMax, 0, w);
        var far = chooser._cells[(int)BgCreator.MyColors.bg4];
        Press(host, far.ico!.RectTransform);
        host.RunFrame();
        Assert.Equal(Ground(BgCreator.MyColors.bg4), Shown(sc));
        Assert.True(far._border!.Enabled);
    }

    [Theory]
    [InlineData(411, 960)]      // 9:21: the corner row itself is tight
    [InlineData(432, 960)]      // 9:20
    [InlineData(480, 960)]      // 9:18
    [InlineData(540, 960)]      // 9:16
    [InlineData(1280, 720)]
    public void The_open_panel_and_its_chooser_leave_every_other_corner_button_clear(int w, int h)
    {
        using var host = Boot(w: w, h: h);
        var sc = Open(host, 6);
        var layout = sc.Ctl._layout!;
        var p = Parts(sc);
        OpenPanel(sc);
        Press(host, p.BgButton);
        host.RunFrame();
        Assert.True(p.Chooser.IsShown);

        // The rectangles carry names so that a failure tells which pair collides and on which
        // screen. The four here are compared with nine of the panel, 36 pairs for one size.
        var others = new (string, Rect)[]
        {
            ("back", layout._backBtn!.WorldRect), ("restart", layout._restartBtn!.WorldRect),
            ("hint", layout._hintBtn!.GetComponent<RectTransform>()!.WorldRect),
            ("tray", sc.Ctl._piecePaneContr!._modeButton!.GetComponent<RectTransform>()!.WorldRect),
        };
        var anim = p.Panel._openSettings!;
        var chooser = p.Chooser.GetComponent<RectTransform>()!.WorldRect;
        var panel = new (string, Rect)[]
        {
            ("panel button", p.Button.WorldRect), ("column", anim._animTransform!.WorldRect), ("side pane", anim._animTransformLeft!.WorldRect),
            ("settings", p.MenuButton.WorldRect), ("background", p.BgButton.WorldRect), ("picture", p.BigImageButton.WorldRect),
            ("lock", p.LockButton.WorldRect), ("tutorial", p.TutorialButton.WorldRect), ("chooser", chooser),
        };
        foreach (var (name, r) in panel)
        foreach (var (other, o) in others)
            Assert.False(r.Overlaps(o), $"{name} {r} covers the {other} button {o} at {w} × {h}");
        // The chooser stays whole on the screen and clear of the side pane's button.
        Assert.False(chooser.Overlaps(p.MenuButton.WorldRect), $"the chooser {chooser} covers the settings button at {w} × {h}");
        Assert.True(chooser.X >= 0 && chooser.XMax <= w && chooser.Y >= 0, $"the chooser {chooser} leaves the screen at {w} × {h}");
    }

    /// <summary>
    /// Goes the player's way to the colour wheel: panel, background button, custom cell. Choosing
    /// that cell puts the chooser away and opens exactly one picker window, which the assertions
    /// pin down before the cast.
    /// </summary>
    static ColorPickerWnd OpenPicker(Scene sc)
    {
        OpenPanel(sc);
        Press(sc.Host, Parts(sc).BgButton);
        sc.Host.RunFrame();
        Press(sc.Host, Parts(sc).Chooser._cells[(int)BgCreator.MyColors.bgCustom].ico!.RectTransform);
        sc.Host.RunFrames(20);
        var wnd = Assert.Single(WindowController.Get(WindowController.typeWindow.ColorPicker));
        Assert.False(Parts(sc).Chooser.IsShown);
        return (ColorPickerWnd)wnd;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_colour_picked_on_the_wheel_is_kept_by_ok_and_given_back_by_close(bool ok)
    {
        using var host = Boot();
        var sc = Open(host, 6);
        // Remembered before the picker opens, as this is the colour that closing without OK has to
        // bring back.
        var before = Shown(sc);
        var wnd = OpenPicker(sc);
        // The custom position is stored as soon as its cell is pressed, before any colour has been
        // confirmed.
        Assert.Equal(5, SavePersonalBg.GetId(Pack, Picture));

        // A drag to the wheel's right part: the background follows the dot at once.
        var wheel = wnd._colorPickerDot!;
        var rect = wheel.GetComponent<RectTransform>()!.WorldRect;
        // Aims right of the centre by 0.3 of the width and up by 0.1 of the height. On a wheel 200
        // by 200 that is 60 and 20 units, well within its radius of 100.
        var from = rect.Center; var to = rect.Center + new Vector2(rect.Width * 0.3f, rect.Height * 0.1f);
        int h = host.Engine.Screen.Height;
        host.Drag(from.X, h - from.Y, to.X, h - to.Y, 6);
        host.RunFrame();
        var picked = wheel.CurrColor;
        Assert.NotEqual(before, picked);
        Assert.Equal(picked, Shown(sc));
        Assert.Equal(picked, wnd.CurrentColor);
        (int x, int y) = (wnd.PosX, wnd.PosY);
        // The dot went right and up, so both pixel coordinates must pass the sprite's middle. This
        // also pins pixel rows as counted from the bottom.
        Assert.True(x > wheel._sprite!.Width / 2 && y > wheel._sprite.Height / 2, $"({x}, {y})");
        // The sprite gives byte colours, so the picked colour is converted to Color32 for an exact
        // comparison.
        Assert.Equal(wheel._sprite.GetPixel(x, y), (Color32)picked);

        if (ok) wnd.Ok(); else Press(host, wnd._closeBtn!.GetComponent<RectTransform>()!);
        host.RunFrames(3);
        Assert.Empty(WindowController.Get(WindowController.typeWindow.ColorPicker));
        Assert.Equal(ok ? picked : before, Shown(sc));
        // GetColor reports whether a colour is stored for the picture. After a close it has to say
        // no, which shows that the live preview was not saved along the way.
        Assert.Equal(ok, ColorPickerWnd.GetColor(Pack, Picture, out int sx, out int sy, out var stored));
        if (!ok) return;
        Assert.Equal((x, y, picked), (sx, sy, stored));

        // The next game of the picture shows the colour; removing the saved board removes it.
        sc.Reload();
        sc.WaitReady();
        host.RunFrames(2);
        Assert.Equal(picked, Shown(sc));
        sc.Board.RemoveState();
        Assert.False(ColorPickerWnd.GetColor(Pack, Picture, out _, out _, out _));
    }
}
