/*
 * Checks how Extension looks up terms and what happens when one is missing. A known term is
 * applied at once; a missing one gives an empty text and asks for a re-import, and the texts are
 * applied again once that is answered. Requests are counted through the "localization-reimport"
 * journal entries, and frames are pumped because the request and its answer come after the call.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Localization;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

public class LocalizationTests
{
    /// <summary>
    /// The language is fixed so that "Yes" is expected whatever the machine's own language is.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = ShellHost.Start();
        LocalizationService.Current.SetLanguage("en");
        return host;
    }

    [Fact]
    public void A_known_term_is_applied_once_and_asks_for_nothing()
    {
        using var host = Host();
        var go = new GameObject("label");
        int applied = 0;
        Assert.True(Extension.LocalizeText("Others/yes", go.Transform, () => applied++));
        host.RunFrames(3);
        Assert.Equal(1, applied);
        // A known term has nothing to wait for, so no I2UpdateText may stay on the object.
        Assert.Null(go.GetComponent<I2UpdateText>());
        Assert.Empty(host.Engine.Journal.OfKind("localization-reimport"));
        Assert.Equal("Yes", Extension.Localize("Others/yes"));
    }

    [Fact]
    public void Two_missing_terms_ask_for_one_reimport_and_both_texts_are_applied_again()
    {
        using var host = Host();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int appliedA = 0, appliedB = 0;
        Assert.False(Extension.LocalizeText("packName/new1", a.Transform, () => appliedA++));
        Assert.Equal("", Extension.Localize("packName/new2"));
        Assert.False(Extension.LocalizeText("packName/new2", b.Transform, () => appliedB++));
        host.RunFrames(5);
        // Three lookups of two missing terms fall together into a single request.
        Assert.Single(host.Engine.Journal.OfKind("localization-reimport"));
        // Two calls for each text: one with the term missing and one more after the re-import was
        // answered, even though it brought no new terms.
        Assert.Equal((2, 2), (appliedA, appliedB));
        Assert.Null(a.GetComponent<I2UpdateText>());

        // The answer (a failure here: no online source) closes the re-import for the run.
        Extension.Localize("packName/new3");
        host.RunFrames(3);
        Assert.Single(host.Engine.Journal.OfKind("localization-reimport"));
        Assert.True(ExtensionI2Loc.WasRequest);
    }

    [Fact]
    public void Every_shell_term_has_english_and_russian_texts()
    {
        using var host = Host();
        var service = LocalizationService.Current;
        foreach (var term in new[] { "Others/ok", "Others/yes", "Others/no", "Others/loading", "Others/exit", "Others/exit2", "Others/internetNotFound", "Others/appName" })
            foreach (var lang in new[] { "en", "ru" })
            {
                // The language is switched before each check, so a term present in one language
                // cannot hide its absence in the other.
                service.SetLanguage(lang);
                Assert.True(service.HasTerm(term), $"{term} in {lang}");
            }
    }
}
