namespace Jigsaw.Content;

/// <summary>The packs the player asked to download (in memory only), in its smallest form.</summary>
public static class WaitOrder
{
    sealed class State { public readonly List<int> Ids = new(); }

    static List<int> Ids => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<State>().Ids;

    public static void WaitPack(params int[] ids) => Ids.AddRange(ids);
    public static void RemoveWaitPack(int id) => Ids.Remove(id);
    public static bool IsWaitPack(int id) => Ids.Contains(id);
    public static bool IsWaitAny() => Ids.Count > 0;
    public static int[] WaitPacksIds() => Ids.ToArray();
}
