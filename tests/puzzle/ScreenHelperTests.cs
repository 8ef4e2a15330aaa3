/*
 * Drives the small helpers around the puzzle screen: the reference picture window, the pick
 * radius, the drag switch for open windows, the zoom label and the drag relay. Each test builds
 * only the objects its helper needs, fills in the fields a scene would normally supply, and runs a
 * frame before acting. Input then goes through the host as wheel or pointer events, or straight to
 * the zoom or window code, and the result is read from the component. Several results settle only
 * over later frames, so the number of frames run is part of each test.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

public class ScreenHelperTests
{
    // A reference window with its own pinch, in a scene with a camera; the desktop wheel is the pinch.
    static (BigImageWndContr Wnd, DragAndDrop Drag) Window(HeadlessHost host)
    {
        var cam = new GameObject("cam", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var go = new GameObject("BigImage", host.Engine);
        var scaling = new GameObject("Scaling", host.Engine, go.Transform);
        var wnd = go.AddComponent<BigImageWndContr>();
        // The references are filled in before the first frame, so the components find them when
        // they begin to run. The scale starts at 1, the largest allowed.
        wnd._scalingObj = scaling.Transform;
        wnd._zoomingTouch = go.AddComponent<ZoomingTouch>();
        wnd._dAndD = go.AddComponent<DragAndDrop>();
        wnd.ScaleVal = 1;
        host.RunFrame();
        return (wnd, wnd._dAndD);
    }

    /// <summary>
    /// Two frames follow each notch, which keeps the notches apart while leaving no pause long
    /// enough for the pinch to end between them.
    /// </summary>
    static void Wheel(HeadlessHost host, float notch, int notches)
    {
        for (int i = 0; i < notches; i++) { host.Wheel(300, 500, notch); host.RunFrame(); host.RunFrame(); }
    }

    /// <summary>
    /// The block on dragging is read straight after the last notch, because 30 idle frames are
    /// enough for the pinch to end and the drag to be released.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 1f)]      // spreading from the largest scale keeps it
    [InlineData(-1f, 40, 0.2f)]   // pinching in stops at the smallest
    public void Reference_window_scales_with_its_pinch_within_limits(float notch, int notches, float expected)
    {
        using var host = new HeadlessHost();
        var (wnd, drag) = Window(host);
        Wheel(host, notch, notches);
        Assert.True(drag.blockThisDrag); // held still while the pinch runs
        host.RunFrames(30);
        Assert.Equal(expected, wnd.ScaleVal, 3);
        Assert.False(drag.blockThisDrag);
    }

    /// <summary>
    /// Two notches have to land strictly between the limits of 0.2 and 1, which shows that the
    /// scale moves gradually and does not jump to an end.
    /// </summary>
    [Fact]
    public void Reference_window_pinch_in_a_little_shrinks_it_a_little()
    {
        using var host = new HeadlessHost();
        var (wnd, _) = Window(host);
        Wheel(host, -1, 2);
        host.RunFrames(30);
        Assert.InRange(wnd.ScaleVal, 0.3f, 0.95f);
    }

    /// <summary>
    /// Reading the position cuts toward zero, so -3.9 gives -3 where rounding down would give -4.
    /// Writing it sets x and y and leaves the depth of 4 alone.
    /// </summary>
    [Fact]
    public void Reference_window_position_is_truncated_and_shows_one_picture_at_a_time()
    {
        using var host = new HeadlessHost();
        var (wnd, _) = Window(host);
        wnd._scalingObj!.LocalPosition = new Vector3(12.7f, -3.9f, 4);
        Assert.Equal((12, -3), wnd.WndPos);
        wnd.WndPos = (5, 6);
        Assert.Equal(new Vector3(5, 6, 4), wnd._scalingObj.LocalPosition);

        var canvas = new GameObject("canvas", host.Engine);
        wnd._image = new GameObject("a", host.Engine, canvas.Transform).AddComponent<Image>();
        wnd._secondImage = new GameObject("b", host.Engine, canvas.Transform).AddComponent<Image>();
        wnd.ini(TestBoard.Gradient(40, 30), TestBoard.Gradient(30, 40));
        Assert.Equal(new Vector2(40, 30), wnd._image.Sprite!.Rect.Size);
        Assert.Equal(new Vector2(30, 40), wnd._secondImage.Sprite!.Rect.Size);
        wnd.ShowMain(false);
        Assert.False(wnd._image.GameObject.ActiveSelf);
        Assert.True(wnd._secondImage.GameObject.ActiveSelf);
        var states = new List<bool>();
        // The handler is attached only after ShowMain, so the one false in the list comes from
        // Close.
        wnd.OnActive += states.Add;
        wnd.Close();
        Assert.Equal(new[] { false }, states);
    }

    /// <summary>
    /// The radius runs linearly from 0.3 at the normal size to 0.1 at full zoom. From size 5 to
    /// size 2 is a span of 3, so a delta of -1.5 is half of it and gives 0.2. Zooming out beyond
    /// the normal size does not widen it further.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]     // the normal zoom: the widest radius
    [InlineData(3f, 0.3f)]     // zoomed out
    [InlineData(-3f, 0.1f)]    // fully in: the narrowest
    [InlineData(-1.5f, 0.2f)]  // halfway in
    public void Pick_radius_follows_the_zoom(float delta, float radius)
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        var z = t.B.Zoom;
        // maxSize is the camera size at the greatest zoom, so it is smaller than normalSize: a
        // smaller orthographic size shows less of the world.
        z.normalSize = 5; z.maxSize = 2; z.SetGameZoneSize(new Rect(0, 0, 40, 20));
        z.OrthographicSize = 5;
        var zone = new GameObject("zone", host.Engine).AddComponent<ScalingCatchDragZone>();
        zone._zoomScene = z; zone._dragAndDr = t.B.Drag; zone._minZone = 0.1f; zone._maxZone = 0.3f;
        host.RunFrame();
        // No frame runs between this call and the check, so the radius has to follow the zoom
        // change at once.
        z.AddZoomVal(delta);
        Assert.Equal(radius, t.B.Drag.radiusDragDot, 4);
    }

    /// <summary>
    /// An open window of an unlisted kind, here the shop, must leave the drag on. Opening a listed
    /// one switches it off at once, and the drag is checked again one frame after that window is
    /// destroyed.
    /// </summary>
    [Fact]
    public void Listed_windows_switch_the_piece_drag_off_while_open()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        var off = new GameObject("off", host.Engine).AddComponent<DisableDragAndDropOnWindow>();
        off._dragAndDrop = t.B.Drag;
        off._waitWindows.Add(WindowController.typeWindow.settingsGame);
        var other = new GameObject("w", host.Engine).AddComponent<Toast>();
        WindowController.Registrate(other, WindowController.typeWindow.shop);
        Assert.True(t.B.Drag.IsActive);
        PuzzleWindows.Register(host.Engine);
        var wnd = SettingsGameController.Create();
        Assert.False(t.B.Drag.IsActive);
        GameObject.Destroy(wnd.GameObject);
        host.RunFrame();
        Assert.True(t.B.Drag.IsActive);
    }

    /// <summary>
    /// Adds nothing to its base; it only supplies a window to register under an unlisted kind.
    /// </summary>
    sealed class Toast : CloseWindow { }

    /// <summary>
    /// The pane starts hidden, shows during the wheel input and is gone again after 60 idle frames,
    /// with its alpha back at exactly 0.
    /// </summary>
    [Fact]
    public void Zoom_percentage_shows_while_pinching_and_fades_out_after()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        var z = t.B.Zoom;
        z.SetGameZoneSize(new Rect(-50, -50, 100, 100));
        t.B.Pan.ini(-50, 50, 50, -50);
        var holder = new GameObject("info", host.Engine);
        var paneGo = new GameObject("pane", host.Engine, holder.Transform);
        var info = holder.AddComponent<ZoomInfoPane>();
        info._group = paneGo.AddComponent<CanvasGroup>();
        info._text = paneGo.AddComponent<Label>();
        info._zoomScene = z;
        info._secAnim = 0.25f;
        host.RunFrame();
        Assert.False(info.Shown);
        Wheel(host, 1, 2);
        Assert.True(info.Shown);
        // The share is 0 at minSize and 100 at maxSize, and the label cuts off the fraction. With
        // sizes of 10 and 2, for example, a camera size of 8 gives -2 / -8, or 25%.
        float expected = (z.OrthographicSize - z.minSize) / (z.maxSize - z.minSize) * 100;
        Assert.Equal((int)expected + "%", info._text.Text);
        host.RunFrames(60);
        Assert.False(info.Shown);
        Assert.Equal(0, info._group.Alpha);
    }

    /// <summary>
    /// The press has to hit the 2 by 2 collider at the point the camera looks at. Only the order is
    /// fixed: begin first, end last and at least one drag among them.
    /// </summary>
    [Fact]
    public void Catch_drag_relays_the_pointer_drag_of_its_object()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var go = new GameObject("catch", host.Engine);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var c = go.AddComponent<CatchDrag>();
        var log = new List<string>();
        c.OnBegind += _ => log.Add("begin"); c.OnDrag += _ => log.Add("drag"); c.OnEnd += _ => log.Add("end");
        // Asking for the engine's event system before the drag makes sure there is one to deliver
        // the pointer events.
        EventSystem.Of(host.Engine);
        host.Drag(300, 500, 380, 500, steps: 4);
        Assert.Equal("begin", log[0]);
        Assert.Equal("end", log[^1]);
        Assert.Contains("drag", log);
    }
}
