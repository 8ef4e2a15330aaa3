using Jigsaw.Content;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The begun puzzles, newest first, stored under "SaveBeginGameName". Loaded on first use and kept
/// in memory; removing a record deletes its snapshot and tells <see cref="OnRemove"/>.
/// </summary>
public sealed class StoreBeginGame
{
    public const string StoreName = "SaveBeginGameName";

    public sealed class GroupStore
    {
        public int idPack;
        public int idImg;
    }

    public List<GroupStore> _listStore = new();

    /// <summary>(pack id, picture index) of each removed record.</summary>
    public event Action<int, int>? OnRemove;

    sealed class Holder { public StoreBeginGame? Instance; }

    public static StoreBeginGame Instance
    {
        get
        {
            var h = Engine.Current.Services.GetOrAdd<Holder>();
            return h.Instance ??= Read();
        }
    }

    static StoreBeginGame Read() => new() { _listStore = StoredList.Read<GroupStore>(StoreName, nameof(_listStore)) };

    public int CountRec => _listStore.Count;

    /// <summary>A copy of the records, newest first.</summary>
    public GroupStore[] Recs => _listStore.Select(g => new GroupStore { idPack = g.idPack, idImg = g.idImg }).ToArray();

    public bool IsExist(int pack) => _listStore.Any(g => g.idPack == pack);
    public bool IsExist(int pack, int picture) => _listStore.Any(g => g.idPack == pack && g.idImg == picture);

    /// <summary>Puts the pair first (moving it when listed); not stored until <see cref="Save"/>.</summary>
    public void Add(int pack, int picture)
    {
        int at = _listStore.FindIndex(g => g.idPack == pack && g.idImg == picture);
        var rec = at >= 0 ? _listStore[at] : new GroupStore { idPack = pack, idImg = picture };
        if (at >= 0) _listStore.RemoveAt(at);
        _listStore.Insert(0, rec);
    }

    public void Remove(int pack)
    {
        var removed = _listStore.Where(g => g.idPack == pack).ToList();
        _listStore.RemoveAll(g => g.idPack == pack);
        foreach (var r in removed)
        {
            CashBeginPuzzle.Remove(r.idPack, r.idImg);
            OnRemove?.Invoke(r.idPack, r.idImg);
        }
        Save();
    }

    public void Remove(int pack, int picture)
    {
        int at = _listStore.FindIndex(g => g.idPack == pack && g.idImg == picture);
        if (at < 0) return;
        _listStore.RemoveAt(at);
        CashBeginPuzzle.Remove(pack, picture);
        Save();
        OnRemove?.Invoke(pack, picture);
    }

    public void Save() => StoredList.Write(StoreName, _listStore, nameof(_listStore));
}
