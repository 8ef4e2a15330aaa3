using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Jigsaw.Platform;

/// <summary>
/// Stored preferences: string keys with int or string values, kept in prefs.json in the data folder
/// as one flat JSON object, always replaced whole (temporary file, then rename). The engine writes
/// changes at the end of the frame they happen in (off the loop thread) and at once on pause, focus
/// loss and quit, so a kill loses at most the last moment's changes.
/// A value that does not read (not a whole number or a text, a repeated key, a broken file) is left
/// out, the file is kept aside as a dated ".bad" copy and the rest is kept; a file that cannot be
/// read or kept aside is never written over.
/// </summary>
public sealed class Preferences : IDisposable
{
    public const string FileName = "prefs.json";

    readonly object _gate = new();
    readonly object _writeGate = new();
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly string _path;
    readonly Journal? _journal;
    readonly Notices? _notices;
    long _changes, _written = -1;
    bool _writerBusy, _writeAgain;
    Task _writer = Task.CompletedTask;
    long _retryAfter;
    bool _failing;

    public Preferences(string dataDir) : this(dataDir, writable: true, null, null) { }

    /// <param name="writable">False when the data folder cannot be written: read what is there, save nothing.</param>
    public Preferences(string dataDir, bool writable, Journal? journal, Notices? notices)
    {
        _path = Path.Combine(dataDir, FileName);
        _journal = journal;
        _notices = notices;
        CanWrite = writable;
        Load();
    }

    public string FilePath => _path;

    /// <summary>False when this run does not write the file (read-only folder, a file it could not read or keep aside).</summary>
    public bool CanWrite { get; private set; }

    void Record(string kind, params (string, object?)[] fields)
    {
        if (_journal != null) _journal.Record(kind, fields);
        else Journal.Write(kind, fields);
    }

    void StopWriting(string line)
    {
        Log.Error(line);
        CanWrite = false;
        _notices?.Post(DataFolder.NotSavedNotice, "Notices/progressNotSaved", NoticeKind.Lasting);
    }

    // ---- reading ----

