using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// Playing time of each picture in whole minutes, across pauses and scene changes, so that a
/// finished puzzle can report a time bucket. A component of the puzzle scene; the records live in
/// <see cref="HistoryStore"/> under "gameTimev2".
/// </summary>
public sealed class LogPlayTime : Component
{
    public const string StoreKey = "gameTimev2";
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>One picture's time: whole minutes so far and when the count last restarted (UTC, "G" in en-US).</summary>
    public sealed class History
    {
        public int idPack;
        public int idImg;
        public int totalMin;
        public string lastOpen = "";
    }

    /// <summary>Every picture's record, loaded on first use; at most one record per pack and picture.</summary>
    public sealed class HistoryStore
    {
        sealed class Holder { public HistoryStore? Instance; }

        public History[] _historys = Array.Empty<History>();

        public static HistoryStore Instance
        {
            get
            {
                var h = Engine.Current.Services.GetOrAdd<Holder>();
                return h.Instance ??= Load();
            }
        }

        public static HistoryStore Load() =>
            new() { _historys = StoredList.Read<History>(StoreKey, nameof(_historys)).ToArray() };

        /// <summary>Drops the in-memory store; the next use reads it again.</summary>
        public static void Dispose() => Engine.Current.Services.GetOrAdd<Holder>().Instance = null;

        public History? Get(int pack, int img) => _historys.FirstOrDefault(h => h.idPack == pack && h.idImg == img);

        /// <summary>Adds the record, replacing the picture's older one.</summary>
        public void Add(History record) =>
            _historys = _historys.Where(h => !(h.idPack == record.idPack && h.idImg == record.idImg)).Append(record).ToArray();

        public void Remove(History record) => _historys = _historys.Where(h => h != record).ToArray();

        /// <summary>Removes every record of a pack and saves (the pack was removed).</summary>
        public void Remove(int pack)
        {
            _historys = _historys.Where(h => h.idPack != pack).ToArray();
            Save();
        }

        public void Save() => StoredList.Write(StoreKey, _historys.ToList(), nameof(_historys));
    }

    History? _currentGameSession;

    static string Now => ServiceClock.UtcNow.ToString("G", EnUs);

    protected override void OnCreate()
    {
        // The store is read again whenever the puzzle scene starts.
        HistoryStore.Dispose();
        _ = HistoryStore.Instance;
    }

    public void NewGame(int pack, int img)
    {
        var record = new History { idPack = pack, idImg = img, totalMin = 0, lastOpen = Now };
        var store = HistoryStore.Instance;
        store.Add(record);
        store.Save();
        _currentGameSession = record;
    }

    public void ContinueGame(int pack, int img)
    {
        var record = HistoryStore.Instance.Get(pack, img);
        if (record == null) { NewGame(pack, img); return; }
        // Time away from the puzzle is no playing time.
        record.lastOpen = Now;
        _currentGameSession = record;
    }

    static void AddMinutes(History record)
    {
        var now = ServiceClock.UtcNow;
        if (DateTime.TryParse(record.lastOpen, EnUs, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var last))
            record.totalMin += (int)(now - last).TotalMinutes;
        record.lastOpen = now.ToString("G", EnUs);
    }

    protected override void OnPause(bool paused)
    {
        if (_currentGameSession == null) return;
        if (paused) AddMinutes(_currentGameSession);
        else _currentGameSession.lastOpen = Now;
    }

    /// <summary>The finished picture's time bucket; its record is removed.</summary>
    public string GetTimeAndRemove()
    {
        var record = _currentGameSession;
        if (record == null) return "0";
        AddMinutes(record);
        string bucket = Bucket(record.totalMin);
        var store = HistoryStore.Instance;
        store.Remove(store.Get(record.idPack, record.idImg) ?? record);
        store.Save();
        _currentGameSession = null;
        return bucket;
    }

    public static string Bucket(int minutes) => minutes switch
    {
        0 => "0",
        < 5 => "<5",
        < 10 => "5-10",
        < 15 => "10-15",
        < 20 => "15-20",
        < 30 => "20-30",
        < 40 => "30-40",
        < 50 => "40-50",
        < 60 => "50-60",
        _ => "60+",
    };

    protected override void OnDestroyed()
    {
        if (_currentGameSession == null) return;
        AddMinutes(_currentGameSession);
        var store = HistoryStore.Instance;
        store.Add(_currentGameSession);
        store.Save();
        HistoryStore.Dispose();
    }
}
