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
}
