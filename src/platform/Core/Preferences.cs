using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jigsaw.Platform;

/// <summary>
/// Stored preferences: string keys with int or string values, kept in prefs.json in the data folder
/// as one flat JSON object and written atomically on save.
/// </summary>
public sealed class Preferences
{
    readonly object _gate = new();
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly string _path;
    bool _dirty;

    public Preferences(string dataDir)
    {
        _path = Path.Combine(dataDir, "prefs.json");
        Load();
    }

    public string FilePath => _path;

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("preferences are not a JSON object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue jv) throw new JsonException($"preference '{k}' is not a number or a text");
                if (jv.TryGetValue(out int i)) _values[k] = i;
                else if (jv.TryGetValue(out string? s)) _values[k] = s;
                else if (jv.TryGetValue(out long l)) _values[k] = (int)Math.Clamp(l, int.MinValue, int.MaxValue);
                else throw new JsonException($"preference '{k}' is not a number or a text");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            string bad = _path + ".bad";
            try { File.Move(_path, bad, overwrite: true); }
            catch (IOException) { }
            Log.Error($"preferences file was unreadable ({ex.Message}); kept as {bad}, starting empty");
            Journal.Write("prefs-corrupt", ("kept", bad));
        }
    }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) { lock (_gate) { _values[key] = value; _dirty = true; } }
    public void SetString(string key, string value) { lock (_gate) { _values[key] = value ?? ""; _dirty = true; } }
    public void DeleteKey(string key) { lock (_gate) { if (_values.Remove(key)) _dirty = true; } }
    public void DeleteAll() { lock (_gate) { _values.Clear(); _dirty = true; } }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>Writes the file when anything changed: a temporary file first, then renamed into place.</summary>
    public void Save()
    {
        string json;
        lock (_gate)
        {
            if (!_dirty && File.Exists(_path)) return;
            var obj = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
            json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        try
        {
            AtomicFile.WriteAllText(_path, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            Log.Error("preferences not saved: " + ex.Message);
        }
    }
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
}

/// <summary>Writes that never leave a half-written file under the real name.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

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
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }
}
