using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>The own banner in its smallest form: its place only; none exists until the ads subsystem makes one.</summary>
public sealed class BannerController : Component
{
    sealed class Holder { public BannerController? Instance; }

    public static BannerController? instance => Engine.Current.Services.GetOrAdd<Holder>().Instance is { IsDestroyed: false } b ? b : null;

    /// <summary>The banner's place in world space.</summary>
    public Rect SizePlaceBanner { get; set; }

    public Rect GetGlobalSizePlace() => SizePlaceBanner;

    /// <summary>The edge at which network banners are shown.</summary>
    public Orvessa.Ads.BannerPos _pos = Orvessa.Ads.BannerPos.bottom;
    public Orvessa.Ads.BannerPos Pos => _pos;

    bool showBanner;
    public bool isShow => showBanner;
    public void show(bool on) => showBanner = on;

    protected override void OnCreate() => Engine.Current.Services.GetOrAdd<Holder>().Instance = this;
}
