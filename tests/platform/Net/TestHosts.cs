namespace Jigsaw.Platform.Tests;

internal static class TestHosts
{
    /// <summary>
    /// A headless host for tests that await real I/O: the engine's main-thread context is taken off the
    /// test's thread again, so the test's own awaits do not wait for a frame that nobody runs.
    /// </summary>
    public static HeadlessHost Create(LaunchOptions? options = null)
    {
        return Jigsaw.TestSupport.RealTimePump.ForRealIo(new HeadlessHost(options: options));
    }

    /// <summary>Runs frames until the condition holds; the real-time bound only guards a hung test.</summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, double maxSeconds = 10) =>
        Jigsaw.TestSupport.RealTimePump.PumpUntil(host, condition, maxSeconds);
}
