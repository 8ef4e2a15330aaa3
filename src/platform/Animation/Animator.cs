using System.Numerics;
using System.Reflection;

namespace Jigsaw.Platform;

public enum TrackProperty { LocalPosition, AnchoredPosition, Rotation, Scale, Color, Alpha, Active }

/// <summary>A key of a track: the value at a time and the easing toward the next key.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease = Ease.Linear);

/// <summary>An animation event: at a time of the clip, calls the method of that name (taking a string or nothing) on the animator's object.</summary>
public readonly record struct AnimationEvent(float Time, string Method, string? Argument = null);

/// <summary>One animated property of the object at <see cref="Path"/> below the animator ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path; Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        if (Keys.Length == 0) throw new ArgumentException("a track needs at least one key");
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public Keyframe[] Keys { get; }

    public Vector4 Sample(float time)
    {
        var k = Keys;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 0; i < k.Length - 1; i++)
        {
            if (time > k[i + 1].Time) continue;
            float span = k[i + 1].Time - k[i].Time;
            float t = span <= 0 ? 1 : (time - k[i].Time) / span;
            // Active flips only at keys.
            if (Property == TrackProperty.Active) return t >= 1 ? k[i + 1].Value : k[i].Value;
            return Vector4.Lerp(k[i].Value, k[i + 1].Value, Easing.Apply(k[i].Ease, t));
        }
        return k[^1].Value;
    }
}

/// <summary>A named animation: keyed tracks over <see cref="Length"/> seconds and events.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false) { Name = name; Length = MathF.Max(0, length); Loop = loop; }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Track(string path, TrackProperty property, params Keyframe[] keys) { _tracks.Add(new AnimationTrack(path, property, keys)); return this; }

    /// <summary>A two-key track from one value to another over the clip.</summary>
    public AnimationClip Track(string path, TrackProperty property, Vector4 from, Vector4 to, Ease ease = Ease.Linear) =>
        Track(path, property, new Keyframe(0, from, ease), new Keyframe(Length, to));

    public AnimationClip Event(float time, string method, string? argument = null) { _events.Add(new AnimationEvent(Math.Clamp(time, 0, Length), method, argument)); _events.Sort((a, b) => a.Time.CompareTo(b.Time)); return this; }
}

/// <summary>A state of an animator: a clip, a speed, the state it moves to when a non-looping clip ends, and trigger transitions.</summary>
public sealed class AnimatorState
{
    internal readonly Dictionary<string, string> OnTrigger = new(StringComparer.Ordinal);
    public AnimatorState(string name, AnimationClip? clip) { Name = name; Clip = clip; }
    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; } = 1;
    /// <summary>Entered when the clip has played to its end; null stays on the last frame.</summary>
    public string? Next { get; set; }

    public AnimatorState OnTriggerGo(string trigger, string state) { OnTrigger[trigger] = state; return this; }
}

