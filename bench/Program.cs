using BenchmarkDotNet.Running;
using Jigsaw.Bench;

// dotnet run -c Release --project bench -- --filter '*FrameBench*'
// dotnet run -c Release --project bench -- launch [runs] [game.dll] [--puzzle-test N]   (needs a display, e.g. under xvfb-run)
if (args.Length > 0 && args[0] == "launch") return LaunchBench.Run(args);
if (args.Length > 0 && args[0] == "bare-window") return LaunchBench.BareWindow();
if (args.Length > 1 && args[0] == "bare-picture") return LaunchBench.BarePicture(args[1]);
// xvfb-run -a dotnet run -c Release --project bench -- sprites [frames]
if (args.Length > 0 && args[0] == "sprites") return SpriteBench.Run(args);
// xvfb-run -a dotnet run -c Release --project bench -- bake [bakes] | pieces [frames]
if (args.Length > 0 && args[0] == "bake") return PuzzleBench.Bake(args);
if (args.Length > 0 && args[0] == "pieces") return PuzzleBench.Frame(args);
if (args.Length > 0 && args[0] == "scene") return SceneBench.Run(args);
// xvfb-run -a dotnet run -c Release --project bench -- finish [steady frames]
if (args.Length > 0 && args[0] == "finish") return FinishBench.Run(args);
// xvfb-run -a dotnet run -c Release --project bench -- tray [steady frames]
if (args.Length > 0 && args[0] == "tray") return TrayBench.Run(args);
// xvfb-run -a dotnet run -c Release --project bench -- glow [frames]
if (args.Length > 0 && args[0] == "glow") return GlowBench.Run(args);
// xvfb-run -a dotnet run -c Release --project bench -- browser [frames]
if (args.Length > 0 && args[0] == "browser") return BrowserBench.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
return 0;
