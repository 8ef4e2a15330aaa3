using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>
/// The packs the player asked to download, in order; in memory only, so after a restart no pack
/// waits. The pack list adds to it, the catalogue downloads only a pack still listed, a finished,
/// failed or broken-off download takes the pack off it.
/// </summary>
public sealed class WaitOrder
{
    readonly List<int> _ids = new();

    sealed class Events { public Action<int>? BeginWait; }

    /// <summary>Raised for each id appended to the list.</summary>
    public static event Action<int>? OnBeginWaitPack
    {
        add => Engine.Current.Services.GetOrAdd<Events>().BeginWait += value;
        remove => Engine.Current.Services.GetOrAdd<Events>().BeginWait -= value;
    }

    /// <summary>Appends the ids not already waiting (as the list was before the call, so a repeat in the argument counts twice).</summary>
    public void WaitPack(params int[] ids)
    {
        var before = _ids.ToHashSet();
        var added = ids.Where(id => !before.Contains(id)).ToArray();
        _ids.AddRange(added);
        foreach (int id in added) Engine.Current.Services.GetOrAdd<Events>().BeginWait?.Invoke(id);
    }

    public void RemoveWaitPack(int id) => _ids.Remove(id);
    public bool IsWaitPack(int id) => _ids.Contains(id);
    public bool IsWaitAny() => _ids.Count > 0;
    public int[] WaitPacksIds() => _ids.ToArray();
}

/// <summary>
/// The catalogue as an older version stored it under "DownloadedPacks" (read once, for the
/// migration), and the home of the app's one <see cref="WaitOrder"/>.
/// </summary>
public sealed class DownloadedPacks
{
    public const string StoreName = "DownloadedPacks";

    [Serializable]
    public sealed class PackGroup
    {
        public string localizeKeyPack = "";
        public int indexPack;
        public int Size;
        public bool isWeekPack;
        public bool allDownloaded;
        public bool previewDownloaded;
        public string packFolderAtServer = "";
        public int countImages;
    }

    public List<PackGroup> _packsNames = new();

    sealed class Holder { public readonly WaitOrder Wait = new(); }

    public static WaitOrder WaitOrder => Engine.Current.Services.GetOrAdd<Holder>().Wait;

    /// <summary>The legacy entries; none when the key is absent, empty or unreadable (then kept aside).</summary>
    public static List<PackGroup> Read() => StoredList.Read<PackGroup>(StoreName, nameof(_packsNames));
}
