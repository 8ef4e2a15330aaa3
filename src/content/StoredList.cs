using Jigsaw.Platform;
using Jigsaw.Platform.Data;

namespace Jigsaw.Content;

/// <summary>A small list stored under one key, wrapped in one JSON field; an unreadable one is kept aside and read as empty.</summary>
static class StoredList
{
    public static List<T> Read<T>(string key, string wrapperKey = "_list") where T : class
    {
        string text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return new List<T>();
        if (JsonRecords.TryDeserializeList<T>(text, wrapperKey, out var list, out var error)) return list.Where(r => r != null).ToList();
        Prefs.SetAside(key, error);
        return new List<T>();
    }

    public static void Write<T>(string key, List<T> list, string wrapperKey = "_list") => Prefs.SetString(key, JsonRecords.SerializeList(list, wrapperKey));
}
