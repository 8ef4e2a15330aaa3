using Jigsaw.Platform;

namespace Jigsaw.TestSupport;

/// <summary>Managed bytes that frames allocate on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The bytes of the quietest of several windows of frames: a per-frame allocation shows in every
    /// window, a one-off (a late worker's callback on a busy machine) in one at most.
    /// </summary>
    public static long LeastOverFrames(HeadlessHost host, int frames = 60, int windows = 3)
    {
        long least = long.MaxValue;
        for (int window = 0; window < windows; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
