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

    protected override void OnCreate() => Engine.Current.Services.GetOrAdd<Holder>().Instance = this;
}
