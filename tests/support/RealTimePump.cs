using Jigsaw.Platform;

namespace Jigsaw.TestSupport;

/// <summary>Frames run while real I/O (servers, files on workers) finishes in the background.</summary>
public static class RealTimePump
{
    /// <summary>
    /// Takes the engine's main-thread context off the test's thread, so the test's own awaits do not
    /// wait for a frame that nobody runs.
    /// </summary>
    public static HeadlessHost ForRealIo(this HeadlessHost host)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        return host;
    }

    /// <summary>Runs frames until the condition holds; the real-time bound only guards a hung test.</summary>
    public static bool PumpUntil(HeadlessHost host, Func<bool> condition, double maxSeconds = 10)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > maxSeconds) return false;
            host.RunFrame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Runs frames no faster than the clock they step, so the engine's time keeps pace with the real
    /// I/O under way: a transfer that is only slow (a busy machine) is not taken for one that stalled.
    /// </summary>
    public static bool PumpAtRealSpeed(HeadlessHost host, Func<bool> condition, double maxSeconds = 30)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double start = host.Engine.Time.RealTime;
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > maxSeconds) return false;
            double ahead = host.Engine.Time.RealTime - start - sw.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            host.RunFrame();
        }
        return true;
    }
}
