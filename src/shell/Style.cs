/*
 * Lays the configured colours over built-in defaults and keeps one result per engine. The first
 * read of Current loads the configuration through FromConfig and stores the outcome in a Holder
 * among the engine's services; later reads return that same object until Reset clears it.
 * FromConfig hands each key to Pick, which decides whether the configured colour replaces the
 * default.
 */
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The interface's colours, taken from the current style of "UrlsConf" so that every window,
/// button and the curtain share one look. Missing keys fall back to the built-in defaults.
/// </summary>
public sealed class Style
{
    public Color Backdrop = Color.FromHex("#F4EFE6");
    public Color Panel = Color.FromHex("#FFFDF8");
    public Color Shadow = Color.FromHex("#2B22183D");
    public Color Overlay = Color.FromHex("#1E1A2E8C");
    public Color Text = Color.FromHex("#3B3552");
    public Color SubText = Color.FromHex("#7A7390");
    public Color Accent = Color.FromHex("#5B8DEF");
    public Color Positive = Color.FromHex("#6BAF3A");
    public Color Negative = Color.FromHex("#E0614F");
    public Color ButtonText = Color.FromHex("#FFFFFF");
    public Color Curtain = Color.FromHex("#4C6EDB");
    public Color CurtainPattern = Color.FromHex("#6F8BE6");
    public Color Toast = Color.FromHex("#3B3552E6");

    sealed class Holder { public Style? Current; }

    /// <summary>The style of this run, read once from the configuration.</summary>
    public static Style Current => Engine.Current.Services.GetOrAdd<Holder>().Current ??= FromConfig(UrlsAsset.LoadAsset());

    public static void Reset() => Engine.Current.Services.GetOrAdd<Holder>().Current = null;

    public static Style FromConfig(UrlsAsset? asset)
    {
        var s = new Style();
        if (asset == null) return s;
        // Reading Colors also selects the style named in the asset, so GetColor below looks up
        // that style's entries.
        var colors = asset.Colors;
        Pick(colors, "UiBackdrop", ref s.Backdrop);
        Pick(colors, "UiPanel", ref s.Panel);
        Pick(colors, "UiShadow", ref s.Shadow);
        Pick(colors, "UiOverlay", ref s.Overlay);
        Pick(colors, "UiText", ref s.Text);
        Pick(colors, "UiSubText", ref s.SubText);
        Pick(colors, "UiAccent", ref s.Accent);
        Pick(colors, "UiPositive", ref s.Positive);
        Pick(colors, "UiNegative", ref s.Negative);
        Pick(colors, "UiButtonText", ref s.ButtonText);
        Pick(colors, "UiCurtain", ref s.Curtain);
        Pick(colors, "UiCurtainPattern", ref s.CurtainPattern);
        Pick(colors, "UiToast", ref s.Toast);
        return s;
    }

    static void Pick(ColorStore colors, string key, ref Color slot)
    {
        var c = colors.GetColor(key);
        // GetColor gives alpha 0 for a missing key, a missing style or a malformed value, so the
        // default stays in all three cases. A configured "#5B8DEF00" is passed over too, while
        // "#5B8DEF01" is taken.
        if (c.A > 0) slot = c;
    }
}
