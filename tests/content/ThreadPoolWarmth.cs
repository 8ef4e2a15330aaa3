using System.Runtime.CompilerServices;

namespace Jigsaw.Game.Tests.Content;

static class ThreadPoolWarmth
{
    // Many tests run side by side and hold their threads while they pump frames; the file and
    // network completions they wait for need pool threads too, which the pool would add only slowly.
    [ModuleInitializer]
    internal static void Init()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), Math.Max(io, 4 * Environment.ProcessorCount));
    }
}
