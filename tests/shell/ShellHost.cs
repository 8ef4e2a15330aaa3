using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

/// <summary>A headless run of the game with hooks to arrange stored state before boot.</summary>
internal static class ShellHost
{
    /// <summary>Configures the game, lets the test arrange the engine, then boots.</summary>
    public static HeadlessHost Start(Action<Engine>? arrange = null, LaunchOptions? options = null)
    {
        var host = new HeadlessHost(new GameApp(), options, boot: false);
        arrange?.Invoke(host.Engine);
        host.Engine.Boot();
        return host;
    }

    public static void Catalogue(Engine e, params PuzzlePack[] packs) =>
        VedurivStore.UseForRun(e, new VedurivStore { _packs = packs });

    public static PuzzlePack Pack(int id, Jigsaw.Browser.CellPack.TypePack type = Jigsaw.Browser.CellPack.TypePack.downloaded, bool all = true) =>
        new(id) { TypePack = type, AllDownloaded = all };

    /// <summary>A pack bundle file of small readable pictures in the data folder, as a download leaves it.</summary>
    public static void PictureBundle(Engine e, int id, int pictures = 10)
    {
        var bytes = Jigsaw.Platform.Bundles.BundleWriter.ToBytes(Enumerable.Range(1, pictures).Select(n =>
        {
            var t = new Texture2D(240, 180);
            for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i % 240), (byte)(n * 20), (byte)(i / 240), 255);
            return new KeyValuePair<string, byte[]>(n.ToString(System.Globalization.CultureInfo.InvariantCulture), t.EncodeToJpg());
        }));
        File.WriteAllBytes(e.Paths.Data(CacheAssets.FileName(id)), bytes);
    }

    /// <summary>The tutorial counts as offered twice already, so the first games start without it.</summary>
    public static void TutorialSeen(Engine e)
    {
        e.Prefs.SetInt(Jigsaw.Puzzle.TutorialWindow.NEED_SHOW_TUTOR, 1);
        e.Prefs.SetInt(Jigsaw.Puzzle.TutorialWindow.NEED_SHOW_TUTOR2, 1);
    }

    public static string[] Scenes(HeadlessHost h) => h.Engine.Journal.OfKind("scene").Select(e => e.Text("name")!).ToArray();

    /// <summary>Runs until the named scene is active and no curtain is left, or fails.</summary>
    public static void SettleIn(HeadlessHost h, string scene, int max = 300) =>
        // The puzzle reads its picture on a worker, so the frames wait for real time too.
        Assert.True(h.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == scene && LoadPane.AnyUp() == null, max)
            || Jigsaw.TestSupport.RealTimePump.PumpUntil(h, () => h.Engine.Scenes.ActiveScene.Name == scene && LoadPane.AnyUp() == null, 20),
            $"expected {scene} without curtain, at {h.Engine.Scenes.ActiveScene.Name}, curtain {LoadPane.AnyUp() != null}");
}
