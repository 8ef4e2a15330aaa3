/*
 * Runs the game against a local web service and checks how the promotion answer is requested,
 * applied, cached and shown on a button. A test starts a PromotionRig, whose arrange step prepares
 * preferences and cache files, then makes it current, because results are read from statics such
 * as MoreGamesController and AdsController. The answer may be registered after the start, since
 * the request leaves only some seconds later. Frames are then pumped until the request has arrived
 * or the answer is loaded, and the outcome is compared in the statics, preferences, data folder,
 * journal and request target.
 */
using Claunia.PropertyList;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Platform.Net;
using Jigsaw.Services;
using MoreGames;
using static Jigsaw.Game.Tests.Services.PromotionRig;

namespace Jigsaw.Game.Tests.Services;

public class PromotionTests
{
    /// <summary>
    /// Common start of the expected request target. It breaks off at lang=, so a data row supplies
    /// the language code and everything behind it.
    /// </summary>
    const string Head = "/brennicBanner/?game=com.orvessa.jigsawpacks&os=android&type=multiple&lang=";

    /// <summary>
    /// Lays out a cached creative the way the game looks for it: the picture in the data file named
    /// by the key, its address in the preference of the same key. Call it from the arrange step, so
    /// that both exist before the start reads them.
    /// </summary>
    static void Cached(Engine e, string key, string url, byte[]? file = null)
    {
        File.WriteAllBytes(e.Paths.Data(key), file ?? Png(20, 10));
        e.Prefs.SetString(key, url);
    }

    /// <summary>
    /// The last argument must match to the letter. The languages uk and be are sent as ru, while pl
    /// falls back to eng. Inside a cached address &amp; becomes %26amp;, a space %20 and # %23, so
    /// x=1&amp;y=2 travels as x=1%26amp;y=2 and does not split the outer query.
    /// </summary>
    [Theory]
    [InlineData("en", null, "eng&smallBanner=&Interstitial=&image=&adsPriority=1")]
    [InlineData("uk", null, "ru&smallBanner=&Interstitial=&image=&adsPriority=1")]
    [InlineData("be", null, "ru&smallBanner=&Interstitial=&image=&adsPriority=1")]
    [InlineData("pl", "https://promo.example/more?x=1&y=2", "eng&smallBanner=&Interstitial=&image=https://promo.example/more?x=1%26amp;y=2&adsPriority=1")]
    [InlineData("ru", "https://promo.example/a b#c", "ru&smallBanner=&Interstitial=&image=https://promo.example/a%20b%23c&adsPriority=1")]
    public async Task One_request_goes_five_seconds_after_the_start_with_the_language_and_the_cached_addresses(string language, string? cached, string tail)
    {
        await using var rig = (await StartAsync(arrange: e =>
        {
            DeviceInfo.Of(e).Language = language;
            if (cached != null) Cached(e, MoreGameSave.keyMoreGame, cached);
        })).Current();
        // These 250 frames must still lie inside the delay; a request recorded here would have
        // left too early.
        rig.PumpFor(250);
        Assert.Empty(rig.Requests);
        Assert.True(rig.PumpUntil(() => rig.Requests.Length > 0));
        // Pumping on after the first request gives a second one time to turn up before Single
        // counts them.
        rig.PumpFor(200);
        var sent = Assert.Single(rig.Requests);
        Assert.Equal(Head + tail, sent.Target);
    }

    [Fact]
    public async Task Offline_the_answer_waits_in_minute_steps_for_a_connection_and_the_request_is_never_sent_again()
    {
        // The arrange step runs after the rig has set the connection to true, so false wins. The
        // request still reaches the local service; it is the applying of the answer that is held
        // back.
        await using var rig = (await StartAsync(arrange: e => { OldPlayer(e); Reachability.Of(e).Override = false; })).Current();
        rig.Answers(Answer(("ImageInterstitialFrequency", new NSNumber(2))));
        Assert.True(rig.PumpUntil(() => rig.Requests.Length > 0));
        // At 60 frames to the second this is two minutes offline, long enough for minute checks to
        // pass without loading anything.
        rig.Host.RunFrames(2 * 60 * 60);
        Assert.False(MoreGamesController.IsLoaded);

        Reachability.Of(rig.Host.Engine).Override = true;
        // 58 × 60 = 3480 frames stop just short of a 3600-frame minute; Loaded pumps through what
        // is left of the waiting step.
        rig.Host.RunFrames(58 * 60);
        Assert.True(rig.Loaded());
        Assert.Equal(120, AdsController.IntervalNow());
        rig.Host.RunFrames(3 * 60 * 60);
        Assert.Single(rig.Requests);
    }

