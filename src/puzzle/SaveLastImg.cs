using Jigsaw.Content;

namespace Jigsaw.Puzzle;

/// <summary>The last picture played per pack ("saveLastImg"), at most one record per pack; the picture list reads it.</summary>
public sealed class SaveLastImg
{
    public const string StoreName = "saveLastImg";

    public sealed class LastImg
    {
        public int pId;
        public int IId;
    }

    public List<LastImg> _list = new();

    sealed class State { public bool CanGetSave = true; }

    /// <summary>False for a start that resumes the picture list, so it does not jump to the last picture.</summary>
    public static bool CanGetSave
    {
        get => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<State>().CanGetSave;
        set => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<State>().CanGetSave = value;
    }

    public static void Add(int pack, int picture)
    {
        var list = StoredList.Read<LastImg>(StoreName);
        int at = list.FindIndex(r => r.pId == pack);
        var rec = new LastImg { pId = pack, IId = picture };
        if (at >= 0) list[at] = rec; else list.Add(rec);
        StoredList.Write(StoreName, list);
    }

    /// <summary>The pack's last picture, or -1.</summary>
    public static int GetId(int pack)
    {
        if (!CanGetSave) return -1;
        return StoredList.Read<LastImg>(StoreName).FirstOrDefault(r => r.pId == pack)?.IId ?? -1;
    }
}

/// <summary>The background chosen per picture ("savePersonalBg"), at most one record per pack and picture.</summary>
public sealed class SavePersonalBg
{
    public const string StoreName = "savePersonalBg";

    public sealed class BgForImage
    {
        public int pId;
        public int IId;
        public int idBg;
    }

    public List<BgForImage> _list = new();

    public static void Add(int pack, int picture, int background)
    {
        var list = StoredList.Read<BgForImage>(StoreName);
        int at = list.FindIndex(r => r.pId == pack && r.IId == picture);
        var rec = new BgForImage { pId = pack, IId = picture, idBg = background };
        if (at >= 0) list[at] = rec; else list.Add(rec);
        StoredList.Write(StoreName, list);
    }

    /// <summary>The stored background number, or 0.</summary>
    public static int GetId(int pack, int picture) =>
        StoredList.Read<BgForImage>(StoreName).FirstOrDefault(r => r.pId == pack && r.IId == picture)?.idBg ?? 0;
}
