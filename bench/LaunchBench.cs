using System.Diagnostics;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace Jigsaw.Bench;

/// <summary>
/// Launch to the first drawn frame, each side started as a fresh process, alternately, in one run:
/// the built game (`jigsaw --frames 1`: the pack list's first frame; the loader starts while the
/// window opens) against a bare Raylib program that opens a window, draws one frame and closes.
/// With `--puzzle-test N`: the game's puzzle test scene to the first frame that draws the baked
/// board, against a bare program that opens a window, decodes the same picture, uploads it once
/// and draws it; both are timed from their start to that frame on the clock the processes share.
/// </summary>
public static class LaunchBench
{
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        int? puzzle = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--puzzle-test" && i + 1 < args.Length && int.TryParse(args[i + 1], out int pieces)) { puzzle = pieces; i++; }
            else positional.Add(args[i]);
        }
        int runs = positional.Count > 0 && int.TryParse(positional[0], out int n) ? n : 10;
        string dir = AppContext.BaseDirectory;
        // A further argument names another build of the game, e.g. the published ready-to-run one.
        string game = positional.Count > 1 ? Path.GetFullPath(positional[1]) : Path.Combine(dir, "jigsaw.dll");
        string self = Path.Combine(dir, "Jigsaw.Bench.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"{game} not found"); return 2; }
        string assets = Jigsaw.Platform.AppPaths.FindAssetsDir();
        string data = Directory.CreateTempSubdirectory("jigsaw-launch-").FullName;

        Func<double> floor, ours;
        string floorName, oursName;
        if (puzzle is int count)
        {
            // The test scene's seed 0 plays pictures/1.jpg.
            string picture = Path.Combine(assets, "pictures", "1.jpg");
            floor = () => ToMark(self, "bare-picture", picture);
            ours = () => ToBakedBoard(game, data, assets, count);
            floorName = "bare window, picture decoded, uploaded, drawn";
            oursName = $"game to first frame of {count} baked pieces";
        }
        else
        {
            floor = () => Time(self, "bare-window");
            ours = () => Time(game, "--frames", "1", "--data-dir", data, "--assets", assets);
            floorName = "bare raylib window, first frame";
            oursName = "game to first frame";
        }

        // Warm the disk cache and the first-run data once.
        floor();
        ours();
        var f = new List<double>();
        var g = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            f.Add(floor());
            g.Add(ours());
        }
        double fm = Median(f), gm = Median(g);
        int width = Math.Max(floorName.Length, oursName.Length) + 1;
        Console.WriteLine($"{(floorName + ":").PadRight(width)} median {fm * 1000:F0} ms over {runs} runs");
        Console.WriteLine($"{(oursName + ":").PadRight(width)} median {gm * 1000:F0} ms over {runs} runs");
        Console.WriteLine($"ratio: {gm / fm:F2}");
        return 0;
    }

    static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }

    static double NowMs() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Start to exit, in seconds.</summary>
    static double Time(string dll, params string[] args)
    {
        var sw = Stopwatch.StartNew();
        RunToExit(dll, args);
        return sw.Elapsed.TotalSeconds;
    }

    static string RunToExit(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}: {err.Result}");
        return output;
    }

    /// <summary>Start to the moment the program prints as "drawn MS", in seconds.</summary>
    static double ToMark(string dll, params string[] args)
    {
        double start = NowMs();
        var line = RunToExit(dll, args).Split('\n').FirstOrDefault(l => l.StartsWith("drawn ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"{Path.GetFileName(dll)} printed no drawn time");
        return (double.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture) - start) / 1000;
    }

    /// <summary>Start to the first frame with the baked board, which the scene writes to the journal, in seconds.</summary>
    static double ToBakedBoard(string game, string data, string assets, int pieces)
    {
        string journal = Path.Combine(data, "journal.jsonl");
        File.Delete(journal);
        double start = NowMs();
        RunToExit(game, "--puzzle-test", pieces.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "0",
            "--frames", "60", "--fixed-step", "--data-dir", data, "--assets", assets);
        foreach (var line in File.ReadLines(journal))
            if (JsonNode.Parse(line) is JsonObject o && (string?)o["kind"] == "puzzle-test-drawn")
                return ((double)o["clockMs"]! - start) / 1000;
        throw new InvalidOperationException($"the board of {pieces} pieces was not drawn baked within 60 frames");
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

    /// <summary>The floor of the puzzle start: open a window, decode the picture, upload it once, draw it, close.</summary>
    public static unsafe int BarePicture(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(600, 1000, "bare");
        using var picture = Jigsaw.Platform.Texture2D.Decode(File.ReadAllBytes(path));
        uint id;
        fixed (Jigsaw.Platform.Color32* p = picture.RawPixels)
            id = Rlgl.LoadTexture(p, picture.Width, picture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, 600, 450), default, 0, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine("drawn " + NowMs().ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        Rlgl.UnloadTexture(id);
        Raylib.CloseWindow();
        return 0;
    }
}
