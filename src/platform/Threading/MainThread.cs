using System.Collections.Concurrent;

namespace Jigsaw.Platform;

/// <summary>
/// Work handed to the main thread from any thread; it runs at the start of the next frame.
/// Exceptions are logged, never rethrown into the loop.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();
    int _mainThreadId;

    internal MainThreadQueue() { _mainThreadId = Environment.CurrentManagedThreadId; }

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs what is queued, including work queued meanwhile, within a budget.</summary>
    internal void Drain(int budget = 10_000)
    {
        while (budget-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "posted to main thread"); }
        }
    }
}

/// <summary>The running engine's main-thread queue.</summary>
public static class MainThread
{
    public static void Post(Action action) => Engine.Current.MainThread.Post(action);
    public static bool IsCurrent => Engine.CurrentOrNull?.MainThread.IsMainThread ?? false;
}

/// <summary>So that await on the loop thread resumes on the loop.</summary>
internal sealed class EngineSynchronizationContext : SynchronizationContext
{
    readonly MainThreadQueue _queue;
    public EngineSynchronizationContext(MainThreadQueue queue) { _queue = queue; }
    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(() => d(state));
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_queue.IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            _queue.Post(() => { try { d(state); } finally { done.Set(); } });
            done.Wait();
        }
    }
    public override SynchronizationContext CreateCopy() => this;
}
