using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using PreviewManipulation;

namespace Jigsaw.Content;

/// <summary>
/// The download queue of pack bundles, one pack at a time on the content downloader, with its
/// events; its one implementation is <see cref="SaveAndLoadAssets"/>.
/// </summary>
public abstract class DiffSaveAndLoad
{
    public sealed class PackWaitDownLoad
    {
        public string url = "";
        public int title;
        /// <summary>The expected size in KB.</summary>
        public int totalSizeByte;
        public Action<int, bool>? callback;
    }

    protected sealed class Shared
    {
        public readonly List<PackWaitDownLoad> waitOrder = new();
        public Action<int, bool>? Downloaded;
        public Action<int, float>? Progress;
        public Action<int>? Break;
    }

    protected static Shared S => Engine.Current.Services.GetOrAdd<Shared>();

    public static event Action<int, bool>? OnDownloaded { add => S.Downloaded += value; remove => S.Downloaded -= value; }
    public static event Action<int, float>? OnProgress { add => S.Progress += value; remove => S.Progress -= value; }
    public static event Action<int>? OnBreak { add => S.Break += value; remove => S.Break -= value; }

    public static IReadOnlyList<PackWaitDownLoad> waitOrder => S.waitOrder;

    /// <summary>The queue holds exactly one pack.</summary>
    public static bool DownloadNow => S.waitOrder.Count == 1;

    public abstract bool Remove(int id);
    public abstract bool Save(int id, byte[] bytes);
    public abstract Texture2D? GetImg(int id, int n, bool preview);

    public virtual void TryDownload(string url, int id, int totalSizeKByte, Action<int, bool>? callback)
    {
        var q = S.waitOrder;
        q.Add(new PackWaitDownLoad { url = url, title = id, totalSizeByte = totalSizeKByte, callback = callback });
        if (q.Count == 1) StartHead();
    }

    void StartHead()
    {
        if (S.waitOrder.Count == 0) return;
        var head = S.waitOrder[0];
        // The bundle's token is the pack id itself; previews carry their own, so breaking one never breaks the other.
        FTPConnect.Connect(head.url, head.title, head.totalSizeByte,
            (_, value) => S.Progress?.Invoke(head.title, value),
            (_, bytes) => Finish(head, bytes));
    }

    void Finish(PackWaitDownLoad record, byte[]? bytes)
    {
        var q = S.waitOrder;
        // A late finish of a download that was broken off belongs to no queued pack any more.
        if (q.Count == 0 || q[0] != record) return;
        bool ok = bytes is { Length: > 0 } && Accept(record.title, bytes) && Save(record.title, bytes);
        try { record.callback?.Invoke(record.title, ok); }
        catch (Exception ex) { Log.Exception(ex, "bundle download callback"); }
        if (q.Count > 0) q.RemoveAt(0);
        S.Downloaded?.Invoke(record.title, ok);
        StartHead();
    }

    /// <summary>A bundle is kept only when it opens and holds the pack's pictures ("1" to the picture count, at least "1").</summary>
    protected virtual bool Accept(int id, byte[] bytes)
    {
        if (!PackBundle.TryOpen(bytes, "asset" + id.ToString(CultureInfo.InvariantCulture), out var bundle, out var error))
        {
            Log.Error($"downloaded bundle of pack {id} refused: {error}");
            return false;
        }
        using (bundle)
        {
            int count = Math.Max(1, Jigsaw.Shell.GameController.Instance?.VeduriVtore.GetCountImages(id) ?? 1);
            for (int n = 1; n <= count; n++)
            {
                if (bundle!.Contains(n.ToString(CultureInfo.InvariantCulture))) continue;
                Log.Error($"downloaded bundle of pack {id} refused: picture {n} of {count} is missing");
                return false;
            }
        }
        return true;
    }

    /// <summary>Drops the pack's queued or running download; true when the queue shrank.</summary>
    public bool BreakDownload(int id)
    {
        var q = S.waitOrder;
        bool wasHead = q.Count > 0 && q[0].title == id;
        int before = q.Count;
        q.RemoveAll(r => r.title == id);
        FTPConnect.BreakDownload(id);
        S.Break?.Invoke(id);
        if (wasHead) StartHead();
        return q.Count < before;
    }
}

/// <summary>The bundle store: writes, reads, loads and unloads pack bundles through <see cref="CacheAssets"/>.</summary>
public sealed class SaveAndLoadAssets : DiffSaveAndLoad
{
    public static bool IsExist(int id) => CacheAssets.IsExist(id);

    public override bool Remove(int id) => CacheAssets.Remove(id);

    public override bool Save(int id, byte[] bytes) => CacheAssets.Save(id, bytes);

    /// <summary>Copies the built-in bundle to the pack's bundle file; the callback says whether it worked.</summary>
    public static IEnumerator Resave(int id, Action<bool> callback) => CacheAssets.Copy(id, callback);

    static string EntryName(int n, bool preview) => n.ToString(CultureInfo.InvariantCulture) + (preview ? "V" : "");

    public override Texture2D? GetImg(int id, int n, bool preview)
    {
        var bundle = CacheAssets.Get(id);
        if (bundle == null) return null;
        string name = EntryName(n, preview);
        if (!bundle.Contains(name))
        {
            Log.Exception(new KeyNotFoundException("GetImg not find img in bundle:title" + id + " indexImage:" + n + "  pre:" + (preview ? "True" : "False") + "  NAME:" + "False"));
            return null;
        }
        if (bundle.TryLoadSprite(name, out var sprite, out var error)) return sprite!.Texture;
        Log.Exception(new InvalidDataException(error));
        return null;
    }

