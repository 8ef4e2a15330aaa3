using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// A running change of one property over time. It advances from the frame after it starts, in game
/// time (stops while the clock is stopped) or real time. <see cref="Stop"/> jumps it to its end
/// state and runs its completion; a new tween on the same property of the same object stops the old one that way.
/// </summary>
public sealed class Tween
{
    readonly Action<float> _apply;
    readonly Func<bool> _alive;
    readonly int _startFrame;
    float _elapsed;

    internal Tween(object target, string property, float seconds, Ease ease, bool realTime, Action<float> apply, Func<bool> alive, Action? completed, int frame)
    {
        Target = target; Property = property; Duration = MathF.Max(0, seconds); Ease = ease; RealTime = realTime;
        _apply = apply; _alive = alive; Completed = completed; _startFrame = frame;
    }

    public object Target { get; }
    public string Property { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public bool RealTime { get; }
    public bool IsPlaying { get; private set; } = true;
    public float Elapsed => _elapsed;
    Action? Completed { get; }

    /// <summary>Jumps to the end state and runs the completion; nothing when already over.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        Finish();
    }

    internal void Step(EngineTime time)
    {
        if (!IsPlaying) return;
        if (!_alive()) { IsPlaying = false; return; }
        if (time.FrameCount <= _startFrame) return;
        _elapsed += RealTime ? time.UnscaledDelta : time.Delta;
        if (_elapsed >= Duration) { Finish(); return; }
        Safe(() => _apply(Easing.Apply(Ease, _elapsed / Duration)));
    }

    void Finish()
    {
        IsPlaying = false;
        _elapsed = Duration;
        if (!_alive()) return;
        Safe(() => _apply(Easing.Apply(Ease, 1)));
        if (Completed != null) Safe(Completed);
    }

    static void Safe(Action a)
    {
        try { a(); } catch (Exception ex) { Log.Exception(ex, "tween"); }
    }
}

/// <summary>The tweens of one engine, stepped once per frame after the routines.</summary>
internal sealed class TweenRunner : IObserver<int>
{
    readonly Engine _engine;
    readonly List<Tween> _tweens = new();

    TweenRunner(Engine e) { _engine = e; e.FrameTicks.Subscribe(this); }
    public static TweenRunner Of(Engine e) => e.Services.GetOrAdd(e, static e => new TweenRunner(e));

    public int Count => _tweens.Count(t => t.IsPlaying);

    /// <summary>Stops the running tweens of a target's property, so a new one starts from their end.</summary>
    public void StopSame(object target, string property)
    {
        foreach (var old in _tweens.ToArray())
            if (old.IsPlaying && ReferenceEquals(old.Target, target) && old.Property == property) old.Stop();
    }

    public Tween Add(Tween t) { _tweens.Add(t); return t; }

    public void OnNext(int frame)
    {
        foreach (var t in _tweens.ToArray()) t.Step(_engine.Time);
        _tweens.RemoveAll(t => !t.IsPlaying);
    }

    public void OnError(Exception error) { }
    public void OnCompleted() { }
}

/// <summary>Starting tweens on transforms, rectangles, graphics and canvas groups.</summary>
public static class Tweens
{
    /// <summary>Stops the old tween of the property first; <paramref name="makeApply"/> then reads the start value.</summary>
    static Tween Start(GameObject owner, object target, string property, float seconds, Ease ease, bool realTime, Func<Action<float>> makeApply, Action? onComplete)
    {
        var e = owner.Engine;
        var runner = TweenRunner.Of(e);
        runner.StopSame(target, property);
        var t = new Tween(target, property, seconds, ease, realTime, makeApply(), () => !owner.IsDestroyed, onComplete, e.Time.FrameCount);
        return runner.Add(t);
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 target, float seconds, Ease ease = Ease.OutQuad, bool realTime = false, Action? onComplete = null)
    {
        return Start(t.GameObject, t, "position", seconds, ease, realTime, () => { var from = t.Position; return k => t.Position = Vector3.Lerp(from, target, k); }, onComplete);
    }

    public static Tween LocalMoveTo(this Transform t, Vector3 target, float seconds, Ease ease = Ease.OutQuad, bool realTime = false, Action? onComplete = null)
    {
        return Start(t.GameObject, t, "position", seconds, ease, realTime, () => { var from = t.LocalPosition; return k => t.LocalPosition = Vector3.Lerp(from, target, k); }, onComplete);
    }

    /// <summary>Moves a UI rectangle's anchored position.</summary>
    public static Tween MoveTo(this RectTransform rt, Vector2 target, float seconds, Ease ease = Ease.OutQuad, bool realTime = false, Action? onComplete = null)
    {
        return Start(rt.GameObject, rt.Transform, "position", seconds, ease, realTime, () => { var from = rt.AnchoredPosition; return k => rt.AnchoredPosition = Vector2.Lerp(from, target, k); }, onComplete);
    }

    public static Tween ScaleTo(this Transform t, Vector3 target, float seconds, Ease ease = Ease.OutQuad, bool realTime = false, Action? onComplete = null)
    {
        return Start(t.GameObject, t, "scale", seconds, ease, realTime, () => { var from = t.LocalScale; return k => t.LocalScale = Vector3.Lerp(from, target, k); }, onComplete);
    }

    /// <summary>Turns to a local rotation in degrees (counter-clockwise), the way the numbers say (no shortest path).</summary>
    public static Tween RotateTo(this Transform t, float degrees, float seconds, Ease ease = Ease.OutQuad, bool realTime = false, Action? onComplete = null)
    {
        return Start(t.GameObject, t, "rotation", seconds, ease, realTime, () => { float from = t.LocalRotation; return k => t.LocalRotation = from + (degrees - from) * k; }, onComplete);
    }

    public static Tween FadeTo(this CanvasGroup g, float alpha, float seconds, Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        return Start(g.GameObject, g, "alpha", seconds, ease, realTime, () => { float from = g.Alpha; return k => g.Alpha = from + (alpha - from) * k; }, onComplete);
    }

    public static Tween FadeTo(this Graphic g, float alpha, float seconds, Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        return Start(g.GameObject, g, "alpha", seconds, ease, realTime, () => { float from = g.Color.A; return k => g.Color = g.Color with { A = from + (alpha - from) * k }; }, onComplete);
    }

    /// <summary>Fades a sprite-like target through a getter and setter of its alpha (sprite views, materials).</summary>
    public static Tween FadeTo(this Component c, Func<float> get, Action<float> set, float alpha, float seconds, Ease ease = Ease.Linear, bool realTime = false, Action? onComplete = null)
    {
        return Start(c.GameObject, c, "alpha", seconds, ease, realTime, () => { float from = get(); return k => set(from + (alpha - from) * k); }, onComplete);
    }

    /// <summary>Number of running tweens of the current engine.</summary>
    public static int RunningCount => TweenRunner.Of(Engine.Current).Count;
}
