/*
 * Tests the colour picker from a press on the wheel to the stored record, the background's size on
 * a tall screen, and the music switch. The wheel tests use a small texture whose colours encode
 * pixel positions, so a reported colour proves which pixel was read. Saved colours are checked
 * both through the picker's own calls and in the raw preferences. Each test makes its own headless
 * host, while preferences, open windows and the music state are reached through static calls.
 */
using System.Numerics;
using ColorPicker;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Tests.Puzzle.Settings;

/// <summary>The colour wheel's reads, the window's start values and the stored record.</summary>
public class ColorPickerTests
{
    // A wheel of 8 × 8 texture pixels shown 80 units wide about (140, 240), its corner at (100, 200): every pixel's
    // colour tells its column and row.
    static ColorPickerDot Wheel(HeadlessHost host, float imgR, float offsetR)
    {
        var tex = new Texture2D(8, 8);
        // Red is ten times the column and green ten times the row, so pixel (4, 1) is (40, 10, 7)
        // and no two pixels match.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) tex.SetPixel(x, y, new Color32((byte)(x * 10), (byte)(y * 10), 7, 255));
        var canvas = new GameObject("canvas", host.Engine);
        // One canvas unit per screen pixel.
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(600, 1000) });
        var rect = UiKit.Rect(canvas.Transform, "wheel", new Vector2(80, 80), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(140, 240));
        var dot = UiKit.Rect(rect.Transform, "dot", new Vector2(4, 4));
        rect.GameObject.AddComponent<Image>();
        return (ColorPickerDot)rect.GameObject.AddComponent(new ColorPickerDot { _sprite = tex, _rect = rect, _dot = dot, _imgR = imgR, _offsetR = offsetR });
    }

    /// <summary>
    /// Positions count from the wheel's corner at (100, 200), with 10 units to a pixel: (121, 239)
    /// gives 2.1 and 3.9, read as pixel (2, 3). A press at x = 400 is pulled back to the rim at
    /// 180, which alone would give column 8, so the index must also be held at 7.
    /// </summary>
    [Theory]
    [InlineData(145, 245, 4, 4)]      // the middle
    [InlineData(121, 239, 2, 3)]      // truncated towards zero
    [InlineData(140.5f, 218, 4, 1)]
    [InlineData(179.9f, 240, 7, 4)]   // the rim's last pixel, never one past it
    [InlineData(400, 240, 7, 4)]      // far out: back on the rim
    [InlineData(140, -300, 4, 0)]
    public void A_press_reads_the_pixel_under_the_dot_kept_inside_the_disc(float sx, float sy, int x, int y)
    {
        using var host = new HeadlessHost();
        var wheel = Wheel(host, imgR: 4, offsetR: 0);
        host.RunFrame();
        // Starts at -1, a value no pixel has, so the test fails if the event does not fire.
        var got = (X: -1, Y: -1, C: default(Color));
        wheel.OnChangeColor += (px, py, c) => got = (px, py, c);
        wheel.Pick(new Vector2(sx, sy));
        Assert.Equal((x, y), (got.X, got.Y));
        Assert.Equal(new Color32((byte)(x * 10), (byte)(y * 10), 7, 255), (Color32)got.C);
        Assert.Equal(got.C, wheel.CurrColor);
        // The dot stays within the pickable radius of the centre.
        var dot = wheel._dot!.WorldRect.Center;
        Assert.True(Vector2.Distance(dot, new Vector2(140, 240)) <= 40.01f, $"dot at {dot}");
    }

    [Fact]
    public void Far_outside_the_wheel_the_dot_sits_on_the_rim_short_of_the_margin()
    {
        using var host = new HeadlessHost();
        var wheel = Wheel(host, imgR: 4, offsetR: 1);
        host.RunFrame();
        wheel.Pick(new Vector2(140 + 500, 240 + 500));
        var dot = wheel._dot!.WorldRect.Center;
        // (4 - 1) texture pixels of 10 units each.
        Assert.Equal(30, Vector2.Distance(dot, new Vector2(140, 240)), 2);

        // Placing the dot by pixel uses the pixel's corner, not its middle: 100 + 2 × 10 = 120 and
        // 200 + 6 × 10 = 260.
        wheel.SetDotByColorCoorditates(2, 6);
        Assert.Equal(new Vector2(120, 260), wheel._dot.WorldRect.Center);
    }

    [Theory]
    [InlineData(0, 120, false)]   // adopted, but the dot is placed only when both are non-zero
    [InlineData(30, 90, true)]
    public void Stored_start_values_are_adopted_and_ok_applies_them_untouched(int x, int y, bool placed)
    {
        using var host = new HeadlessHost();
        ColorPickerView.Register(host.Engine);
        var wnd = ColorPickerWnd.Create()!;
        var dot = wnd._colorPickerDot!._dot!;
        var before = dot.AnchoredPosition;
        var colour = new Color(0.2f, 0.4f, 0.6f, 1);
        (int X, int Y, float F, Color C)? applied = null;
        wnd.Ini(x, y, colour, null, (px, py, f, c) => applied = (px, py, f, c));
        host.RunFrames(2);
        Assert.Equal(placed, dot.AnchoredPosition != before);
        Assert.Single(WindowController.Get(WindowController.typeWindow.ColorPicker));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "OpenColorPicker");
        wnd.Ok();
        host.RunFrames(2);
        // The tuple is null until the callback runs, so this also proves that OK called it. The
        // numbers and the colour must come back exactly as given, even where the dot was left
        // unplaced.
        Assert.Equal((x, y, 1f, colour), applied);
        Assert.Empty(WindowController.Get(WindowController.typeWindow.ColorPicker));
    }

    [Fact]
    public void The_record_is_stored_per_picture_in_its_own_shape_and_one_that_does_not_read_is_dropped()
    {
        using var host = new HeadlessHost();
        ColorPickerWnd.SaveColor(3, 7, 12, 34, new Color(0.25f, 0.5f, 0.75f, 1));
        // Reading the raw text fixes the key, built from the first two arguments, and the field
        // names. A renamed field would break records already stored even if saving and loading
        // still agreed.
        var json = System.Text.Json.JsonDocument.Parse(Prefs.GetString("CustColor_3_7", "")).RootElement;
        Assert.Equal((12, 34), (json.GetProperty("x").GetInt32(), json.GetProperty("y").GetInt32()));
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, new[] { "r", "g", "b", "a" }.Select(k => json.GetProperty("color").GetProperty(k).GetSingle()));
        Assert.True(ColorPickerWnd.GetColor(3, 7, out int x, out int y, out var c));
        Assert.Equal((12, 34, new Color(0.25f, 0.5f, 0.75f, 1)), (x, y, c));
        // Nothing is stored under this pair yet. The out values must be reset to zeros and white,
        // not left over from the successful read above.
        Assert.False(ColorPickerWnd.GetColor(3, 8, out x, out y, out c));
        Assert.Equal((0, 0, Color.White), (x, y, c));

        // A record cut off in the middle is not valid JSON. Reading it must give the same defaults
        // as having no record, and must also delete the key so that the bad text is not met again.
        Prefs.SetString("CustColor_3_8", "{\"x\":");
        Assert.False(ColorPickerWnd.GetColor(3, 8, out x, out y, out c));
        Assert.Equal((0, 0, Color.White), (x, y, c));
        Assert.False(Prefs.HasKey("CustColor_3_8"));
    }

    /// <summary>
    /// Adds nothing to its base: what counts is the registration under continueWnd, since the code
    /// under test cannot know this private class.
    /// </summary>
    sealed class ContinueWindow : CloseWindow { }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]     // the continue window keeps the picker from opening over it
    public void The_custom_colour_opens_the_picker_unless_a_continue_window_is_up(bool continueOpen, int pickers)
    {
        using var host = new HeadlessHost();
        ColorPickerView.Register(host.Engine);
        if (continueOpen)
        {
            var w = (ContinueWindow)new GameObject("continue", host.Engine).AddComponent(new ContinueWindow());
            WindowController.Registrate(w, WindowController.typeWindow.continueWnd);
        }
        var layer = new GameObject("ground", host.Engine).AddComponent<SpriteView>();
        var custom = (BgCreatorCustom)layer.GameObject.AddComponent(new BgCreatorCustom { _img = layer });
        custom.OpenPane();
        host.RunFrame();
        Assert.Equal(pickers, WindowController.Get(WindowController.typeWindow.ColorPicker).Length);
    }

    /// <summary>
    /// The screen ratio is 1080 / 2400 = 0.45. Heights stay as they were and widths follow from
    /// them: 0.45 × 1920 = 864 for the background and 0.45 × 20 = 9 for the camera zone, replacing
    /// the starting 1080 and 7.
    /// </summary>
    [Fact]
    public void On_a_1080_by_2400_screen_the_background_and_the_camera_area_are_045_of_their_height_wide()
    {
        using var host = new HeadlessHost(width: 1080, height: 2400);
        var go = new GameObject("bg", host.Engine);
        var canvas = (Canvas)go.AddComponent(new Canvas());
        var view = go.AddComponent<BgView>();
        view.Size = new Vector2(1080, 1920);
        var zone = go.AddComponent<BoxCollider2D>();
        zone.Size = new Vector2(7, 20);
        var size = (BgSizeController)go.AddComponent(new BgSizeController { _scaler = canvas, _bg = view, _cameraZone = zone });
        size.Ini();
        Assert.Equal(0.45f * 1920, view.Size.X, 2);
        Assert.Equal(1920, view.Size.Y);
        Assert.Equal(new Vector2(9, 20), zone.Size);
        Assert.Equal(1920f, size._height);
        Assert.Equal(864f, size._width, 2);
    }
}

