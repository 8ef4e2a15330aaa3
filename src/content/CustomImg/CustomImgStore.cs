using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.IO;

namespace CustomImg;

/// <summary>
/// The player's photo puzzles: ids stored under "customImgStore", each photo two raw RGB files in
/// the data folder — a 512 × 512 preview for the lists and the 1024 × 1024 picture for the puzzle.
/// File work runs on one worker; every answer and event comes back on the main thread.
/// </summary>
public sealed class CustomImgStore
{
    public const string CUSTOM_IMG_STORE = "customImgStore";
    public const string CUSTOM_IMG_PREVIE = "{0}/CustomImg/CImg{1}V";
    public const string CUSTOM_IMG = "{0}/CustomImg/CImg{1}";
    public const string Folder = "CustomImg";
    public const int PreviewSize = 512, PictureSize = 1024;
    public const int PreviewBytes = PreviewSize * PreviewSize * 3, PictureBytes = PictureSize * PictureSize * 3;

    public readonly struct LoadPreviewRec
    {
        public readonly uint id;
        public readonly Action<uint, byte[]?> action;
        public LoadPreviewRec(uint id, Action<uint, byte[]?> action) { this.id = id; this.action = action; }
    }

    sealed class Stored { public uint[] id = Array.Empty<uint>(); }

    sealed class Holder { public CustomImgStore? Store; }

    readonly Engine _engine;
    readonly FileArea _area;
    readonly string _persistPath;
    readonly List<uint> id = new();
    readonly Queue<LoadPreviewRec> _loadPreviewOrder = new();
    readonly object _lockObj = new();

    public event Action<CustomImgStore, int>? OnAdditem;
    public event Action<CustomImgStore, int>? OnRemove;

    public static CustomImgStore Instance
    {
        get
        {
            var h = Engine.Current.Services.GetOrAdd<Holder>();
            return h.Store ??= new CustomImgStore(Engine.Current);
        }
    }

    CustomImgStore(Engine engine)
    {
        _engine = engine;
        _area = Files.Of(engine).Data;
        _persistPath = _area.Root;
        string json = Prefs.GetString(CUSTOM_IMG_STORE, "");
        if (json.Length > 0)
        {
            if (JsonRecords.TryDeserialize<Stored>(json, out var stored, out var error) && stored?.id != null)
                id.AddRange(stored.id.Where(i => i > 0 && i <= int.MaxValue));
            else if (stored == null) Log.Warning("photo list not read: " + error);
        }
        if (!_area.FolderExists(Folder) && _area.Writable)
        {
            var made = _area.CreateFolder(Folder);
            if (!made.Ok) Log.Error("photo folder not made: " + made.Error);
        }
    }

    /// <summary>The photo ids, oldest first.</summary>
    public IReadOnlyList<int> Ids
    {
        get { lock (_lockObj) return id.Select(i => (int)i).ToArray(); }
    }

    public static string PreviewFile(int photo) => Folder + "/CImg" + photo.ToString(CultureInfo.InvariantCulture) + "V";
    public static string PictureFile(int photo) => Folder + "/CImg" + photo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The full path of a file pattern with the data folder and the id filled in.</summary>
    public string PathOf(string pattern, int photo) =>
        string.Format(CultureInfo.InvariantCulture, pattern, _persistPath, photo);

    void Save()
    {
        uint[] ids;
        lock (_lockObj) ids = id.ToArray();
        Prefs.SetString(CUSTOM_IMG_STORE, JsonRecords.Serialize(new Stored { id = ids }));
    }

