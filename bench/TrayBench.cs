/*
 * Boots the game in a hidden window and drives the engine frame by frame through four measured
 * phases: floor, pour, tray filled, flight back. Timed adds one duration and one byte count per
 * engine frame to the current Phase, and Run prints the medians of those lists as a table. The
 * order matters, because each phase starts from the tray state that the one before it left. A run
 * that can't reach the next state throws instead of printing figures.
 */
using System.Diagnostics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Bench;

/// <summary>
/// The piece tray of a 216-piece board in a hidden window, the whole game running: every loose piece
/// poured into the tray and flown back onto the board, each frame timed and its managed bytes counted,
/// against the steady frame of the same board before the tray was used (the floor), in the same run.
/// </summary>
public static class TrayBench
{
    const int ScreenW = SceneBench.ScreenW, ScreenH = SceneBench.ScreenH, Picture = SceneBench.Picture, Count = 216;
    const float Step = 1f / 60f;

    sealed class Phase(string name)
    {
        public readonly string Name = name;
        public readonly List<double> Ms = new();
        public readonly List<long> Bytes = new();
    }

    public static int Run(string[] args)
    {
        int steadyFrames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 200;
        using var w = SceneBench.BootGame("tray bench", out _);
        if (w == null) return 2;
        var engine = w.Engine;

        // Set before OpenBoard, so the board doesn't open with a value left by earlier play.
        GameController.Instance!.GameState.PiecePaneLastSet = false;
        var ctl = SceneBench.OpenBoard(engine, Count, rotate: true);
        var clock = Stopwatch.StartNew();
        var tray = ctl._piecePaneContr ?? throw new InvalidOperationException("the scene has no tray");

        var floor = new Phase("steady 216-piece board (floor)");
        for (int f = 0; f < steadyFrames; f++) Timed(engine, floor);

        var pour = new Phase("pour into the tray");
        if (!tray.FillPaneAnim()) throw new InvalidOperationException("nothing to fill");
        clock.Restart();
        while (tray.IsAnimating)
        {
            Timed(engine, pour);
            // The limit is real time, while the game advances 1/60 s per frame, so a slow machine
            // reaches it after fewer frames.
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the pour did not end");
        }
        // Ten untimed frames keep the tail of the pour out of the steady samples.
        for (int i = 0; i < 10; i++) engine.Frame(Step);
        var filled = new Phase("steady, tray filled");
        for (int f = 0; f < steadyFrames; f++) Timed(engine, filled);

        var back = new Phase("flight back");
        tray.ClearPaneAnim();
        clock.Restart();
        while (tray.IsAnimating)
        {
            Timed(engine, back);
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the flight back did not end");
        }
        if (tray.CountItemsAtPane != 0) throw new InvalidOperationException("pieces stayed in the tray");

        double fl = Median(floor.Ms);
        Console.WriteLine($"piece tray of {Count} pieces in a {ScreenW}x{ScreenH} hidden window, medians");
        Console.WriteLine("  run                               frames   ms/frame   /floor   bytes/frame");
        foreach (var p in new[] { floor, filled, pour, back })
            Console.WriteLine($"  {p.Name,-32} {p.Ms.Count,7}   {Median(p.Ms),8:F2}   {Median(p.Ms) / fl,5:F2}x   {MedianBytes(p.Bytes),11}");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    static void Timed(Engine engine, Phase phase)
    {
        // Counts this thread's allocations only. The Stopwatch created next falls inside the
        // count, equally in each phase.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var c = Stopwatch.StartNew();
        engine.Frame(Step);
        phase.Ms.Add(c.Elapsed.TotalMilliseconds);
        phase.Bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Takes the upper middle of an even count: 200 samples give s[100], the 101st smallest. An
    /// empty list throws, so a phase needs at least one frame.
    /// </summary>
    static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    static long MedianBytes(List<long> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
