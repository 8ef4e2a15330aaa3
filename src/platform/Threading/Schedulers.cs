/*
 * Feeds reactive work into the engine's frame loop. Schedule puts timed work on a locked list;
 * RunDue later takes what has come due and runs it on its own caller's thread. Streams builds
 * timers on the game-time or real-time scheduler and turns frame ticks, routine endings and object
 * destruction into observables. AddTo rests on the last of these, through a DestroyWatcher
 * component on the watched object.
 */
using System.Collections;
using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using System.Reactive.Subjects;

namespace Jigsaw.Platform;

/// <summary>
/// A scheduler on the main thread whose clock is either game time (stops with a time scale of 0)
/// or real time. Due work runs once a frame.
/// </summary>
public sealed class FrameScheduler : LocalScheduler
{
    readonly Engine _engine;
    readonly bool _real;
    readonly object _gate = new();
    readonly List<Item> _items = new();
    /// <summary>
    /// Used by RunDue alone and walked outside the lock, so calls to RunDue must not overlap or
    /// nest.
    /// </summary>
    readonly List<Item> _due = new();
    long _seq;

    sealed class Item
    {
        public double DueAt;
        public long Seq;
        public Action Run = null!;
        public bool Cancelled;
    }

    internal FrameScheduler(Engine engine, bool real) { _engine = engine; _real = real; }

    double Clock => _real ? _engine.Time.RealTime : _engine.Time.Time;

    public override DateTimeOffset Now => DateTimeOffset.UnixEpoch.AddSeconds(Clock);

    public override IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        var item = new Item { DueAt = Clock + Math.Max(0, dueTime.TotalSeconds) };
        var inner = new SingleAssignmentDisposable();
        // If the handle is disposed while action runs, assigning to the already disposed inner
        // disposes the action's result at once.
        item.Run = () => { if (!inner.IsDisposed) inner.Disposable = action(this, state); };
        lock (_gate) { item.Seq = _seq++; _items.Add(item); }
        return Disposable.Create(() => { item.Cancelled = true; inner.Dispose(); });
    }

    internal void RunDue()
    {
        double now = Clock;
        // Zero-delay work scheduled by running work is picked up by the next pass. The limit
        // bounds this: an item that keeps rescheduling itself runs 16 times, then waits for the
        // next call.
        for (int pass = 0; pass < 16; pass++)
        {
            lock (_gate)
            {
                if (_items.Count == 0) return;
                // Backwards, so that RemoveAt does not shift entries still to be visited; _due
                // fills in reverse and relies on the sort below.
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    var it = _items[i];
                    if (it.Cancelled) { _items.RemoveAt(i); continue; }
                    if (it.DueAt <= now + 1e-9) { _due.Add(it); _items.RemoveAt(i); }
                }
            }
            if (_due.Count == 0) return;
            // List.Sort is not stable, so Seq keeps equal due times in scheduling order: due 2.0
            // seq 5, due 1.5 seq 7 and due 2.0 seq 4 run as 7, 4, 5.
            _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Seq.CompareTo(b.Seq));
            foreach (var it in _due)
            {
                // An earlier item of this pass may have cancelled this one after it left _items.
                if (it.Cancelled) continue;
                try { it.Run(); }
                catch (Exception ex) { Log.Exception(ex, "scheduled work"); }
            }
            _due.Clear();
        }
    }
}

/// <summary>Reactive streams on the game loop.</summary>
public static class Streams
{
    static Engine E => Engine.Current;

    /// <summary>Runs on the main thread, in game time.</summary>
    public static IScheduler GameScheduler => E.GameScheduler;
    /// <summary>Runs on the main thread, in real time.</summary>
    public static IScheduler RealScheduler => E.RealScheduler;

    /// <summary>Fires once after the delay (game time unless real).</summary>
    public static IObservable<long> Timer(TimeSpan delay, bool realTime = false) =>
        Observable.Timer(delay, realTime ? E.RealScheduler : E.GameScheduler);

    public static IObservable<long> Interval(TimeSpan period, bool realTime = false) =>
        Observable.Interval(period, realTime ? E.RealScheduler : E.GameScheduler);

    /// <summary>The frame count, once per frame, after the per-frame callbacks.</summary>
    public static IObservable<int> EveryFrame() => E.FrameTicks;

    public static IObservable<int> NextFrame() => E.FrameTicks.Take(1);

    /// <summary>A stream that runs a routine and completes when it ends.</summary>
    public static IObservable<bool> FromRoutine(Func<IEnumerator> routine, Component? owner = null) =>
        Observable.Create<bool>(observer =>
        {
            var engine = E;
            // Start steps the routine at once, so it may end before a handler can be attached; the
            // next line answers that case. The value true means only that it ended: an exception
            // or a Stop gives the same.
            var r = engine.Routines.Start(owner, routine());
            if (!r.IsRunning) { observer.OnNext(true); observer.OnCompleted(); return Disposable.Empty; }
            void Done() { observer.OnNext(true); observer.OnCompleted(); }
            r.Finished += Done;
            // Done comes off first because Stop raises Finished, which would otherwise call an
            // observer that is unsubscribing.
            return Disposable.Create(() => { r.Finished -= Done; r.Stop(); });
        });

    /// <summary>Fires once when the object is destroyed.</summary>
    public static IObservable<GameObject> OnDestroyed(GameObject go) =>
        Observable.Create<GameObject>(observer =>
        {
            if (go.IsDestroyed) { observer.OnNext(go); observer.OnCompleted(); return Disposable.Empty; }
            var watcher = go.GetComponent<DestroyWatcher>() ?? go.AddComponent<DestroyWatcher>();
            void Fire() { observer.OnNext(go); observer.OnCompleted(); }
            watcher.Destroyed += Fire;
            return Disposable.Create(() => watcher.Destroyed -= Fire);
        });

    /// <summary>Disposes the subscription when the object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, GameObject go) where T : IDisposable
    {
        // For an object already destroyed, OnDestroyed fires during Subscribe, so the disposable
        // is disposed before AddTo returns.
        OnDestroyed(go).Subscribe(_ => disposable.Dispose());
        return disposable;
    }

    public static T AddTo<T>(this T disposable, Component c) where T : IDisposable => disposable.AddTo(c.GameObject);
}

internal sealed class DestroyWatcher : Component
{
    public event Action? Destroyed;
    protected override void OnDestroyed() => Destroyed?.Invoke();
}

internal sealed class FrameTickSubject : IObservable<int>
{
    readonly Subject<int> _subject = new();
    public bool HasObservers => _subject.HasObservers;
    public IDisposable Subscribe(IObserver<int> observer) => _subject.Subscribe(observer);
    public void Tick(int frame) { if (_subject.HasObservers) _subject.OnNext(frame); }
}
