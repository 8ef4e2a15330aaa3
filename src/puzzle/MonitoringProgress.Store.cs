using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;

namespace PuzzlePart;

// The join counter's stored record: joins made and the percent, per pack and picture.
public sealed partial class MonitoringProgress
{
    public sealed class RecProgress
    {
        public int count;
        public int progress;
    }

    public static string Key(int pack, int picture) =>
        string.Format(CultureInfo.InvariantCulture, "progress_{0}_{1}", pack, picture);

    /// <summary>Stores the counter's current joins and percent (cut toward zero).</summary>
    public void SaveSatate(int pack, int picture)
    {
        int percent = _allConnect <= 0 ? 100 : (int)(_currConnect * 100L / _allConnect);
        Prefs.SetString(Key(pack, picture), JsonRecords.Serialize(new RecProgress { count = _currConnect, progress = percent }));
    }

    /// <summary>Percent and joins made; -1, -1 and false when nothing (readable) is stored.</summary>
    public static bool LoadState(int pack, int picture, out int percent, out int joins)
    {
        percent = joins = -1;
        string key = Key(pack, picture);
        string text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return false;
        if (!JsonRecords.TryDeserialize<RecProgress>(text, out var rec, out var error))
        {
            Prefs.SetAside(key, error);
            return false;
        }
        percent = rec!.progress;
        joins = rec.count;
        return true;
    }

    public static void RemoveState(int pack, int picture) => Prefs.DeleteKey(Key(pack, picture));
}
