/*
 * Checks small shell helpers against fixed expectations: the compact date text, the stored
 * first-run date, connectivity listeners, colour and address lookups, and the size and fading of
 * toasts. Tests that read stored preferences, engine state or the bundled asset create a
 * HeadlessHost first and dispose it at the end, so the helper under test runs against that host.
 * The toast tests share a factory that registers the templates, creates a toast and swaps in a
 * predictable text measure, so expected sizes can be worked out by hand.
 */
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Orvessa.Toast;

namespace Jigsaw.Game.Tests.Shell;

public class UtilityTests
{
    /// <summary>
    /// The year is taken modulo 100 and not padded, while the other parts have two digits: 2005
    /// gives "5" and 2100 gives "0", yet February stays "02".
    /// </summary>
    [Theory]
    [InlineData(2023, 3, 9, 10, 0, 0, "23.03.09.10.00.00")]
    [InlineData(2005, 2, 1, 3, 4, 5, "5.02.01.03.04.05")]
    [InlineData(2099, 12, 31, 23, 59, 58, "99.12.31.23.59.58")]
    [InlineData(2100, 1, 1, 0, 0, 0, "0.01.01.00.00.00")]
    public void PrintOrderFormat_gives_the_web_services_form(int y, int mo, int d, int h, int mi, int s, string expected)
    {
        Assert.Equal(expected, DateTimeExpand.PrintOrderFormat(new DateTime(y, mo, d, h, mi, s)));
    }

    [Fact]
    public void PrintOrderFormat_does_not_depend_on_the_thread_culture()
    {
        // The culture is restored in the finally block even when the assertion fails; otherwise
        // later code on this thread would run with it. The chosen culture uses a Hijri calendar by
        // default, so formatting through it would not print 2023 as 23.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ar-SA");
            Assert.Equal("23.03.09.10.00.00", DateTimeExpand.PrintOrderFormat(new DateTime(2023, 3, 9, 10, 0, 0)));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_stored_first_run_date_reads_as_that_utc_moment_and_is_no_first_session()
    {
        using var host = new HeadlessHost();
        // The date must be stored before FirstRunData is first read, because a missing entry means
        // a first session.
        Prefs.SetString("firstRunData", "31-12-2023 23:59");
        Assert.Equal(new DateTime(2023, 12, 31, 23, 59, 0, DateTimeKind.Utc), FirstRunData.RunData);
        // DateTime equality ignores Kind, so the comparison above would also pass for a local or
        // unspecified time.
        Assert.Equal(DateTimeKind.Utc, FirstRunData.RunData.Kind);
        Assert.False(FirstRunData.IsFirstSession);
    }

    [Fact]
    public void First_run_stores_now_and_stays_a_first_session_for_the_whole_run()
    {
        using var host = new HeadlessHost();
        // Asked before RunData is read and again afterwards: storing the date must not turn the
        // running session into a later one.
        Assert.True(FirstRunData.IsFirstSession);
        // The stored form has no seconds, so the lower limit lies a minute back. At 10:05:42 a
        // date cut to 10:05:00 still passes, being later than 10:04:42.
        var before = DateTime.UtcNow.AddMinutes(-1);
        var first = FirstRunData.RunData;
        Assert.True(first >= before && first <= DateTime.UtcNow);
        Assert.True(FirstRunData.IsFirstSession);
        Assert.Equal(first.ToString("dd-MM-yyyy HH:mm", CultureInfo.InvariantCulture), Prefs.GetString("firstRunData"));
        Assert.Equal(first, FirstRunData.RunData);
    }

    [Theory]
    [InlineData("2023-12-31 23:59")]
    [InlineData("31/12/2023 23:59")]
    [InlineData("")]
    public void An_unreadable_first_run_date_is_replaced_by_now_without_a_first_session(string stored)
    {
        using var host = new HeadlessHost();
        Prefs.SetString("firstRunData", stored);
        var read = FirstRunData.RunData;
        Assert.True(read > DateTime.UtcNow.AddMinutes(-2));
        // Reading repairs the entry as well as returning a usable date, but an entry that was
        // present, even if unreadable, rules out a first session.
        Assert.NotEqual(stored, Prefs.GetString("firstRunData"));
        Assert.False(FirstRunData.IsFirstSession);
    }

    [Fact]
    public void Connectivity_tests_tell_listeners_on_every_positive_test_and_never_offline()
    {
        using var host = new HeadlessHost();
        int told = 0;
        InternetConnection.AddOnInternetExist(() => told++);
        // Override forces the result of the test, so no real network decides the outcome.
        Jigsaw.Platform.Net.Reachability.Current.Override = false;
        Assert.False(InternetConnection.IsExist());
        Assert.Equal(0, told);
        Jigsaw.Platform.Net.Reachability.Current.Override = true;
        Assert.True(InternetConnection.IsExist());
        Assert.True(InternetConnection.IsExist());
        // Two positive tests in a row give two calls, so listeners hear of each success and not
        // just of the change from offline to online.
        Assert.Equal(2, told);
    }

    [Theory]
    [InlineData("Key", "Day", "#112233FF")]
    [InlineData("Key", "Night", "#00000000")] // key without that style
    [InlineData("Nope", "Day", "#00000000")]
    public void GetColor_finds_the_current_styles_colour_else_transparent_black(string key, string style, string expected)
    {
        // "Day" is listed twice to pin down that the first match wins. Its six-digit colour comes
        // back with full alpha, so "#112233" reads as "#112233FF".
        var store = new ColorStore
        {
            _colors = new[]
            {
                new ColorStore.Colors { key = "Key", _colorStyle = new[] { new ColorStore.Style { _style = "Day", _colorStyle = "#112233" }, new ColorStore.Style { _style = "Day", _colorStyle = "#FFFFFF" } } },
            },
        };
        // The style has to be chosen before the lookup, since GetColor takes only the key.
        store.ini(style);
        Assert.Equal(expected, ((Color32)store.GetColor(key)).ToHex());
    }

    [Fact]
    public void Changing_the_style_changes_later_lookups_and_unknown_url_keys_change_nothing()
    {
        using var host = new HeadlessHost();
        var asset = UrlsAsset.LoadAsset()!;
        Assert.NotNull(asset.Urls.Get(Urls.keys.Game));
        string before = ((Color32)asset.Colors.GetColor("UiPanel")).ToHex();
        asset.Style = "Dusk";
        Assert.NotEqual(before, ((Color32)asset.Colors.GetColor("UiPanel")).ToHex());
        var urls = new Urls { _urls = new[] { new Urls.URl { key = Urls.keys.Game, val = "https://a" } } };
        // This key is absent from the one-entry table; Set must neither add it nor alter the
        // existing entry.
        urls.Set(new Urls.URl { key = (Urls.keys)5, val = "https://b" });
        Assert.Equal("https://a", urls.Get(Urls.keys.Game));
        Assert.Single(urls.All);
    }
}

public class ToastTests
{
    static ToastMessage Toast(HeadlessHost host)
    {
        // The templates must be registered before Create, which builds the toast from them.
        ShellTemplates.Register(host.Engine);
        var t = ToastMessage.Create();
        // 10 units a character, lines of 20 units: the margins come from the designed frame.
        t.Measure = (text, width) =>
        {
            // With 10 units a character, 54 characters need 540 units; at a width of 300 that
            // makes two lines, so the height is 40.
            float full = text.Length * 10;
            if (float.IsPositiveInfinity(width) || full <= width) return new(full, 20);
            return new(width, 20 * MathF.Ceiling(full / width));
        };
        // Each offset is half the space the designed frame leaves around the text, so a frame is
        // the text size plus twice the offset. The 20 is one line of the measure above.
        t._offsetX = (t.FrameSize.X - t.TextRectWidth) / 2;
        t._offsetY = (t.FrameSize.Y - 20) / 2;
        t._minWidht = 100;
        t._maxWidth = 300;
        return t;
    }

