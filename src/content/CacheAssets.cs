using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.IO;

namespace Jigsaw.Content;

/// <summary>
/// The pack bundle files ("asset" + pack id in the data folder) and the table of bundles loaded
/// into memory, at most one entry per pack; also the copy of the built-in bundle "DefaultAsset"
/// out of the app package.
/// </summary>
public static class CacheAssets
{
    public const string BuiltInBundle = "DefaultAsset";

    public enum State { empty = 0, wait = 1, downloaded = 2 }

    public sealed class Data
    {
        public PackBundle? bundle;
        public State state;
    }

    sealed class Tables
    {
        public readonly Dictionary<int, Data> Loaded = new();
        public readonly Dictionary<int, List<Action<bool>>> Copying = new();
    }

    static Tables T => Engine.Current.Services.GetOrAdd<Tables>();

    public static string FileName(int id) => "asset" + id.ToString(CultureInfo.InvariantCulture);

    public static string GetStreamingAssetsPath() => Path.Combine(Files.PackageFolder.Root, BuiltInBundle);

    /// <summary>Writes the bundle file (atomically); false with the reason logged when the disk refuses.</summary>
    public static bool Save(int id, byte[] bytes)
    {
        var r = Files.DataFolder.WriteAllBytes(FileName(id), bytes);
        if (!r.Ok) Log.Error("bundle not saved: " + r.Error);
        return r.Ok;
    }

    public static bool IsExist(int id) => Files.DataFolder.Exists(FileName(id));
    public static bool IsLoaded(int id) => T.Loaded.ContainsKey(id);

    public static bool Remove(int id)
    {
        if (!IsExist(id)) return false;
        return Files.DataFolder.Delete(FileName(id)).Ok;
    }

    static string FullPath(int id) => Path.Combine(Files.DataFolder.Root, FileName(id));

    /// <summary>The loaded bundle, loading it now when it is not (null while an asynchronous load runs, or when it cannot be opened).</summary>
    public static PackBundle? Get(int id)
    {
        if (T.Loaded.TryGetValue(id, out var data)) return data.bundle;
        if (!IsExist(id)) return null;
        if (!PackBundle.TryOpen(FullPath(id), out var bundle, out var error))
        {
            Log.Exception(new InvalidDataException("Pack not found at file! " + error));
            return null;
        }
        T.Loaded[id] = new Data { bundle = BundleRegistry.Of(Engine.Current).Track(bundle!), state = State.downloaded };
        return bundle;
    }

    /// <summary>Routine: opens the bundle on a worker; null when missing, damaged, or unloaded meanwhile.</summary>
    public static IEnumerator LoadAsync(int id, Action<PackBundle?> callback)
    {
        if (!IsExist(id))
        {
            Log.Exception(new FileNotFoundException("Try load Asset, but not exist:" + id.ToString(CultureInfo.InvariantCulture)));
            callback(null);
            yield break;
        }
        var entry = new Data { state = State.wait };
        T.Loaded[id] = entry;
        var task = PackBundle.OpenAsync(FullPath(id));
        // Polled once a frame, so the load always spans a frame, as the engine's own loads do.
        do yield return null; while (!task.IsCompleted);
        var bundle = task.Result.Bundle;
        if (bundle == null) Log.Error("Pack not loaded at file 2! " + task.Result.Error);
        else Log.Info("Loaded pack " + id.ToString(CultureInfo.InvariantCulture));
        if (T.Loaded.TryGetValue(id, out var now) && now == entry)
        {
            if (bundle == null) { T.Loaded.Remove(id); callback(null); yield break; }
            entry.bundle = BundleRegistry.Of(Engine.Current).Track(bundle);
            entry.state = State.downloaded;
            callback(bundle);
            yield break;
        }
        bundle?.Unload();
        callback(null);
    }

    public static void UnloadAssets(int id)
    {
        if (!T.Loaded.TryGetValue(id, out var data)) return;
        data.bundle?.Unload();
        T.Loaded.Remove(id);
    }

    /// <summary>Unloads every open bundle; pictures already read from them stay.</summary>
    public static void UnloadAll()
    {
        T.Loaded.Clear();
        BundleRegistry.Of(Engine.Current).UnloadAll();
    }

    /// <summary>
    /// Routine: copies the built-in bundle to the pack's bundle file and calls back with whether it
    /// worked. A request while a copy of that pack runs waits for the same copy.
    /// </summary>
    public static IEnumerator Copy(int id, Action<bool> callback)
    {
        if (T.Copying.TryGetValue(id, out var waiting)) { waiting.Add(callback); yield break; }
        var callbacks = new List<Action<bool>> { callback };
        T.Copying[id] = callbacks;
        var read = Files.PackageFolder.ReadAllBytesAsync(BuiltInBundle);
        yield return read;
        bool ok = false;
        if (!read.Result.Ok) Log.Error("Error CopyAsyc:" + read.Result.Error + " " + GetStreamingAssetsPath());
        else
        {
            var write = Files.DataFolder.WriteAllBytesAsync(FileName(id), read.Result.Value!);
            yield return write;
            ok = write.Result.Ok;
            if (!ok) Log.Error("Error CopyAsyc:" + write.Result.Error + " " + GetStreamingAssetsPath());
        }
        T.Copying.Remove(id);
        foreach (var cb in callbacks)
        {
            try { cb(ok); }
            catch (Exception ex) { Log.Exception(ex, "bundle copy callback"); }
        }
    }
}
