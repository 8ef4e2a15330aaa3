/*
 * Runs the picture framing window from choosing a photo to storing the cut. OnOpenImage decodes
 * the file, resets the photo's place, turn and scale, and passes the limits to the gesture
 * components, which then move the photo by themselves and call back here when a turn or zoom ends.
 * After such changes the order is scale first, position second, because the drag limits depend on
 * the scale. ApplyImage starts Capture, which computes the framed pixels from the decoded texture,
 * gives them to the store and closes the window when the store answers. The window owns that
 * decoded texture and disposes it on replacement and on destruction.
 */
using System.Collections;
using System.Numerics;
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.Shell;
using Orvessa.Ads;

namespace CustomImg;

/// <summary>
/// The framing window: the chosen picture under a frame, dragged, pinched and turned until the frame
/// shows the wanted part; "use it" cuts exactly what the frame shows and stores it as a photo.
/// A plain component on its own canvas, outside the window system.
/// </summary>
public sealed class CreateCustomImgWnd : Component
{
    public const string _pathWndPref = "Prefabs/Windows/CreateCustomImgWnd";
    public const string HeaderTerm = "Others/framePhoto";
    public const string GalleryHeaderTerm = "Others/GalleryHeader";
    public const string PermissionTerm = "Others/NeedPermissionStorage";
    public const string NotSavedTerm = "Notices/photoNotSaved";

    /// <summary>
    /// Frame size in canvas units and, one to one, the pixel size of the result.
    /// </summary>
    public int _widht = 1024, _height = 1024;
    public DragCustomImg? _dragImg;
    public RotateCustomImg? _rotateCustomImg;
    public ZoomCustomImg? _zoomCustomImg;
    public RawImage? _image;
    public SetFoolSizeCustomImg? _foolSize;
    public GameObject? _lock;
    public Button? _applyBtn, _openBtn, _closeBtn;
    public GameObject[] _hideObjsOnRender = Array.Empty<GameObject>();
    public RectTransform? _borderL, _borderR, _borderT, _borderB;
    /// <summary>The frame: the photo's parent, centred, <see cref="_widht"/> × <see cref="_height"/>.</summary>
    public RectTransform? _frame;

    Canvas? _canvas;
    /// <summary>
    /// Decided when a turn starts and used when it ends: whether the scale goes back to MinZoom.
    /// </summary>
    bool _needSetDefaultSize;
    Texture2D? _texture;
    /// <summary>
    /// Set by ApplyImage and not cleared, since Capture ends by closing the window. It blocks a
    /// second apply and keeps OnOpenImage from disposing the texture being cut.
    /// </summary>
    bool _applying;

    public Texture2D? Picture => _texture;
    public bool Applying => _applying;

    public static CreateCustomImgWnd Create() => Orvessa.LoadFromResource.Create<CreateCustomImgWnd>(_pathWndPref);

    /// <summary>Asks the gallery for a picture; without the permission offers the app's settings page.</summary>
    public static void Load(Action<string> callback)
    {
        // The callback runs only through the picker; on the permission branch it is not called,
        // and the player has to ask again after changing the settings.
        var gallery = Gallery.Current;
        if (gallery.CanRead)
        {
            gallery.PickImage(Extension.Localize(GalleryHeaderTerm), "image/*", callback);
            return;
        }
        var window = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        window.SetText(Extension.Localize(PermissionTerm));
        window.SetYesAsGreen();
        window.OnClick += yes => { if (yes) Orvessa.Permission.OpenSettings(); };
    }

    /// <summary>
    /// Joins the gesture components, buttons and screen events to this window. The subscription to
    /// Resized is on an object that outlives the window, so OnDestroyed has to undo it, as it does
    /// the hidden banner.
    /// </summary>
    protected override void OnCreate()
    {
        _canvas = GetComponent<Canvas>();
        if (_rotateCustomImg != null)
        {
            _rotateCustomImg.OnStartRotate += OnStartRotate;
            _rotateCustomImg.OnEndRotate += OnEndRotate;
        }
        if (_zoomCustomImg != null)
        {
            _zoomCustomImg.OnEndZoom += UpdateDrag;
            // Zoom asks this at each pinch step, so the floor follows the photo's current turn.
            _zoomCustomImg.CoverScale = CoverScale;
        }
        _lock?.SetActive(false);
        SetMasks();
        Engine.Screen.Resized += SetMasks;
        _closeBtn?.Click.AddListener(() => GameObject.Destroy(GameObject));
        _openBtn?.Click.AddListener(() => Load(OnOpenImage));
        _applyBtn?.Click.AddListener(ApplyImage);
        // Stays hidden until a picture has been decoded.
        _applyBtn?.GameObject.SetActive(false);
        AdsController.HideBanner();
    }