    [Theory]
    [InlineData("Hi", 100, 20)]                // shorter than the minimum
    [InlineData("A medium length toast", 210, 20)]
    [InlineData("This message is far too long for one line of the toast", 300, 40)] // wraps at the maximum
    public void The_frame_follows_the_text_within_limits(string text, float width, float height)
    {
        using var host = new HeadlessHost();
        var t = Toast(host);
        t.Show(text, 63, 1, false);
        // "Hi" measures 20 and is raised to 100, 21 characters keep their 210, and 540 is cut to
        // 300.
        Assert.Equal(width, t.TextWidth);
        Assert.Equal(new System.Numerics.Vector2(width + 2 * t._offsetX, height + 2 * t._offsetY), t.Size);
        Assert.Equal(63, t.BottomOffset);
    }

    [Fact]
    public void Zero_display_time_fades_in_then_straight_out_and_removes_the_toast()
    {
        using var host = new HeadlessHost();
        var t = Toast(host);
        t._showSecDef = 0.25f;
        t._hideSecDef = 0.25f;
        t.Show("x", 63, 0, false);
        float peak = 0;
        // The peak is gathered inside the polled condition because by the end the toast has been
        // removed.
        host.RunUntil(() => { peak = Math.Max(peak, t.Alpha); return t.IsDestroyed; }, 120);
        Assert.True(t.IsDestroyed);
        Assert.True(peak > 0.9f);
    }

    [Fact]
    public void A_long_fade_out_falls_evenly_over_its_own_length()
    {
        using var host = new HeadlessHost();
        var t = Toast(host);
        t._showSecDef = 0.1f;
        t._hideSecDef = 1f;
        t.Show("x", 63, 0, false);
        host.RunUntil(() => t.Alpha >= 0.8f, 60);
        var alphas = new List<float>();
        // The cap of 200 frames keeps the test from hanging if the toast is never destroyed.
        while (!t.IsDestroyed && alphas.Count < 200) { host.RunFrame(); alphas.Add(t.Alpha); }
        // Counts frames from the first alpha below 0.8. At 60 frames a second an even one-second
        // fall spends about 48 there, against about 5 if the fade-in's length were used.
        int falling = alphas.SkipWhile(a => a >= 0.8f).Count();
        Assert.InRange(falling, 45, 62); // about a second of frames, not the fade-in's tenth
    }
}