    /// <summary>
    /// Stores a new photo made from the texture. The callback says whether both files were written;
    /// a failed write leaves no id and no file behind.
    /// </summary>
    public void AddNew(Texture2D texture, Action<bool> callback)
    {
        byte[] preview, picture;
        using (var small = CreateNewPack.CreateBigTexture.ScaleTexture(texture, PreviewSize, PreviewSize)) preview = Rgb(small);
        using (var big = CreateNewPack.CreateBigTexture.ScaleTexture(texture, PictureSize, PictureSize)) picture = Rgb(big);
        var main = _engine.MainThread;
        Task.Run(async () =>
        {
            uint next;
            lock (_lockObj) next = id.Count == 0 ? 1 : id.Max() + 1;
            int n = (int)next;
            bool ok = false;
            try
            {
                var r = await _area.WriteAllBytesAsync(PreviewFile(n), preview).ConfigureAwait(false);
                if (r.Ok) r = await _area.WriteAllBytesAsync(PictureFile(n), picture).ConfigureAwait(false);
                ok = r.Ok;
                if (!ok) Log.Error("photo " + n + " not stored: " + r.Error);
            }
            catch (Exception ex) { Log.Exception(ex, "photo " + n + " not stored"); }
            if (ok) lock (_lockObj) id.Add(next);
            else
            {
                _area.Delete(PreviewFile(n));
                _area.Delete(PictureFile(n));
            }
            main.Post(() =>
            {
                if (ok)
                {
                    Save();
                    OnAdditem?.Invoke(this, n);
                }
                callback(ok);
            });
        });
    }

    // The scaled picture as raw RGB rows from the bottom, whatever the source's format.
    static byte[] Rgb(Texture2D t)
    {
        if (t.Format == TextureFormat.RGB24) return t.GetRawTextureData();
        using var rgb = new Texture2D(t.Width, t.Height, TextureFormat.RGB24);
        rgb.SetPixels32(t.Pixels);
        return rgb.GetRawTextureData();
    }

    /// <summary>The preview bytes of a photo, or none when its file is missing or not a preview; answered later on the main thread, in the order asked.</summary>
    public void LoadPreivew(uint photo, Action<uint, byte[]?> callback)
    {
        bool start;
        lock (_lockObj)
        {
            _loadPreviewOrder.Enqueue(new LoadPreviewRec(photo, callback));
            start = _loadPreviewOrder.Count == 1;
        }
        if (start) Task.Run(ServePreviews);
    }

    async Task ServePreviews()
    {
        var main = _engine.MainThread;
        while (true)
        {
            LoadPreviewRec rec;
            lock (_lockObj) rec = _loadPreviewOrder.Peek();
            byte[]? bytes = null;
            try
            {
                string file = PreviewFile((int)Math.Min(rec.id, int.MaxValue));
                if (_area.Exists(file))
                {
                    var r = await _area.ReadAllBytesAsync(file).ConfigureAwait(false);
                    if (!r.Ok) Log.Error("photo preview " + rec.id + " not read: " + r.Error);
                    else if (r.Value!.Length != PreviewBytes) Log.Error("photo preview " + rec.id + " has " + r.Value.Length + " bytes, not " + PreviewBytes);
                    else bytes = r.Value;
                }
            }
            catch (Exception ex) { Log.Exception(ex, "photo preview " + rec.id); }
            // One bad read answers none and the rest of the queue is still served.
            main.Post(() => rec.action(rec.id, bytes));
            lock (_lockObj)
            {
                _loadPreviewOrder.Dequeue();
                if (_loadPreviewOrder.Count == 0) return;
            }
        }
    }

    public bool IsExist(int photo) => _area.Exists(PictureFile(photo));

    /// <summary>The photo as a 1024 × 1024 RGB texture, or none when its file is missing or not a picture.</summary>
    public Texture2D? LoadImg(int photo)
    {
        string file = PictureFile(photo);
        if (!_area.Exists(file)) return null;
        var r = _area.ReadAllBytes(file);
        if (!r.Ok) { Log.Error("photo " + photo + " not read: " + r.Error); return null; }
        if (r.Value!.Length != PictureBytes) { Log.Error("photo " + photo + " has " + r.Value.Length + " bytes, not " + PictureBytes); return null; }
        var t = new Texture2D(PictureSize, PictureSize, TextureFormat.RGB24, mipMaps: false);
        t.LoadRawTextureData(r.Value);
        t.Apply();
        return t;
    }

    public void RemvoeImg(int photo)
    {
        foreach (var file in new[] { PreviewFile(photo), PictureFile(photo) })
        {
            var r = _area.Delete(file);
            if (!r.Ok) Log.Error("photo file not deleted: " + r.Error);
        }
        lock (_lockObj) id.RemoveAll(i => i == (uint)photo);
        Save();
        OnRemove?.Invoke(this, photo);
    }
}
