using System.Text.Json;
using System.Text.Json.Nodes;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Where the app was closed: a small key/value record stored as JSON under "ClosedPosition".
/// The content scenes replace it when the app is paused or loses focus; the loader consumes it
/// key by key at start-up (see <see cref="GoToNextScene"/>); a finished puzzle clears it.
/// </summary>
public sealed class ClosedPosition
{
    public const string _saveName = "ClosedPosition";

    public enum MainKey { Scene = 0, PackId = 1, ImgId = 2, FromBeginPack = 3 }

    public sealed class KeyValue
    {
        public string key = "";
        public string value = "";
        public KeyValue() { }
        public KeyValue(string key, string value) { this.key = key; this.value = value; }
    }

    List<KeyValue> _store = new();

    public IReadOnlyList<KeyValue> Entries => _store;

    /// <summary>The stored record; an absent, empty or unreadable one gives an empty record (an unreadable one is kept aside).</summary>
    public void Load()
    {
        _store = new List<KeyValue>();
        string json = Prefs.GetString(_saveName, "");
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            var root = JsonNode.Parse(json) as JsonObject;
            if (root?["_store"] is not JsonArray items) throw new JsonException("no _store array");
            foreach (var item in items)
            {
                if (item is not JsonObject o) throw new JsonException("entry is not an object");
                string k = o["key"]?.GetValue<string>() ?? throw new JsonException("entry without key");
                string v = o["value"]?.GetValue<string>() ?? "";
                _store.Add(new KeyValue(k, v));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // A damaged record must not stop the start: it is kept aside and the pack list opens.
            // (A repeated member throws ArgumentException.)
            _store.Clear();
            Prefs.SetAside(_saveName, ex.Message);
        }
    }

    public void Save()
    {
        var items = new JsonArray();
        foreach (var kv in _store) items.Add(new JsonObject { ["key"] = kv.key, ["value"] = kv.value });
        Prefs.SetString(_saveName, new JsonObject { ["_store"] = items }.ToJsonString());
    }

    public void SaveImmediately()
    {
        Save();
        Prefs.Save();
    }

    /// <summary>Replaces the whole record by the pairs (0,1), (2,3), ...; a trailing odd element is ignored.</summary>
    public void AddNoAlloc(params string[] keyVal)
    {
        _store = new List<KeyValue>(keyVal.Length / 2);
        for (int i = 0; i + 1 < keyVal.Length; i += 2) _store.Add(new KeyValue(keyVal[i], keyVal[i + 1]));
        Save();
    }

    /// <summary>An existing key gets the value in memory only (stored at the next save); a new key is appended and saved.</summary>
    public void Add(string key, string val)
    {
        foreach (var kv in _store)
            if (kv.key == key) { kv.value = val; return; }
        _store.Add(new KeyValue(key, val));
        Save();
    }

    public bool ContainsKey(string key) => _store.Exists(kv => kv.key == key);

    public string? Get(string key) => _store.Find(kv => kv.key == key)?.value;

    /// <summary>The first value of the key; every entry with it is removed and the record saved at once.</summary>
    public string? TakeAway(string key)
    {
        var first = _store.Find(kv => kv.key == key);
        if (first == null) return null;
        _store.RemoveAll(kv => kv.key == key);
        Save();
        return first.value;
    }

    public void Clear()
    {
        _store.Clear();
        Prefs.DeleteKey(_saveName);
    }

    public static void ClearSaves() => Prefs.DeleteKey(_saveName);
}
