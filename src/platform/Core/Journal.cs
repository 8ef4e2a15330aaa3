using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jigsaw.Platform;

/// <summary>One line of the journal: what the outside world would have seen.</summary>
public sealed record JournalEntry(double Time, string Kind, IReadOnlyDictionary<string, object?> Fields)
{
    public object? this[string key] => Fields.TryGetValue(key, out var v) ? v : null;
    public string? Text(string key) => this[key]?.ToString();
}

/// <summary>
/// &lt;data-dir&gt;/journal.jsonl: scene loads, requests, files written, sounds, addresses opened and every
/// call to the stand-in services. Tests read it back through <see cref="Entries"/>.
/// </summary>
public sealed class Journal : IDisposable
{
    readonly object _gate = new();
    readonly List<JournalEntry> _entries = new();
    readonly Func<double> _clock;
    AppendLog? _file;

    public Journal(string? path, Func<double>? clock = null)
    {
        _clock = clock ?? (() => 0);
        if (path == null) return;
        _file = AppendLog.Open(path, "journal", out var error);
        if (_file == null) Log.Error(error);
    }

    /// <summary>The journal of the running engine (a silent one when none runs).</summary>
    public static Journal Current => Engine.CurrentOrNull?.Journal ?? Fallback;
    static readonly Journal Fallback = new(null);

    public static void Write(string kind, params (string Key, object? Value)[] fields) => Current.Record(kind, fields);

    public void Record(string kind, params (string Key, object? Value)[] fields)
    {
        var dict = new Dictionary<string, object?>(fields.Length);
        foreach (var (k, v) in fields) dict[k] = v;
        var entry = new JournalEntry(_clock(), kind, dict);
        string? failure = null;
        lock (_gate)
        {
            _entries.Add(entry);
            if (_file != null)
            {
                var obj = new JsonObject { ["t"] = Math.Round(entry.Time, 4), ["kind"] = kind };
                foreach (var (k, v) in dict) obj[k] = v == null ? null : JsonValue.Create(v is string or bool or int or long or double or float ? v : v.ToString());
                if (_file.Append(obj.ToJsonString(), out var error)) failure = error;
            }
        }
        if (failure != null) Log.Error(failure);
    }

    public IReadOnlyList<JournalEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<JournalEntry> OfKind(string kind)
    {
        lock (_gate) return _entries.Where(e => e.Kind == kind).ToArray();
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }

    internal static string ToJson(object? v) => JsonSerializer.Serialize(v);
}
