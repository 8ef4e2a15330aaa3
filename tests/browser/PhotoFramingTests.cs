/*
 * Drives the photo framing window through a headless game and checks what zooming, turning and
 * dragging do to the photo and to the picture stored from it. OpenFraming writes a generated PNG,
 * queues it in the gallery picker and clicks the add-photo card, so a test starts with the window
 * up and its picture loaded. Turn and Wheel then act at the middle of the screen, and the tests
 * read the result from the photo's transform. The frame is 1024 units square, which is where the
 * expected zoom factors come from. Two further tests cover a pick that yields no picture and a
 * file that cannot be decoded.
 */
using CustomImg;
using Jigsaw.Browser;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Browser.PictureListHost;

namespace Jigsaw.Game.Tests.Browser;

public class PhotoFramingTests
{
    /// <summary>Every texel tells its place: R and G the low bytes of x and y, B which 256-block it is in.</summary>
    static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h, TextureFormat.RGB24);
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            px[y * w + x] = Texel(x, y);
        return t;
    }

    /// <summary>
    /// The block number is column * 8 + row, so it stays unique up to a height of 2048 and fits a
    /// byte at 4096 × 2048, where the largest is 15 * 8 + 7 = 127. Texel (3072, 2047), for
    /// instance, is (0, 255, 103).
    /// </summary>
    static Color32 Texel(int x, int y) => new((byte)(x & 255), (byte)(y & 255), (byte)((x >> 8) * 8 + (y >> 8)), 255);

    /// <summary>The photo list open, a picture of the given size in the gallery, chosen through the add-photo card.</summary>
    static (HeadlessHost Host, CreateCustomImgWnd Wnd) OpenFraming(int w, int h)
    {
        var host = Boot();
        string gallery = Path.Combine(host.DataDir, "Pictures");
        Directory.CreateDirectory(gallery);
        string file = Path.Combine(gallery, "photo.png");
        using (var t = Pattern(w, h)) File.WriteAllBytes(file, t.EncodeToPng());
        // The path has to be queued before the card is clicked: a pick with nothing queued counts
        // as cancelled and opens no window.
        var g = Gallery.Of(host.Engine);
        g.Folder = gallery;
        ((QueuedImagePicker)g.Picker).Enqueue(file);
        var ctl = Open(host, MainMenuSceneController.CustomImgId);
        var card = ctl._slotsMenu!.Content!.Transform.GetChild(0).Find("Card")!.GameObject.GetComponent<RectTransform>()!;
        Click(host, card);
        host.RunFrames(3);
        var wnd = Find<CreateCustomImgWnd>(host);
        Assert.NotNull(wnd);
        Assert.NotNull(wnd!.Picture);
        // The host goes to the caller, who has to dispose it.
        return (host, wnd);
    }

    static (float X, float Y) ScreenCentre(HeadlessHost h) => (h.Engine.Screen.Width / 2f, h.Engine.Screen.Height / 2f);

    /// <summary>
    /// Turns the photo half a degree per pixel, counter-clockwise for a drag to the left: dx = -180
    /// gives +90 degrees. A frame runs after each of the two moves so the window sees the pointer
    /// travel, and the three after the release let the angle settle on a quarter.
    /// </summary>
    static void Turn(HeadlessHost h, float dx)
    {
        var (x, y) = ScreenCentre(h);
        h.RightDown(x, y); h.RunFrame();
        h.PointerMove(x + dx / 2, y); h.RunFrame();
        h.PointerMove(x + dx, y); h.RunFrame();
        h.RightUp(x + dx, y); h.RunFrames(3);
    }

    /// <summary>
    /// Positive notches zoom in, negative ones out. The 20 frames let the zoom come to rest before
    /// a test reads the scale.
    /// </summary>
    static void Wheel(HeadlessHost h, int notches)
    {
        var (x, y) = ScreenCentre(h);
        h.Wheel(x, y, notches);
        h.RunFrames(20);
    }

    static RawImage Photo(CreateCustomImgWnd w) => w._image!;

    [Fact]
    public void A_photo_zoomed_turned_a_quarter_and_dragged_to_a_corner_is_cut_exactly_as_framed()
    {
        var (host, wnd) = OpenFraming(4096, 2048);
        using var _ = host;
        // At its least zoom the picture's height fills the frame.
        Assert.Equal(0.5f, Photo(wnd).Transform.LocalScale.X, 4);

        Wheel(host, 5);                    // 200 px fingers spread to 400: twice the zoom
        Assert.Equal(1f, Photo(wnd).Transform.LocalScale.X, 4);
        Turn(host, -180);                  // a quarter turn counter-clockwise
        Assert.Equal(90f, Photo(wnd).Transform.LocalRotation, 3);
        var (x, y) = ScreenCentre(host);
        // At scale 1 the turned picture is 2048 wide and 4096 high, so it can shift 512 sideways
        // and 1536 vertically from the centre; the drag has to use up both for its corner to land
        // on the frame's.
        host.Drag(x, y, x + 900, y + 900, 12);   // right and down, far past the edges

        Click(host, wnd._applyBtn!.GetComponent<RectTransform>()!);
        // The store is read only after the window has gone, because the apply click does not
        // finish the job within its own frames.
        Assert.True(RealTimePump.PumpUntil(host, () => wnd.IsDestroyed, 20), "the window did not close");
        Assert.Equal(new[] { 1 }, CustomImgStore.Instance.Ids);

        // The frame shows the turned picture's top-left corner: the source's top-right block, turned.
        using var stored = CustomImgStore.Instance.LoadImg(1)!;
        var px = stored.Pixels;
        // Output (0, 0), the bottom left, is source (3072, 2047). Going up in the output goes
        // right in the source and going right goes down, so output (0, 1023) is source (4095,
        // 2047), the top-right corner.
        int wrong = 0;
        for (int oy = 0; oy < 1024; oy++)
        for (int ox = 0; ox < 1024; ox++)
            if (px[oy * 1024 + ox] != Texel(3072 + oy, 2047 - ox)) wrong++;
        Assert.Equal(0, wrong);
        Assert.Single(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "MyPhoto:StateMyPhoto_load");
    }

    /// <summary>
    /// The angle is -dx / 2, then the nearest multiple of 90: 130 is 40 away from 90 but 50 from
    /// 180. Clockwise 130 ends at -90, which reads as 270.
    /// </summary>
    [Theory]
    [InlineData(-260, 90)]   // 130 degrees settles on a quarter
    [InlineData(-80, 0)]     // 40 degrees settles back
    [InlineData(-90, 90)]    // 45 degrees goes up
    [InlineData(260, 270)]   // clockwise 130
    public void A_two_finger_turn_settles_on_the_nearest_quarter(float dx, float settled)
    {
        var (host, wnd) = OpenFraming(1600, 1200);
        using var _ = host;
        Turn(host, dx);
        Assert.Equal(settled, Photo(wnd).Transform.LocalRotation, 3);
        Assert.False(wnd._rotateCustomImg!.RotateNow);
    }

    [Fact]
    public void A_landscape_photo_covers_the_frame_at_its_least_zoom_stops_at_the_edges_and_never_zooms_out_further()
    {
        var (host, wnd) = OpenFraming(1600, 1200);
        using var _ = host;
        var rt = Photo(wnd).RectTransform;
        // The shorter side sets the zoom: 1200 * 0.8533 = 1024, while the width becomes 1365.33
        // and overhangs the frame by 170.67 on each side.
        float min = 1024f / 1200f;
        Assert.Equal(min, wnd._zoomCustomImg!.MinZoom, 4);
        Assert.Equal(min, rt.Transform.LocalScale.X, 4);

        var (x, y) = ScreenCentre(host);
        // X stops at 512 - 682.67 = -170.67. Y stays at 0 because the height fits the frame
        // exactly and leaves no room to move.
        host.Drag(x, y, x - 800, y - 800, 10);
        // Its right edge and its bottom edge stop on the frame's.
        Assert.Equal(512f - 800 * min, rt.AnchoredPosition.X, 2);
        Assert.Equal(0f, rt.AnchoredPosition.Y, 2);

        Wheel(host, -4);
        Assert.Equal(min, rt.Transform.LocalScale.X, 4);
        Wheel(host, 3);
        Assert.True(rt.Transform.LocalScale.X > min * 1.5f);
        Wheel(host, -10);
        Assert.Equal(min, rt.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_portrait_photo_never_zooms_out_past_covering_the_frame()
    {
        var (host, wnd) = OpenFraming(1200, 1600);
        using var _ = host;
        var t = Photo(wnd).Transform;
        // MinZoom alone is no sufficient floor here: at 0.64 the 1200 wide picture would span only
        // 768 of the 1024.
        float cover = 1024f / 1200f;
        // The least zoom fits the height; the fit grows it to the width.
        Assert.Equal(1024f / 1600f, wnd._zoomCustomImg!.MinZoom, 4);
        Assert.Equal(cover, t.LocalScale.X, 4);
        Wheel(host, -6);
        Assert.Equal(cover, t.LocalScale.X, 4);
        // Turned a quarter, its width lies along the frame's height: still the same floor.
        Turn(host, -180);
        Wheel(host, -6);
        Assert.Equal(cover, t.LocalScale.X, 4);
    }

    [Fact]
    public void Without_the_gallery_permission_the_settings_page_is_offered_and_a_cancelled_pick_opens_nothing()
    {
        using var host = Boot();
        var ctl = Open(host, MainMenuSceneController.CustomImgId);
        var card = ctl._slotsMenu!.Content!.Transform.GetChild(0).Find("Card")!.GameObject.GetComponent<RectTransform>()!;

        Click(host, card);                 // nothing queued: the player cancels
        host.RunFrames(3);
        Assert.Null(Find<CreateCustomImgWnd>(host));

        // The permission is consulted at the click, so the same card now leads to the question and
        // not to the picker.
        Gallery.Of(host.Engine).Permission = GalleryPermission.Denied;
        Click(host, card);
        Assert.Equal("The game needs access to your photos. Open the settings?", Find<YesNoWindow>(host)!.Text);
        Answer(host, yes: true);
        host.RunFrames(3);
        Assert.Single(host.Engine.Journal.OfKind("open-settings"));
        Assert.Null(Find<CreateCustomImgWnd>(host));
    }

    [Fact]
    public void A_file_that_is_no_picture_leaves_the_window_open_without_a_picture_or_apply()
    {
        using var host = Boot();
        string gallery = Path.Combine(host.DataDir, "Pictures");
        Directory.CreateDirectory(gallery);
        File.WriteAllText(Path.Combine(gallery, "broken.png"), "not a picture");
        Gallery.Of(host.Engine).Folder = gallery;
        var wnd = CreateCustomImgWnd.Create();
        // Ini takes the path directly, without card or picker. The failed decode shows as a null
        // Picture, and closing must still work and store nothing.
        wnd.Ini(Path.Combine(gallery, "broken.png"));
        host.RunFrame();
        Assert.Null(wnd.Picture);
        Assert.False(wnd._applyBtn!.GameObject.ActiveSelf);
        Assert.False(wnd._image!.GameObject.ActiveSelf);
        wnd._closeBtn!.Click.Invoke();
        host.RunFrame();
        Assert.True(wnd.IsDestroyed);
        Assert.Empty(CustomImgStore.Instance.Ids);
    }
}
