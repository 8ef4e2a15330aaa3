using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;
using Jigsaw.Platform.Net;
using Jigsaw.Puzzle;
using PuzzlePart;
using Jigsaw.Shell;

namespace Jigsaw.Content;

/// <summary>
/// Removes what packs the catalogue no longer holds left on the device (bundle, preview, saved
/// boards and progress), when the web service hands out a newer clean-up mark, and reports how
/// large the stored preferences were before and after.
/// </summary>
public static class ClearOldPlayerPrefs
{
    public const string Clear_Old_Pack = "ClearOldData";
    public const string ReportPath = "/LogError/PuzzleCheckUserTrash.php?bundle={0}&mark={1}&data={2}";
    public const string GameTimeKey = "gameTime";
    /// <summary>Picture numbers whose saved boards and progress are removed per pack.</summary>
    public const int LastPicture = 20;
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    public static bool IsNewer(string mark, string stored) => string.Compare(mark, stored, EnUs, CompareOptions.None) > 0;

    public static void ClearOldData(string mark, Component host)
    {
        if (FirstRunData.IsFirstSession)
        {
            // A new installation has no old data.
            Prefs.SetString(Clear_Old_Pack, mark);
            return;
        }
        if (Prefs.HasKey(Clear_Old_Pack) && !IsNewer(mark, Prefs.GetString(Clear_Old_Pack))) return;
        int[] candidates;
        try
        {
            var store = GameController.Instance?.VeduriVtore ?? throw new InvalidOperationException("no catalogue");
            // Built-in records alone say nothing about what this device once held: try again next run.
            if (!store.LoadedFromStorage)
            {
                Journal.Write("clean-up-skipped", ("mark", mark), ("why", "catalogue not from storage"));
                return;
            }
            Prefs.DeleteKey(GameTimeKey);
            candidates = Candidates(store.Packs.Select(p => p.IdPack).ToArray());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "old data clean-up");
            return;
        }
        host.StartRoutine(Clean(mark, candidates, host));
    }

    /// <summary>Ids from 1 up to (not including) the last record's id, capped by the largest id held, that no record carries.</summary>
    public static int[] Candidates(int[] ids)
    {
        if (ids.Length == 0) throw new InvalidOperationException("the catalogue is empty");
        int top = Math.Min(ids[^1], ids.Max());
        var held = new HashSet<int>(ids);
        return Enumerable.Range(1, Math.Max(0, top - 1)).Where(id => !held.Contains(id)).ToArray();
    }

    static long PrefsSize() => Files.DataFolder.SizeOf(Preferences.FileName) ?? 0;

    static IEnumerator Clean(string mark, int[] candidates, Component host)
    {
        long before = PrefsSize();
        int count = 0;
        foreach (int id in candidates)
        {
            if (SaveAndLoadPacks.IsExist(id))
            {
                count++;
                SaveAndLoadPacks.RemovePreviewPack(id);
                SaveAndLoadPacks.RemoveImages(id);
            }
            for (int n = 0; n <= LastPicture; n++)
            {
                SaveGameState.RemoveSave(id, n);
                MonitoringProgress.RemoveState(id, n);
            }
            yield return null;
        }
        Prefs.Save();
        long after = PrefsSize();
        host.StartRoutine(Report(mark, before, after, count));
    }

    /// <summary>The report's address; the two trailing blanks of the data go as the server expects them.</summary>
    public static string ReportUrl(string identifier, string mark, long before, long after, int count)
    {
        string data = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", before, after, count) + "%20%20";
        return ServerConfig.Load().webService.TrimEnd('/') + ReportPath
            .Replace("{0}", WebQuery.Escape(identifier), StringComparison.Ordinal)
            .Replace("{1}", WebQuery.Escape(mark), StringComparison.Ordinal)
            .Replace("{2}", data, StringComparison.Ordinal);
    }

    static IEnumerator Report(string mark, long before, long after, int count)
    {
        string url = ReportUrl(AppExtension.identifier, mark, before, after, count);
        while (!InternetConnection.IsExist()) yield return Wait.RealSeconds(30);
        var request = WebRequests.Current.GetAsync(url);
        yield return request;
        var r = request.Result;
        if (r.Ok) Prefs.SetString(Clear_Old_Pack, mark);
        else Log.Error("Err OnSend PuzzleCheckUserTrash: " + FailureName(r.Outcome));
    }

    public static string FailureName(WebOutcome outcome) => outcome == WebOutcome.NetworkError ? "ConnectionError" : outcome.ToString();
}

/// <summary>Marks of the current moment, in the form the web service's marks take.</summary>
public static class ExpandDate
{
    public static string GetCurrMark()
    {
        var now = WallClock.Now;
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0}.{1}.{2}.{3}.{4}", now.Year,
            now.Month.ToString("00", c), now.Day.ToString("00", c), now.Hour.ToString("00", c), now.Minute.ToString("00", c));
    }
}
