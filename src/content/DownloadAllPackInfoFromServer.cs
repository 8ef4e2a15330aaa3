using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Shell;

namespace Jigsaw.Content;

/// <summary>
/// The full pack list: asked at every start until one answer with records has been merged, whose
/// date is then stored under "AllPackFromServ_lastCheckALL". Its packs end the catalogue.
/// </summary>
public sealed class DownloadAllPackInfoFromServer : OrderRequest.OrderRequest
{
    public const string LAST_CHECK = "AllPackFromServ_lastCheckALL";
    public const string Path = "/veduriv_vostrel/GatAllPacksInfo.php?bundle={0}&all={1}&lastDate={2}";

    sealed class Shared
    {
        public bool WaitRequest;
        public Action<PuzzlePack[]>? GetPacks;
    }

    static Shared S => Engine.Current.Services.GetOrAdd<Shared>();

    /// <summary>The packs new to the catalogue, raised before they are appended to it.</summary>
    public static event Action<PuzzlePack[]>? OnGetPacksFromServer { add => S.GetPacks += value; remove => S.GetPacks -= value; }

    public static bool WasGetAll => Prefs.HasKey(LAST_CHECK);

    /// <summary>A full-list request is under way.</summary>
    public static bool _waitRequest => S.WaitRequest;

    public static string CurrDateNow => DateTimeExpand.PrintOrderFormat(WallClock.Now);

    Action? _ask;

    /// <summary>The request address: the catalogue's ids in list order and the last stored date, both ours and literal.</summary>
    public static string Url(Requests requests, VedurivStore catalogue)
    {
        string all = string.Join(",", catalogue.Packs.Select(p => p.IdPack.ToString(CultureInfo.InvariantCulture)));
        string last = Prefs.HasKey(LAST_CHECK) ? Prefs.GetString(LAST_CHECK) : CurrDateNow;
        return requests._domen.TrimEnd('/') + string.Format(CultureInfo.InvariantCulture, Path, AppExtension.identifier, all, last);
    }

    public override void Request()
    {
        if (WasGetAll) { InvokeEndRequest(); return; }
        GameObject.KeepAcrossLoads(GameObject);
        if (InternetConnection.IsExist()) { Ask(); return; }
        _ask = () =>
        {
            InternetConnection.RemoveOnInternetExist(_ask!);
            Ask();
        };
        InternetConnection.AddOnInternetExist(_ask);
    }

    void Ask()
    {
        var s = S;
        if (s.WaitRequest) return;
        var catalogue = GameController.Instance?.VeduriVtore;
        if (catalogue == null) return;
        s.WaitRequest = true;
        var queue = Engine.MainThread;
        Requests.Request(Url(catalogue.Requests, catalogue), r =>
        {
            s.WaitRequest = false;
            string text = r.Text;
            Task.Run(() => Parse(text)).ContinueWith(t => queue.Post(() =>
            {
                var records = t.IsCompletedSuccessfully ? t.Result : Array.Empty<PuzzlePack>();
                if (records.Length > 0) Deliver(catalogue, records);
                InvokeEndRequest();
            }), TaskScheduler.Default);
        });
    }

    /// <summary>The answer's records; none for "Err", an empty "Data" or any fault. Touches no shared state.</summary>
    static PuzzlePack[] Parse(string text)
    {
        try
        {
            if (!Plist.TryParseDict(text, out var root, out var error)) throw new PlistFormatException(error);
            if (root!.ContainsKey("Err"))
            {
                Log.Error("GetAllPack from server err:" + root["Err"]);
                return Array.Empty<PuzzlePack>();
            }
            var data = root.GetArray("Data");
            Log.Info("GetAllPack fromServer:" + data.Count.ToString(CultureInfo.InvariantCulture));
            var records = new List<PuzzlePack>();
            foreach (var item in data)
            {
                if (item is not PlistDict entry || !entry.ContainsKey("Topic")) continue;
                uint group = entry.ContainsKey("GroupId") ? unchecked((uint)entry.GetInteger("GroupId")) : 0;
                var pack = PackAnswer.Read(entry, week: false, group);
                if (pack.IdPack > 0) records.Add(pack);
            }
            return records.ToArray();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "full pack list");
            return Array.Empty<PuzzlePack>();
        }
    }

    /// <summary>What an answer with records does on the main thread: the new packs are told, appended and the date stored.</summary>
    public static void Deliver(VedurivStore catalogue, PuzzlePack[] records)
    {
        var fresh = records.Where(r => r != null && r.IdPack > 0 && !catalogue.IsExist(r.IdPack))
            .GroupBy(r => r.IdPack).Select(g => g.First()).ToArray();
        S.GetPacks?.Invoke(fresh);
        catalogue.AddToVeduriVtoreToEndList(fresh);
        Prefs.SetString(LAST_CHECK, CurrDateNow);
    }

    protected override void OnDestroyed()
    {
        if (_ask != null) InternetConnection.RemoveOnInternetExist(_ask);
    }
}
