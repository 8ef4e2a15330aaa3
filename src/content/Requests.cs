using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Content;

/// <summary>
/// The request service in the smallest form the downloads and previews need: a pack's bundle
/// address, and the previews of several packs downloaded one after another on the app-wide
/// downloader. The web-service requests come with the request chain.
/// </summary>
public sealed class Requests
{
    public ServerPackInfo _serverPackInfo = new();
    public string _domen = "";
    public string getCurrentWeekPackInfo = "";

    /// <summary>The request settings from "ServerConf": the web service and the content server's root.</summary>
    public static Requests Load()
    {
        var cfg = ServerConfig.Load();
        return new Requests { _domen = cfg.webService, _serverPackInfo = new ServerPackInfo { _urlToPacks = cfg.contentServer } };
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
