/*
 * Drives component callbacks from creation to destruction. Adding a component files it in the
 * per-frame lists its type needs and, on an active object, activates it, which queues its start;
 * RunStarts then makes it eligible for the update, late and fixed passes. Changes of activity
 * spread down the tree through RefreshActive. Destroys are queued and carried out by
 * FlushDestroys, which also drops dead entries from the lists. Flags on each component record
 * which callbacks it has had, so repeated calls do no harm.
 */
namespace Jigsaw.Platform;

/// <summary>
/// Runs component callbacks in their order and keeps the per-frame lists. Lists are walked by index
/// and compacted afterwards, so adding or removing components during a callback is safe and a steady
/// frame allocates nothing.
/// </summary>
internal sealed class Lifecycle
{
    readonly Engine _engine;
    readonly List<Component> _update = new(), _late = new(), _fixed = new(), _pauseFocus = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startBuffer = new();
    readonly List<GameObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    bool _needsCompact;

    public Lifecycle(Engine engine) { _engine = engine; }

    public int UpdateCount => _update.Count;

    public void OnComponentAdded(Component c)
    {
        var t = c.Traits;
        // Listed even while inactive or disabled; RunList skips it until it may run, so toggling
        // never touches these lists.
        if (t.Update) _update.Add(c);
        if (t.LateUpdate) _late.Add(c);
        if (t.FixedStep) _fixed.Add(c);
        if (t.Pause || t.Focus) _pauseFocus.Add(c);
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    // Creation, enabling and the start queue for a component on an active object.
    void Activate(Component c)
    {
        if (!c.Created)
        {
            // Set before the call, so an OnCreate that toggles its object's activity does not
            // trigger a second creation.
            c.Created = true;
            Safe(c, static x => x.CallCreate(), "created");
            if (c.IsDestroyed || c.DestroyPending) return;
        }
        // Checked afresh because OnCreate may have disabled the component, deactivated the object,
        // or already caused a nested activation.
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.CallEnabled(), "enabled");
            // Enabling, disabling and enabling again before RunStarts queues the component twice;
            // the Started check there skips the second entry.
            if (!c.Started) _startQueue.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        // Pairs each OnDisabled with an earlier OnEnabled.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, static x => x.CallDisabled(), "disabled");
        }
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // On an inactive object just the flag changes; Activate reads it when the object becomes
        // active.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.Created) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Re-evaluates active-in-hierarchy for an object and its children after a change.</summary>
    public void RefreshActive(GameObject go)
    {
        bool now = go.ComputeActive();
        // Children depend on this object only through its cache, so an unchanged value ends the
        // walk here.
        if (now == go.ActiveCached)
        {
            return;
        }
        // Must precede the loops and the recursion, since Activate and the children's
        // ComputeActive read it.
        go.ActiveCached = now;
        if (now)
        {
            // Count is read on each pass because a callback may add components; Activate does
            // nothing for one already enabled.
            for (int i = 0; i < go.ComponentList.Count; i++) Activate(go.ComponentList[i]);
        }
        else
        {
            for (int i = 0; i < go.ComponentList.Count; i++)
            {
                var c = go.ComponentList[i];
                Deactivate(c);
                // Routines end when the object goes inactive, but not when just the component is
                // disabled. Activation does not restart them.
                c.StopAllRoutines();
            }
        }
        foreach (var child in go.Transform.Children.ToArray()) RefreshActive(child.GameObject);
    }

    public void RunStarts()
    {
        // Components created by a start get started in the same pass.
        while (_startQueue.Count > 0)
        {
            _startBuffer.Clear();
            // Working from a copy lets OnStart add to the queue; the outer loop picks those
            // entries up.
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBuffer.Count; i++)
            {
                var c = _startBuffer[i];
                if (c.Started || c.IsDestroyed) continue;
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue; // queued again when enabled
                c.Started = true;
                Safe(c, static x => x.CallStart(), "start");
            }
        }
        _startBuffer.Clear();
    }

    public void RunUpdate() => RunList(_update, 0);
    public void RunLateUpdate() => RunList(_late, 1);
    public void RunFixed() => RunList(_fixed, 2);

    void RunList(List<Component> list, int which)
    {
        // The count is fixed up front, so components added during the pass wait for the next one.
        // Compacting inside a pass would shrink the list below n, so FlushDestroys must not run
        // from these callbacks.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { _needsCompact = true; continue; }
            if (!c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (which)
                {
                    case 0: c.CallUpdate(); break;
                    case 1: c.CallLateUpdate(); break;
                    default: c.CallFixedStep(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on {c.GameObject.Name}"); }
        }
    }

    public void BroadcastPause(bool paused)
    {
        // Creation is enough here: unlike the per-frame passes, this also reaches disabled and
        // inactive components. The copy allows list changes during callbacks.
        foreach (var c in _pauseFocus.ToArray())
            if (!c.IsDestroyed && c.Traits.Pause && c.Created) Safe(c, x => x.CallPause(paused), "pause");
    }

    public void BroadcastFocus(bool focused)
    {
        foreach (var c in _pauseFocus.ToArray())
            if (!c.IsDestroyed && c.Traits.Focus && c.Created) Safe(c, x => x.CallFocus(focused), "focus");
    }

    public void QueueDestroy(GameObject go)
    {
        go.DestroyPending = true;
        _destroyObjects.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    public bool HasPendingDestroys => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    /// <summary>Runs the deferred destroys queued during the frame (and any they queue).</summary>
    public void FlushDestroys()
    {
        int guard = 0;
        // Destroy callbacks may queue more destroys, which the next round handles. After 64 rounds
        // the rest stays queued for a later call, so a chain that keeps queuing cannot hang the
        // frame.
        while (HasPendingDestroys && guard++ < 64)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
        if (_needsCompact) Compact();
    }

    /// <summary>Destroys an object and its children now (scene unload, quit).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children go first: for A with child B, B's callbacks run before A's, while A is not yet
        // marked destroyed.
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponentNow(c);
        go.IsDestroyed = true;
        go.ActiveCached = false;
        if (go.Transform.Parent == null) go.Scene?.RemoveRoot(go);
        else go.Transform.SetParent(null, false);
        // Detaching above may have re-added it as a root; make sure it is gone.
        go.Scene?.RemoveRoot(go);
        go.SetScene(null);
        _engine.NotifyObjectDestroyed(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.CallDisabled(), "disabled"); }
        c.StopAllRoutines();
        // A component that was never created gets no OnDestroyed, except a DestroyWatcher, which
        // is told even if its object was never active.
        if (c.Created || c is DestroyWatcher) Safe(c, static x => x.CallDestroyed(), "destroyed");
        // Set after the callbacks, so GetComponent still finds the component during its own
        // OnDestroyed.
        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
        // The per-frame lists keep the dead entry for now, because a pass may be walking them by
        // index.
        _needsCompact = true;
    }

    void Compact()
    {
        _update.RemoveAll(static c => c.IsDestroyed);
        _late.RemoveAll(static c => c.IsDestroyed);
        _fixed.RemoveAll(static c => c.IsDestroyed);
        _pauseFocus.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        _needsCompact = false;
    }

    /// <summary>
    /// A failed callback is logged and the caller carries on as if it had returned: after a
    /// throwing OnEnabled, the start is still queued.
    /// </summary>
    static void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{what} on {c.GameObject?.Name}"); }
    }
}
