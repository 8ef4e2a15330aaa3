using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;

namespace Jigsaw.Content;

/// <summary>
/// What the stores do with a stored value they cannot read: journal it, log it as an error and keep
/// the text in the data folder under "bad-stores/", where a person can find it; the caller then
/// treats the value as absent.
/// </summary>
public static class StoreFaults
{
    public const string Folder = "bad-stores";

    /// <summary>Keeps the unreadable text of a stored value aside; returns the kept file's relative path ("" when not kept).</summary>
    public static string Corrupt(string key, string? text, string error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string name = Sanitize(key) + "." + stamp + ".txt";
        string kept = Folder + "/" + name;
        var written = Files.DataFolder.WriteAllText(kept, text ?? "");
        if (!written.Ok) kept = "";
        Log.Error($"stored '{key}' is unreadable ({error}); " + (kept.Length > 0 ? "kept as " + kept : "not kept: " + written.Error));
        Journal.Write("store-corrupt", ("key", key), ("kept", kept), ("error", error));
        return kept;
    }

    static string Sanitize(string key)
    {
        var chars = key.Select(c => char.IsLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "value" : new string(chars);
    }
}
