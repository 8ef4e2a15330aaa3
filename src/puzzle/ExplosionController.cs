using System.Collections;
using System.Numerics;
using Analytics;
using Jigsaw.Browser;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.Shell;
using Orvessa;

namespace Jigsaw.Puzzle;

/// <summary>A window the finish shows between the finished picture and the cup, and waits for.</summary>
public interface IIntermediateWindow
{
    void Show();
    /// <summary>Raised with the window when it closes.</summary>
    Action<object>? OnClose { get; set; }
}

/// <summary>
/// The finish overlay: bursts of confetti, the board darkening, the finished picture growing to the
/// window's height, an optional window in between, then the cup with its buttons (close, replay or
/// save to the gallery, share). Taps move it on a state at a time.
/// </summary>
public sealed class ExplosionController : Component
{
#pragma warning disable CS8981 // the states' own names
    public enum stateAnim { none = 0, showBigImg = 1, closeBigImg = 2, showCupWindow = 3 }
#pragma warning restore CS8981

    public const string TemplatePath = "Prefabs/Finish/ExplosionController";
    public const string SaveTerm = "Others/saveInGalleryText";
    public const string SaveFailedTerm = "Notices/gallerySaveFailed";
    public const string PermissionTerm = "Others/NeedPermissionStorage";
    public const string Album = "Puzzle";
    public const string ShareFile = "Image.png";
    /// <summary>Canvas units kept free around the grown picture.</summary>
    public const float PictureMargin = 36;

    // Editor values.
    public Template? _explosionPref;
    public int count = 6;
    public float minInderval = 0.2f, maxIndexval = 0.45f;
    public Image? _bg;
    public float finishiAlpha = 0.7f;
    public float _bgTimeSec = 1.5f;
    public Image? _bigImage, _bigImageSec, _bigImageTint;
    public float _secBigImg = 2;
    public Button? _click, _replayBtn, _shareBtn, _bgButton;
    public Image? _restIco;
    public Sprite? _saveToGallery;
    public GameObject? _arrow;
    public Template? _createShare;
    /// <summary>The cup with the buttons, shown in the last state.</summary>
    public RectTransform? _cup;
    /// <summary>Draws the bursts over the board whatever the board's zoom.</summary>
    public Camera? _burstCamera;
    /// <summary>Where the finished picture lies on the screen (pixels, origin bottom left) when it starts to grow, if known: it lifts off the board from there.</summary>
    public Func<Rect?>? PictureOnScreen;

    readonly List<ParticleSystem> _list = new();
    bool _stopAllAnim;
    Vector2 _startSize;
    Sprite? _mainImg, _nexImag;
    stateAnim _stateAnim = stateAnim.none;
    IIntermediateWindow? _intermediateWindow;
    bool _clickClose;
    string _nameSaveImg = "";
    bool _waitGallery, _savedSinceAsk;
    Texture2D? _picture;
    Action? _replay;
    Routine? _growth;
    public bool Growing => _growth is { IsRunning: true };
    Vector2 _cupHome;

    public stateAnim StateAnim => _stateAnim;
    public IReadOnlyList<ParticleSystem> Bursts => _list;
    public bool WaitGallery => _waitGallery;
    /// <summary>The finished picture's size, as it grows, is shared and saved.</summary>
    public Vector2 StartSize => _startSize;

    protected override void OnStart()
    {
        if (_click?.GetComponent<Image>() is { } closeImage) closeImage.SetNativeSize();
        _click?.Click.AddListener(ClickClose);
        _arrow?.SetActive(false);
        _cup?.GameObject.SetActive(false);
        if (_cup != null) _cupHome = _cup.AnchoredPosition;
        StartRoutine(BurstRoutine());
        _bgButton?.Click.AddListener(TapContinue);
        _bigImage?.GameObject.SetActive(false);
        _bigImageTint?.GameObject.SetActive(false);
        _bigImageSec?.GameObject.SetActive(false);
        SwapTextures.OnNeedChange += ChangeImage;
    }

