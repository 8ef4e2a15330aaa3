/*
 * Ties a transform, a list of components and a place in a scene into one object. State changes
 * such as activation, component adding and destruction are passed to the engine's Lifecycle, which
 * runs the callbacks and shares the ActiveCached flag with this class. Destroy merely queues, so
 * an object stays usable until Lifecycle flushes its queue. Layers holds a process-wide table that
 * turns layer names into indices and bit masks.
 */
namespace Jigsaw.Platform;

/// <summary>A scene object: a transform, a list of components, a name, a layer and a tag.</summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    bool _activeSelf = true;
    /// <summary>
    /// Effective activity: the object's own flag combined with the parent's cached value.
    /// Lifecycle.RefreshActive compares it with a fresh ComputeActive to detect a change.
    /// </summary>
    internal bool ActiveCached = true;
    /// <summary>
    /// Held by roots; a child has null here and finds its scene through its root.
    /// </summary>
    Scene? _scene;

    public GameObject(string name = "GameObject") : this(name, Engine.Current) { }

    public GameObject(string name, Engine engine, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            _scene = engine.Scenes.ActiveScene;
            _scene.AddRoot(this);
        }
        // No component is attached yet, so the cache can be set without running callbacks. Under
        // an inactive parent it becomes false, and components added later wait for activation
        // before OnCreate.
        ActiveCached = ComputeActive();
        engine.NotifyObjectCreated(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public string LayerName
    {
        get => Layers.LayerToName(Layer);
        // An unknown name is registered as a new layer, so this throws once the table is full.
        set => Layer = Layers.NameToLayer(value);
    }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    /// <summary>The scene this object (or its root) belongs to.</summary>
    public Scene? Scene => Transform.Parent == null ? _scene : Transform.Root.GameObject._scene;
    internal void SetScene(Scene? s) => _scene = s;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveCached && !IsDestroyed;

    /// <summary>
    /// The view reads the live list, so adding or removing a component inside a foreach over it
    /// makes the enumerator throw; take ToArray first.
    /// </summary>
    public ListView<Component> Components => new(ComponentList);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Under an inactive parent the computed value stays false, so just the own flag changes
        // and no callback runs.
        Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Reads the parent's cache instead of walking up the tree, so a parent must be refreshed
    /// before its children.
    /// </summary>
    internal bool ComputeActive() => _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveCached);

    internal void OnParentChanged(bool wasRoot)
    {
        // A move from one parent to another takes neither branch, as the object is not a root
        // before or after it.
        if (Transform.Parent != null && wasRoot)
        {
            _scene?.RemoveRoot(this);
            _scene = null;
        }
        else if (Transform.Parent == null && !wasRoot)
        {
            // A detached object joins the scene that is active now, which may differ from the one
            // its former root was in.
            _scene = Engine.Scenes.ActiveScene;
            _scene.AddRoot(this);
        }
        Engine.Lifecycle.RefreshActive(this);
        Engine.NotifyOrderChanged();
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}")));

    /// <summary>Attaches a component made elsewhere; used by templates that set fields first.</summary>
    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        // Destroying a component leaves this reference set, so a destroyed component cannot be
        // attached again either.
        if (c.GameObject != null) throw new InvalidOperationException("component already attached");
        c.GameObject = this;
        c.Traits = ComponentTraits.For(c.GetType());
        ComponentList.Add(c);
        // The owner and traits must be set by now, because Lifecycle reads both. On an active
        // object OnCreate, and OnEnabled if enabled, run before this returns, so fields they need
        // must be set beforehand; OnStart waits for RunStarts.
        Engine.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in order of attachment wins. A component queued for destruction is still
        // found until the flush.
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Skipping the whole subtree loses nothing, since no descendant of an inactive object can
        // be active. The search is depth-first, with the object itself before its children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores whether the objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- object-level statics ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        // The pending flag keeps an object from being queued twice; null is accepted and ignored.
        if (go == null || go.IsDestroyed || go.DestroyPending) return;
        go.Engine.Lifecycle.QueueDestroy(go);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyPending) return;
        c.GameObject.Engine.Lifecycle.QueueDestroy(c);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void KeepAcrossLoads(GameObject go) => go.Engine.Scenes.MakePersistent(go.Transform.Root.GameObject);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject[] FindAllWithTag(string tag) => Engine.Current.FindAllWithTag(tag);
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    /// <summary>A copy of an object and its children with their components; see <see cref="Instantiation"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiation.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => Name;
}

/// <summary>Layers by name: names get indices on first use, like the editor's layer table.</summary>
public static class Layers
{
    static readonly object Gate = new();
    /// <summary>
    /// The position in the list is the layer index: "Water" is 4, "UI" is 5 and the first new name
    /// gets 6. Reordering would change the meaning of stored indices and masks.
    /// </summary>
    static readonly List<string> Names = new() { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            // The match is case-sensitive, so "ui" would take a new index beside "UI".
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            // Mask gives each layer one bit of an int, which leaves room for indices 0 to 31.
            if (Names.Count >= 32) throw new InvalidOperationException("no free layer for " + name);
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (Gate) return layer >= 0 && layer < Names.Count ? Names[layer] : "";
    }

    /// <summary>A bit mask over the named layers.</summary>
    public static int Mask(params string[] names)
    {
        int m = 0;
        // Mask("Default", "UI") gives 1 | 32 = 33. Unknown names are registered here too, and no
        // names give 0.
        foreach (var n in names) m |= 1 << NameToLayer(n);
        return m;
    }
}
