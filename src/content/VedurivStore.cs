using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.IO;
using Jigsaw.Services;
using Type = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Content;

/// <summary>
/// The catalogue of packs: ships as the built-in list (resource "VedurivStore"), is replaced at
/// start-up by the stored list "SavePackStore" (or migrated once from "DownloadedPacks"), grows
/// from the web service's answers and stores itself whole whenever a record changes once the app
/// controller switches saving on. It keeps the display order, starts bundle and preview downloads
/// and answers lookups by id (the first record with an id wins).
/// </summary>
public sealed class VedurivStore
{
    public const string ResourceName = "VedurivStore";
    public const string StoreName = "SavePackStore";
    public const string REMOVE_PACK_MARK = "RemoveWeekPackUpdate";
    public const string WeekKey = "indexWeek";

    public PuzzlePack[] _packs = Array.Empty<PuzzlePack>();
    public Requests? _requests;
    public int _countExtraServerPack = 10;

    [NonSerialized] bool _subscribed;

    public bool SaveStateAutomatically { get; set; }

    /// <summary>The list came from the device's storage (the stored list, or a migration that brought records), not only from the built-in one.</summary>
    [NonSerialized] public bool LoadedFromStorage;
    public PuzzlePack[] Packs => _packs;
    public int CountExtraServerPack => _countExtraServerPack;
    public Requests Requests => _requests ??= Requests.Load();

    /// <summary>The stored catalogue: its records under "_data".</summary>
    public sealed class PackSave
    {
        public PuzzlePack[] _data = Array.Empty<PuzzlePack>();
    }

    sealed class Events
    {
        public Action<PuzzlePack[]>? Changed;
        public Action<int>? Removed;
    }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    /// <summary>Records changed (those still held, in list order; possibly none).</summary>
    public static event Action<PuzzlePack[]>? OnChangeState { add => E.Changed += value; remove => E.Changed -= value; }
    public static event Action<int>? OnRemovePack { add => E.Removed += value; remove => E.Removed -= value; }

    event Action<PuzzlePack>? _onPreviewDownloaded;
    public void AddOnPreviewDownloaded(Action<PuzzlePack> a) => _onPreviewDownloaded += a;
    public void RemoveOnPreviewDownloaded(Action<PuzzlePack> a) => _onPreviewDownloaded -= a;

    // ---- the asset ----

    sealed class Given { public VedurivStore? Store; }

    /// <summary>The catalogue this run starts with instead of the shipped one (tests, stand-ins).</summary>
    public static void UseForRun(Engine engine, VedurivStore store) => engine.Services.GetOrAdd<Given>().Store = store;

    /// <summary>The catalogue asset delivered with the app (its built-in packs), subscribed to its own changes.</summary>
    public static VedurivStore LoadAsset()
    {
        var store = Engine.Current.Services.GetOrAdd<Given>().Store ?? ReadShipped();
        store.Subscribe();
        return store;
    }

