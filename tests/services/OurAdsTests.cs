/*
 * Checks OurAds, which shows the game's own banner and interstitial, against a headless engine.
 * The banner test reaches a BannerController in the scene through OurAds, while the interstitial
 * test goes through a template registered with the engine and the static picture and address on
 * MoreGamesController. Each test creates its host first, because the objects and frames that
 * follow run on that engine.
 */
using Jigsaw.Platform;
using Jigsaw.Services;
using MoreGames;

namespace Jigsaw.Game.Tests.Services;

public class OurAdsTests
{
    [Fact]
    public void The_own_banner_is_switched_on_and_off_and_claims_shown_also_without_a_view()
    {
        using var host = new HeadlessHost();
        var our = new OurAds("Prefabs/Ads/InterstitialBanner");
        Assert.True(our.ShowBanner(BannerPos.top));
        var view = new GameObject("banner").AddComponent<BannerController>();
        // The first ask had no view to switch and still returned true; this one finds the view
        // added in between and turns it on.
        Assert.True(our.ShowBanner(BannerPos.bottom));
        Assert.True(view.isShow);
        our.HideBanner();
        Assert.False(view.isShow);
        Assert.False(our.IsBannerShow);
        Assert.False(our.IsRewardedExist || our.ShowReward());
    }

    [Theory]
    [InlineData(true, "https://promo.example/next", "https://promo.example/next")]
    [InlineData(true, "", "https://default.example/")]
    [InlineData(false, "https://promo.example/next", "https://default.example/")]
    public void The_own_interstitial_shows_the_cross_promotion_creative_only_with_its_address(bool picture, string address, string shownUrl)
    {
        using var host = new HeadlessHost();
        // The path must equal the one given to OurAds. The template's address is what the view
        // falls back to when either the picture or the address is missing.
        host.Engine.Resources.RegisterTemplate("Prefabs/Ads/InterstitialBanner", (e, parent) =>
        {
            var go = new GameObject("InterstitialBanner", e, parent);
            go.AddComponent<InterstitialBannerController>().defaultUrlAndroid = "https://default.example/";
            return go;
        });
        MoreGamesController.ourInterstitial = picture ? Sprite.Create(new Texture2D(4, 4)) : null;
        MoreGamesController.ourinterstitialUrl = address;
        var our = new OurAds("Prefabs/Ads/InterstitialBanner");
        var events = new List<string>();
        our.BeforeShowInterst += _ => events.Add("before");
        our.OnInterstShow += _ => events.Add("shown");
        our.OnInterstClose += _ => events.Add("closed");
        Assert.True(our.ShowInterst());
        host.RunFrames(2);
        var view = host.Engine.FindComponent<InterstitialBannerController>()!;
        Assert.Equal(shownUrl, view.url);
        view.Destroy();
        // Closing is reported once a frame has run after Destroy. Comparing the whole list also
        // fixes the order and rules out repeated events.
        host.RunFrames(1);
        Assert.Equal(new[] { "before", "shown", "closed" }, events);
    }
}