    /// <summary>Given once by the puzzle scene right after the overlay is made.</summary>
    public void ini(bool maySave, string fileName, Action replay, Texture2D picture, Sprite? second, Vector2 finishSize, IIntermediateWindow? window)
    {
        _nameSaveImg = fileName;
        _picture = picture;
        _replay = replay;
        _mainImg = new Sprite(picture, new Rect(0, 0, picture.Width, picture.Height), new Vector2(0.5f), 100) { Name = "finished" };
        _nexImag = second;
        _startSize = finishSize;
        _intermediateWindow = window;
        if (_bigImage != null)
        {
            _bigImage.Transform.LocalPosition = Vector3.Zero;
            _bigImage.Sprite = _mainImg;
        }
        if (maySave)
        {
            _shareBtn?.Click.AddListener(() => Share(_picture));
            if (_restIco != null) _restIco.Sprite = _saveToGallery;
            _replayBtn?.Click.AddListener(() =>
            {
                SaveToGallery();
                LogEvent.Create("SaveToGallery").Send();
                GameAnalytics.NewDesignEvent("SaveToGallery");
            });
        }
        else
        {
            _shareBtn?.Click.AddListener(() => Share(null));
            _replayBtn?.Click.AddListener(() =>
            {
                _replay?.Invoke();
                GameObject.Destroy(GameObject);
            });
        }
    }

    // ---- bursts ----