    protected override void OnDestroyed()
    {
        Engine.Screen.Resized -= SetMasks;
        // The image lets go of the texture before it is disposed, so it is not left holding a dead
        // one.
        if (_image != null) _image.Texture = null;
        _texture?.Dispose();
        _texture = null;
        AdsController.ShowBanner();
    }

    /// <summary>The masks surround a centred frame whatever the screen's shape.</summary>
    void SetMasks()
    {
        float refHeight = _canvas?.ReferenceResolution.Y ?? 1920;
        var screen = Engine.Screen;
        // Canvas units are scaled by height alone. A 1536 × 2048 screen with reference height 1920
        // is 1440 units wide, giving side masks of 208 and bands of 448. A zero screen height
        // falls back to the frame's width, and a screen narrower than the frame gets side masks of
        // 0.
        float canvasWidth = screen.Height > 0 ? screen.Width / (screen.Height / refHeight) : _widht;
        float side = MathF.Max(0, (canvasWidth - _widht) / 2);
        float band = MathF.Max(0, (refHeight - _height) / 2);
        // Side masks take the full height and the bands only the frame's width, so the translucent
        // masks do not overlap and darken the corners twice.
        foreach (var m in new[] { _borderL, _borderR }) if (m != null) m.SizeDelta = new Vector2(side, refHeight);
        foreach (var m in new[] { _borderT, _borderB }) if (m != null) m.SizeDelta = new Vector2(_widht, band);
    }

    public void Ini(string path) => OnOpenImage(path);

    void OnOpenImage(string path)
    {
        if (string.IsNullOrEmpty(path) || _image == null || _applying) return;
        // The old picture goes before the new one is read, so a failed read leaves no picture, and
        // the photo and apply button are hidden below.
        if (_texture != null)
        {
            _image.Texture = null;
            _texture.Dispose();
            _texture = null;
        }
        var read = Gallery.Current.ReadPicked(path);
        Texture2D? picture = null;
        string error = read.Error;
        if (read.Ok && Texture2D.TryDecode(read.Value, out var decoded, out error)) picture = decoded;
        if (picture == null)
        {
            // The player can pick another picture or close the window.
            Log.Warning("photo not opened: " + error);
            _image.GameObject.SetActive(false);
            _applyBtn?.GameObject.SetActive(false);
            return;
        }
        picture.Apply();
        _texture = picture;
        _image.GameObject.SetActive(true);
        _image.Texture = picture;
        // One canvas unit per photo pixel at scale 1; CaptureFrame relies on this when it turns
        // frame units into photo pixels.
        _image.RectTransform.SizeDelta = new Vector2(picture.Width, picture.Height);
        _image.RectTransform.AnchoredPosition = Vector2.Zero;
        _image.Transform.LocalRotation = 0;
        // The setter also writes the scale to the photo at once, fitting its height to the frame.
        // A 1000 × 2000 photo gets 0.512 and is only 512 wide, so CalculateScale below doubles it
        // to 1.024.
        if (_zoomCustomImg != null) _zoomCustomImg.MinZoom = _height / (float)picture.Height;
        // Limits must be in place before CorrectPos, which clamps the position with them.
        UpdateDrag();
        _foolSize?.CalculateScale(_image, _widht, _height);
        _dragImg?.CorrectPos();
        _applyBtn?.GameObject.SetActive(true);
    }

    /// <summary>The frame's edges and the photo's half size, in the frame's units.</summary>
    void UpdateDrag()
    {
        if (_texture == null || _dragImg == null) return;
        _dragImg.Ini(-_widht / 2f, -_height / 2f, _widht / 2f, _height / 2f, _texture.Width * 0.5f, _texture.Height * 0.5f);
    }

    // The least scale at which the photo, as it is turned now, still covers the frame.
    float CoverScale()
    {
        // Zero leaves MinZoom as the only floor, because zoom takes the larger of the two.
        if (_texture == null || _image == null) return 0;
        float w = _texture.Width, h = _texture.Height;
        if (FrameSpace.Turned(_image.Transform)) (w, h) = (h, w);
        return MathF.Max(_widht / w, _height / h);
    }

    /// <summary>
    /// Dragging is locked during the turn, as both gestures read the first touch. The flag is set
    /// when the photo lies on its side, more than 10 degrees off a half turn, and its scaled height
    /// matches the frame's width to within one unit.
    /// </summary>
    void OnStartRotate()
    {
        _dragImg?.LockDrag(true);
        if (_image == null) return;
        float z = _image.Transform.LocalRotation;
        _needSetDefaultSize = MathF.Abs(z % 180f) > 10f
            && MathF.Abs(_widht - _image.RectTransform.Rect.Height * _image.Transform.LocalScale.Y) < 1f;
    }

