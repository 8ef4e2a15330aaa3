using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.Shell;
using MoreGames;

namespace Orvessa.Ads;

/// <summary>
/// The banner place of a scene: it tells the SDK networks at which edge to show their banners and
/// draws the maker's own banner there itself, in the immediate-mode pass, with an invisible button
/// over it that opens the banner's address. Pictures come from the cross-promotion, else the
/// built-in creative for the device language.
/// </summary>
public sealed class BannerController : GuiComponent
{
    public const string Tag = "banner";
    public const string DefaultRuPath = "ads/OwnBannerRu", DefaultEnPath = "ads/OwnBanner";
    public const string DefaultUrl = "https://orvessa.example/games";

    /// <summary>A banner's place in density-independent units.</summary>
    public readonly record struct AdBanner(int x, int y);

    sealed class Holder { public BannerController? Instance; }

    public BannerPos _pos = BannerPos.bottom;
    public bool _overlayCanvas = true;
    public bool dependOnWidth = true;
    public Texture2D? defaultSpriet;
    public Texture2D? defaultEngSprite;
    public string defaultUrlAndoid = DefaultUrl;

    public Texture2D? texture;
    public string url = "";
    bool showBanner;
    public Rect rect;
    Rect _sizePlaceBanner;

    public static BannerController? instance => Engine.Current.Services.GetOrAdd<Holder>().Instance is { IsDestroyed: false } b ? b : null;

    /// <summary>The place's layout rectangle in world space (the windows' frame space); follows its rectangle when it has one.</summary>
    public Rect SizePlaceBanner
    {
        get => GetComponent<RectTransform>() is { } rt ? rt.WorldRect : _sizePlaceBanner;
        set => _sizePlaceBanner = value;
    }

    public BannerPos Pos => _pos;
    public bool isShow => showBanner;
    public void show(bool on) => showBanner = on;
    public Rect GetGlobalSizePlace() => SizePlaceBanner;

    /// <summary>
    /// A banner place at one edge of a canvas, the height of a standard banner: what each scene that
    /// shows banners carries.
    /// </summary>
    public static BannerController AddPlace(Transform canvas, BannerPos pos)
    {
        float edge = pos == BannerPos.top ? 1 : 0;
        var place = UiKit.Rect(canvas, "BannerPlace", new Vector2(0, 131), new Vector2(0.5f, edge), new Vector2(0.5f, edge));
        place.SetAnchors(new Vector2(0, edge), new Vector2(1, edge));
        place.GameObject.Tag = Tag;
        // Fitted to the strip's height and centred, so the picture never leaves the screen.
        return (BannerController)place.GameObject.AddComponent(new BannerController { _pos = pos, dependOnWidth = false });
    }

    protected override void OnCreate()
    {
        Engine.Services.GetOrAdd<Holder>().Instance = this;
        _sizePlaceBanner = SizePlaceBanner;
        if (GameObject.Tag.Length == 0) GameObject.Tag = Tag;
        defaultSpriet ??= Resources.LoadTexture(DefaultRuPath);
        defaultEngSprite ??= Resources.LoadTexture(DefaultEnPath);
        MoreGamesController.OnLoadBanner += OnLoadBanner;
    }

    protected override void OnStart()
    {
        if (WindowController.CanOpenWindow()) AdsController.ShowBanner();
        Ini(MoreGamesController.ourBanner, MoreGamesController.ourBanerUrl);
    }

    /// <summary>Belarusian, Russian and Ukrainian devices get the Russian-language creative.</summary>
    public static bool SpeaksRussian(string language) => language is "be" or "ru" or "uk";

    public void Ini(Texture2D? picture, string? address)
    {
        if (picture == null || string.IsNullOrEmpty(address))
        {
            url = defaultUrlAndoid;
            picture = SpeaksRussian(DeviceInfo.Of(Engine).Language) ? defaultSpriet : defaultEngSprite;
        }
        else url = address;
        texture = picture;
        if (texture != null) Refresh();
    }

    void OnLoadBanner(Texture2D? _)
    {
        Log.Info("OnLoadBanner");
        url = MoreGamesController.ourBanerUrl ?? "";
        texture = MoreGamesController.ourBanner;
        if (texture != null) Refresh();
    }

    /// <summary>Fits the picture into the place: across its width, or to its height and centred.</summary>
    void Refresh()
    {
        if (texture == null) return;
        rect = Fit(GetScreenCoordinates(SizePlaceBanner, _overlayCanvas), texture.Width, texture.Height, dependOnWidth);
    }

    public static Rect Fit(Rect place, int textureWidth, int textureHeight, bool dependOnWidth)
    {
        var r = place;
        if (dependOnWidth) return new Rect(r.X, r.Y, r.Width, r.Width / (textureWidth / (float)textureHeight));
        float width = r.Height / (textureHeight / (float)textureWidth);
        return new Rect(r.X + (r.Width - width) / 2, r.Y, width, r.Height);
    }

    public override void OnGui(GuiPass gui)
    {
        if (texture == null || !showBanner) return;
        // The place follows the screen: a resized window moves it.
        Refresh();
        gui.DrawTexture(rect, texture);
        if (gui.Button(rect)) AdClick.Open(url);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var h = Engine.Services.GetOrAdd<Holder>();
        if (h.Instance == this) h.Instance = null;
        MoreGamesController.OnLoadBanner -= OnLoadBanner;
    }

    public static Rect GetScreenSize(Rect layout, bool overlay) => GetScreenCoordinates(layout, overlay);

    /// <summary>
    /// A layout rectangle's place on screen, in pixels from the top left. On an overlay canvas the
    /// rectangle is already in screen pixels and the banner is centred across; otherwise it goes
    /// through the main camera.
    /// </summary>
    public static Rect GetScreenCoordinates(Rect layout, bool overlay)
    {
        var screen = Engine.Current.Screen;
        Rect s = layout;
        if (!overlay && Camera.Main is { } cam)
        {
            var a = cam.WorldToScreenPoint(layout.Min);
            var b = cam.WorldToScreenPoint(layout.Max);
            s = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        float y = screen.Height - s.YMin - s.Height;
        float x = overlay ? (screen.Width - s.Width) * 0.5f : s.XMin;
        return new Rect(x, y, s.Width, s.Height);
    }

    /// <summary>The place's screen position in density-independent units (dots per inch ÷ 160, rounded half to even).</summary>
    public AdBanner GetSize()
    {
        var r = GetScreenCoordinates(SizePlaceBanner, _overlayCanvas);
        int density = (int)Math.Round(Engine.Screen.Dpi / 160f, MidpointRounding.ToEven);
        if (density == 0) return new AdBanner(0, 0);
        return new AdBanner((int)r.X / density, (int)r.Y / density);
    }
}