    [Fact]
    public async Task A_whole_answer_sets_the_creatives_caches_two_of_them_and_hands_out_its_settings()
    {
        // The three pictures differ in size and colour, so a creative that lands in the wrong slot
        // fails the size or byte comparisons below.
        byte[] more = Png(30, 20, 10), small = Png(64, 10, 20), full = Png(40, 60, 30);
        await using var rig = (await StartAsync(w => { }, e =>
        {
            OldPlayer(e);
            e.Prefs.SetString(SendGameStateSupport.SendGameStateSupportInfo, "old");
        })).Current();
        rig.Answers(Answer(
            ("image", B64(more)), ("actionUrl", new NSString("https://promo.example/more?a=1&b=2")),
            ("imageSmall", B64(small)), ("actionUrlSmall", new NSString("https://promo.example/small")),
            ("imageInterstitial", B64(full)), ("actionUrlInterstitial", new NSString("https://promo.example/full")),
            ("ImageInterstitialFrequency", new NSNumber(90)),
            ("ExtraData", Extra(("UpdateWeekPack", "2026.12.27"), ("SendGameStateSupportInfo", "1"))),
            ("AdsPriority", new NSArray(new NSString("Our"), new NSString("AdMob")))));
        Texture2D? raised = null;
        // Subscribed before the frames that apply the answer are pumped, or the event would be
        // missed.
        MoreGamesController.OnLoadBanner += t => raised = t;
        Assert.True(rig.Loaded());

        Assert.Equal((30, 20), (MoreGamesController.Sprite!.Texture.Width, MoreGamesController.Sprite.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), MoreGamesController.Sprite.Pivot);
        Assert.Equal("https://promo.example/more?a=1&b=2", MoreGamesController.URL);
        Assert.Same(raised, MoreGamesController.ourBanner);
        Assert.Equal((64, 10), (raised!.Width, raised.Height));
        Assert.Equal("https://promo.example/small", MoreGamesController.ourBanerUrl);
        Assert.Equal(60, MoreGamesController.ourInterstitial!.Texture.Height);
        Assert.Equal("https://promo.example/full", MoreGamesController.ourinterstitialUrl);

        var e = rig.Host.Engine;
        // The cache holds the very bytes that were sent, not a picture encoded again. The small
        // banner is the one creative that gets no file, and its address stays empty in SavedUrls.
        Assert.Equal(more, File.ReadAllBytes(e.Paths.Data(MoreGameSave.keyMoreGame)));
        Assert.Equal(full, File.ReadAllBytes(e.Paths.Data(MoreGameSave.keyInterstitial)));
        Assert.False(File.Exists(e.Paths.Data(MoreGameSave.keyBanner)));
        Assert.Equal("https://promo.example/more?a=1&b=2", e.Prefs.GetString(MoreGameSave.keyMoreGame));
        // The preference keeps the plain address; the escaping of & happens only when the
        // addresses are joined for the request.
        Assert.Equal("smallBanner=&Interstitial=https://promo.example/full&image=https://promo.example/more?a=1%26amp;b=2", MoreGameSave.SavedUrls);

        // 90 is not below 60, so it is taken as seconds and not multiplied.
        Assert.Equal(90, AdsController.IntervalNow());
        Assert.Equal("1", e.Prefs.GetString(SendGameStateSupport.SendGameStateSupportInfo));
        // The UpdateWeekPack mark from ExtraData ends up under the week pack's own preference key.
        Assert.Equal("2026.12.27", e.Prefs.GetString(Jigsaw.Content.ReRequestWeekPack.lastCheckMark));
        Assert.Equal("{\"list\":[\"Our\",\"AdMob\"]}", e.Prefs.GetString("OrderAds"));
        // The order is for the next start: this run keeps its own.
        Assert.NotEqual(Ads.Our, AdsController.Wrappers.First(w => w != null)!.Name);
    }