    static VedurivStore ReadShipped()
    {
        var package = Files.PackageFolder;
        string file = ResourceName + ".json";
        if (!package.Exists(file)) { Log.Error($"resource '{ResourceName}' not found"); return new VedurivStore(); }
        var text = package.ReadAllText(file);
        string error = text.Error;
        if (text.Ok && JsonRecords.TryDeserialize<VedurivStore>(text.Value, out var store, out error))
        {
            store!._packs = (store._packs ?? Array.Empty<PuzzlePack>()).Where(p => p != null).ToArray();
            return store;
        }
        Log.Error($"resource '{ResourceName}' is malformed: {error}");
        return new VedurivStore();
    }

    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        PuzzlePack.OnChangeState += p => InvokeChangeState(new[] { p.IdPack });
        OnChangeState += _ => { if (SaveStateAutomatically) SaveToMemory(); };
    }

    // ---- lookups ----

    public PuzzlePack? GetByTitle(int id)
    {
        foreach (var p in _packs) if (p.IdPack == id) return p;
        return null;
    }

    public bool IsExist(int id) => GetByTitle(id) != null;
    public PuzzlePack[] GetDownloadedPacks() => _packs.Where(p => p.AllDownloaded).ToArray();
    public int GetCountImages(int id) => GetByTitle(id)?.CountImages ?? 0;

    static bool IsDownloadedType(PuzzlePack p) => p.TypePack is Type.defaultPack or Type.downloaded;

    // ---- start-up ----

    /// <summary>Replaces the built-in list by the stored one; false when none (or an unreadable one) is stored.</summary>
    public bool LoadFromMemory()
    {
        string text = Prefs.GetString(StoreName);
        if (string.IsNullOrEmpty(text)) return false;
        if (!JsonRecords.TryDeserialize<PackSave>(text, out var saved, out var error))
        {
            Prefs.SetAside(StoreName, error);
            return false;
        }
        var records = (saved!._data ?? Array.Empty<PuzzlePack>()).Where(p => p != null).ToArray();
        foreach (var p in records)
        {
            p.localizeName ??= ""; p.namePreview ??= ""; p.packFolderAtServer ??= "";
            if (p.TypePack != Type.defaultPack) p.TypePack = p.AllDownloaded ? Type.downloaded : Type.notDownloadedFree;
        }
        _packs = records;
        LoadedFromStorage = true;
        return true;
    }

    /// <summary>One-time migration of the older stored list, in front of the built-in records.</summary>
    public void LoadFromMemoryOldVersion()
    {
        var migrated = new List<PuzzlePack>();
        foreach (var old in DownloadedPacks.Read())
        {
            var type = old.allDownloaded ? Type.downloaded : Type.notDownloadedFree;
            string preview = "";
            if (GetByTitle(old.indexPack) is { } builtIn)
            {
                if (builtIn.TypePack == Type.defaultPack) type = Type.defaultPack;
                preview = builtIn.namePreview;
            }
            migrated.Add(new PuzzlePack(old.indexPack, old.localizeKeyPack, type, old.isWeekPack, old.countImages, old.Size,
                old.packFolderAtServer, old.allDownloaded, old.previewDownloaded, preview, 0));
        }
        var added = migrated.ToArray();
        if (added.Length > 0) LoadedFromStorage = true;
        AddToVeduriVtoreMoreFree(added);
        InvokeChangeState(added.Select(p => p.IdPack).ToArray());
    }

    /// <summary>Once per installation: drops week packs that are neither downloaded nor the current one.</summary>
    public void FixRemoveWekkUpdate(int currentWeekPack)
    {
        if (Prefs.HasKey(REMOVE_PACK_MARK)) return;
        Prefs.SetInt(REMOVE_PACK_MARK, 1);
        _packs = _packs.Where(p => !p.isWeek || p.AllDownloaded || p.IdPack == currentWeekPack).ToArray();
        SaveToMemory();
    }

    public void SaveToMemory() => Prefs.SetString(StoreName, JsonRecords.Serialize(new PackSave { _data = _packs }));

    /// <summary>Tells the listeners about the records of these ids; a listener's exception is logged and ignored.</summary>
    public void InvokeChangeState(int[] ids)
    {
        var handlers = E.Changed;
        if (handlers == null) return;
        var set = ids.ToHashSet();
        var records = _packs.Where(p => set.Contains(p.IdPack)).ToArray();
        foreach (Action<PuzzlePack[]> h in handlers.GetInvocationList())
        {
            try { h(records); }
            catch (Exception ex) { Log.Exception(ex, ""); }
        }
    }

    // ---- order and merges ----

    /// <summary>Moves a pack into the downloaded packs' order (to the top) or out of it (back to its default).</summary>
    public void MoveOrderTo(int id, bool toDownloaded)
    {
        var pack = GetByTitle(id);
        if (toDownloaded)
        {
            if (pack == null) return;
            int k = _packs.Count(IsDownloadedType);
            pack.OrderIndex = k + 1;
            SaveToMemory();
            return;
        }
        int n = 0;
        foreach (var p in _packs.Where(IsDownloadedType).OrderBy(p => p.OrderIndex))
        {
            if (p.IdPack == id) continue;
            p.OrderIndex = n++;
        }
        if (pack != null) pack.OrderIndex = pack.DefultOrderIndex;
        SaveToMemory();
    }

    /// <summary>
    /// The web service's packs with an id of 1 or more, one record per id (a later entry's facts win,
    /// the first one's place is kept): ids of 0 and below would collide with the photos, the begun
    /// puzzles and the placeholder cell.
    /// </summary>
    static PuzzlePack[] ServerPacks(PuzzlePack[] records)
    {
        var byId = new Dictionary<int, PuzzlePack>();
        var order = new List<int>();
        foreach (var r in records)
        {
            if (r == null || r.IdPack <= 0) continue;
            if (!byId.ContainsKey(r.IdPack)) order.Add(r.IdPack);
            byId[r.IdPack] = r;
        }
        return order.Select(id => byId[id]).ToArray();
    }

    /// <summary>Merge of the extra-pack and week-pack answers: known packs take the new facts, new ones follow the highest order.</summary>
    public void AddToVeduriVtore(PuzzlePack[] records)
    {
        records = ServerPacks(records);
        var fresh = new List<PuzzlePack>();
        foreach (var r in records)
        {
            if (GetByTitle(r.IdPack) is { } held) held.SetNewInfo(r);
            else fresh.Add(r);
        }
        if (fresh.Count > 0)
        {
            var gate = _packs;
            lock (gate)
            {
                int m = _packs.Length == 0 ? -1 : _packs.Max(p => p.OrderIndex);
                for (int i = 0; i < fresh.Count; i++) fresh[i].OrderIndex = fresh[i].DefultOrderIndex = m + 1 + i;
                _packs = _packs.Concat(fresh).ToArray();
            }
        }
        InvokeChangeState(records.Select(r => r.IdPack).ToArray());
    }

    /// <summary>Merge of the full pack list (all new): they end the list in reverse order, below every held pack.</summary>
    public void AddToVeduriVtoreToEndList(PuzzlePack[] records)
    {
        records = ServerPacks(records).Where(r => !IsExist(r.IdPack)).ToArray();
        int n = records.Length, k = _packs.Count(IsDownloadedType), old = _packs.Length;
        foreach (var p in _packs)
        {
            p.DefultOrderIndex += n;
            if (!IsDownloadedType(p)) p.OrderIndex += n;
        }
        var grown = new PuzzlePack[old + n];
        Array.Copy(_packs, grown, old);
        for (int i = 0; i < n; i++)
        {
            records[i].OrderIndex = records[i].DefultOrderIndex = k + n - 1 - i;
            grown[old + n - 1 - i] = records[i];
        }
        _packs = grown;
        InvokeChangeState(records.Select(r => r.IdPack).ToArray());
    }

    /// <summary>Merge of the migration: the records go in front, in the given order, orders unset.</summary>
    public void AddToVeduriVtoreMoreFree(PuzzlePack[] records)
    {
        var gate = _packs;
        lock (gate) _packs = records.Concat(_packs).ToArray();
        InvokeChangeState(records.Select(r => r.IdPack).ToArray());
    }

    public void UpdatePackGroups(IReadOnlyDictionary<int, uint> groups)
    {
        var changed = new List<int>();
        foreach (var p in _packs)
            if (groups.TryGetValue(p.IdPack, out uint mask) && p.GroupId != mask) { p.GroupId = mask; changed.Add(p.IdPack); }
        if (changed.Count > 0) InvokeChangeState(changed.ToArray());
    }

    public void Remove(int[] ids)
    {
        var set = ids.ToHashSet();
        _packs = _packs.Where(p => !set.Contains(p.IdPack)).ToArray();
        InvokeChangeState(ids);
        foreach (int id in ids) E.Removed?.Invoke(id);
    }

    /// <summary>The records of the given ids first, in that order, then all others in theirs.</summary>
    public void OrderPacks(int[] ids)
    {
        var first = ids.Select(GetByTitle).Where(p => p != null).Cast<PuzzlePack>().Distinct().ToList();
        _packs = first.Concat(_packs.Where(p => !first.Contains(p))).ToArray();
    }

    // ---- downloads ----

    /// <summary>Starts the bundle download of a pack that still waits for it.</summary>
    public void DownLoadImages(int id)
    {
        Requests.GetUrlsImages(id, (packId, url) =>
        {
            if (!DownloadedPacks.WaitOrder.IsWaitPack(packId)) return;
            if (FirebaseIni.Isini) CrashReport.SetCustomKey("DryDownload", packId.ToString(CultureInfo.InvariantCulture) + " url " + url);
            int sizeKb = (GetByTitle(packId)?.SizeMByte ?? 0) * 1000;
            SaveAndLoadPacks.TryDownloadAssetImages(url, packId, sizeKb, LoadesAsset);
        });
    }

    public void LoadesAsset(int id, bool ok)
    {
        if (!ok) return;
        DownloadedPacks.WaitOrder.RemoveWaitPack(id);
        GetByTitle(id)?.Fill(true, Type.downloaded);
    }

    /// <summary>Downloads the previews of those packs that do not wait for their bundle; returns those ids.</summary>
    public int[] DownloadViewPackFromServerIfNeed(int[] ids)
    {
        var kept = ids.Where(id => !DownloadedPacks.WaitOrder.IsWaitPack(id)).ToArray();
        if (kept.Length > 0) Requests.GetPackInfoFromServer(kept, ResponsWithPack);
        return kept;
    }

    /// <summary>A preview arrived: stored, and the pack marked as having it only when the file was written and decodes.</summary>
    public void ResponsWithPack(int id, byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Log.Warning("!!preview image is null.  Pack:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // A pack taken off the list while its preview was on the way keeps no file behind.
        if (GetByTitle(id) is not { } pack) return;
        if (!SaveAndLoadPacks.SavePreviewPack(id, bytes)) return;
        // A built-in pack has no server folder: a preview must not make it downloadable.
        var type = pack.TypePack switch
        {
            Type.downloaded => Type.downloaded,
            Type.defaultPack => Type.defaultPack,
            _ => Type.notDownloadedFree,
        };
        pack.Fill(type, true);
        _onPreviewDownloaded?.Invoke(pack);
    }

    public Texture2D? LoadFromMemoryPreview(int id, int n) => SaveAndLoadPacks.ReadPreview(id, n);

    // ---- pack of the week ----

    /// <summary>The week of the current UTC date (Monday weeks, the first with four days in the year); true when it is not the stored one.</summary>
    public bool NeedGenerateWeekPack(out int week)
    {
        week = CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(WallClock.Now, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
        return week != Prefs.GetInt(WeekKey, 0);
    }

    public void SaveWeekPack(int week) => Prefs.SetInt(WeekKey, week);
}
