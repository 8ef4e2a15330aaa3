using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The picture list on a pack of any size without a download, for tests and benchmarks: a bundle
/// of N pictures written as a downloaded pack's file, its catalogue record, and the list opened as
/// the pack list opens it.
/// </summary>
public static class PictureListFixture
{
    /// <summary>
    /// Writes pack <paramref name="id"/>'s bundle with <paramref name="count"/> pictures, each with the
    /// given picture bytes as its preview and its full picture, and gives the pack's catalogue record.
    /// Call before boot and hand the record to <see cref="VedurivStore.UseForRun"/>.
    /// </summary>
    public static PuzzlePack WritePack(Engine engine, int id, int count, byte[] picture)
    {
        var entries = new List<KeyValuePair<string, byte[]>>(count * 2);
        for (int n = 1; n <= count; n++)
        {
            string name = n.ToString(CultureInfo.InvariantCulture);
            entries.Add(new(name, picture));
            entries.Add(new(name + "V", picture));
        }
        BundleWriter.WriteFile(engine.Paths.Data(CacheAssets.FileName(id)), entries);
        return new PuzzlePack(id)
        {
            TypePack = CellPack.TypePack.downloaded, AllDownloaded = true, CountImages = count, localizeName = "Packs/PaintedLands",
        };
    }

    /// <summary>Opens the picture list of the pack behind the curtain, as a tap on its cell does.</summary>
    public static void Open(int id)
    {
        var state = GameController.Instance?.GameState ?? throw new InvalidOperationException("the game has not started");
        state.CurrTitle = id;
        state.FromBeginPuzzle = false;
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
    }

    /// <summary>The open list's driver once it has built its cells, else null.</summary>
    public static MainMenuSceneController? Ready(Engine engine)
    {
        if (engine.Scenes.ActiveScene.Name != nameof(AppSettings.Scenes.MainMenuScene)) return null;
        foreach (var root in engine.Scenes.ActiveScene.Roots)
            if (root.GetComponentInChildren<MainMenuSceneController>() is { Ready: true } c) return c;
        return null;
    }
}
