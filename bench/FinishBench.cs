/*
 * Times single frames of one running game and prints each phase of the finish as a ratio to the
 * ordinary frame. Run opens a mixed board, samples it untouched, then puts the pieces in place
 * through code and steps the engine until the celebration ends. Timed supplies each sample, and
 * Pct and Median reduce the lists. The steady samples must come first, because solving the board
 * ends that state.
 */
using System.Diagnostics;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using State = Jigsaw.Puzzle.ExplosionController.stateAnim;

namespace Jigsaw.Bench;

/// <summary>
/// The finish of a 216-piece board in a hidden window, the whole game running: every frame of the
/// celebration (bursts, the background fading in, the picture growing, the cup dropping in) against
/// the steady frame of the same board just before it was finished, timed in the same run.
/// </summary>
public static class FinishBench
{
    const int ScreenW = SceneBench.ScreenW, ScreenH = SceneBench.ScreenH, Picture = SceneBench.Picture, Count = 216;
    const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        // args[0] is the command word, so the count is args[1]; a missing or non-numeric value
        // gives 200.
        int steadyFrames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 200;
        using var w = SceneBench.BootGame("finish bench", out _);
        if (w == null) return 2;
        var engine = w.Engine;

        var ctl = SceneBench.OpenBoard(engine, Count, rotate: false);
        var clock = Stopwatch.StartNew();

        var steady = new List<double>();
        for (int f = 0; f < steadyFrames; f++) steady.Add(Timed(engine));

        // The last drop: every piece in its place, the joins found, the finish opened.
        var board = ctl.Board!.Board;
        for (int i = 0; i < board.Rows; i++)
            for (int j = 0; j < board.Columns; j++)
                PuzzlePart.ConnectItem.MoveToPos(board.Parts[i, j].GetComponent<PuzzlePart.DragAndDrop>()!, board.SolvedPosition(i, j));
        // Moving the pieces only sets positions; this pass makes the joins that the finish check
        // on the next line relies on.
        PuzzleController.CheckAllCollisions(board.Parts, out _);
        if (!board.CheckFinishGame()) throw new InvalidOperationException("the board did not finish");
        var fin = ctl.Finish ?? throw new InvalidOperationException("no finish overlay");

        var phases = new Dictionary<string, List<double>> { ["bursts"] = new(), ["fade"] = new(), ["growth"] = new(), ["cup"] = new() };
        clock.Restart();
        while (!(fin.StateAnim == State.closeBigImg && !fin.Growing))
        {
            // The phase is read before the frame runs, so a frame that changes the state still
            // counts under the state it started in.
            string phase = fin.StateAnim switch { State.none => "bursts", State.showBigImg => "fade", _ => "growth" };
            phases[phase].Add(Timed(engine));
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the celebration did not end");
        }
        // The tap waits until the growth is over; the 60 frames after it cover one second of game
        // time.
        fin.TapContinue();
        for (int f = 0; f < 60; f++) phases["cup"].Add(Timed(engine));

        double floor = Median(steady);
        Console.WriteLine($"finish of {Count} pieces in a {ScreenW}x{ScreenH} hidden window, frame times in ms");
        Console.WriteLine($"  steady frame of the board (floor): median {floor:F2}, 95th {Pct(steady, 0.95):F2} over {steady.Count} frames");
        Console.WriteLine("  phase      frames   median   95th     max      median/floor");
        foreach (var (name, xs) in phases)
            Console.WriteLine($"  {name,-8} {xs.Count,7}   {Median(xs),6:F2}   {Pct(xs, 0.95),6:F2}   {xs.Max(),6:F2}   {Median(xs) / floor,6:F2}x");
        var all = phases.Values.SelectMany(x => x).ToList();
        Console.WriteLine($"  whole celebration: {all.Count} frames, median {Median(all):F2}, 95th {Pct(all, 0.95):F2}, ratio {Median(all) / floor:F2}x");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Game time advances by Step however long the frame really takes; only the real time is
    /// returned, in milliseconds.
    /// </summary>
    static double Timed(Engine engine)
    {
        var c = Stopwatch.StartNew();
        engine.Frame(Step);
        return c.Elapsed.TotalMilliseconds;
    }

    static double Median(List<double> xs) => Pct(xs, 0.5);
    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With 200 samples and p = 0.95 the index
    /// is 190, the 191st smallest; the Min keeps p = 1 on the last element. The list must not be
    /// empty.
    /// </summary>
    static double Pct(List<double> xs, double p) { var s = xs.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)(s.Count * p))]; }
}
