using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;

namespace Jigsaw.Content;

/// <summary>
/// The request service: GETs to the maker's web service that are sent again once the connection
/// returns when they failed offline, the week-pack request, a pack's bundle address, and the
/// previews of several packs downloaded one after another on the app-wide downloader.
/// </summary>
public sealed class Requests
{
    public ServerPackInfo _serverPackInfo = new();
    public string _domen = "";
    public string getCurrentWeekPackInfo = "";

    /// <summary>The request settings from "ServerConf": the web service, the week-pack path and the content server's root.</summary>
    public static Requests Load()
    {
        var cfg = ServerConfig.Load();
        return new Requests
        {
            _domen = cfg.webService,
            getCurrentWeekPackInfo = cfg.weekPack,
            _serverPackInfo = new ServerPackInfo { _urlToPacks = cfg.contentServer },
        };
    }

    /// <summary>
    /// GET; the callback runs only on success. A failure while offline is sent again at the first
    /// physics step that finds a connection; one while a connection exists is dropped.
    /// </summary>
    public static void Request(string url, Action<WebResponse> callback)
    {
        WebRequests.Current.Get(url, r =>
        {
            if (r.Ok) { callback(r); return; }
            Log.Error("Error: " + r.Error + "\n URL:" + url);
            if (InternetConnection.IsExist()) return;
            RequestRetry.Add(() => Request(url, callback));
        });
    }

    /// <summary>The pack of the week: the answer text and an empty error, once one arrives.</summary>
    public void GetCurrrentWeekPackInfo(Action<string, string> callback)
    {
        string path = getCurrentWeekPackInfo.Replace("{0}", AppExtension.identifier, StringComparison.Ordinal);
        Request(_domen.TrimEnd('/') + path, r => callback(r.Text, ""));
    }

    /// <summary>Calls back at once with the pack's bundle address.</summary>
    public void GetUrlsImages(int id, Action<int, string> callback) => callback(id, _serverPackInfo.GetFullUrlToPack(id));

    /// <summary>
    /// Downloads the packs' preview files in turn (token: the pack's <see cref="PreviewToken"/>) and
    /// calls back for each with the bytes, or null for a download that was broken off.
    /// </summary>
    public void GetPackInfoFromServer(int[] ids, Action<int, byte[]?> callback) => Next(ids, 0, callback);

    void Next(int[] ids, int at, Action<int, byte[]?> callback)
    {
        if (at >= ids.Length) { Log.Info("!!DownloadImg end"); return; }
        int id = ids[at];
        Log.Info("!!DownloadImg " + id.ToString(CultureInfo.InvariantCulture));
        FTPConnect.Connect(_serverPackInfo.GetFullUrlToPackView(id), new PreviewToken(id), 0, null, (_, bytes) =>
        {
            callback(id, bytes);
            Next(ids, at + 1, callback);
        });
    }
}

/// <summary>
/// Requests that failed offline: the connection is tested on every physics step, and the first
/// positive test sends them all again. Lives on its own object across scene loads.
/// </summary>
public sealed class RequestRetry : Component
{
    readonly List<Action> _waiting = new();

    public static void Add(Action resend)
    {
        var retry = Engine.Current.FindComponent<RequestRetry>();
        if (retry == null || retry.IsDestroyed)
        {
            var go = new GameObject("RequestRetry", Engine.Current);
            GameObject.KeepAcrossLoads(go);
            retry = go.AddComponent<RequestRetry>();
        }
        retry._waiting.Add(resend);
    }

    protected override void OnFixedStep()
    {
        if (_waiting.Count == 0 || !InternetConnection.IsExist()) return;
        var due = _waiting.ToArray();
        _waiting.Clear();
        foreach (var resend in due)
        {
            Log.Info("Try again");
            resend();
        }
    }
}

/// <summary>
/// The token of a pack's preview download. The bundle download carries the pack id itself, so
/// breaking a cell's preview never breaks the player's bundle download of the same pack.
/// </summary>
public readonly record struct PreviewToken(int IdPack)
{
    public override string ToString() => "preview " + IdPack.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The content server's addresses: the root, each pack's folder under it, its bundle "Asset" and its preview.</summary>
public sealed class ServerPackInfo
{
    public const string DefaultRoot = "ftp://content.jigsaw-packs.example/veduriv/";

    public string _urlToPacks = DefaultRoot;
    public string _packsPreviewName = "0.jpg";
    public PackInfo[] _packs = Array.Empty<PackInfo>();

    public sealed record PackInfo
    {
        public int IdPack { get; init; }
        public string namePackFolder { get; init; } = "";
    }

    public string GetNamePackFolderAtServer(int id)
    {
        var entry = _packs.FirstOrDefault(p => p != null && p.IdPack == id && !(p.IdPack == 0 && p.namePackFolder.Length == 0));
        if (entry != null) return entry.namePackFolder;
        var record = GameController.Instance?.VeduriVtore.GetByTitle(id);
        if (record != null && !string.IsNullOrEmpty(record.PackFolderAtServer)) return record.PackFolderAtServer;
        Log.Error("Pack " + id.ToString(CultureInfo.InvariantCulture) + " not found info about NamePackFolder");
        return "";
    }

    /// <summary>The root with exactly one "/" before the folder, whatever the configuration wrote.</summary>
    string Root => string.IsNullOrEmpty(_urlToPacks) ? DefaultRoot : _urlToPacks.TrimEnd('/') + "/";

    /// <summary>The pack's folder followed by "/", or nothing when the pack has no known folder.</summary>
    string Folder(int id)
    {
        string folder = GetNamePackFolderAtServer(id).Trim('/');
        return folder.Length == 0 ? "" : folder + "/";
    }

    public string GetFullUrlToPack(int id) => Root + Folder(id) + "Asset";

    public string GetFullUrlToPackView(int id) => Root + Folder(id) + _packsPreviewName;
}
