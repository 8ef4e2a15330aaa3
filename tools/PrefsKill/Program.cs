using System.Diagnostics;
using Jigsaw.Platform;
using Jigsaw.Tools.PrefsKill;

// prefs-kill churn DIR         the victim: changes its preferences every frame, printing each one once it is on disk
// prefs-kill loop [KILLS] [DIR] kills the victim KILLS times (default 500) at random moments and checks each time
if (args.Length >= 2 && args[0] == "churn") return Churn.Run(args[1]);
if (args.Length >= 1 && args[0] == "loop")
{
    int kills = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 500;
    string dir = args.Length > 2 ? args[2] : Directory.CreateTempSubdirectory("prefs-kill-").FullName;
    var rng = new Random();
    int stale = 0;
    var clock = Stopwatch.StartNew();
    for (int i = 1; i <= kills; i++)
    {
        var r = KillLoop.KillOnce(dir, rng);
        if (r.Problem != null) { Console.Error.WriteLine($"kill {i}: {r.Problem}"); return 1; }
        stale += r.StaleFilesRemoved;
        if (i % 50 == 0) Console.WriteLine($"{i} kills, {stale} stale temporary files removed by the next starts, {clock.Elapsed.TotalSeconds:F0} s");
    }
    Console.WriteLine($"{kills} kills: every preferences file read, no confirmed change lost, no temporary file left ({stale} removed by the next starts)");
    return 0;
}
Console.Error.WriteLine("usage: prefs-kill churn DIR | prefs-kill loop [KILLS] [DIR]");
return 2;
