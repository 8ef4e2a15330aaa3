using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>
/// The finished pictures per pack, stored under "SaveFinishGameName". The puzzle scene adds one when
/// a puzzle is finished, the picture list marks them, removing a begun puzzle or a photo unmarks
/// its picture. Loaded on first use and kept in memory; callers store it with <see cref="Save"/>.
/// </summary>
public sealed class SaveFinishGame
{
    public const string _storeName = "SaveFinishGameName";

    [Serializable]
    public sealed class GroupStore
    {
        public int idPack;
        public int[] idImgs = Array.Empty<int>();
    }

    public List<GroupStore> _listStore = new();

    sealed class Holder { public SaveFinishGame? _instance; }

    static Holder H => Engine.Current.Services.GetOrAdd<Holder>();

    public static SaveFinishGame Instance => H._instance ??= Read();

    static SaveFinishGame Read() => new()
    {
        _listStore = StoredList.Read<GroupStore>(_storeName, nameof(_listStore)).Select(g => { g.idImgs ??= Array.Empty<int>(); return g; }).ToList(),
    };

    GroupStore? Find(int pack) => _listStore.FirstOrDefault(g => g.idPack == pack);

    public void Add(int pack, int n)
    {
        var g = Find(pack);
        if (g == null) { _listStore.Add(new GroupStore { idPack = pack, idImgs = new[] { n } }); return; }
        if (g.idImgs.Contains(n)) return;
        g.idImgs = g.idImgs.Append(n).ToArray();
    }

    public void Remove(int pack, int n)
    {
        var g = _listStore.FirstOrDefault(r => r.idPack == pack && r.idImgs.Contains(n));
        if (g != null) g.idImgs = g.idImgs.Where(i => i != n).ToArray();
    }

    public int[] FinishedImgs(int pack) => Find(pack)?.idImgs.ToArray() ?? Array.Empty<int>();

    public bool IsExist(int pack, int n) => Find(pack)?.idImgs.Contains(n) == true;

    public void Save() => StoredList.Write(_storeName, _listStore, nameof(_listStore));

    /// <summary>Drops the loaded list, so the next use reads the stored one again.</summary>
    public void Dispose()
    {
        if (H._instance == this) H._instance = null;
    }
}
