using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Shell;
using Type = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Content;

/// <summary>The packs that the update answer announces under "ExtraPacks": new ones join the catalogue.</summary>
public static class DownloadAllExtraPack
{
    sealed class Events { public Action<PuzzlePack[]>? AddExtra; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    /// <summary>The packs the update check added, raised after the catalogue reported them.</summary>
    public static event Action<PuzzlePack[]>? OnAddExtraPack { add => E.AddExtra += value; remove => E.AddExtra -= value; }

    /// <summary>
    /// Reads "ExtraPacks" (entries without "Topic" are skipped, a missing field ends the whole
    /// answer), adds the packs the catalogue lacks and asks the previews of every listed pack.
    /// </summary>
    public static void GetInfo(PlistDict root)
    {
        if (!root.TryGetValue("ExtraPacks", out var list)) return;
        var listed = new List<PuzzlePack>();
        foreach (var item in list.AsArray())
        {
            var entry = item.AsDict();
            if (!entry.ContainsKey("Topic")) continue;
            var pack = PackAnswer.Read(entry, week: false, groupId: 0);
            // Ids of 0 and below name the photos, the begun puzzles and empty cells, never a pack.
            if (pack.IdPack > 0) listed.Add(pack);
        }
        var catalogue = GameController.Instance?.VeduriVtore ?? throw new InvalidOperationException("no catalogue");
        Deliver(catalogue, listed.ToArray());
        catalogue.DownloadViewPackFromServerIfNeed(listed.Select(p => p.IdPack).Distinct().ToArray());
    }

    /// <summary>Adds the records the catalogue does not hold and tells about them.</summary>
    public static void Deliver(VedurivStore catalogue, PuzzlePack[] records)
    {
        var fresh = records.Where(r => r != null && r.IdPack > 0 && !catalogue.IsExist(r.IdPack))
            .GroupBy(r => r.IdPack).Select(g => g.First()).ToArray();
        catalogue.AddToVeduriVtore(fresh);
        if (fresh.Length > 0) E.AddExtra?.Invoke(fresh);
    }
}

/// <summary>A pack entry of the web service's answers, as a catalogue record that waits for its download.</summary>
public static class PackAnswer
{
    public static PuzzlePack Read(PlistDict entry, bool week, uint groupId) =>
        new(entry.GetInt32("Topic"), entry.GetString("LocalizeName"), Type.notDownloadedFree, week,
            entry.GetInt32("CountImages"), entry.GetInt32("SizeMByte"), entry.GetString("PakcFolder"), false, false, "", groupId);
}
