/*
 * Runs the demo's web and content servers from the command line until a stop signal arrives.
 * Options are parsed first, so a bad one exits with code 2 before any painting; then the demo
 * starts, request logging is attached and the addresses are printed. The main flow then waits on
 * one task that the signal handlers complete, and returning disposes the demo.
 */
using System.Globalization;
using DemoServer;

// dotnet run --project tools/DemoServer [-- --web-port N] [--ftp-port N] [--rate BYTES_PER_SECOND]
int webPort = 0, ftpPort = 0, rate = 400_000;
for (int i = 0; i < args.Length; i++)
{
    // NumberStyles.None takes digits only, so "--rate -5", like an option without a value, ends in
    // the usage text.
    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return Usage();
    switch (args[i])
    {
        case "--web-port": webPort = value; break;
        case "--ftp-port": ftpPort = value; break;
        case "--rate": rate = value; break;
        default: return Usage();
    }
    // Skips the value just read; with the loop's own step, each pair moves i by two.
    i++;
}

Console.WriteLine("painting the sample packs...");
await using var demo = await Demo.StartAsync(webPort, ftpPort, rate);
foreach (var p in demo.Packs) Console.WriteLine(Demo.Describe(p));
demo.Web.Received += r => Log($"web {r.Method} {r.Target}");
// Anonymous log-in lines say nothing about the content.
demo.Ftp.Received += (name, argument) => { if (name is not ("USER" or "PASS")) Log($"ftp {name} {argument}".TrimEnd()); };

Console.WriteLine();
Console.WriteLine("web service     " + demo.Web.BaseUrl);
Console.WriteLine("content server  " + demo.ContentServer + (rate > 0 ? $" (paced to {rate} bytes/s)" : ""));
Console.WriteLine("start the game with:");
Console.WriteLine("  dotnet run --project src/desktop -- --data-dir /tmp/jigsaw-demo " + demo.GameOptions);
Console.WriteLine("options: " + demo.GameOptions);
Console.WriteLine("Ctrl+C stops the servers.");

var stop = new TaskCompletionSource();
// Cancelling the default action keeps the process alive so the servers get disposed; TrySetResult
// tolerates repeated signals, where SetResult would throw.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
await stop.Task;
Console.WriteLine("stopped");
return 0;

static void Log(string line)
{
    lock (Console.Out) Console.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + "  " + line);
}

static int Usage()
{
    Console.Error.WriteLine("usage: DemoServer [--web-port N] [--ftp-port N] [--rate BYTES_PER_SECOND (0: unpaced)]");
    return 2;
}
