using CustomImg;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace LoadCellImage;

/// <summary>
/// Where a picture list's cells get their small pictures: one loader per kind of list, picked by
/// the list when it starts. Every answer reaches the caller on the main thread; none means the cell
/// shows its empty look.
/// </summary>
public interface ILoadCellImage
{
    void LoadImage(int idPack, int indexImg, Action<Texture2D?> callback);
}

/// <summary>A catalogue pack's list: the preview picture inside the pack's loaded bundle, at once.</summary>
public sealed class LoadCellImageFromMem : ILoadCellImage
{
    public void LoadImage(int idPack, int indexImg, Action<Texture2D?> callback)
    {
        var store = GameController.Instance?.VeduriVtore;
        callback(store != null ? store.LoadFromMemoryPreview(idPack, indexImg) : SaveAndLoadPacks.ReadPreview(idPack, indexImg));
    }
}

/// <summary>
/// The begun puzzles' list: the snapshot written when the puzzle was begun, as a 512 × 512 RGBA
/// picture. Requests are served one at a time in the order asked; a repeat of a queued request is dropped.
/// </summary>
public sealed class LoadCellBeginPuzzle : ILoadCellImage
{
    public const int Size = 512;

    public sealed class ImgRec
    {
        public int idPack;
        public int IdImg;
        public Action<Texture2D?> callback = _ => { };
    }

    readonly Queue<ImgRec> _order = new();
    bool _wait;

    public void LoadImage(int idPack, int indexImg, Action<Texture2D?> callback)
    {
        foreach (var r in _order) if (r.idPack == idPack && r.IdImg == indexImg) return;
        _order.Enqueue(new ImgRec { idPack = idPack, IdImg = indexImg, callback = callback });
        NextIfNeed();
    }

    void NextIfNeed()
    {
        while (!_wait && _order.Count > 0)
        {
            _wait = true;
            var rec = _order.Dequeue();
            try
            {
                Texture2D? texture = null;
                try
                {
                    var bytes = CashBeginPuzzle.Load(rec.idPack, rec.IdImg);
                    if (bytes != null) texture = CreateTexture(bytes);
                }
                catch (Exception ex)
                {
                    // A snapshot of the wrong size gives no picture; the next request is served all the same.
                    Log.Exception(ex, $"begun-picture snapshot {rec.idPack}_{rec.IdImg}");
                }
                rec.callback(texture);
            }
            catch (Exception ex) { Log.Exception(ex, "begun-picture callback"); }
            finally { _wait = false; }
        }
    }

    /// <summary>A 512 × 512 RGBA picture without mipmaps from raw pixel bytes.</summary>
    /// <exception cref="ArgumentException">the bytes are not 512 × 512 × 4</exception>
    public static Texture2D CreateTexture(byte[] bytes) => RawTexture(bytes, TextureFormat.RGBA32);

    internal static Texture2D RawTexture(byte[] bytes, TextureFormat format)
    {
        var t = new Texture2D(Size, Size, format, mipMaps: false);
        try { t.LoadRawTextureData(bytes); }
        catch { t.Dispose(); throw; }
        t.Apply();
        return t;
    }
}

/// <summary>The photos' list: the photo's 512 × 512 RGB preview, read by the photo store on its worker.</summary>
public sealed class LoadCellImagePhoto : ILoadCellImage
{
    public void LoadImage(int idPack, int indexImg, Action<Texture2D?> callback)
    {
        CustomImgStore.Instance.LoadPreivew((uint)Math.Max(0, indexImg), (id, bytes) =>
        {
            Texture2D? texture = null;
            if (bytes != null)
            {
                try { texture = CreateTexture((int)id, bytes); }
                catch (Exception ex) { Log.Exception(ex, "photo preview " + id); }
            }
            callback(texture);
        });
    }

    /// <summary>A 512 × 512 RGB picture without mipmaps from raw pixel bytes; the id is not used.</summary>
    public Texture2D CreateTexture(int id, byte[] bytes) => LoadCellBeginPuzzle.RawTexture(bytes, TextureFormat.RGB24);
}