    IEnumerator BurstRoutine()
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.Seconds(Rng.Range(minInderval, maxIndexval));
            Burst(right: i % 2 == 1);
        }
        yield return Wait.Seconds(minInderval * 0.5f);
        _stateAnim = stateAnim.showBigImg;
        StartRoutine(BackgroundFade());
    }

    /// <summary>Sets the burst count to 0: the burst already waiting still fires.</summary>
    public void BreakExplosions() => count = 0;

    /// <summary>
    /// Where a burst goes, in whole world units of a camera of <paramref name="w"/> × <paramref name="h"/>
    /// pixels: right bursts from 2, left ones up to 2. A window too narrow for the right range puts
    /// its bursts at the range's start instead of failing.
    /// </summary>
    public static (int X, int Y) BurstPlace(bool right, int w, int h, RandomSource rng)
    {
        int x = right ? rng.Range(2, w / 300) : rng.Range(-w / 300, 2);
        int y = rng.Range(-h / 310, h / 250);
        return (x, y);
    }

    void Burst(bool right)
    {
        ParticleSystem? ps = null;
        for (int i = _list.Count - 1; i >= 0; i--)
            if (!_list[i].GameObject.ActiveSelf) { ps = _list[i]; break; }
        if (ps == null)
        {
            if (_explosionPref == null) return;
            ps = _explosionPref.Instantiate<ParticleSystem>(_burstCamera?.Transform.Parent);
            _list.Add(ps);
        }
        var cam = _burstCamera ?? Camera.Main;
        int w = cam?.PixelWidth ?? Engine.Screen.Width, h = cam?.PixelHeight ?? Engine.Screen.Height;
        var (x, y) = BurstPlace(right, w, h, Engine.Random);
        var origin = cam?.Transform.Position ?? Vector3.Zero;
        ps.Transform.Position = new Vector3(origin.X + x, origin.Y + y, origin.Z + 10);
        ps.GameObject.SetActive(true);
        ps.Clear();
        ps.Stop();
        ps.Play();
    }

    protected override void OnUpdate()
    {
        if (_stopAllAnim) return;
        foreach (var ps in _list)
            if (ps.GameObject.ActiveSelf && !ps.IsAlive()) ps.GameObject.SetActive(false);
    }

    // ---- background, picture ----

    IEnumerator BackgroundFade()
    {
        _stopAllAnim = true;
        yield return Fade(_bg, 0, finishiAlpha, _bgTimeSec, () => _stateAnim == stateAnim.closeBigImg);
        _growth = StartRoutine(Growth());
        _stateAnim = stateAnim.closeBigImg;
    }

    /// <summary>Opacity from one value to another over a time, cut short when <paramref name="stop"/> holds.</summary>
    IEnumerator Fade(Graphic? g, float from, float to, float seconds, Func<bool>? stop)
    {
        if (g == null) yield break;
        SetAlpha(g, from);
        float t = 0, lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        while (t < seconds)
        {
            if (stop?.Invoke() == true) t = seconds;
            SetAlpha(g, lo + (hi - lo) * MathF.Min(t / seconds, 1));
            if (t >= seconds) break;
            yield return null;
            t += Engine.Time.Delta;
        }
        SetAlpha(g, to);
    }

    static void SetAlpha(Graphic g, float a) => g.Color = g.Color with { A = a };

    /// <summary>The growth's end scale: the picture as tall as the overlay, and never wider than it.</summary>
    public static float EndScale(Vector2 canvas, Vector2 picture)
    {
        if (picture.X <= 0 || picture.Y <= 0) return 1;
        return MathF.Min(canvas.Y / picture.Y, canvas.X / picture.X);
    }

    IEnumerator Growth()
    {
        if (_bigImage == null) yield break;
        var rootCanvas = _bigImage.GetComponentInParent<Canvas>()?.RootCanvas;
        var canvas = rootCanvas?.RectTransform.Rect.Size ?? new Vector2(1080, 1920);
        // From the board's own picture when it is known, else from the finish size in the middle.
        var size = _startSize;
        var from = Vector2.Zero;
        if (rootCanvas != null && PictureOnScreen?.Invoke() is { Width: > 0, Height: > 0 } r)
        {
            float k = rootCanvas.ScaleFactor;
            size = r.Size / k;
            from = (r.Center - rootCanvas.PixelSize / 2) / k;
        }
        _bigImage.RectTransform.SizeDelta = size;
        _bigImage.RectTransform.AnchoredPosition = from;
        _bigImage.GameObject.SetActive(true);
        // A little room at the edges, so the picture reads as a picture and not as the window.
        float end = EndScale(canvas - new Vector2(2 * PictureMargin), size);
        float t = 0;
        _bigImageTint?.GameObject.SetActive(true);
        while (true)
        {
            if (_bigImage.Transform.LocalScale.Y >= end - 1e-4f)
            {
                _stateAnim = stateAnim.closeBigImg;
                yield break;
            }
            if (_stateAnim == stateAnim.showCupWindow) t = _secBigImg;
            float k = MathF.Min(t / _secBigImg, 1);
            if (_bigImageTint != null) SetAlpha(_bigImageTint, k);
            // Eased, so the picture lifts off gently and settles.
            float e = Easing.Apply(Ease.InOutCubic, k);
            float s = 1 + (end - 1) * e;
            var scale = new Vector3(s, s, 1);
            _bigImage.Transform.LocalScale = scale;
            _bigImage.RectTransform.AnchoredPosition = from * (1 - e);
            if (_bigImageSec != null)
            {
                _bigImageSec.Transform.LocalScale = scale;
                _bigImageSec.RectTransform.AnchoredPosition = _bigImage.RectTransform.AnchoredPosition;
            }
            if (k >= 1) continue;
            yield return null;
            t += Engine.Time.Delta;
        }
    }

    /// <summary>The board's two-picture switch: the shown picture cross-fades to the other.</summary>
    void ChangeImage(bool first)
    {
        if (_bigImage == null || _bigImageSec == null || !_bigImage.GameObject.ActiveSelf) return;
        var sprite = first ? _mainImg : _nexImag;
        if (sprite == null) return;
        _bigImageSec.RectTransform.SizeDelta = _bigImage.RectTransform.SizeDelta;
        _bigImageSec.Sprite = sprite;
        _bigImageSec.GameObject.SetActive(true);
        StartRoutine(CrossFade(sprite));
    }

    IEnumerator CrossFade(Sprite sprite)
    {
        yield return Fade(_bigImageSec, 0, 1, 1, null);
        if (_bigImage != null) _bigImage.Sprite = sprite;
        _bigImageSec?.GameObject.SetActive(false);
    }

    // ---- taps ----

    public void TapContinue()
    {
        switch (_stateAnim)
        {
            case stateAnim.none:
                BreakExplosions();
                break;
            case stateAnim.showBigImg:
                _stateAnim = stateAnim.closeBigImg;
                break;
            case stateAnim.closeBigImg:
                // A window that was closed once is gone: it is never shown again.
                if (_intermediateWindow is Component { IsDestroyed: true }) _intermediateWindow = null;
                if (_intermediateWindow == null) CupState();
                else
                {
                    var w = _intermediateWindow;
                    w.OnClose += _ =>
                    {
                        if (ReferenceEquals(_intermediateWindow, w)) _intermediateWindow = null;
                        if (!IsDestroyed) CupState();
                    };
                    w.Show();
                }
                break;
            case stateAnim.showCupWindow:
                ClickClose();
                break;
        }
    }

    void CupState()
    {
        _arrow?.SetActive(true);
        _stateAnim = stateAnim.showCupWindow;
        _bigImage?.GameObject.SetActive(false);
        _bigImageTint?.GameObject.SetActive(false);
        if (_cup != null && !_cup.GameObject.ActiveSelf)
        {
            _cup.GameObject.SetActive(true);
            // The cup drops in from above and lands with a little bounce.
            _cup.AnchoredPosition = _cupHome + new Vector2(0, 900);
            _cup.MoveTo(_cupHome, 0.6f, Ease.OutBack);
        }
    }

    /// <summary>Back to the pictures (once): the next list moves on, or the pack list after the last begun puzzle.</summary>
    public void ClickClose()
    {
        if (_clickClose) return;
        _clickClose = true;
        var state = GameController.Instance?.GameState;
        if (state != null)
        {
            if (!state.FromBeginPuzzle) FocusImage.MoveNext();
            if (state.FromBeginPuzzle && StoreBeginGame.Instance.CountRec == 1)
            {
                state.CurrTitle = -2;
                state.FromBeginPuzzle = false;
                AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
            }
            else AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
        }
        GameObject.Destroy(GameObject);
    }

    // ---- share, gallery ----

    /// <summary>Shares the picture as "Image.png", or without one the promotional image, with the share text.</summary>
    public void Share(Texture2D? picture)
    {
        LogEvent.Create("shareWin").Send();
        GameAnalytics.NewDesignEvent("shareWin");
        var asset = UrlsAsset.LoadAsset();
        string text = Extension.Localize(asset?.ShareKey ?? "") + "\n" + (asset?.Urls.Get(Urls.keys.Game) ?? "");
        if (picture == null)
        {
            if (_createShare == null || asset == null) return;
            var shareSprite = Resources.LoadSprite(asset.ShareImg);
            if (shareSprite == null) { Log.Error("share image not found: " + asset.ShareImg); return; }
            var maker = _createShare.Instantiate<CreateShareImg>();
            var engine = Engine;
            maker.CrateImg(Extension.Localize(asset.NameApp), shareSprite, rendered =>
            {
                using var readable = CreateShareImg.ToTexture2D(rendered);
                ShareSheet.Of(engine).Share(text, readable.EncodeToPng(), ShareFile);
            });
            return;
        }
        using var scaled = ScaledCopy(picture);
        ShareSheet.Of(Engine).Share(text, scaled.EncodeToPng(), ShareFile);
    }

    // The picture at the finish size, as it is shared and saved.
    Texture2D ScaledCopy(Texture2D picture)
    {
        int w = Math.Max(1, (int)_startSize.X), h = Math.Max(1, (int)_startSize.Y);
        return w == picture.Width && h == picture.Height ? picture.Copy() : picture.Scaled(w, h);
    }

    /// <summary>Saves the picture into the gallery's album; a refused permission leads to the settings page.</summary>
    public void SaveToGallery()
    {
        if (_picture == null) return;
        _waitGallery = true;
        _savedSinceAsk = false;
        var gallery = Gallery.Of(Engine);
        Log.Debug("try check perm ");
        var answer = Save(gallery);
        Log.Debug("check perm " + answer);
        switch (answer)
        {
            case GalleryPermission.Denied:
                AskForSettings();
                break;
            case GalleryPermission.ShouldAsk:
                gallery.RequestWritePermission(granted =>
                {
                    Log.Debug("permission:" + granted);
                    // Focus may have come back first and saved it already.
                    if (granted && !IsDestroyed && !_savedSinceAsk) Save(gallery);
                    _waitGallery = false;
                });
                return;
        }
        _waitGallery = false;
    }

    // One save: the toast only when the file was written.
    GalleryPermission Save(Gallery gallery)
    {
        GallerySave result;
        using (var scaled = ScaledCopy(_picture!))
            result = gallery.SaveImage(scaled.EncodeToPng(), Album, GalleryFileName(_nameSaveImg));
        Log.Debug("Media save result: " + result.Saved + " " + result.Path);
        if (result.Permission == GalleryPermission.Granted)
        {
            if (result.Saved) { _savedSinceAsk = true; SystemToast.Show(Engine, Extension.Localize(SaveTerm)); }
            else SystemToast.Show(Engine, Extension.Localize(SaveFailedTerm));
        }
        return result.Permission;
    }

    /// <summary>The gallery file for a picture name: pack names come from outside, so nothing in them may make a path.</summary>
    public static string GalleryFileName(string name)
    {
        var chars = name.Select(c => c is '/' or '\\' or ':' || char.IsControl(c) ? '_' : c).ToArray();
        string plain = new string(chars).Trim().TrimStart('.');
        return (plain.Length == 0 ? Album : plain) + ".png";
    }

    static void AskForSettings()
    {
        var w = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        w.SetYesAsGreen();
        w.SetText(Extension.Localize(PermissionTerm));
        w.OnClick += yes => { if (yes) Permission.OpenSettings(); };
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused || !_waitGallery) return;
        _waitGallery = false;
        // Back from the system's question: saved now if it was allowed and not saved yet.
        if (Permission.HasWriteImages && !_savedSinceAsk && _picture != null) Save(Gallery.Of(Engine));
    }

    protected override void OnDestroyed()
    {
        SwapTextures.OnNeedChange -= ChangeImage;
        _growth = null;
        _list.Clear();
    }
}
