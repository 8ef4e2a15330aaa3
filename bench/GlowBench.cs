using System.Diagnostics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Bench;

/// <summary>
/// A hint's pulsing glow over a baked, mixed 216-piece board in a hidden window, the whole game
/// running: the steady board without a hint (the floor) against the same board with the glow
/// pulsing, each frame timed and its managed bytes counted, in the same run and in turns.
/// </summary>
public static class GlowBench
{
    const int Count = 216;
    const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 200;
        using var w = SceneBench.BootGame("glow bench", out _);
        if (w == null) return 2;
        var engine = w.Engine;

        // Without the tray: every piece lies on the board.
        GameController.Instance!.GameState.PiecePaneLastSet = false;
        var ctl = SceneBench.OpenBoard(engine, Count, rotate: true);
        var hint = ctl.Board!.Board.GetComponent<HelpFindPart>() ?? throw new InvalidOperationException("the scene has no hint");

        var floor = new List<(double Ms, long Bytes)>();
        var glow = new List<(double Ms, long Bytes)>();
        // In turns, so a drift of the machine's load falls on both alike.
        for (int round = 0; round < 4; round++)
        {
            for (int f = 0; f < frames / 4; f++) floor.Add(Timed(engine));
            if (!hint.StartHelp()) throw new InvalidOperationException("no piece to hint");
            // Past the camera widening: the glow alone is measured.
            for (int i = 0; i < 90; i++) engine.Frame(Step);
            for (int f = 0; f < frames / 4; f++) glow.Add(Timed(engine));
            hint.ResetHelp();
            ctl.Zoom?.SetNormalZoom();
            for (int i = 0; i < 10; i++) engine.Frame(Step);
        }

        double fl = Median(floor.Select(x => x.Ms));
        double gl = Median(glow.Select(x => x.Ms));
        Console.WriteLine($"hint glow over {Count} baked, mixed pieces in a {SceneBench.ScreenW}x{SceneBench.ScreenH} hidden window, medians of {floor.Count} frames each");
        Console.WriteLine("  run                                ms/frame   /floor   bytes/frame (median, max)");
        Console.WriteLine($"  board without a hint (floor)       {fl,8:F2}   {1,5:F2}x   {Median(floor.Select(x => (double)x.Bytes)),6} {floor.Max(x => x.Bytes),6}");
        Console.WriteLine($"  board with the pulsing glow        {gl,8:F2}   {gl / fl,5:F2}x   {Median(glow.Select(x => (double)x.Bytes)),6} {glow.Max(x => x.Bytes),6}");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    static (double, long) Timed(Engine engine)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var c = Stopwatch.StartNew();
        engine.Frame(Step);
        return (c.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
