using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>The bundle-store front door in its smallest form: only its download event, which nothing raises yet.</summary>
public static class SaveAndLoadPacks
{
    sealed class State { public Action<int, bool>? Downloaded; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>(pack id, downloaded) once a pack download ends.</summary>
    public static event Action<int, bool>? OnDownloaded { add => S.Downloaded += value; remove => S.Downloaded -= value; }

    internal static void RaiseDownloaded(int id, bool ok) => S.Downloaded?.Invoke(id, ok);
}

/// <summary>The bundle files: pack n's bundle is the file "asset" + n in the data folder.</summary>
public static class SaveAndLoadAssets
{
    public static string BundlePath(int id) => AppPaths.Current.Data("asset" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static bool IsExist(int id) => File.Exists(BundlePath(id));
}