    /// <summary>
    /// The boundary lies between 59 and 60: 59 × 60 = 3540 seconds, while 60 stays 60. Zero gives
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(5, 300)]
    [InlineData(59, 3540)]
    [InlineData(60, 60)]
    [InlineData(0, 0)]
    public async Task The_interval_below_sixty_is_minutes(int sent, long seconds)
    {
        await using var rig = (await StartAsync(w => { }, OldPlayer)).Current();
        rig.Answers(Answer(("ImageInterstitialFrequency", new NSNumber(sent))));
        Assert.True(rig.Loaded());
        Assert.Equal(seconds, AdsController.IntervalNow());
    }

    /// <summary>
    /// Columns are the switch sent, the value expected in the preferences afterwards, whether
    /// ExtraData is sent, and the value stored before. ExtraData without the switch removes the
    /// stored value; no ExtraData leaves it alone, so "skip" in the last row is never sent.
    /// </summary>
    public static TheoryData<string?, string?, bool, string?> Switches => new()
    {
        // ExtraData with the switch, without it, or no ExtraData at all; the answer's creative has no address.
        { "on", "on", true, null },
        { null, null, true, null },
        { "skip", "kept", false, "kept" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public async Task The_report_switch_follows_the_marks_and_a_picture_without_an_address_is_shown_but_not_cached(
        string? sentSwitch, string? stored, bool withExtra, string? before)
    {
        await using var rig = (await StartAsync(w => { }, e =>
        {
            OldPlayer(e);
            // Some old value has to be there, or the row that expects the key to be removed would
            // pass without any removal.
            if (before != null) e.Prefs.SetString(SendGameStateSupport.SendGameStateSupportInfo, before);
            else e.Prefs.SetString(SendGameStateSupport.SendGameStateSupportInfo, "was");
        })).Current();
        var entries = new List<(string, NSObject)> { ("image", B64(Png(12, 12))) };
        if (withExtra) entries.Add(("ExtraData", sentSwitch == null ? Extra(("UpdateWeekPack", "1")) : Extra(("SendGameStateSupportInfo", sentSwitch))));
        rig.Answers(Answer(entries.ToArray()));
        Assert.True(rig.Loaded());

        var prefs = rig.Host.Engine.Prefs;
        // HasKey is asked first so that a missing key shows up as null and is not mixed up with a
        // stored text.
        Assert.Equal(stored, prefs.HasKey(SendGameStateSupport.SendGameStateSupportInfo) ? prefs.GetString(SendGameStateSupport.SendGameStateSupportInfo) : null);
        Assert.NotNull(MoreGamesController.Sprite);
        Assert.Null(MoreGamesController.URL);
        Assert.False(File.Exists(rig.Host.Engine.Paths.Data(MoreGameSave.keyMoreGame)));
        Assert.False(prefs.HasKey(MoreGameSave.keyMoreGame));
    }

    /// <summary>
    /// An empty answer and "no" leave IsLoaded false, while an unreadable one sets it true although
    /// nothing is applied. That is why the test waits for the request and some more frames instead
    /// of calling Loaded.
    /// </summary>
    [Theory]
    [InlineData("no", false)]
    [InlineData("", false)]
    [InlineData("<plist><dict><key>image</key><string>***</string></dict></plist>", true)]
    [InlineData("not a property list", true)]
    public async Task An_empty_a_no_or_an_unreadable_answer_applies_nothing(string answer, bool loaded)
    {
        await using var rig = (await StartAsync(w => w.AnswerText(Promo, answer), OldPlayer)).Current();
        Assert.True(rig.PumpUntil(() => rig.Requests.Length > 0));
        rig.PumpFor(60);
        Assert.Equal(loaded, MoreGamesController.IsLoaded);
        Assert.Null(MoreGamesController.Sprite);
        Assert.Null(MoreGamesController.ourInterstitial);
        Assert.False(rig.Host.Engine.Prefs.HasKey("OrderAds"));
    }

    /// <summary>A real picture one row taller than the largest creative accepted; one colour, so the file is small.</summary>
    static readonly Lazy<byte[]> Tall = new(() =>
    {
        // 2048 × 4097 = 8,390,656 pixels, just 2048 more than with 4096 rows.
        using var t = new Texture2D(2048, 4097);
        t.Pixels.Fill(new Color32(10, 120, 200, 255));
        return t.EncodeToPng();
    });

    /// <summary>A real picture of noise whose file is over the byte limit though its size in pixels is not.</summary>
    static readonly Lazy<byte[]> Heavy = new(() =>
    {
        // Random colours hardly compress: 1200 × 1200 × 3 = 4,320,000 bytes of colour, against
        // 4,194,304 in 4 MB. The fixed seed makes the same picture in each run.
        using var t = new Texture2D(1200, 1200);
        var rng = new Random(7);
        var bytes = new byte[t.Pixels.Length * 4];
        rng.NextBytes(bytes);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32(bytes[4 * i], bytes[4 * i + 1], bytes[4 * i + 2], 255);
        var png = t.EncodeToPng();
        // Guards the test data itself: if the limit is raised past this file's size, the failure
        // appears here and not as a puzzling result in the test.
        Assert.InRange(png.Length, MoreGamesController.MaxCreativeBytes + 1, int.MaxValue);
        return png;
    });

    /// <summary>
    /// The cut-off row keeps 40 bytes. A PNG signature and header take 33, so the size can still be
    /// read but the picture data is missing.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "over 4 MB", Heavy.Value },
        { "too many pixels", Tall.Value },
        { "no picture", "GIF89a not a png"u8.ToArray() },
        { "cut off", Png(64, 64)[..40] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_creative_too_large_or_undecodable_counts_as_absent_and_the_others_still_apply(string why, byte[] bytes)
    {
        await using var rig = (await StartAsync(w => { }, OldPlayer)).Current();
        rig.Answers(Answer(
            ("image", B64(bytes)), ("actionUrl", new NSString("https://promo.example/more")),
            ("imageInterstitial", B64(Png(40, 60))), ("actionUrlInterstitial", new NSString("https://promo.example/full"))));
        Assert.True(rig.Loaded(), why);

        Assert.Null(MoreGamesController.Sprite);
        // The address was sent and is sound, yet it is dropped together with its refused picture.
        Assert.Null(MoreGamesController.URL);
        Assert.False(File.Exists(rig.Host.Engine.Paths.Data(MoreGameSave.keyMoreGame)));
        Assert.False(rig.Host.Engine.Prefs.HasKey(MoreGameSave.keyMoreGame));
        // Exactly one refusal is journalled, under the answer's own key, so the good interstitial
        // left no entry.
        Assert.Equal("image", Assert.Single(rig.Host.Engine.Journal.OfKind("creative-refused")).Text("creative"));
        Assert.Equal("https://promo.example/full", MoreGamesController.ourinterstitialUrl);
    }

    [Fact]
    public async Task The_next_start_shows_the_cached_creatives_before_any_answer_and_leads_with_the_stored_order()
    {
        await using var first = (await StartAsync(w => { }, OldPlayer)).Current();
        first.Answers(Answer(
            ("image", B64(Png(30, 20))), ("actionUrl", new NSString("https://promo.example/more")),
            ("imageInterstitial", B64(Png(40, 60))), ("actionUrlInterstitial", new NSString("https://promo.example/full?a&b")),
            ("AdsPriority", new NSArray(new NSString("Our"), new NSString("AdMob")))));
        Assert.True(first.Loaded());

        // The restart shuts the first host down and passes the folder and the service to the
        // second rig, which alone cleans them up. Since the new answer is "no", creatives seen
        // from here on can only come from the cache.
        await using var second = (await first.RestartAsync(w => w.AnswerText(Promo, "no"))).Current();
        // Right after the start no picture is set yet, whereas the stored ad order is already in
        // force.
        Assert.Null(MoreGamesController.Sprite);
        Assert.Equal(Ads.Our, AdsController.Wrappers.First(w => w != null)!.Name);
        // The service is shared, so its list still holds the first run's request and the second
        // run's is number two.
        Assert.True(second.PumpUntil(() => second.Requests.Length == 2));
        Assert.Equal(30, MoreGamesController.Sprite!.Texture.Width);
        Assert.Equal("https://promo.example/more", MoreGamesController.URL);
        Assert.Equal(40, MoreGamesController.ourInterstitial!.Texture.Width);
        Assert.Equal("https://promo.example/full?a&b", MoreGamesController.ourinterstitialUrl);
        Assert.EndsWith("&Interstitial=https://promo.example/full?a%26amp;b&image=https://promo.example/more&adsPriority=1", second.Requests[1].Target);
    }

    /// <summary>
    /// The 8 by 8 picture decodes well and is still rejected, as a placeholder.
    /// </summary>
    public static TheoryData<string, byte[]> BadCache => new()
    {
        { "placeholder 8 by 8", Png(8, 8) },
        { "not a picture", "garbage"u8.ToArray() },
        { "too many pixels", Tall.Value },
    };

    [Theory]
    [MemberData(nameof(BadCache))]
    public async Task A_cached_creative_that_cannot_be_used_is_cleared_at_the_start(string why, byte[] file)
    {
        await using var rig = (await StartAsync(w => w.AnswerText(Promo, "no"), e => Cached(e, MoreGameSave.keyInterstitial, "https://promo.example/full", file))).Current();
        // The cache is checked before the request is built, so once a request has arrived the
        // clearing is done and the address in it is empty.
        Assert.True(rig.PumpUntil(() => rig.Requests.Length > 0), why);
        Assert.Null(MoreGamesController.ourInterstitial);
        Assert.False(File.Exists(rig.Host.Engine.Paths.Data(MoreGameSave.keyInterstitial)));
        Assert.False(rig.Host.Engine.Prefs.HasKey(MoreGameSave.keyInterstitial));
        Assert.EndsWith("&Interstitial=&image=&adsPriority=1", rig.Requests[0].Target);
    }
}

/// <summary>
/// Follows one button from its default address to the promoted one and checks that a click is
/// journalled as opened or refused, according to the address.
/// </summary>
public class MoreGamesButtonTests
{
    [Theory]
    [InlineData("https://promo.example/game?id=3", "open-url")]
    [InlineData("file:///etc/passwd", "ad-click-refused")]
    [InlineData("javascript:alert(1)", "ad-click-refused")]
    public async Task The_button_takes_the_promoted_picture_and_address_once_loaded_and_opens_only_web_pages(string promoted, string opened)
    {
        await using var rig = (await StartAsync(w => { }, OldPlayer)).Current();
        Jigsaw.Game.Tests.Shell.ShellHost.SettleIn(rig.Host, "PackScene");
        // The button must be created before the answer is in, or its default address and own
        // picture could not be observed.
        Assert.False(MoreGamesController.IsLoaded);
        var own = Sprite.Create(new Texture2D(4, 4));
        var go = new GameObject("MoreGames", rig.Host.Engine);
        var image = go.AddComponent<Image>();
        image.Sprite = own;
        var button = go.AddComponent<Button>();
        var more = (MoreGamesButton)go.AddComponent(new MoreGamesButton { defaltAndroid = "https://promo.example/default" });
        Assert.True(rig.PumpUntil(() => FirebaseIni.Isini));
        Assert.Equal("https://promo.example/default", more.Url);
        Assert.Same(own, image.Sprite);

        rig.Answers(Answer(("image", B64(Png(30, 20))), ("actionUrl", new NSString(promoted))));
        Assert.True(rig.Loaded());
        // The button takes over the new picture while frames run, so it gets two before it is
        // compared and clicked.
        rig.PumpFor(2);
        Assert.Same(MoreGamesController.Sprite, image.Sprite);
        button.Click.Invoke();

        var journal = rig.Host.Engine.Journal;
        // The address is applied whatever its scheme and judged at the click: https is opened,
        // file and javascript are refused. Both analytics events are written in either case.
        Assert.Equal(promoted, Assert.Single(journal.OfKind(opened)).Text("url"));
        Assert.Single(journal.OfKind("analytics-event"), e => e.Text("name") == MoreGamesButton.ClickEvent);
        Assert.Single(journal.OfKind("analytics-design"), e => e.Text("name") == MoreGamesButton.ClickEvent);
    }
}
