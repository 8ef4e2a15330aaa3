using System.Collections;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;
using Jigsaw.Platform.Net;

namespace MoreGames;

/// <summary>
/// The cross-promotion's creatives of the last run: each key names a file in the data folder with
/// the picture as received and a stored preference with its click address.
/// </summary>
public static class MoreGameSave
{
    public const string keyMoreGame = "mg_moreGame";
    public const string keyInterstitial = "mg_interstitial";
    public const string keyBanner = "mg_topBanner";

    public static void SaveBanner(string key, byte[] image, string url)
    {
        var wrote = Files.DataFolder.WriteAllBytes(key, image);
        if (wrote.Ok)
        {
            Prefs.SetString(key, url);
            return;
        }
        Log.Error("Err: not save banner " + key + " " + wrote.Error);
        Prefs.DeleteKey(key);
    }

    /// <summary>
    /// Calls back once with the cached picture (none when missing, unreadable, oversized or an
    /// 8 by 8 placeholder) and the stored address (empty when none).
    /// </summary>
    public static IEnumerator GetBannerAsync(string key, Action<Texture2D?, string> callback)
    {
        string url = Prefs.GetString(key);
        if (!Files.DataFolder.Exists(key))
        {
            callback(null, url);
            yield break;
        }
        var read = WebRequests.Current.GetAsync("file://" + Files.DataFolder.Root + "/" + key);
        yield return read;
        var r = read.Result;
        if (!r.Ok)
        {
            Log.Error(r.Error);
            callback(null, url);
            yield break;
        }
        var decode = Task.Run(() => MoreGamesController.Decode(r.Bytes, key));
        yield return decode;
        callback(Usable(decode.Result), url);
    }

    /// <summary>The synchronous form.</summary>
    public static (Texture2D? Texture, string Url) GetBanner(string key)
    {
        if (!Files.DataFolder.Exists(key)) return (null, "");
        string url = Prefs.GetString(key);
        var read = Files.DataFolder.ReadAllBytes(key);
        if (!read.Ok) { Log.Error(read.Error); return (null, url); }
        return (Usable(MoreGamesController.Decode(read.Value!, key)), url);
    }

    static Texture2D? Usable(Texture2D? t)
    {
        if (t is not { Width: 8, Height: 8 }) return t;
        Log.Error("Image not found");
        t.Dispose();
        return null;
    }

    public static void Clear(string key)
    {
        Prefs.DeleteKey(key);
        if (Files.DataFolder.Exists(key)) Files.DataFolder.Delete(key);
    }

    public static bool IsExist(string key) => Prefs.HasKey(key) && Files.DataFolder.Exists(key);

    /// <summary>The stored addresses as the request sends them, each "&amp;" inside one as "%26amp;".</summary>
    public static string SavedUrls =>
        "smallBanner=" + Stored(keyBanner) + "&Interstitial=" + Stored(keyInterstitial) + "&image=" + Stored(keyMoreGame);

    static string Stored(string key) => Prefs.GetString(key).Replace("&", "%26amp;", StringComparison.Ordinal);
}
