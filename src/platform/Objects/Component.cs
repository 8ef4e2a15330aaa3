using System.Collections;
using System.Reflection;

namespace Jigsaw.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need; the engine
/// only calls the per-frame ones on types that override them. No exception escapes a callback:
/// the engine catches and logs it.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool Created, Started, EnabledCalled, DestroyPending;
    internal ComponentTraits Traits = null!;
    internal List<Routine>? Routines;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }
    protected Engine Engine => GameObject.Engine;

    /// <summary>Whether the per-frame callbacks run (the object must also be active).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // ---- callbacks ----
    /// <summary>Once, when the component exists on an active object.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    /// <summary>Once, before the first frame in which the component is enabled.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    /// <summary>Each physics step of <see cref="GameTime.FixedDelta"/> game seconds.</summary>
    protected virtual void OnFixedStep() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnFocus(bool focused) { }
    protected virtual void OnDestroyed() { }
    /// <summary>After an instantiated copy was made; deep-copy owned collections here.</summary>
    protected virtual void OnCloned(Component original) { }

    // The engine calls the callbacks through these, so overrides can stay protected.
    internal void CallCreate() => OnCreate();
    internal void CallEnabled() => OnEnabled();
    internal void CallDisabled() => OnDisabled();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallPause(bool paused) => OnPause(paused);
    internal void CallFocus(bool focused) => OnFocus(focused);
    internal void CallDestroyed() => OnDestroyed();
    internal void CallCloned(Component original) => OnCloned(original);

    // ---- convenience ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----
    /// <summary>Runs a routine spread over frames; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    static readonly Dictionary<Type, ComponentTraits> Cache = new();
    public bool Update, LateUpdate, FixedStep, Pause, Focus;

    public static ComponentTraits For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var traits)) return traits;
            traits = new ComponentTraits
            {
                Update = Overrides(t, "OnUpdate"),
                LateUpdate = Overrides(t, "OnLateUpdate"),
                FixedStep = Overrides(t, "OnFixedStep"),
                Pause = Overrides(t, "OnPause"),
                Focus = Overrides(t, "OnFocus"),
            };
            Cache[t] = traits;
            return traits;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