/// <summary>
/// Plays named states: each frame the current state's clip advances (in game or real time), its
/// tracks are applied and the events passed are sent. A set trigger stays set until a transition
/// of the current state (or an any-state transition) uses it.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _any = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    AnimatorState? _current;
    float _time;
    bool _fresh;

    public bool UseRealTime { get; set; }
    public float Speed { get; set; } = 1;
    /// <summary>The state entered when the animator starts; the first added when not set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState? CurrentState => _current;
    public string CurrentStateName => _current?.Name ?? "";
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;
    public float NormalizedTime => _current?.Clip is { Length: > 0 } c ? _time / c.Length : 1;
    public bool IsInState(string name) => _current?.Name == name;

    public AnimatorState AddState(string name, AnimationClip? clip, string? next = null)
    {
        var s = new AnimatorState(name, clip) { Next = next };
        _states[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>From any state, the trigger goes to the state.</summary>
    public void AddAnyStateTransition(string trigger, string state) => _any[trigger] = state;

    public void SetTrigger(string trigger) => _triggers.Add(trigger);
    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);
    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    /// <summary>Enters a state now at a time (seconds into its clip).</summary>
    public void Play(string state, float time = 0)
    {
        if (!_states.TryGetValue(state, out var s)) { Log.Warning($"animator on {Name}: no state '{state}'"); return; }
        Enter(s, time);
    }

    void Enter(AnimatorState s, float time)
    {
        _current = s; _time = time; _fresh = true;
        Sample();
    }

    protected override void OnStart()
    {
        if (_current == null && DefaultState != null && _states.TryGetValue(DefaultState, out var s)) Enter(s, 0);
    }

    protected override void OnCloned(Component original) => _targets.Clear();

    protected override void OnUpdate() => Step(UseRealTime ? Engine.Time.UnscaledDelta : Engine.Time.Delta);

    /// <summary>Advances by dt seconds; the engine calls it every frame.</summary>
    internal void Step(float dt)
    {
        if (_current == null) return;
        TakeTrigger();
        var s = _current;
        var clip = s.Clip;
        float prev = _fresh ? -1 : _time;
        _fresh = false;
        float advance = dt * Speed * s.Speed;
        if (clip == null) return;
        float end = _time + advance;
        if (clip.Loop && clip.Length > 0)
        {
            while (end >= clip.Length)
            {
                Fire(clip, prev, clip.Length, inclusiveEnd: false);
                if (_current != s) return;
                end -= clip.Length; prev = -1;
            }
            _time = end;
            Fire(clip, prev, _time, inclusiveEnd: true);
            Sample();
            return;
        }
        _time = MathF.Min(end, clip.Length);
        Sample();
        Fire(clip, prev, _time, inclusiveEnd: true);
        if (_current == s && _time >= clip.Length && s.Next != null && _states.TryGetValue(s.Next, out var next)) Enter(next, 0);
    }

    void TakeTrigger()
    {
        if (_triggers.Count == 0) return;
        foreach (var t in _triggers)
        {
            string? to = _current!.OnTrigger.GetValueOrDefault(t) ?? _any.GetValueOrDefault(t);
            if (to == null || !_states.TryGetValue(to, out var s)) continue;
            _triggers.Remove(t);
            Enter(s, 0);
            return;
        }
    }

    void Fire(AnimationClip clip, float from, float to, bool inclusiveEnd)
    {
        foreach (var ev in clip.Events)
            if (ev.Time > from && (inclusiveEnd ? ev.Time <= to : ev.Time < to)) Send(ev);
    }

    static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    void Send(AnimationEvent ev)
    {
        bool found = false;
        foreach (var c in GameObject.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            MethodInfo? m;
            lock (Methods)
            {
                var key = (c.GetType(), ev.Method);
                if (!Methods.TryGetValue(key, out m))
                {
                    const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                    m = c.GetType().GetMethod(ev.Method, all, new[] { typeof(string) }) ?? c.GetType().GetMethod(ev.Method, all, Type.EmptyTypes);
                    Methods[key] = m;
                }
            }
            if (m == null) continue;
            found = true;
            try { m.Invoke(c, m.GetParameters().Length == 1 ? new object?[] { ev.Argument ?? "" } : null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, "animation event " + ev.Method); }
        }
        if (!found) Log.Warning($"animation event '{ev.Method}' on {Name} has no receiver");
    }

    void Sample()
    {
        if (_current?.Clip is not { } clip) return;
        foreach (var track in clip.Tracks)
        {
            if (!_targets.TryGetValue(track.Path, out var target))
                _targets[track.Path] = target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target == null || target.GameObject.IsDestroyed) continue;
            Apply(target, track.Property, track.Sample(_time));
        }
    }

    static void Apply(Transform t, TrackProperty p, Vector4 v)
    {
        switch (p)
        {
            case TrackProperty.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.AnchoredPosition:
                if (t.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TrackProperty.Rotation: t.LocalRotation = v.X; break;
            case TrackProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Color:
                if (t.GameObject.GetComponent<Graphic>() is { } g) g.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TrackProperty.Alpha:
                if (t.GameObject.GetComponent<CanvasGroup>() is { } cg) cg.Alpha = v.X;
                else if (t.GameObject.GetComponent<Graphic>() is { } gr) gr.Color = gr.Color with { A = v.X };
                break;
            case TrackProperty.Active: t.GameObject.SetActive(v.X >= 0.5f); break;
        }
    }
}
