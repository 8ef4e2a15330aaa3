using System.Collections;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Orvessa.Ads;

/// <summary>
/// The maker's own interstitial: a full-screen window made from its template for each showing. While
/// it is up the game clock stands still and sounds are held back; the close button comes after a
/// wait of real time (or at once when the picture is tapped, which opens the picture's address).
/// </summary>
public sealed class InterstitialBannerController : Component
{
    public const string TemplatePath = "Prefabs/Ads/InterstitialBanner";
    public const int SortingOrder = 2000;

    public sealed class imageLocalize
    {
        public string[] _language = Array.Empty<string>();
        public Sprite? img;
    }

    sealed class Events { public Action? Open, Close; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    public static event Action? OnOpen { add => E.Open += value; remove => E.Open -= value; }
    public static event Action? OnClose { add => E.Close += value; remove => E.Close -= value; }

    public Image? image;
    public RectTransform? closeBtn;
    public int waitShowCloseBtn = 3;
    public List<imageLocalize> _imagesLocalize = new();
    public Sprite? defaultImg;
    public string defaultUrlAndroid = BannerController.DefaultUrl;
    /// <summary>The picture element's size as designed, in screen pixels before scaling.</summary>
    public Vector2 designedSize = new(900, 1600);

    public Sprite? texture;
    public string url = "";
    public bool soundsOn;
    bool _silenced;

    public bool CloseShown => closeBtn is { GameObject.ActiveSelf: true };

    public void ini()
    {
        url = defaultUrlAndroid;
        string language = DeviceInfo.Of(Engine).Language;
        texture = _imagesLocalize.FirstOrDefault(e => e._language.Contains(language))?.img ?? defaultImg;
        Play();
    }

    public void ini(Sprite? picture, string address)
    {
        if (picture == null) return;
        texture = picture;
        url = address;
        Play();
    }

    void Play()
    {
        AdsController.HideBanner();
        // Held back in memory only: quitting meanwhile must not leave the player's switch off.
        soundsOn = AudioController.isSoundOn;
        AudioController.SoundsSilenced = true;
        _silenced = true;
        Engine.Journal.Record("ads-our", ("call", "interstitial"), ("url", url), ("picture", texture?.Name ?? "none"));
        StartRoutine(ShowCloseLater());
    }

    IEnumerator ShowCloseLater()
    {
        yield return Wait.RealSeconds(waitShowCloseBtn);
        Log.Info("waitPLay");
        closeBtn?.GameObject.SetActive(true);
    }

    protected override void OnStart()
    {
        GameTime.Scale = 0;
        if (image != null) image.Sprite = texture;
        if (GameObject.FindWithTag(BannerController.Tag)?.GetComponent<BannerController>() is { } banner) banner.show(false);
        Scale();
        E.Open?.Invoke();
    }

    /// <summary>The picture as large as the screen allows, its shape kept; the close button grows with it.</summary>
    void Scale()
    {
        var screen = Engine.Screen;
        float k = MathF.Min(screen.Height / designedSize.Y, screen.Width / designedSize.X);
        float perUnit = GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1;
        if (perUnit <= 0) perUnit = 1;
        if (image != null) image.RectTransform.SizeDelta = designedSize * k / perUnit;
        if (closeBtn?.GetComponent<Image>()?.Sprite is { } pic) closeBtn.SizeDelta = pic.Rect.Size * k / perUnit;
    }

    /// <summary>A tap on the picture: the close button at once, and the picture's address.</summary>
    public void click()
    {
        closeBtn?.GameObject.SetActive(true);
        AdClick.Open(url);
    }

    public void Destroy() => GameObject.Destroy(GameObject.Transform.Root.GameObject);

    protected override void OnDestroyed()
    {
        if (_silenced) AudioController.SoundsSilenced = false;
        GameTime.Scale = 1;
        E.Close?.Invoke();
    }

    /// <summary>The window's template: a dark backdrop, the picture as a button and the hidden close button.</summary>
    public static void RegisterTemplate(Engine engine) => engine.Resources.RegisterTemplate(TemplatePath, Build);

    static GameObject Build(Engine e, Transform? parent)
    {
        var go = new GameObject("InterstitialBanner", e, parent);
        go.SetActive(false);
        go.AddComponent(new Canvas { SortingOrder = SortingOrder });
        var back = UiKit.Image(go.Transform, "Backdrop", null, new Color(0.06f, 0.05f, 0.1f, 0.92f));
        back.RectTransform.Stretch();

        var picture = UiKit.Image(go.Transform, "Image", null, Color.White);
        picture.PreserveAspect = true;
        var view = new InterstitialBannerController
        {
            image = picture,
            defaultImg = e.Resources.LoadSprite("ads/OwnInterstitial"),
        };
        view._imagesLocalize.Add(new imageLocalize { _language = new[] { "be", "ru", "uk" }, img = e.Resources.LoadSprite("ads/OwnInterstitialRu") });
        Ui.MakeButton(picture.GameObject, view.click).Transition = Transition.None;

        var close = UiKit.Image(picture.RectTransform.Transform, "Close", e.Resources.LoadSprite("ads/OwnInterstitialClose"), Color.White);
        close.RectTransform.SetAnchors(Vector2.One, Vector2.One);
        close.RectTransform.Pivot = Vector2.One;
        close.RectTransform.SizeDelta = new Vector2(112, 112);
        close.RectTransform.AnchoredPosition = new Vector2(-28, -28);
        Ui.MakeButton(close.GameObject, view.Destroy);
        close.GameObject.SetActive(false);
        view.closeBtn = close.RectTransform;

        go.AddComponent(view);
        go.SetActive(true);
        return go;
    }
}
