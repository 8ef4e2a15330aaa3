/*
 * Gives other tests a way to reach a puzzle and finish it as a player would. Boot prepares a
 * downloaded pack and starts the app, Open switches to the puzzle scene and waits for its board,
 * and Solve drags the parts home with pointer events. They are meant to be called in that order,
 * since Open needs the running GameController and Solve the controller that Open returns.
 */
using System.Numerics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using Jigsaw.Tests.Puzzle;

namespace Jigsaw.Game.Tests.Services;

/// <summary>The puzzle scene reached as the picture list reaches it, and a board played to its end by the pointer.</summary>
internal static class PuzzlePlay
{
    public const int Pack = 1, Picture = 2;

    /// <summary>A first run with pack 1 downloaded (from the content server when <paramref name="fromServer"/>).</summary>
    public static HeadlessHost Boot(Action<Engine>? arrange = null, bool fromServer = false)
    {
        // Created without booting, so that the bundle, the pack store, the random seed and the
        // tutorial state are in place before the app first reads them. The caller's arrange step
        // runs last and can override them.
        var host = new HeadlessHost(new GameApp(), boot: false);
        PictureBundle(host.Engine);
        var pack = new PuzzlePack(Pack) { TypePack = Jigsaw.Browser.CellPack.TypePack.downloaded, CountImages = 10, AllDownloaded = true, localizeName = "Packs/PaintedLands" };
        if (fromServer) pack.packFolderAtServer = "p1";
        VedurivStore.UseForRun(host.Engine, new VedurivStore { _packs = new[] { pack } });
        host.Engine.Random.Reseed(5);
        Jigsaw.Game.Tests.Shell.ShellHost.TutorialSeen(host.Engine);
        arrange?.Invoke(host.Engine);
        host.Engine.Boot();
        // The scene name alone is not enough: the services must have finished starting too, or a
        // test could act too early.
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "PackScene" && Jigsaw.Services.FirebaseIni.Isini, 30));
        return host;
    }

    // Small pictures with their list previews ("1V" …), as a downloaded pack's bundle holds them.
    static void PictureBundle(Engine e)
    {
        var entries = Enumerable.Range(1, 10).SelectMany(n =>
        {
            var t = new Texture2D(240, 180);
            // Red follows the column and blue the row, while green is fixed per picture, 40 for
            // picture 2, so both places and pictures can be told apart. The largest green, 10 × 20
            // = 200, still fits a byte.
            for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i % 240), (byte)(n * 20), (byte)(i / 240), 255);
            var jpg = t.EncodeToJpg();
            string name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return new[] { new KeyValuePair<string, byte[]>(name, jpg), new KeyValuePair<string, byte[]>(name + "V", jpg) };
        });
        File.WriteAllBytes(e.Paths.Data(CacheAssets.FileName(Pack)), Jigsaw.Platform.Bundles.BundleWriter.ToBytes(entries));
    }

    /// <summary>
    /// Null while no root of the active scene carries the controller, as in the pack list.
    /// </summary>
    public static GameSceneController? Ctl(HeadlessHost h) =>
        h.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<GameSceneController>()).FirstOrDefault(c => c != null);

    public static GameSceneController Open(HeadlessHost host, int count)
    {
        var s = GameController.Instance!.GameState;
        s.SetCurrImage(Pack, Picture);
        s.CountItem = count; s.CanRotate = false; s.TwoImages = false; s.FromBeginPuzzle = false;
        // Remembered so that opening a puzzle from within a puzzle waits for the new controller
        // and does not return the old, already ready one.
        var old = Ctl(host);
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        Assert.True(RealTimePump.PumpUntil(host, () => Ctl(host) is { Board: not null, BoardReady: true } c && c != old, 30), "the board did not become ready");
        return Ctl(host)!;
    }

    /// <summary>
    /// The camera measures y from the bottom and the pointer from the top, so on a 1000 pixel high
    /// screen 990 becomes 10.
    /// </summary>
    static Vector2 Screen(HeadlessHost host, GameSceneController ctl, Vector2 world)
    {
        var s = ctl.Board!.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, host.Engine.Screen.Height - s.Y);
    }

    public static void Solve(HeadlessHost host, GameSceneController ctl)
    {
        var board = ctl.Board!.Board;
        // Parts that are not at their target after one pass are dragged again, for at most six
        // passes; those within 0.05 are left alone.
        for (int round = 0; round < 6 && !board.IsFinishGame; round++)
            for (int i = 0; i < board.Rows; i++)
            for (int j = 0; j < board.Columns; j++)
            {
                // Leaves only the column loop; the remaining rows stop here at once, and the round
                // condition ends the rest.
                if (board.IsFinishGame) break;
                var target = board.SolvedPosition(i, j);
                var from = TestBoard.Pos(board.Parts[i, j]);
                if (Vector2.Distance(from, target) < 0.05f) continue;
                var a = Screen(host, ctl, from); var b = Screen(host, ctl, target);
                host.PointerDown(a.X, a.Y); host.RunFrame();
                // Eight moves with a frame after each make a real drag; at k = 8 the pointer is
                // exactly on the target before release.
                for (int k = 1; k <= 8; k++) { var p = Vector2.Lerp(a, b, k / 8f); host.PointerMove(p.X, p.Y); host.RunFrame(); }
                host.PointerUp(b.X, b.Y); host.RunFrame();
                host.RunFrames(2);
            }
        Assert.True(board.IsFinishGame, "the board did not finish");
        host.RunFrames(5);
    }
}
