using System.Diagnostics;
using System.Globalization;
using Jigsaw.Platform;

namespace Jigsaw.Tools.PrefsKill;

/// <summary>The victim: an engine that changes its preferences every frame and prints each change once it is on disk.</summary>
public static class Churn
{
    public static int Run(string dir)
    {
        // The killer holds our stdin: when it is gone (or after a minute) nobody will kill us, so stop.
        new Thread(() => { Console.In.ReadToEnd(); Environment.Exit(3); }) { IsBackground = true }.Start();
        var deadline = DateTime.UtcNow.AddMinutes(1);
        using var host = new HeadlessHost(options: new LaunchOptions { DataDir = dir });
        var prefs = host.Engine.Prefs;
        int n = prefs.GetInt("n");
        while (DateTime.UtcNow < deadline)
        {
            n++;
            prefs.SetInt("n", n);
            // A value whose size changes, so the file is rewritten at a different length every time.
            prefs.SetString("blob", new string((char)('a' + n % 26), 500 + n % 3000));
            host.RunFrame();
            prefs.WaitForWrites();
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 3;
    }
}

/// <summary>One kill of the victim at a random moment, and the checks on what it left.</summary>
public static class KillLoop
{
    public readonly record struct Result(string? Problem, int StaleFilesRemoved);

    /// <summary>The tool's own program, to start as the victim.</summary>
    static string Program => Path.Combine(AppContext.BaseDirectory, "PrefsKill.dll");

    public static Result KillOnce(string dir, Random rng)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Program);
        psi.ArgumentList.Add("churn");
        psi.ArgumentList.Add(dir);
        int confirmed = -1;
        using (var victim = Process.Start(psi)!)
        {
            var lines = new List<string>();
            var firstLine = new ManualResetEventSlim();
            victim.OutputDataReceived += (_, e) => { if (e.Data == null) return; lock (lines) lines.Add(e.Data); firstLine.Set(); };
            victim.ErrorDataReceived += (_, _) => { };
            victim.BeginOutputReadLine();
            victim.BeginErrorReadLine();
            if (!firstLine.Wait(60_000))
            {
                victim.Kill(true);
                return new Result("the victim wrote nothing within a minute", 0);
            }
            Thread.Sleep(rng.Next(0, 120));
            victim.Kill(); // SIGKILL: nothing of the victim's own code runs
            victim.WaitForExit();
            lock (lines)
                confirmed = lines.Count == 0 ? -1 : int.Parse(lines[^1], CultureInfo.InvariantCulture);
        }

        string file = Path.Combine(dir, Preferences.FileName);
        var values = new Dictionary<string, object>();
        var problems = Preferences.Parse(File.ReadAllBytes(file), values);
        if (problems.Count > 0) return new Result($"prefs.json does not read after the kill: {string.Join("; ", problems)}", 0);
        int onDisk = values.TryGetValue("n", out var v) && v is int i ? i : -1;
        // Every change printed was on disk; at most the one after it was in flight.
        if (onDisk < confirmed || onDisk > confirmed + 1)
            return new Result($"prefs.json holds n = {onDisk}, the victim had confirmed {confirmed}", 0);

        using var next = new HeadlessHost(options: new LaunchOptions { DataDir = dir });
        int removed = next.Engine.Folder.StaleFilesRemoved;
        if (next.Engine.Journal.OfKind("prefs-corrupt").Count > 0) return new Result("the next start found the preferences corrupt", removed);
        var left = Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories);
        if (left.Length > 0) return new Result("temporary files left after the next start: " + string.Join(", ", left), removed);
        return new Result(null, removed);
    }
}
