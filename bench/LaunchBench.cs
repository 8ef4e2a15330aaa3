using System.Diagnostics;
using Raylib_cs;

namespace Jigsaw.Bench;

/// <summary>
/// Launch to the first drawn frame: the built game (`jigsaw --frames 1`: the first drawn frame, the pack list's; the loader starts while the window opens) against a bare Raylib program
/// that opens a window, draws one frame and closes, each started as a fresh process, in one run.
/// </summary>
public static class LaunchBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 10;
        string dir = AppContext.BaseDirectory;
        // A third argument names another build of the game, e.g. the published ready-to-run one.
        string game = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(dir, "jigsaw.dll");
        string self = Path.Combine(dir, "Jigsaw.Bench.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"{game} not found"); return 2; }
        string assets = Jigsaw.Platform.AppPaths.FindAssetsDir();
        string data = Directory.CreateTempSubdirectory("jigsaw-launch-").FullName;

        // Warm the disk cache and the first-run data once.
        Time(self, "bare-window");
        Time(game, "--frames", "1", "--data-dir", data, "--assets", assets);

        var bare = new List<double>();
        var ours = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Time(self, "bare-window"));
            ours.Add(Time(game, "--frames", "1", "--data-dir", data, "--assets", assets));
        }
        double b = Median(bare), g = Median(ours);
        Console.WriteLine($"bare raylib window, first frame: median {b * 1000:F0} ms over {runs} runs");
        Console.WriteLine($"game to first frame:             median {g * 1000:F0} ms over {runs} runs");
        Console.WriteLine($"ratio: {g / b:F2}");
        return 0;
    }

    static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }

    static double Time(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}");
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>The floor: open a window, draw one frame, close.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(600, 1000, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("bare", 10, 10, 20, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
