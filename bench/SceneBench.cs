using System.Diagnostics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.Raylib;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Bench;

/// <summary>
/// The puzzle scene in a hidden window, the whole game running: from the state of play set and the
/// scene asked for, to the end of the mix, with the board's pause before the mix left out: the time
/// until the board exists (curtain, scene load, read, build), until its bake's callback, and the mix
/// after it. The floor is the same picture taken from its bundle, decoded and uploaded once.
/// </summary>
public static class SceneBench
{
    internal const int ScreenW = 600, ScreenH = 1000, Picture = 2;
    const float Step = 1f / 60f;
    static readonly int[] Counts = { 24, 150, 216 };

    public static int Run(string[] args)
    {
        int reps = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 3;
        using var w = BootGame("scene bench", out byte[] bundle);
        if (w == null) return 2;
        var engine = w.Engine;

        Console.WriteLine($"puzzle scene {ScreenW}x{ScreenH}, picture {Picture} of the built-in pack: state set to the end of the mix (pause before the mix left out), medians of {reps} after one warm-up");
        Console.WriteLine("  pieces   total ms   board seen    baked        mix          floor ms (decode + upload)   ratio");
        foreach (int count in Counts)
        {
            var totals = new List<double>(); var reads = new List<double>(); var bakes = new List<double>(); var mixes = new List<double>(); var floors = new List<double>();
            for (int r = 0; r <= reps; r++)
            {
                var (total, read, bake, mix) = OneGame(engine, count);
                double floor = Floor(w, bundle);
                if (r == 0) continue;
                totals.Add(total); reads.Add(read); bakes.Add(bake); mixes.Add(mix); floors.Add(floor);
            }
            double t = Median(totals), f = Median(floors);
            // "board seen": the first frame after which the board exists (curtain, scene load, read, build);
            // "baked": the bake's callback (the same frame as the build when the bake takes one frame).
            Console.WriteLine($"  {count,6}   {t,8:F0}   {Share(reads, t)}  {Share(bakes, t)}  {Share(mixes, t)}  {f,8:F1}                    {t / f,6:F1}x");
        }
        SteadyFrame(w, 216, 200);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The whole game in a hidden window over a fresh data folder holding the built-in bundle as pack 1,
    /// booted to the pack list; null (and a line on stderr) without a display.
    /// </summary>
    internal static WindowEngine? BootGame(string title, out byte[] bundle)
    {
        bundle = File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDir(), CacheAssets.BuiltInBundle));
        if (!WindowEngine.OpenHiddenWindow(ScreenW, ScreenH, title, out var why))
        {
            Console.Error.WriteLine("needs a display (" + why + "): run under xvfb-run -a");
            return null;
        }
        var w = new WindowEngine(ScreenW, ScreenH, fixedStep: true);
        var engine = w.Engine;
        engine.LogSettings.MinLevel = LogLevel.Warning;
        File.WriteAllBytes(engine.Paths.Data(CacheAssets.FileName(1)), bundle);
        new GameApp().Configure(engine);
        engine.Boot();
        while (engine.Scenes.ActiveScene.Name != "PackScene") engine.Frame(Step);
        return w;
    }

    // The scene after its mix, left alone: its frame against as many plain rectangles of the pieces' size, drawn by raylib.
    static void SteadyFrame(WindowEngine w, int count, int frames)
    {
        var engine = w.Engine;
        var s = GameController.Instance!.GameState;
        s.SetCurrImage(1, Picture);
        s.CountItem = count;
        SaveGameState.RemoveSave(1, Picture);
        var old = Controller(engine);
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        var clock = Stopwatch.StartNew();
        while (Controller(engine) is not { } c || c == old || !c.BoardReady)
        {
            engine.Frame(Step);
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the board did not get mixed");
        }
        for (int i = 0; i < 30; i++) engine.Frame(Step);
        var board = Controller(engine)!.Board!;
        var cam = board.Camera;
        var rects = board.Board.AllPieces().Select(p =>
        {
            var b = p.Image.Bounds;
            var lo = cam.WorldToScreenPoint(new System.Numerics.Vector2(b.Min.X, b.Max.Y));
            var hi = cam.WorldToScreenPoint(new System.Numerics.Vector2(b.Max.X, b.Min.Y));
            return new Raylib_cs.Rectangle(lo.X, ScreenH - lo.Y, hi.X - lo.X, lo.Y - hi.Y);
        }).ToArray();
        var ours = new List<double>(); var floor = new List<double>();
        for (int f = 0; f < frames; f++)
        {
            clock.Restart();
            engine.Frame(Step);
            ours.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(47, 74, 92, 255));
            foreach (var r in rects) Raylib_cs.Raylib.DrawRectangleRec(r, new Raylib_cs.Color(200, 160, 120, 255));
            Raylib_cs.Raylib.EndDrawing();
            floor.Add(clock.Elapsed.TotalMilliseconds);
        }
        double o = Median(ours), fl = Median(floor);
        Console.WriteLine($"steady frame of the scene with {rects.Length} pieces, {frames} frames each, medians: ours {o:F2} ms, {rects.Length} plain rectangles {fl:F2} ms, ratio {o / fl:F2}x");
    }

    static string Share(List<double> xs, double total) => $"{Median(xs),6:F0} ({Median(xs) / total * 100,3:F0}%)".PadRight(11);

    static (double Total, double Read, double Bake, double Mix) OneGame(Engine engine, int count)
    {
        var s = GameController.Instance!.GameState;
        s.SetCurrImage(1, Picture);
        s.CountItem = count; s.CanRotate = false; s.TwoImages = false; s.FromBeginPuzzle = false;
        SaveGameState.RemoveSave(1, Picture);
        var clock = Stopwatch.StartNew();
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        GameSceneController? ctl = null, old = Controller(engine);
        double read = 0, bake = 0, mix = 0;
        bool baked = false, mixed = false;
        while (!mixed)
        {
            engine.Frame(Step);
            var now = Controller(engine);
            if (ctl == null && now != null && now != old)
            {
                // The picture is still being read: the board does not exist yet.
                if (now.Board != null) throw new InvalidOperationException("the board was built before the bench saw the scene");
                ctl = now;
                ctl._delayBeforeMix = 0;
                ctl.OnRecreateLvl += () =>
                {
                    baked = true;
                    bake = clock.Elapsed.TotalMilliseconds;
                    ctl.Board!.MixAnim.OnEndMix += () => { mixed = true; mix = clock.Elapsed.TotalMilliseconds - bake; };
                };
            }
            // The frame whose read completes also builds the board and usually bakes it.
            if (ctl?.Board != null && read == 0) read = clock.Elapsed.TotalMilliseconds;
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the board did not get mixed");
        }
        if (!baked) throw new InvalidOperationException("the bake's end was not seen");
        double total = clock.Elapsed.TotalMilliseconds;
        // Back to the pack list between games, so every game starts from the same place.
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, false, true);
        while (engine.Scenes.ActiveScene.Name != "PackScene" || LoadPane.AnyUp() != null) engine.Frame(Step);
        return (total, read, bake, mix);
    }

    /// <summary>
    /// Opens a fresh board of picture 2 as the picture list does and runs until its mix has ended and 30
    /// frames more have passed; the scene's controller.
    /// </summary>
    internal static GameSceneController OpenBoard(Engine engine, int count, bool rotate)
    {
        var s = GameController.Instance!.GameState;
        s.SetCurrImage(1, Picture);
        s.CountItem = count; s.CanRotate = rotate; s.TwoImages = false; s.FromBeginPuzzle = false;
        SaveGameState.RemoveSave(1, Picture);
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GameSceneController? ctl;
        while ((ctl = Controller(engine)) is not { BoardReady: true })
        {
            engine.Frame(Step);
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the board did not get mixed");
        }
        for (int i = 0; i < 30; i++) engine.Frame(Step);
        return ctl;
    }

    internal static GameSceneController? Controller(Engine engine) =>
        engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<GameSceneController>()).FirstOrDefault(c => c != null);

    // The least the scene must do: take the picture out of its bundle, decode it and upload it once.
    static double Floor(WindowEngine w, byte[] bundle)
    {
        var clock = Stopwatch.StartNew();
        if (!PackBundle.TryOpen(bundle, "bench", out var b, out var error)) throw new InvalidOperationException(error);
        using var pack = b!;
        if (!pack.TryReadBytes(Picture.ToString(System.Globalization.CultureInfo.InvariantCulture), out var bytes, out error)) throw new InvalidOperationException(error);
        using var tex = Texture2D.Decode(bytes);
        w.Renderer.TextureId(tex);
        return clock.Elapsed.TotalMilliseconds;
    }

    static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
}
