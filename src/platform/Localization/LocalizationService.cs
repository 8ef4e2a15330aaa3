using System.Globalization;
using System.Text.Json;
using Jigsaw.Platform.IO;
using Jigsaw.Platform.Net;

namespace Jigsaw.Platform.Localization;

/// <summary>
/// Terms to texts per language, read from the package file localization/terms.json
/// ({"en": {"Others/internetNotFound": "..."}, "ru": {...}}). The online source is an address serving a
/// file of the same form; a forced re-import merges it in and raises <see cref="UpdatedFromOnlineSource"/>
/// on the main thread, with or without new data, and with an error text when it failed.
/// </summary>
public sealed class LocalizationService
{
    public const string TermsFile = "localization/terms.json";
    public const string FallbackLanguage = "en";

    readonly Engine _engine;
    readonly Dictionary<string, Dictionary<string, string>> _terms = new(StringComparer.Ordinal);
    string _language = FallbackLanguage;

    LocalizationService(Engine engine)
    {
        _engine = engine;
        var package = Files.Of(engine).Package;
        if (package.Exists(TermsFile))
        {
            var text = package.ReadAllText(TermsFile);
            string error = text.Error;
            if (!text.Ok || !TryMerge(text.Value!, out _, out error)) Log.Error("localisation not read: " + error);
        }
        SetLanguage(DeviceLanguage());
    }

    public static LocalizationService Of(Engine engine) => engine.Services.GetOrAdd(() => new LocalizationService(engine));
    public static LocalizationService Current => Of(Engine.Current);

    /// <summary>Address of the online source; the game sets it from its configuration.</summary>
    public string? OnlineSourceUrl { get; set; }

    /// <summary>(new data arrived, error text or empty), on the main thread.</summary>
    public event Action<bool, string>? UpdatedFromOnlineSource;

    public string Language => _language;
    public IReadOnlyCollection<string> Languages => _terms.Keys;

    /// <summary>Switches language; one without texts falls back to English.</summary>
    public void SetLanguage(string language)
    {
        string code = (language ?? "").ToLowerInvariant();
        _language = _terms.ContainsKey(code) ? code : FallbackLanguage;
    }

    /// <summary>The text of a term in the current language; false when it is missing or empty.</summary>
    public bool TryGetTranslation(string term, out string text)
    {
        text = "";
        return _terms.TryGetValue(_language, out var table) && table.TryGetValue(term, out text!) && text.Length > 0;
    }

    /// <summary>The text in the current language, else the English one; empty only when neither has it.</summary>
    public string GetTranslation(string term)
    {
        if (TryGetTranslation(term, out var t)) return t;
        return _terms.TryGetValue(FallbackLanguage, out var english) && english.TryGetValue(term, out var e) ? e : "";
    }

    public bool HasTerm(string term) => TryGetTranslation(term, out _);

    /// <summary>Asks the online source again; the answer comes through <see cref="UpdatedFromOnlineSource"/>.</summary>
    public void ForceOnlineReimport()
    {
        _engine.Journal.Record("localization-reimport", ("url", OnlineSourceUrl ?? ""));
        if (string.IsNullOrEmpty(OnlineSourceUrl))
        {
            _engine.MainThread.Post(() => Raise(false, "no online source is configured"));
            return;
        }
        WebRequests.Of(_engine).Get(OnlineSourceUrl, r =>
        {
            if (!r.Ok) { Raise(false, r.Error); return; }
            if (!TryMerge(r.Text, out bool changed, out var error)) { Raise(false, error); return; }
            Raise(changed, "");
        });
    }

    void Raise(bool newData, string error)
    {
        _engine.Journal.Record("localization-updated", ("newData", newData), ("error", error));
        UpdatedFromOnlineSource?.Invoke(newData, error);
    }

    bool TryMerge(string json, out bool changed, out string error)
    {
        changed = false;
        var parsed = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var repeated = new List<string>();
        try
        {
            // A document rather than nodes: nodes throw on a repeated key, and one typo would lose every text.
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "terms are not a JSON object"; return false; }
            foreach (var language in doc.RootElement.EnumerateObject())
            {
                if (language.Value.ValueKind != JsonValueKind.Object) { error = $"language '{language.Name}' is not an object"; return false; }
                string lang = language.Name.ToLowerInvariant();
                if (parsed.ContainsKey(lang)) repeated.Add($"language '{language.Name}'");
                if (!parsed.TryGetValue(lang, out var terms)) parsed[lang] = terms = new(StringComparer.Ordinal);
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var term in language.Value.EnumerateObject())
                {
                    if (term.Value.ValueKind != JsonValueKind.String) throw new JsonException($"term '{term.Name}' is not a text");
                    if (!seen.Add(term.Name)) repeated.Add($"'{term.Name}' in '{language.Name}'");
                    terms[term.Name] = term.Value.GetString()!; // the last of repeated keys wins, as in most JSON readers
                }
            }
        }
        catch (JsonException ex) { error = "terms are malformed: " + ex.Message; return false; }
        if (repeated.Count > 0) Log.Error("localisation: repeated keys, the last of each is used: " + string.Join(", ", repeated));

        foreach (var (lang, terms) in parsed)
        {
            if (!_terms.TryGetValue(lang, out var table)) _terms[lang] = table = new(StringComparer.Ordinal);
            foreach (var (term, text) in terms)
                if (!table.TryGetValue(term, out var old) || old != text) { table[term] = text; changed = true; }
        }
        SetLanguage(_language);
        error = "";
        return true;
    }

    /// <summary>The device language as a two-letter code, from the environment's locale settings.</summary>
    public static string DeviceLanguage()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            string first = v.Split(':')[0];
            string code = first.Split('_', '.', '@', '-')[0].ToLowerInvariant();
            if (code is "c" or "posix" || code.Length == 0) return FallbackLanguage;
            return code;
        }
        string ui = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return ui is "iv" or "" ? FallbackLanguage : ui;
    }
}
