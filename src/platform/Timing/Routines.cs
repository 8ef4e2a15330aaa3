/*
 * Runs iterator methods as coroutines on the frame loop. RoutineRunner.Start steps a body at once
 * up to its first wait; RunFrame and RunEndOfFrame then poll paused routines and step those whose
 * wait is over. What the body yields decides the pause: a Wait, another Routine, a task or scene
 * load, or a nested iterator pushed on the routine's stack. Every ending goes through
 * Routine.Finish, and the runner drops ended routines afterwards.
 */
using System.Collections;

namespace Jigsaw.Platform;

/// <summary>A wait a routine can yield. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    internal abstract bool Done(Engine e);
    /// <summary>
    /// Called each time the wait is yielded. Seconds and Frames waits store their target in the
    /// object here, so two routines must not wait on one such instance at once: the later Begin
    /// overwrites the earlier target.
    /// </summary>
    internal virtual void Begin(Engine e) { }
    internal virtual bool AtEndOfFrame => false;

    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait NextFrame = new NextFrameWait();
    public static Wait Seconds(double s) => new SecondsWait(s, real: false);
    public static Wait RealSeconds(double s) => new SecondsWait(s, real: true);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, true);
    public static Wait While(Func<bool> condition) => new UntilWait(condition, false);
    public static Wait Frames(int n) => new FramesWait(n);

    sealed class EndOfFrameWait : Wait
    {
        internal override bool AtEndOfFrame => true;
        internal override bool Done(Engine e) => true;
    }

    sealed class NextFrameWait : Wait { internal override bool Done(Engine e) => true; }

    sealed class SecondsWait(double seconds, bool real) : Wait
    {
        double _until;
        internal override void Begin(Engine e) => _until = (real ? e.Time.RealTime : e.Time.Time) + seconds;
        internal override bool Done(Engine e) => (real ? e.Time.RealTime : e.Time.Time) >= _until - 1e-9;
    }

    sealed class UntilWait(Func<bool> condition, bool until) : Wait
    {
        internal override bool Done(Engine e) => condition() == until;
    }

    sealed class FramesWait(int frames) : Wait
    {
        int _target;
        /// <summary>
        /// Frames(3) begun at frame 100 ends at 103; zero or less still pauses until the next
        /// RunFrame polls it.
        /// </summary>
        internal override void Begin(Engine e) => _target = e.Time.FrameCount + frames;
        internal override bool Done(Engine e) => e.Time.FrameCount >= _target;
    }
}

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// While the routine runs, at most one of Waiting and WaitingFor is set.
    /// </summary>
    internal Wait? Waiting;
    internal Routine? WaitingFor;
    internal readonly Component? Owner;
    static int _counter;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        Id = Interlocked.Increment(ref _counter);
    }

    public int Id { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>Raised once when the routine ends or is stopped.</summary>
    public event Action? Finished;

    public void Stop() => Finish();

    internal void Finish()
    {
        if (!IsRunning) return;
        // Cleared before the handlers run, so a Stop called from one of them returns at once and
        // Finished is raised only once.
        IsRunning = false;
        Stack.Clear();
        Owner?.Routines?.Remove(this);
        try { Finished?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "routine finished"); }
    }
}

/// <summary>Steps routines once a frame after the per-frame callbacks, and end-of-frame waits after drawing.</summary>
internal sealed class RoutineRunner
{
    readonly Engine _engine;
    readonly List<Routine> _active = new();
    readonly List<Routine> _endOfFrame = new();
    readonly List<Routine> _scratch = new();

    public RoutineRunner(Engine engine) { _engine = engine; }

    public int Count => _active.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner != null)
        {
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                Log.Warning($"routine not started: {owner.GetType().Name} on {owner.GameObject.Name} is inactive");
                // The caller gets an ended routine, not null, and the body is never stepped.
                r.Finish();
                return r;
            }
            (owner.Routines ??= new List<Routine>()).Add(r);
        }
        _active.Add(r);
        Step(r);
        return r;
    }

    public void RunFrame() => Run(endOfFrame: false);
    public void RunEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        var source = endOfFrame ? _endOfFrame : _active;
        if (source.Count == 0) return;
        _scratch.Clear();
        // Stepping may add to _active or _endOfFrame, so a copy is walked; a routine started
        // during this pass is first polled on a later one.
        _scratch.AddRange(source);
        // Emptied before stepping, so that a routine yielding EndOfFrame again is queued for the
        // next frame and not wiped.
        if (endOfFrame) _endOfFrame.Clear();
        for (int i = 0; i < _scratch.Count; i++)
        {
            var r = _scratch[i];
            if (!r.IsRunning) continue;
            // End-of-frame waiters stay in _active too, and their Done is always true, so only
            // this check keeps them from resuming early.
            if (!endOfFrame && r.Waiting is { AtEndOfFrame: true }) continue;
            // A child started by its waiter sits later in _active, so when it ends in this pass
            // the waiter resumes one RunFrame later.
            if (r.WaitingFor != null) { if (r.WaitingFor.IsRunning) continue; r.WaitingFor = null; }
            if (r.Waiting != null && !r.Waiting.Done(_engine)) continue;
            r.Waiting = null;
            Step(r);
        }
        _scratch.Clear();
        _active.RemoveAll(static r => !r.IsRunning);
    }

    void Step(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, r.Owner != null ? $"routine of {r.Owner.GetType().Name} on {r.Owner.GameObject.Name}" : "routine");
                r.Finish();
                return;
            }
            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and Pop would throw.
            if (!r.IsRunning) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.Waiting = Wait.NextFrame; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case Routine other: if (other.IsRunning) { r.WaitingFor = other; return; } continue;
                case Wait w:
                    w.Begin(_engine);
                    r.Waiting = w;
                    if (w.AtEndOfFrame) _endOfFrame.Add(r);
                    return;
                case SceneLoadOperation op:
                    if (!op.IsDone) { r.Waiting = Until(op); return; }
                    continue;
                case Task t:
                    // A failed or cancelled task also counts as completed, so a body that cares
                    // must look at the task itself.
                    if (!t.IsCompleted) { r.Waiting = Until(t); return; }
                    continue;
                default: r.Waiting = Wait.NextFrame; return;
            }
        }
        if (r.IsRunning) r.Finish();
    }

    // Closures apart from the step loop, which would otherwise make one on every step of every routine.
    static Wait Until(SceneLoadOperation op) => Wait.Until(() => op.IsDone);
    static Wait Until(Task t) => Wait.Until(() => t.IsCompleted);
}
