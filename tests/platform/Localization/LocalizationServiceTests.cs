/*
 * Checks how translated terms are loaded from a JSON file in the assets folder, looked up with
 * English as the fallback, and extended from an online source. The constructor writes a small
 * terms file into a temporary folder, and each test starts a host on that folder and asks the
 * engine for its service. Online tests set the address, force a reimport and pump frames until the
 * update event has fired. The file has to be in its final form before the host is created.
 */
using Jigsaw.Platform.Localization;
using Jigsaw.TestSupport;

namespace Jigsaw.Platform.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and may
    /// rewrite the terms file without disturbing another.
    /// </summary>
    readonly string _assets = Path.Combine(Path.GetTempPath(), "jigsaw-loc-" + Guid.NewGuid().ToString("N")[..8]);

    public LocalizationServiceTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "localization"));
        File.WriteAllText(Path.Combine(_assets, "localization", "terms.json"), """
            { "en": { "Others/GalleryHeader": "Choose a photo", "Others/empty": "", "Others/ok": "OK", "Others/no": "No" },
              "ru": { "Others/GalleryHeader": "Выберите фото", "Others/no": "" } }
            """);
    }

    /// <summary>
    /// Runs after the test method has returned, when the host declared there with using is already
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, true);

    [Fact]
    public void Terms_come_per_language_and_missing_or_empty_ones_give_empty_text()
    {
        using var host = TestHosts.Create(new LaunchOptions { AssetsDir = _assets });
        var loc = LocalizationService.Of(host.Engine);
        loc.SetLanguage("ru");
        Assert.Equal("Выберите фото", loc.GetTranslation("Others/GalleryHeader"));
        // The file has no "de" section, so the service ends up on "en" instead of keeping the
        // requested language.
        loc.SetLanguage("de");
        Assert.Equal("en", loc.Language);
        Assert.Equal("Choose a photo", loc.GetTranslation("Others/GalleryHeader"));
        Assert.False(loc.HasTerm("Others/empty"));
        Assert.Equal("", loc.GetTranslation("packName/42"));
    }

    [Theory]
    [InlineData("Others/ok", "OK")]   // missing in Russian
    [InlineData("Others/no", "No")]   // empty in Russian
    [InlineData("Others/empty", "")]  // empty in English too
    [InlineData("packName/42", "")]   // nowhere
    public void A_term_the_language_lacks_shows_its_english_text(string term, string expected)
    {
        using var host = TestHosts.Create(new LaunchOptions { AssetsDir = _assets });
        var loc = LocalizationService.Of(host.Engine);
        loc.SetLanguage("ru");
        // TryGetTranslation answers for the current language alone and fails in all four cases,
        // while GetTranslation goes on to English. For "Others/ok" that means false here and "OK"
        // below.
        Assert.False(loc.TryGetTranslation(term, out _));
        Assert.Equal(expected, loc.GetTranslation(term));
    }

    [Fact]
    public async Task A_forced_reimport_merges_the_online_source_and_reports_once_per_answer()
    {
        await using var server = await FakeWebService.StartAsync();
        server.AnswerText("/loc/terms.json", """{ "en": { "packName/42": "Winter" } }""");
        using var host = TestHosts.Create(new LaunchOptions { AssetsDir = _assets });
        var loc = LocalizationService.Of(host.Engine);
        loc.SetLanguage("en");
        var answers = new List<(bool NewData, string Error)>();
        // Subscribed before the first reimport so that no answer is missed. The list keeps them in
        // order, and its count tells the waits below which answer has arrived.
        loc.UpdatedFromOnlineSource += (n, e) => answers.Add((n, e));

        loc.OnlineSourceUrl = server.Url("/loc/terms.json");
        loc.ForceOnlineReimport();
        Assert.True(host.PumpUntil(() => answers.Count == 1));
        Assert.Equal((true, ""), answers[0]);
        Assert.Equal("Winter", loc.GetTranslation("packName/42"));
        // The online body holds just one term, so this text can only come from the file: the
        // import merges and does not replace.
        Assert.Equal("Choose a photo", loc.GetTranslation("Others/GalleryHeader"));

        // The server sends the same body again. An answer is still reported, but with the new-data
        // flag false because nothing changed.
        loc.ForceOnlineReimport();
        Assert.True(host.PumpUntil(() => answers.Count == 2));
        Assert.Equal((false, ""), answers[1]);

        loc.OnlineSourceUrl = server.Url("/loc/missing.json");
        loc.ForceOnlineReimport();
        Assert.True(host.PumpUntil(() => answers.Count == 3));
        Assert.False(answers[2].NewData);
        Assert.Contains("404", answers[2].Error);
        // A failed import leaves the terms merged earlier in place.
        Assert.Equal("Winter", loc.GetTranslation("packName/42"));
    }

    [Fact]
    public void A_repeated_key_is_logged_and_the_last_one_used_while_every_other_text_stays()
    {
        // Replaces the constructor's file before the host exists. It repeats a term inside "en"
        // and the whole "ru" section, two cases that are treated differently.
        File.WriteAllText(Path.Combine(_assets, "localization", "terms.json"), """
            { "en": { "Others/ok": "OK", "Others/titlePacks": "Picture packs", "Others/ok": "Okay" },
              "ru": { "Others/no": "Нет" }, "ru": { "Others/yes": "Да" } }
            """);
        using var host = TestHosts.Create(new LaunchOptions { AssetsDir = _assets });
        var errors = new List<string>();
        // Attached before the service is requested, so errors logged while the terms load are
        // collected too.
        host.Engine.LogSettings.Written += (level, m) => { if (level >= LogLevel.Error) errors.Add(m); };
        var loc = LocalizationService.Of(host.Engine);

        Assert.Equal("Okay", loc.GetTranslation("Others/ok"));
        Assert.Equal("Picture packs", loc.GetTranslation("Others/titlePacks"));
        loc.SetLanguage("ru");
        // "Нет" stands in the first "ru" section and "Да" in the second, so repeated sections are
        // joined, whereas for a repeated term the last value wins.
        Assert.Equal(("Нет", "Да"), (loc.GetTranslation("Others/no"), loc.GetTranslation("Others/yes")));
        // Both repeats are reported in one log entry, so a message for each would fail here.
        var error = Assert.Single(errors);
        Assert.Contains("'Others/ok' in 'en'", error);
        Assert.Contains("language 'ru'", error);
    }

    /// <summary>
    /// The bodies break the format at three depths: no JSON at all, a language that is not an
    /// object, and a term that is not a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "en": "flat" }""")]
    [InlineData("""{ "en": { "a": 1 } }""")]
    public async Task A_malformed_online_source_changes_nothing(string body)
    {
        await using var server = await FakeWebService.StartAsync();
        server.AnswerText("/t", body);
        using var host = TestHosts.Create(new LaunchOptions { AssetsDir = _assets });
        var loc = LocalizationService.Of(host.Engine);
        string? error = null;
        loc.UpdatedFromOnlineSource += (_, e) => error = e;
        loc.OnlineSourceUrl = server.Url("/t");
        loc.ForceOnlineReimport();
        Assert.True(host.PumpUntil(() => error != null));
        Assert.NotEmpty(error!);
        // The third body does name a term "a", and its number must not be taken over as text.
        Assert.False(loc.HasTerm("a"));
    }
}
