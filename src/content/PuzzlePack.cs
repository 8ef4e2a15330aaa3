using System.Collections;
using Jigsaw.Platform;
using Type = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Content;

/// <summary>
/// One pack of the catalogue, stored as JSON with its field names as keys in this order. Writes of
/// the id, type, download flags, server folder and size tell <see cref="OnChangeState"/> when the
/// value really changes, which makes the catalogue store itself.
/// </summary>
[Serializable]
public sealed class PuzzlePack
{
    public int topic;
    public string localizeName = "";
    public int _typePack;
    public string namePreview = "";
    public bool allDownloaded;
    public bool previewDownloaded;
    public string packFolderAtServer = "";
    public bool isWeek;
    public int _countImages;
    public int _sizeMByte;
    public int _orderIndex = -1;
    public int _defOrderIndex = -1;
    public uint _groupId;

    sealed class Events { public Action<PuzzlePack>? Changed; }

    /// <summary>A record's notifying field changed.</summary>
    public static event Action<PuzzlePack>? OnChangeState
    {
        add => Engine.Current.Services.GetOrAdd<Events>().Changed += value;
        remove => Engine.Current.Services.GetOrAdd<Events>().Changed -= value;
    }

    // A record made before any engine runs (a built-in list, a test) has nobody to tell.
    void Changed()
    {
        if (Engine.CurrentOrNull is { } engine) engine.Services.GetOrAdd<Events>().Changed?.Invoke(this);
    }

    public PuzzlePack() { }

    public PuzzlePack(int id) { topic = id; }

    public PuzzlePack(int id, string nameTerm, Type type, bool week, int countImages, int sizeMByte, string serverFolder,
        bool allDownloaded, bool previewDownloaded, string previewPath, uint groupId)
    {
        topic = id; localizeName = nameTerm ?? ""; _typePack = (int)type; isWeek = week; _countImages = countImages; _sizeMByte = sizeMByte;
        packFolderAtServer = serverFolder ?? ""; this.allDownloaded = allDownloaded; this.previewDownloaded = previewDownloaded;
        namePreview = previewPath ?? ""; _groupId = groupId;
    }

    public int IdPack { get => topic; set { if (topic != value) { topic = value; Changed(); } } }

    public Type TypePack { get => (Type)_typePack; set { if (_typePack != (int)value) { _typePack = (int)value; Changed(); } } }

    public bool AllDownloaded { get => allDownloaded; set { if (allDownloaded != value) { allDownloaded = value; Changed(); } } }

    /// <summary>A built-in pack with a preview picture among the resources always has its preview.</summary>
    public bool PreviewDownloaded
    {
        get => !IsPackFromServer && namePreview.Length > 0 || previewDownloaded;
        set { if (previewDownloaded != value) { previewDownloaded = value; Changed(); } }
    }

    public string PackFolderAtServer
    {
        get => packFolderAtServer;
        set { value ??= ""; if (packFolderAtServer != value) { packFolderAtServer = value; Changed(); } }
    }

    public int SizeMByte { get => _sizeMByte; set { if (_sizeMByte != value) { _sizeMByte = value; Changed(); } } }

    public int CountImages { get => _countImages; set => _countImages = value; }
    public int OrderIndex { get => _orderIndex; set => _orderIndex = value; }
    public int DefultOrderIndex { get => _defOrderIndex; set => _defOrderIndex = value; }
    public uint GroupId { get => _groupId; set => _groupId = value; }
    public string LocalizeName => localizeName;
    public string NamePreview => namePreview;
    public bool IsWeek => isWeek;

    public bool IsPackFromServer => !string.IsNullOrEmpty(packFolderAtServer);

    /// <summary>The bundle is gone: a downloaded pack becomes downloadable again.</summary>
    public void SetAsLostCashedPack()
    {
        if (TypePack == Type.downloaded) _typePack = (int)Type.notDownloadedFree;
        allDownloaded = false;
        Changed();
    }

    public void Fill(bool allDownloaded, Type type)
    {
        bool changed = this.allDownloaded != allDownloaded || _typePack != (int)type;
        this.allDownloaded = allDownloaded;
        _typePack = (int)type;
        if (changed) Changed();
    }

    public void Fill(Type type, bool previewIsDownloaded)
    {
        bool changed = previewDownloaded != previewIsDownloaded || _typePack != (int)type;
        previewDownloaded = previewIsDownloaded;
        _typePack = (int)type;
        if (changed) Changed();
    }

    /// <summary>Takes the server's facts about the pack (the picture count only when it gives one).</summary>
    public void SetNewInfo(PuzzlePack source)
    {
        if (source._countImages > 0) _countImages = source._countImages;
        allDownloaded = source.allDownloaded;
        _typePack = source._typePack;
        _sizeMByte = source._sizeMByte;
        localizeName = source.localizeName;
        packFolderAtServer = source.packFolderAtServer;
        namePreview = source.namePreview;
        Changed();
    }

    /// <summary>The preview now: the resource picture of a built-in pack, the stored preview of a server pack, or null.</summary>
    public Texture2D? PreviewImage
    {
        get
        {
            if (!IsPackFromServer) return namePreview.Length > 0 ? Resources.LoadTexture(namePreview) : null;
            return PreviewDownloaded ? SaveAndLoadPacks.LoadPreviewPack(topic) : null;
        }
    }

    /// <summary>The preview through a callback; a stored one is read off the main thread by a routine that ends with the owner.</summary>
    public void LoadPreview(Component owner, Action<Texture2D?> callback)
    {
        if (!IsPackFromServer) { callback(namePreview.Length > 0 ? Resources.LoadTexture(namePreview) : null); return; }
        if (!PreviewDownloaded) { callback(null); return; }
        owner.StartRoutine(SaveAndLoadPacks.LoadPreviewPackEnum(topic, callback));
    }

    public override string ToString() => $"pack {topic} ({TypePack})";
}
