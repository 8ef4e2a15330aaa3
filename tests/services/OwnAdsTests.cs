/*
 * Covers the game's own ads as the player meets them: the banner strip, its picture, tap and size,
 * and the full-screen interstitial with its effects on clock, sound and banner. Most tests boot
 * the shell to the pack list with AtPackList, then add a view through BannerAtBottom or
 * ShowOwnInterstitial and run frames before looking. Results are read from the view, the rendered
 * frame or the engine's journal. Game time and the audio switch are static state, so several tests
 * check that showing and closing an ad leaves them as they should be.
 */
using System.Numerics;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Services;

public class OwnAdsTests
{
    /// <summary>
    /// The language is set in the start callback, so it is in place before any ad view picks its
    /// picture.
    /// </summary>
    static HeadlessHost AtPackList(string language = "en")
    {
        var host = ShellHost.Start(e => DeviceInfo.Of(e).Language = language);
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    static BannerController BannerAtBottom(HeadlessHost h)
    {
        var canvas = new GameObject("BannerCanvas").AddComponent<Canvas>();
        var banner = BannerController.AddPlace(canvas.Transform, BannerPos.bottom);
        h.RunFrames(2);
        return banner;
    }

    /// <summary>
    /// A 320 × 50 picture in a 600 × 100 place. Across: 600 / 320 = 1.875, so the height is 50 ×
    /// 1.875 = 93.75 and y stays 0. To the height: 100 / 50 = 2, so the width is 640 and x = (600 -
    /// 640) / 2 = -20, overhanging equally on both sides.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 600, 93.75)]
    [InlineData(false, -20, 0, 640, 100)]
    public void The_banner_picture_fits_its_place_across_or_to_its_height_centred(bool dependOnWidth, float x, float y, float w, float h)
    {
        var r = BannerController.Fit(new Rect(0, 0, 600, 100), 320, 50, dependOnWidth);
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Theory]
    [InlineData("ru", "ads/OwnBannerRu")]
    [InlineData("be", "ads/OwnBannerRu")]
    [InlineData("uk", "ads/OwnBannerRu")]
    [InlineData("en", "ads/OwnBanner")]
    [InlineData("de", "ads/OwnBanner")]
    public void Without_a_cross_promotion_banner_the_default_for_the_device_language_shows(string language, string picture)
    {
        using var host = AtPackList(language);
        var banner = BannerAtBottom(host);
        Assert.Same(host.Engine.Resources.LoadTexture(picture), banner.texture);
        Assert.Equal(BannerController.DefaultUrl, banner.url);
    }

    [Fact]
    public void The_own_banner_is_drawn_in_the_immediate_pass_at_the_bottom_only_while_switched_on()
    {
        using var host = AtPackList();
        var banner = BannerAtBottom(host);
        // No SDK banner has loaded yet, so the controller's first ask went to the own banner.
        Assert.True(banner.isShow);
        // The off state is checked first, so the quad found later can only come from switching the
        // banner on.
        banner.show(false);
        host.RunFrame();
        Assert.DoesNotContain(host.Renderer.LastFrame!.Passes, p => p.Kind == FramePassKind.Gui && p.List.Quads.Count > 0);
        banner.show(true);
        host.RunFrame();
        var gui = host.Renderer.LastFrame!.Passes.Single(p => p.Kind == FramePassKind.Gui);
        var q = Assert.Single(gui.List.Quads);
        Assert.Same(banner.texture, q.Texture);
        // On the bottom edge, the strip's height, centred across, the picture's shape kept (1280 × 200).
        var place = banner.GetGlobalSizePlace();
        // Quad coordinates count up from the bottom edge, so P0 is the lower left corner and P2
        // the upper right.
        Assert.Equal(0, q.P0.Y, 2);
        Assert.Equal(place.Height, q.P2.Y - q.P0.Y, 2);
        Assert.Equal(place.Height * 1280f / 200, q.P2.X - q.P0.X, 2);
        Assert.Equal(host.Engine.Screen.Width / 2f, (q.P0.X + q.P2.X) / 2, 2);
    }

    [Theory]
    [InlineData("https://orvessa.example/games", "open-url")]
    [InlineData("http://orvessa.example/games", "open-url")]
    [InlineData("mailto:someone@orvessa.example", "ad-click-refused")]
    [InlineData("file:///etc/passwd", "ad-click-refused")]
    [InlineData("javascript:alert(1)", "ad-click-refused")]
    public void A_tap_on_the_own_banner_opens_only_web_addresses(string url, string kind)
    {
        using var host = AtPackList();
        var banner = BannerAtBottom(host);
        banner.Ini(banner.defaultEngSprite, url);
        banner.show(true);
        host.RunFrame();
        // Pointer coordinates count down from the top, so this is 10 pixels above the bottom edge,
        // inside the strip.
        float y = host.Engine.Screen.Height - 10;
        host.Click(300, y);
        host.RunFrame();
        // Both kinds are collected, so Single also proves that a refused address was not opened as
        // well, and that one tap is handled once.
        var opened = host.Engine.Journal.Entries.Where(e => e.Kind is "open-url" or "ad-click-refused").ToArray();
        var one = Assert.Single(opened);
        Assert.Equal(kind, one.Kind);
    }

    /// <summary>
    /// The dpi is divided by 160 and rounded to a whole factor, and the pixel position is divided
    /// by that factor: 320 / 160 = 2 turns 600, 1000 into 300, 500. At 50 dpi the factor is 0.3125,
    /// rounded to 0, and the result must be 0, 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(96, 600, 1000)]     // 0.6 rounds to 1
    [InlineData(320, 300, 500)]     // 2
    [InlineData(240, 300, 500)]     // 1.5 rounds to 2
    [InlineData(400, 300, 500)]     // 2.5 rounds to 2, halves go to even
    [InlineData(50, 0, 0)]          // 0: no place at all
    public void The_banner_place_in_density_independent_units(float dpi, int x, int y)
    {
        using var host = new HeadlessHost(width: 600, height: 1000);
        host.Engine.Screen.Dpi = dpi;
        var banner = new GameObject("banner").AddComponent<BannerController>();
        banner._overlayCanvas = false;
        // No camera: the place is in screen pixels; its top left lies 1000 pixels down from the top.
        banner.SizePlaceBanner = new Rect(600, -100, 600, 100);
        Assert.Equal(new BannerController.AdBanner(x, y), banner.GetSize());
    }

    /// <summary>
    /// Builds the interstitial straight from its template, without OurAds. The wait is set before
    /// ini() so that it already holds when the view starts; the search includes inactive children.
    /// </summary>
    static InterstitialBannerController ShowOwnInterstitial(HeadlessHost h, int wait = 3)
    {
        var go = GameObject.Instantiate(h.Engine.Resources.LoadTemplate(InterstitialBannerController.TemplatePath)!);
        var view = go.GetComponentInChildren<InterstitialBannerController>(true)!;
        view.waitShowCloseBtn = wait;
        view.ini();
        h.RunFrame();
        return view;
    }

    [Fact]
    public void The_own_interstitial_stops_the_game_clock_and_offers_closing_after_real_time()
    {
        using var host = AtPackList();
        int opened = 0, closed = 0;
        // Both events are static, so they can be subscribed before a view exists; the opening is
        // expected by the time the helper returns.
        InterstitialBannerController.OnOpen += () => opened++;
        InterstitialBannerController.OnClose += () => closed++;
        var view = ShowOwnInterstitial(host, wait: 2);
        Assert.Equal(1, opened);
        Assert.Equal(0f, GameTime.Scale);
        double gameTime = GameTime.Time;
        // Frames go on while the clock stands still. With a wait of 2 the button must still be
        // missing after 100 frames and then appear, which it could not do if the wait were counted
        // in game time.
        host.RunFrames(100);
        Assert.False(view.CloseShown);
        Assert.True(host.RunUntil(() => view.CloseShown, 40));
        // Exact equality is right here: at scale 0 a frame adds nothing to game time.
        Assert.Equal(gameTime, GameTime.Time);

        view.Destroy();
        host.RunFrame();
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData("ru", "ads/OwnInterstitialRu")]
    [InlineData("en", "ads/OwnInterstitial")]
    public void The_own_interstitial_shows_the_picture_for_the_device_language_scaled_to_the_screen(string language, string picture)
    {
        using var host = AtPackList(language);
        var view = ShowOwnInterstitial(host);
        Assert.Same(host.Engine.Resources.LoadSprite(picture), view.image!.Sprite);
        // 600 × 1000 screen, 900 × 1600 design: k = 0.625 in screen pixels.
        var r = view.image.RectTransform.WorldRect;
        // The width allows 600 / 900 = 0.667 and the height 1000 / 1600 = 0.625. The smaller
        // factor applies, so the whole picture fits: 900 × 0.625 = 562.5 and 1600 × 0.625 = 1000.
        Assert.Equal(562.5f, r.Width, 1);
        Assert.Equal(1000f, r.Height, 1);
    }

    [Fact]
    public void A_tap_on_the_own_interstitial_shows_the_close_button_at_once_and_opens_its_address()
    {
        using var host = AtPackList();
        // The long wait makes sure that the tap, and not the timer, brings up the close button.
        var view = ShowOwnInterstitial(host, wait: 30);
        Assert.False(view.CloseShown);
        host.Click(300, 500);
        host.RunFrame();
        Assert.True(view.CloseShown);
        Assert.Equal(BannerController.DefaultUrl, host.Engine.Journal.OfKind("open-url").Single().Text("url"));
    }

    [Fact]
    public void The_own_interstitial_holds_sounds_back_without_touching_the_stored_switch()
    {
        using var host = AtPackList();
        var view = ShowOwnInterstitial(host);
        int sounds = host.Engine.Journal.OfKind("sound").Count;
        AudioController.PlaySound(AudioController.Sound("click1"));
        Assert.Equal(sounds, host.Engine.Journal.OfKind("sound").Count);
        // The sound is held back although the switch still reads on, so the hold must not be done
        // by changing the switch.
        Assert.True(AudioController.isSoundOn);

        // Quitting while it shows keeps the player's switch as it was.
        host.Engine.Shutdown();
        var stored = File.ReadAllText(Path.Combine(host.DataDir, "prefs.json"));
        // Spaces are removed so that the JSON layout does not matter. A file without the key
        // passes too.
        Assert.DoesNotContain("\"soundState\":0", stored.Replace(" ", ""));
    }

    [Fact]
    public void Sounds_come_back_when_the_own_interstitial_closes_and_stay_off_when_they_were_off()
    {
        using var host = AtPackList();
        var view = ShowOwnInterstitial(host);
        view.Destroy();
        host.RunFrame();
        // Counted after the close, so the difference of one belongs to this single click sound.
        int sounds = host.Engine.Journal.OfKind("sound").Count;
        AudioController.PlaySound(AudioController.Sound("click1"));
        Assert.Equal(sounds + 1, host.Engine.Journal.OfKind("sound").Count);

        // Second half: the player's own choice of silence must outlive an ad that opens and
        // closes.
        AudioController.setSoundOn(false);
        ShowOwnInterstitial(host).Destroy();
        host.RunFrame();
        Assert.False(AudioController.isSoundOn);
    }

    [Fact]
    public void The_own_interstitial_switches_the_own_banner_off()
    {
        using var host = AtPackList();
        var banner = BannerAtBottom(host);
        // Switched on explicitly, so that the false below is the interstitial's doing.
        banner.show(true);
        ShowOwnInterstitial(host);
        Assert.False(banner.isShow);
    }
}
