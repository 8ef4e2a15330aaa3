using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Browser;

/// <summary>A headless game with pack 7 (the built-in pictures and previews under another id) that opens the picture list.</summary>
internal static class PictureListHost
{
    public const int Pack = 7, Pictures = 10;

    public static PuzzlePack PackRecord(int id = Pack) =>
        new(id) { TypePack = CellPack.TypePack.downloaded, AllDownloaded = true, CountImages = Pictures, localizeName = "Packs/PaintedLands" };

    /// <summary>Boots to the pack list with pack 7 in the catalogue and its bundle on disk.</summary>
    public static HeadlessHost Boot(Action<Engine>? arrange = null, LaunchOptions? options = null)
    {
        var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, PackRecord());
            string bundle = e.Paths.Data(CacheAssets.FileName(Pack));
            if (!File.Exists(bundle)) File.Copy(Path.Combine(e.Paths.AssetsDir, CacheAssets.BuiltInBundle), bundle);
            e.MakeCurrent();
            arrange?.Invoke(e);
        }, options);
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "PackScene" && LoadPane.AnyUp() == null, 20), "no pack list");
        // The pack list's carousel settles and names its pack; the tests choose theirs after that.
        host.RunFrames(60);
        return host;
    }

    public static GameState State => GameController.Instance!.GameState;

    public static MainMenuSceneController? Controller(HeadlessHost h) =>
        h.Engine.Scenes.ActiveScene.Name == "MainMenuScene"
            ? h.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponentInChildren<MainMenuSceneController>()).FirstOrDefault(c => c != null)
            : null;

    /// <summary>Opens the picture list of a pack (or -1, -2) as the pack list does and waits until it is built and uncovered.</summary>
    public static MainMenuSceneController Open(HeadlessHost h, int pack = Pack, bool fromBegin = false)
    {
        State.CurrTitle = pack;
        State.FromBeginPuzzle = fromBegin;
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
        return WaitList(h);
    }

    public static MainMenuSceneController WaitList(HeadlessHost h)
    {
        Assert.True(RealTimePump.PumpUntil(h, () => Controller(h) is { Ready: true } && LoadPane.AnyUp() == null, 20), "the picture list did not settle");
        // The carousel's settle and the next frame's selection.
        h.RunFrames(3);
        return Controller(h)!;
    }

    /// <summary>A press and release at the middle of a UI rectangle.</summary>
    public static void Click(HeadlessHost h, RectTransform rt)
    {
        var c = rt.WorldRect.Center;
        h.Click(c.X, h.Engine.Screen.Height - c.Y);
    }

    public static T? Find<T>(HeadlessHost h) where T : class =>
        h.Engine.Scenes.ActiveScene.Roots.Concat(h.Engine.Scenes.Persistent.Roots)
            .SelectMany(r => r.GetComponentsInChildren<T>()).FirstOrDefault();

    public static void Answer(HeadlessHost h, bool yes)
    {
        var window = Find<YesNoWindow>(h);
        Assert.NotNull(window);
        window!.GetComponent<WindowParts>()!.Press(yes ? "yes" : "no");
        h.RunFrames(1);
    }

    public static string[] Switches(HeadlessHost h) => h.Engine.Journal.OfKind("scene-switch").Select(e => e.Text("scene")!).ToArray();

    public static Vector2 Centre(RectTransform rt) => rt.WorldRect.Center;
}