    void Load()
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(_path))
            {
                StopWriting($"preferences {_path} is a folder, not a file; preferences will not be saved");
                return;
            }
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopWriting($"preferences {_path} cannot be read ({DataFolder.Reason(ex)}); starting with defaults and not writing over it");
            return;
        }

        var problems = Parse(bytes, _values);
        if (problems.Count == 0) { _written = 0; return; }

        string? kept = null;
        string keepError = "";
        if (CanWrite) kept = BadCopies.Keep(_path, bytes, out keepError);
        string what = string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? $"; {problems.Count - 5} more" : "");
        string held = _values.Count == 0 ? "starting with defaults" : $"keeping the {_values.Count} {(_values.Count == 1 ? "value" : "values")} that read";
        if (kept != null)
            Log.Error($"preferences {_path}: {what}; {held}, the file is kept as {kept}");
        else
            StopWriting($"preferences {_path}: {what}; {held}; the file could not be kept aside ({(CanWrite ? keepError : "the data folder is read-only")}), so it is not written over");
        Record("prefs-corrupt", ("kept", kept), ("problems", problems.Count), ("first", problems[0]));
        _notices?.Post("prefs-reset", "Notices/settingsReset");
        // The file on disk still holds what did not read; the next write replaces it with what did.
        _changes = 1;
    }

    /// <summary>Reads a flat object of whole numbers and texts into values; each thing that does not read is a problem.</summary>
    public static List<string> Parse(byte[] bytes, Dictionary<string, object> values)
    {
        var problems = new List<string>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) { problems.Add("the file is empty"); return problems; }
        try
        {
            if (!reader.Read()) { problems.Add("the file is empty"); return problems; }
            if (reader.TokenType != JsonTokenType.StartObject) { problems.Add("the file is not a JSON object"); return problems; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                object? value = null;
                string? wrong = null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String: value = reader.GetString()!; break;
                    case JsonTokenType.Number:
                        if (reader.TryGetInt32(out int i)) value = i;
                        else wrong = "'" + key + "' is " + Encoding.UTF8.GetString(reader.ValueSpan) + ", not a whole number in range";
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        reader.Skip();
                        wrong = "'" + key + "' is a " + (reader.TokenType == JsonTokenType.EndObject ? "record" : "list") + ", not a number or a text";
                        break;
                    default:
                        wrong = "'" + key + "' is " + Encoding.UTF8.GetString(reader.ValueSpan) + ", not a number or a text";
                        break;
                }
                if (wrong != null) problems.Add(wrong);
                else if (!values.TryAdd(key, value!)) problems.Add("'" + key + "' appears more than once (the first is kept)");
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) problems.Add("the file is broken at byte " + reader.BytesConsumed.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            string why = ex.Message.Split(" LineNumber")[0].Split('\n')[0].TrimEnd('.', ' ');
            problems.Add("the file is broken at byte " + reader.BytesConsumed.ToString(CultureInfo.InvariantCulture) + " (" + why + ")");
        }
        return problems;
    }

    // ---- values ----

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) { lock (_gate) { _values[key] = value; _changes++; } }
    public void SetString(string key, string value) { lock (_gate) { _values[key] = value ?? ""; _changes++; } }
    public void DeleteKey(string key) { lock (_gate) { if (_values.Remove(key)) _changes++; } }
    public void DeleteAll() { lock (_gate) { _values.Clear(); _changes++; } }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>
    /// A stored value its reader could not use: it is kept in a ".bad" copy beside the file, reported,
    /// and deleted, so the next start does not trip over it again.
    /// </summary>
    public void SetAside(string key, string why)
    {
        string? value;
        lock (_gate) value = _values.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
        if (value == null) return;
        string? kept = null;
        string error = "the data folder is not writable";
        if (CanWrite)
        {
            var copy = new Dictionary<string, string> { [key] = value };
            kept = BadCopies.Keep(_path, JsonSerializer.SerializeToUtf8Bytes(copy, new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }), out error);
        }
        if (kept != null)
        {
            Log.Error($"preference '{key}' in {_path} did not read ({why}); kept as {kept} and deleted");
            DeleteKey(key);
        }
        else Log.Error($"preference '{key}' in {_path} did not read ({why}); not kept aside ({error}), left as it is");
        Record("prefs-corrupt", ("kept", kept), ("key", key), ("first", why));
        _notices?.Post("prefs-reset", "Notices/settingsReset");
    }

    // ---- writing ----

    /// <summary>Writes now when anything changed (after any write under way). The explicit save, and the engine's on pause, focus loss and quit.</summary>
    public void Save()
    {
        if (!CanWrite) return;
        lock (_writeGate) WriteLatest();
    }

    /// <summary>Writes what changed on a worker, coalescing changes that come faster than the disk; the engine calls it every frame.</summary>
    public void SaveSoon()
    {
        if (!CanWrite || Volatile.Read(ref _changes) == Volatile.Read(ref _written)) return;
        if (Volatile.Read(ref _failing) && Environment.TickCount64 < Volatile.Read(ref _retryAfter)) return;
        lock (_gate)
        {
            if (_writerBusy) { _writeAgain = true; return; }
            _writerBusy = true;
        }
        _writer = Task.Run(() =>
        {
            while (true)
            {
                lock (_writeGate) WriteLatest();
                lock (_gate)
                {
                    if (!_writeAgain || _failing) { _writerBusy = false; return; }
                    _writeAgain = false;
                }
            }
        });
    }

    /// <summary>Waits for a write under way on the worker (tests, quitting).</summary>
    public void WaitForWrites()
    {
        try { _writer.Wait(); }
        catch (AggregateException ex) { Log.Exception(ex.InnerException ?? ex, "preferences writer"); }
    }

    /// <summary>Under the write gate: the newest values, unless the file already holds them.</summary>
    void WriteLatest()
    {
        long generation;
        KeyValuePair<string, object>[] items;
        lock (_gate)
        {
            generation = _changes;
            if (generation == _written && File.Exists(_path)) return;
            items = _values.ToArray();
        }
        Array.Sort(items, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in items)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.WriteAllBytes(_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            Volatile.Write(ref _written, generation);
            if (_failing)
            {
                Log.Info($"preferences {_path} saved again");
                Volatile.Write(ref _failing, false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Retried at the next pause, focus loss or quit, and by the frame's save a little later.
            Volatile.Write(ref _retryAfter, Environment.TickCount64 + 2000);
            if (_failing) return;
            Volatile.Write(ref _failing, true);
            Log.Error($"preferences {_path} not saved: {DataFolder.Reason(ex)}");
            Record("prefs-save-failed", ("path", _path), ("error", ex.Message));
            _notices?.Post("prefs-save-failed", "Notices/saveFailed");
        }
    }

    public void Dispose() => WaitForWrites();
}

/// <summary>The running engine's preferences.</summary>
public static class Prefs
{
    static Preferences P => Engine.Current.Prefs;
    public static bool HasKey(string key) => P.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
    /// <summary>See <see cref="Preferences.SetAside"/>: a stored value that did not read.</summary>
    public static void SetAside(string key, string why) => P.SetAside(key, why);
}

/// <summary>Dated copies of files that did not read ("name.yyyyMMdd-HHmmss.bad"), the newest few kept.</summary>
public static class BadCopies
{
    public const int Kept = 10;

    /// <summary>Writes the content beside the file under a new dated name; the name, or null with the error.</summary>
    public static string? Keep(string path, ReadOnlySpan<byte> content, out string error)
    {
        error = "";
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!, name = Path.GetFileName(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            // Numbered after the newest copy of the same second, so the name order stays the age order.
            int n = Copies(path).Where(c => c.Stamp == stamp).Select(c => c.N).DefaultIfEmpty(0).Max() + 1;
            string target = Path.Combine(dir, n == 1 ? $"{name}.{stamp}.bad" : $"{name}.{stamp}-{n}.bad");
            AtomicFile.WriteAllBytes(target, content);
            foreach (var old in Of(path).SkipLast(Kept))
                try { File.Delete(old); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = DataFolder.Reason(ex);
            return null;
        }
    }

    /// <summary>The copies kept for a file, oldest first.</summary>
    public static IReadOnlyList<string> Of(string path) => Copies(path).Select(c => c.File).ToArray();

    static IEnumerable<(string Stamp, int N, string File)> Copies(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!, name = Path.GetFileName(path);
        if (!Directory.Exists(dir)) return Array.Empty<(string, int, string)>();
        var copies = new List<(string Stamp, int N, string File)>();
        foreach (var f in Directory.GetFiles(dir, name + ".*.bad"))
        {
            string middle = Path.GetFileName(f)[(name.Length + 1)..^4];
            int dash = middle.IndexOf('-', 9);
            int n = 1;
            if (dash > 0 && !int.TryParse(middle[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out n)) continue;
            copies.Add((dash > 0 ? middle[..dash] : middle, n, f));
        }
        return copies.OrderBy(c => c.Stamp, StringComparer.Ordinal).ThenBy(c => c.N);
    }
}

/// <summary>Writes that never leave a half-written file under the real name.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