/// <summary>The music switch built on the two-look button.</summary>
public class BgSoundBtnTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_shows_the_music_state_and_a_click_turns_it_over(bool musicOn)
    {
        using var host = new HeadlessHost();
        // The music state is static, so it is set here and not left to whatever an earlier test
        // did.
        AudioController.SetMusicOn(musicOn);
        var canvas = new GameObject("canvas", host.Engine);
        canvas.AddComponent<Canvas>();
        var img = UiKit.Image(canvas.Transform, "face", null, Color.White);
        Sprite on = Sprite.Create(new Texture2D(4, 4)), off = Sprite.Create(new Texture2D(6, 6));
        var view = img.GameObject.AddComponent<ViewBtn>();
        view._group = new[] { new ViewBtn.Entry { highligted = on, pressed = off, image = img } };
        var button = img.GameObject.AddComponent<Button>();
        img.GameObject.AddComponent(new BgSoundBtn { _btn = button, _view = view });
        host.RunFrame();
        Assert.Same(musicOn ? on : off, img.Sprite);
        button.Click.Invoke();
        Assert.Equal(!musicOn, AudioController.isMusicOn);
        // No frame runs between the click and this check, so the picture must change within the
        // click itself.
        Assert.Same(musicOn ? off : on, img.Sprite);
    }
}
