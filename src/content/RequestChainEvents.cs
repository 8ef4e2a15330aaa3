using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>
/// The full pack list request in its smallest form until the request chain is built: the flag that
/// says whether an answer was ever stored, and the event the pack list reserves cells on.
/// </summary>
public sealed class DownloadAllPackInfoFromServer : Component
{
    public const string LAST_CHECK = "AllPackFromServ_lastCheckALL";

    sealed class Events { public Action<PuzzlePack[]>? GetPacks; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    /// <summary>The packs new to the catalogue, raised before they are appended to it.</summary>
    public static event Action<PuzzlePack[]>? OnGetPacksFromServer { add => E.GetPacks += value; remove => E.GetPacks -= value; }

    public static bool WasGetAll => Prefs.HasKey(LAST_CHECK);

    /// <summary>What an answer of the full list does once it reached the main thread.</summary>
    public static void Deliver(VedurivStore catalogue, PuzzlePack[] records)
    {
        var fresh = records.Where(r => r != null && !catalogue.IsExist(r.IdPack)).ToArray();
        E.GetPacks?.Invoke(fresh);
        catalogue.AddToVeduriVtoreToEndList(fresh);
        Prefs.SetString(LAST_CHECK, Jigsaw.Shell.DateTimeExpand.PrintOrderFormat(DateTime.UtcNow.Date));
    }
}

/// <summary>
/// The extra packs of the update answer in their smallest form until the request chain is built:
/// the merge into the catalogue and the event raised for the packs it added.
/// </summary>
public static class DownloadAllExtraPack
{
    sealed class Events { public Action<PuzzlePack[]>? AddExtra; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    /// <summary>The packs the update check added, raised after the catalogue reported them.</summary>
    public static event Action<PuzzlePack[]>? OnAddExtraPack { add => E.AddExtra += value; remove => E.AddExtra -= value; }

    /// <summary>Merges the announced records and tells about those the catalogue did not hold.</summary>
    public static void Deliver(VedurivStore catalogue, PuzzlePack[] records)
    {
        var fresh = records.Where(r => r != null && r.IdPack > 0 && !catalogue.IsExist(r.IdPack)).ToArray();
        catalogue.AddToVeduriVtore(records);
        if (fresh.Length > 0) E.AddExtra?.Invoke(fresh);
    }
}