    void OnEndRotate()
    {
        _dragImg?.LockDrag(false);
        if (_image == null) return;
        // Rotation has already settled on a quarter turn when this runs. The scale is reset before
        // CalculateScale, which can only enlarge.
        if (_needSetDefaultSize && MathF.Abs(_image.Transform.LocalRotation % 90f) < 45f && _zoomCustomImg != null)
            _image.Transform.LocalScale = new Vector3(_zoomCustomImg.MinZoom, _zoomCustomImg.MinZoom, 1);
        _foolSize?.CalculateScale(_image, _widht, _height);
        _dragImg?.CorrectPos();
    }

    void ApplyImage()
    {
        if (_texture == null || _applying) return;
        _applying = true;
        StartRoutine(Capture());
    }

    IEnumerator Capture()
    {
        _lock?.SetActive(true);
        LogEvent.Create("MyPhoto").Param("StateMyPhoto", "load").Send();
        GameAnalytics.NewDesignEvent("MyPhoto:StateMyPhoto_load");
        foreach (var go in _hideObjsOnRender) go?.SetActive(false);
        // Lets a frame with the waiting layer end before the cut, which samples about a million
        // pixels in one go. The cut reads the texture, not the screen.
        yield return Wait.EndOfFrame;
        var shot = CaptureFrame();
        foreach (var go in _hideObjsOnRender) go?.SetActive(true);
        if (_image != null) _foolSize?.CalculateScale(_image, _widht, _height);
        if (shot == null) { Close(false); yield break; }
        // The cut is disposed only in the callback, so the store can use its pixels until it
        // answers.
        CustomImg.CustomImgStore.Instance.AddNew(shot, ok =>
        {
            shot.Dispose();
            Close(ok);
        });
    }

    void Close(bool stored)
    {
        // The frame number in the key keeps notices from separate attempts apart.
        if (!stored) Engine.Notices.Post("photo-not-saved-" + Engine.Time.FrameCount, NotSavedTerm, NoticeKind.Passing);
        // The store may answer after the window is already gone.
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// What the frame shows, one pixel per frame unit, as a 24-bit RGB texture: every pixel samples
    /// the photo through the inverse of its place, scale and turn, so the cut is exactly the framed part.
    /// </summary>
    public Texture2D? CaptureFrame()
    {
        if (_texture == null || _image == null) return null;
        var t = _image.Transform;
        float s = t.LocalScale.X;
        // The scale is a divisor below. X alone is enough because zoom writes X and Y alike.
        if (s <= 0) return null;
        var pos = _image.RectTransform.AnchoredPosition;
        var (sin, cos) = SinCos(-t.LocalRotation);
        float tw = _texture.Width, th = _texture.Height;
        var result = new Texture2D(_widht, _height, TextureFormat.RGB24, mipMaps: false);
        var px = result.Pixels;
        for (int oy = 0; oy < _height; oy++)
        for (int ox = 0; ox < _widht; ox++)
        {
            // Offset of the pixel's centre from the photo's centre, in frame units; row 0 is the
            // frame's bottom edge.
            float dx = ox + 0.5f - _widht / 2f - pos.X, dy = oy + 0.5f - _height / 2f - pos.Y;
            // Undoes the turn, then the scale, then shifts the origin to the photo's corner. For
            // an unturned, centred 2048 × 2048 photo at scale 0.5, column 0 gives dx = -511.5 and
            // qx = -1023 + 1024 = 1, and column 1 gives 3.
            float qx = (dx * cos - dy * sin) / s + tw / 2, qy = (dx * sin + dy * cos) / s + th / 2;
            // Places beyond the photo's edge become opaque black instead of being sampled.
            px[oy * _widht + ox] = qx < 0 || qy < 0 || qx > tw || qy > th
                ? new Color32(0, 0, 0, 255)
                : (Color32)_texture.GetPixelBilinear(qx / tw, qy / th);
        }
        result.Apply();
        return result;
    }

    // Quarter turns are exact, so a photo turned by them is cut without a blur.
    static (float Sin, float Cos) SinCos(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        // A photo turned by 90 arrives as -90, becomes 270 and gives (-1, 0). The remainder by 4
        // covers a tiny negative angle that rounds to 360 after the addition.
        if (MathF.Abs(d % 90f) < 1e-4f)
            return ((int)MathF.Round(d / 90f) % 4) switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
        float r = d * MathF.PI / 180f;
        return (MathF.Sin(r), MathF.Cos(r));
    }
}
