using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;

namespace Jigsaw.Content;

/// <summary>
/// The update check: asks the web service what changed since the last update (new packs, filter
/// groups, pack groups) and stores the date it answers with. Also run again by a push message.
/// </summary>
public sealed class CheckPuzzleUpdateFromServer : OrderRequest.OrderRequest
{
    public const string Path = "/veduriv_vostrel/GetUpdates.php?bundle={0}&lastUpdate={1}&installDate={2}&UTCDelta={3}";

    public static CheckPuzzleUpdateFromServer? Find() => Engine.Current.FindComponent<CheckPuzzleUpdateFromServer>();

    /// <summary>Local time minus UTC in hours, rounded up: +5:30 gives 6, -3:30 gives -3.</summary>
    public static int UtcDelta() => (int)Math.Ceiling(WallClock.Of(Engine.Current).UtcOffset.TotalHours);

    /// <summary>The request address; the stored update date came from the server and is escaped.</summary>
    public static string Url(Requests requests) =>
        requests._domen.TrimEnd('/') + string.Format(CultureInfo.InvariantCulture, Path,
            AppExtension.identifier, WebQuery.Escape(LastPackUpdate.Date),
            DateTimeExpand.PrintOrderFormat(FirstRunData.RunData), UtcDelta());

    public override void Request()
    {
        Log.Info("!!! Request extra ");
        var store = GameController.Instance?.VeduriVtore;
        var requests = store?.Requests ?? Requests.Load();
        string url = Url(requests);
        // The request's own journal entry comes with its answer; this one marks when it was asked.
        Journal.Write("update-check", ("url", url));
        Requests.Request(url, r => OnAnswer(r.Text));
    }

    void OnAnswer(string text)
    {
        if (!string.IsNullOrEmpty(text)) Apply(text);
        InvokeEndRequest();
    }

    /// <summary>Groups first, then packs; the date only when both went through.</summary>
    static void Apply(string text)
    {
        try
        {
            if (!Plist.TryParseDict(text, out var root, out var error)) throw new PlistFormatException("update answer: " + error);
            FindPane.DownloadGroupFromServer.GetInfo(root!);
            DownloadAllExtraPack.GetInfo(root!);
            if (root!.ContainsKey("UpdateDateUTC")) LastPackUpdate.Date = root.GetString("UpdateDateUTC");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "update answer");
        }
    }
}
