using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>
/// The pack catalogue in its smallest form until the content subsystem builds it: a list of packs
/// (empty unless the resource "VedurivStore" gives one), nothing stored yet, and the lookups the
/// shell uses. The real catalogue loads, migrates, merges and stores itself.
/// </summary>
public sealed class VedurivStore
{
    public const string ResourceName = "VedurivStore";

    public PuzzlePack[] _packs = Array.Empty<PuzzlePack>();

    public bool SaveStateAutomatically { get; set; }

    public IReadOnlyList<PuzzlePack> Packs => _packs;

    /// <summary>The catalogue asset delivered with the app; an empty one when none is shipped.</summary>
    public static VedurivStore LoadAsset()
    {
        var engine = Engine.Current;
        // No built-in list is shipped yet: only ask for one that exists or that a test has set.
        if (engine.Services.GetOrAdd<Given>().Store is { } given) return given;
        bool shipped = File.Exists(engine.Paths.Asset(ResourceName + ".json"));
        return (shipped ? engine.Resources.Load<VedurivStore>(ResourceName) : null) ?? new VedurivStore();
    }

    sealed class Given { public VedurivStore? Store; }

    /// <summary>The catalogue this run starts with instead of the shipped one (tests, stand-ins).</summary>
    public static void UseForRun(Engine engine, VedurivStore store) => engine.Services.GetOrAdd<Given>().Store = store;

    /// <summary>False: nothing stored, so the caller migrates the older format.</summary>
    public bool LoadFromMemory()
    {
        Journal.Write("catalogue", ("call", "LoadFromMemory"));
        return false;
    }

    public void LoadFromMemoryOldVersion() => Journal.Write("catalogue", ("call", "LoadFromMemoryOldVersion"));

    public void FixRemoveWekkUpdate(int currentWeekPack) => Journal.Write("catalogue", ("call", "FixRemoveWekkUpdate"), ("week", currentWeekPack));

    public PuzzlePack? GetByTitle(int id)
    {
        foreach (var p in _packs) if (p.IdPack == id) return p;
        return null;
    }

    public void MoveOrderTo(int id, bool toDownloaded) =>
        Journal.Write("catalogue", ("call", "MoveOrderTo"), ("id", id), ("toDownloaded", toDownloaded));
}