    /// <summary>Routine: loads the bundle when needed, then picture n (or its preview) off the main thread.</summary>
    public IEnumerator GetImgAsync(int id, int n, Action<Texture2D?> callback, bool preview)
    {
        PackBundle? bundle = null;
        yield return LoadPackIfNeed(id, b => bundle = b);
        if (bundle == null)
        {
            Log.Exception(new InvalidOperationException("GetImgAsync bundle==null " + id.ToString(CultureInfo.InvariantCulture)));
            callback(null);
            yield break;
        }
        var task = bundle.LoadTextureAsync(EntryName(n, preview));
        do yield return null; while (!task.IsCompleted);
        if (!task.Result.Ok) Log.Warning(task.Result.Error);
        callback(task.Result.Texture);
    }

    public IEnumerator LoadPackIfNeed(int id, Action<PackBundle?> callback)
    {
        if (!CacheAssets.IsLoaded(id)) return CacheAssets.LoadAsync(id, callback);
        callback(CacheAssets.Get(id));
        return Enumerable.Empty<object>().GetEnumerator();
    }

    public void UnloadFromMemory(int id) => CacheAssets.UnloadAssets(id);

    /// <summary>Routine: the previews of the given pictures one after another, then the end callback.</summary>
    public IEnumerator GetSomePackImgs(int id, int[] pictures, Action<int, int, Texture2D?> perPicture, Action? end)
    {
        foreach (int n in pictures)
        {
            Texture2D? tex = null;
            yield return GetImgAsync(id, n, t => tex = t, true);
            perPicture(id, n, tex);
        }
        end?.Invoke();
    }
}

/// <summary>
/// The front door of the pack bundles and previews used by the rest of the game: queued bundle
/// downloads with their relayed events, bundle reads and unloads, and the preview store.
/// </summary>
public static class SaveAndLoadPacks
{
    sealed class State
    {
        public readonly SaveAndLoadAssets _loadAsset = new();
        public bool Relayed;
        public Action<int, float>? Progress;
        public Action<int, bool>? Downloaded;
        public Action<int>? Break;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    static SaveAndLoadAssets _loadAsset => S._loadAsset;

    public static event Action<int, float>? OnProgressDownload { add => S.Progress += value; remove => S.Progress -= value; }
    /// <summary>(pack id, downloaded) once a pack download ends.</summary>
    public static event Action<int, bool>? OnDownloaded { add => S.Downloaded += value; remove => S.Downloaded -= value; }
    public static event Action<int>? OnBreakDownload { add => S.Break += value; remove => S.Break -= value; }

    /// <summary>Start-up hook after the first scene has loaded: relays the queue's events.</summary>
    public static void Ini()
    {
        var s = S;
        if (s.Relayed) return;
        s.Relayed = true;
        DiffSaveAndLoad.OnProgress += (id, v) => S.Progress?.Invoke(id, v);
        DiffSaveAndLoad.OnDownloaded += (id, ok) => S.Downloaded?.Invoke(id, ok);
        DiffSaveAndLoad.OnBreak += id => S.Break?.Invoke(id);
    }

    public static void TryDownloadAssetImages(string url, int id, int totalSizeKByte, Action<int, bool>? callback) =>
        _loadAsset.TryDownload(url, id, totalSizeKByte, callback);

    public static bool BreakDownload(int id) => _loadAsset.BreakDownload(id);

    public static bool IsExist(int id) => SaveAndLoadAssets.IsExist(id);

    public static void RemoveImages(int id) => _loadAsset.Remove(id);

    public static IEnumerator ReadAsync(int id, int n, Action<Texture2D?> callback)
    {
        if (n == 0)
        {
            Log.Exception(new ArgumentOutOfRangeException(nameof(n), "ReadAsync img indexImg=0"));
            callback(null);
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return _loadAsset.GetImgAsync(id, n, callback, false);
    }

    public static Texture2D? Read(int id, int n) => n == 0 ? null : _loadAsset.GetImg(id, n, false);

    public static Texture2D? ReadPreview(int id, int n) => _loadAsset.GetImg(id, n, true);

    public static IEnumerator LoadIfNeed(int id) => _loadAsset.LoadPackIfNeed(id, _ => { });

    public static void UnloadFromMemory(int id)
    {
        Log.Info("Try unload from mem " + id.ToString(CultureInfo.InvariantCulture));
        _loadAsset.UnloadFromMemory(id);
    }

    public static bool SavePreviewPack(int id, byte[] bytes) => SaveAndLoadPreview.SavePreviewPack(id, bytes);
    public static Texture2D? LoadPreviewPack(int id) => SaveAndLoadPreview.LoadPreviewPack(id);
    public static IEnumerator LoadPreviewPackEnum(int id, Action<Texture2D?> callback) => SaveAndLoadPreview.LoadPreviewPackAsync(id, callback);
    public static bool RemovePreviewPack(int id) => SaveAndLoadPreview.Remove(id, new[] { 0 });
    public static Task<byte[]?> LoadPreviewPackAsync(int id) => SaveAndLoadPreview.LoadPreviewPackAsync(id);

    /// <summary>Tests raise the download event as a finished download would.</summary>
    internal static void RaiseDownloaded(int id, bool ok) => S.Downloaded?.Invoke(id, ok);

    /// <summary>Tests report progress as a running download would.</summary>
    internal static void RaiseProgress(int id, float value) => S.Progress?.Invoke(id, value);
}
