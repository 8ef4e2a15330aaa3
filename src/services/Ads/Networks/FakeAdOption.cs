/*
 * Parses a debug option at start-up and, once the first scene has loaded, adds a component that
 * waits the given time and then opens one test ad or own creative. Network ads are drawn directly
 * through the fake screen and banner classes, so no load state is consulted and no SDK listener
 * hears of them.
 */
using System.Collections;
using System.Globalization;
using Jigsaw.Platform;

namespace Orvessa.Ads.Networks;

/// <summary>
/// Debug option `--fake-ad KIND@SECONDS`: that many seconds of real time after start, the stand-in
/// network puts a test ad on screen whatever the pacing says (KIND: interstitial, rewarded, banner,
/// banner-top), or the own creatives show (own-banner: a banner place at the bottom edge switched on;
/// own-interstitial), so they can be looked at and screenshotted over any scene.
/// </summary>
public sealed class FakeAdOption : Component
{
    public const string Option = "--fake-ad";
    static readonly string[] Kinds = { "interstitial", "rewarded", "banner", "banner-top", "own-banner", "own-interstitial" };

    public string Kind = "interstitial";
    public double At;

    public static void RegisterIfAsked(Engine engine)
    {
        var value = engine.Options.Get(Option);
        if (value == null) return;
        if (!TryParse(value, out var kind, out var at))
        {
            Log.Error($"{Option} needs KIND@SECONDS with KIND one of {string.Join(", ", Kinds)}, got '{value}'");
            return;
        }
        // Waits for the first scene, then keeps the object across later loads so that a scene
        // change does not cut the wait short.
        engine.Scenes.AfterFirstSceneLoad += () =>
        {
            var go = new GameObject("FakeAdOption", engine);
            GameObject.KeepAcrossLoads(go);
            go.AddComponent(new FakeAdOption { Kind = kind, At = at });
        };
    }

    public static bool TryParse(string value, out string kind, out double at)
    {
        kind = ""; at = 0;
        var parts = value.Split('@');
        if (parts.Length != 2 || !Kinds.Contains(parts[0])) return false;
        // The invariant culture makes the point the decimal sign on every machine. NaN passes the
        // "less than 0" test, so the finite check is what rejects it.
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out at) || at < 0 || !double.IsFinite(at)) return false;
        kind = parts[0];
        return true;
    }

    protected override void OnStart() => StartRoutine(Show());

    IEnumerator Show()
    {
        yield return Wait.RealSeconds(At);
        var sdk = AdMobSdk.Of(Engine);
        Engine.Journal.Record("fake-ad-forced", ("kind", Kind));
        switch (Kind)
        {
            case "interstitial":
            case "rewarded":
                var script = Kind == "rewarded" ? sdk.Rewarded : sdk.Interstitial;
                // No reward callback is passed and closing does nothing, so this ad pays nothing
                // even when its countdown ends.
                FakeAdScreen.Show(Engine, sdk.Label, Kind == "rewarded" ? FakeAdKind.Rewarded : FakeAdKind.Interstitial, "debug option", script,
                    null, _ => { }, () => AdClick.Open(script.ClickUrl));
                break;
            case "own-banner":
                var canvas = new GameObject("OwnBannerPlace", Engine).AddComponent<Canvas>();
                GameObject.KeepAcrossLoads(canvas.GameObject);
                canvas.SortingOrder = 10;
                BannerController.AddPlace(canvas.Transform, BannerPos.bottom).show(true);
                break;
            case "own-interstitial":
                // If the template cannot be loaded, nothing is shown.
                if (Resources.LoadTemplate(InterstitialBannerController.TemplatePath) is { } template)
                    GameObject.Instantiate(template).GetComponentInChildren<InterstitialBannerController>(true)?.ini();
                break;
            default:
                // Takes "banner" and "banner-top", the parsed kinds with no case of their own.
                // Create returns a hidden view, hence the SetVisible call.
                FakeBannerView.Create(Engine, sdk.Label, Kind == "banner-top", "debug option", () => AdClick.Open(sdk.Banner.ClickUrl)).SetVisible(true);
                break;
        }
    }
}
