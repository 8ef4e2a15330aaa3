using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*FrameBench*'
BenchmarkSwitcher.FromAssembly(typeof(Jigsaw.Bench.FrameBench).Assembly).Run(args);
