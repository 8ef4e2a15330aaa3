/*
 * Shows one empty place per picture, then fills the places by cutting a downloaded atlas into
 * equal tiles. Create builds and registers the window, and Ini must follow it to add the places
 * and start the download under a token. The answer arrives in OnGetAssetImg, which opens the
 * bundle and passes its first texture to Cut; a failed answer is logged and leaves the places
 * waiting. Close and DestroyStep share the _closed flag, so the download and the bundle are
 * released once, whichever way the window ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Analytics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The pack preview window: small pictures of all a pack's pictures before it is downloaded. They
/// come as one atlas in a bundle that the window downloads through its own downloader; closing the
/// window breaks that download and unloads the bundle.
/// </summary>
public sealed class PreviewPackController : CloseWindow, IOverBanner
{
    public const string Path = "Prefabs/Windows/PreviewPack";
    /// <summary>
    /// Ini fills {0} with PlatformName and {1} with the pack id; an address set in urlAssetPreview
    /// is formatted with the same two values.
    /// </summary>
    public const string DefaultPath = "/veduriv/Previews/{0}/{1}";
    public const string PlaceName = "cell(InCode)";

    public string urlAssetPreview = "";
    public Vector2 _sizeImage = new(256, 192);
    public FTPConnect? _ftpConnect;
    public ScrollRect? _scroll;
    public Slider? _slider;
    public Label? _header;
    public RectTransform? _contant;
    public RectTransform? _size;
    public Button? _closeBtn, _closeBg;
    public Template? _loadAnimPref;

    int _idPack;
    readonly List<Image> _images = new();
    /// <summary>
    /// Runs parallel to _images by index; an entry turns null once its place has a picture.
    /// </summary>
    readonly List<LoadPreviewAnim?> _animations = new();
    PackBundle? _bundle;
    Texture2D? _atlas;
    string _token = "";
    bool _closed;

    public int IdPack => _idPack;
    public IReadOnlyList<Image> Images => _images;
    public string Token => _token;
    public bool Loaded => _atlas != null;
    public PackBundle? Bundle => _bundle;

    public static string PlatformName => OperatingSystem.IsIOS() ? "IOS" : "Android";

    /// <summary>Anonymous FTP on the content server's host with the preview path.</summary>
    public static string DefaultAddress()
    {
        string content = ServerConfig.Load().contentServer;
        // Only the scheme and authority of contentServer are kept, so a path in it does not reach
        // the preview address; if it is no absolute address, the bare path is returned.
        if (Uri.TryCreate(content, UriKind.Absolute, out var uri))
            return uri.GetLeftPart(UriPartial.Authority) + DefaultPath;
        return DefaultPath;
    }

    public static PreviewPackController Create(Template? template)
    {
        // The given template wins, then the one registered under Path; with neither, the window is
        // built in code.
        var go = (template ?? Resources.LoadTemplate(Path))?.Instantiate() ?? PreviewPackView.Build(Engine.Current, null);
        var window = go.GetComponent<PreviewPackController>()!;
        WindowController.Registrate(window, WindowController.typeWindow.neverMind);
        return window;
    }

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(urlAssetPreview)) urlAssetPreview = DefaultAddress();
        _ftpConnect ??= GetComponent<FTPConnect>() ?? GameObject.AddComponent<FTPConnect>();
        // The slider follows the scroll without raising its own event, otherwise the listener
        // below would push the value back into the scroll.
        _scroll?.ValueChanged.AddListener(p => _slider?.SetValueWithoutNotify(p.Y));
        _slider?.ValueChanged.AddListener(v => { if (_scroll != null) _scroll.VerticalNormalizedPosition = v; });
        _closeBtn?.Click.AddListener(Close);
        _closeBg?.Click.AddListener(Close);
        _slider?.GameObject.SetActive(false);
    }

    public Rect GetSize() => _size?.WorldRect ?? default;

    /// <summary>
    /// Call it once per window, after OnCreate has set the address and the downloader. Places are
    /// appended in picture order, and Cut relies on that order to match tiles to them.
    /// </summary>
    public void Ini(int idPack, string header, int count)
    {
        if (_header != null) _header.Text = header;
        _idPack = idPack;
        var colour = UrlsAsset.LoadAsset()?.Colors.GetColor("PreivewColor") ?? Color.White;
        for (int i = 0; i < count; i++)
        {
            var place = new GameObject(PlaceName, Engine);
            place.Transform.SetParent(_contant?.Transform, false);
            place.AddComponent<RectTransform>();
            var image = place.AddComponent<Image>();
            image.Color = colour;
            image.PreserveAspect = true;
            _images.Add(image);
            var anim = _loadAnimPref?.Instantiate<LoadPreviewAnim>(place.Transform) ?? LoadPreviewAnim.Build(Engine, place.Transform);
            _animations.Add(anim);
        }
        string url = string.Format(CultureInfo.InvariantCulture, urlAssetPreview, PlatformName, idPack);
        _token = idPack.ToString(CultureInfo.InvariantCulture) + "Preview";
        _ftpConnect!.Connect(url, _token, null, OnGetAssetImg);
        if (_slider != null) _slider.Value = 1;
        if (_scroll != null) _scroll.VerticalNormalizedPosition = 1;
        StartRoutine(ShowSliderIfNeeded());
        LogEvent.Create("PreviewImg").Param("PreviewImgState", "Open").Send();
        GameAnalytics.NewDesignEvent("PreviewImg:PreviewImgState_Open");
    }

    IEnumerator ShowSliderIfNeeded()
    {
        // The places were added in this frame, so heights are compared only after the frame ends
        // and the layout is brought up to date; the slider stays hidden when everything fits.
        yield return Wait.EndOfFrame;
        if (_scroll?.Content is not { } content || _scroll.Viewport is not { } viewport) yield break;
        GetComponent<Canvas>()?.UpdateLayout();
        _slider?.GameObject.SetActive(content.Rect.Height > viewport.Rect.Height);
    }

    void OnGetAssetImg(object token, byte[]? bytes)
    {
        // A late answer for a closed window is dropped.
        if (_closed || IsDestroyed) return;
        if (bytes == null || bytes.Length == 0)
        {
            Log.Exception(new InvalidOperationException("Image empty OnGetAssetImg. " + token));
            return;
        }
        if (!PackBundle.TryOpen(bytes, _token, out var bundle, out var error) || bundle!.Names.Count == 0)
        {
            Log.Exception(new InvalidOperationException("Image empty OnGetAssetImg. " + token + " " + error));
            return;
        }
        // Stored before the texture is loaded, so that closing the window unloads the bundle even
        // if that load fails.
        _bundle = bundle;
        if (!bundle.TryLoadTexture(bundle.Names[0], out var atlas, out error))
        {
            Log.Exception(new InvalidOperationException("Image empty OnGetAssetImg. " + token + " " + error));
            return;
        }
        _atlas = atlas;
        Cut(atlas!);
    }

    void Cut(Texture2D atlas)
    {
        int w = (int)_sizeImage.X, h = (int)_sizeImage.Y;
        // Counts whole tiles per row; leftover width is ignored, and a zero tile width gives zero
        // columns instead of a division by zero.
        int columns = w > 0 ? atlas.Width / w : 0;
        if (columns == 0 || h <= 0)
        {
            // An atlas narrower than one picture has no column to cut: the places keep waiting.
            Log.Error($"preview atlas of pack {_idPack} is {atlas.Width} px wide, less than one picture of {w} px");
            return;
        }
        for (int i = 0; i < _images.Count; i++)
        {
            // With an atlas 1024 wide and tiles of 256 by 192 there are 4 columns, so index 5 gets
            // row 1, column 1 and a rectangle starting at 256, 192.
            int row = i / columns, column = i - columns * row;
            var rect = new Rect(column * w, row * h, w, h);
            // A tile that would pass the atlas height is skipped and its place keeps the waiting
            // mark; the loop goes on, and the Loaded event is still sent.
            if (rect.YMax > atlas.Height) { Log.Error($"preview atlas of pack {_idPack} holds no picture {i + 1}"); continue; }
            if (_animations[i] is { } anim) GameObject.Destroy(anim.GameObject);
            _animations[i] = null;
            _images[i].Sprite = new Sprite(atlas, rect, new Vector2(0.5f, 0.5f), 100);
            _images[i].Color = Color.White;
        }
        LogEvent.Create("PreviewImg").Param("PreviewImgState", "Loaded").Send();
        GameAnalytics.NewDesignEvent("PreviewImg:PreviewImgState_Loaded");
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        // The download is stopped first, then the images let go of their sprites before the bundle
        // and the atlas they draw from are released.
        _ftpConnect?.Break(_token);
        foreach (var image in _images) image.Sprite = null;
        _bundle?.Unload();
        _bundle = null;
        _atlas?.Dispose();
        _atlas = null;
        GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// Covers a window destroyed without Close; after Close the flag is set and only the base step
    /// runs.
    /// </summary>
    protected override void DestroyStep()
    {
        if (!_closed)
        {
            _closed = true;
            _ftpConnect?.Break(_token);
            _bundle?.Unload();
            _atlas?.Dispose();
        }
        base.DestroyStep();
    }
}

/// <summary>The waiting mark of one preview place: its dots light up in turn, one every half second.</summary>
public sealed class LoadPreviewAnim : Component
{
    public Image[] _images = Array.Empty<Image>();
    public Color _bgColorPoint = new(1, 1, 1, 0.45f);
    int _index;

    public int Index => _index;

    protected override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        var lit = UrlsAsset.LoadAsset()?.Colors.GetColor("PreivewColorDot") ?? Color.White;
        while (true)
        {
            for (int i = 0; i < _images.Length; i++) _images[i].Color = i == _index ? lit : _bgColorPoint;
            // Three dots give 0, 1, 2, 0; an empty array keeps 0, as a remainder by zero would
            // throw.
            _index = _images.Length == 0 ? 0 : (_index + 1) % _images.Length;
            yield return Wait.Seconds(0.5);
        }
    }

    /// <summary>Three dots in a row, centred in the parent.</summary>
    public static LoadPreviewAnim Build(Engine engine, Transform parent)
    {
        var rt = UiKit.Rect(parent, "LoadPreviewAnim", new Vector2(150, 40));
        var dots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            dots[i] = UiKit.Image(rt.Transform, "Dot" + i, ShellArt.Circle, Color.White);
            dots[i].RaycastTarget = false;
            dots[i].RectTransform.SizeDelta = new Vector2(34, 34);
            // Centres fall at -52, 0 and 52, so dots 34 wide leave gaps of 18.
            dots[i].RectTransform.AnchoredPosition = new Vector2((i - 1) * 52, 0);
        }
        return (LoadPreviewAnim)rt.GameObject.AddComponent(new LoadPreviewAnim { _images = dots, _bgColorPoint = Color.FromHex("#C9C3D9") });
    }
}
