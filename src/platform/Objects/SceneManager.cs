namespace Jigsaw.Platform;

/// <summary>
/// Scene builders by build index and name; loads swap every non-persistent object for the new
/// scene's objects at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    // A handful of scenes in build order; a list of classes needs no code compiled at start-up.
    sealed class Entry(int index, string name, Action<Scene> build)
    {
        public readonly int Index = index;
        public string Name = name;
        public Action<Scene> Build = build;
    }
    readonly List<Entry> _registry = new();

    Entry? Find(int index)
    {
        foreach (var e in _registry) if (e.Index == index) return e;
        return null;
    }
    readonly List<SceneLoadOperation> _async = new();
    (int Index, SceneLoadOperation? Op)? _pending;
    Scene _active;
    bool _firstLoadDone;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, "KeepAcrossLoads", -1) { IsLoaded = true };
        _active = new Scene(engine, "Boot", -1) { IsLoaded = true };
    }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene => _active;

    /// <summary>(scene, single) after a scene has loaded and its objects were created.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>(previous, next) when the active scene changes.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Start-up hooks run once before the first scene is built.</summary>
    public event Action? BeforeFirstSceneLoad;
    /// <summary>Start-up hooks run once after the first scene's objects exist, before any of them starts.</summary>
    public event Action? AfterFirstSceneLoad;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (Find(buildIndex) is { } e) { e.Name = name; e.Build = build; return; }
        int at = 0;
        while (at < _registry.Count && _registry[at].Index < buildIndex) at++;
        _registry.Insert(at, new Entry(buildIndex, name, build));
    }

    public int SceneCount => _registry.Count;
    public bool IsRegistered(int index) => Find(index) != null;
    public int IndexOf(string name)
    {
        foreach (var e in _registry) if (e.Name == name) return e.Index;
        return -1;
    }
    public string NameOf(int index) => Find(index)?.Name ?? "";

    /// <summary>Loads at the end of the current frame (at once when called outside a frame).</summary>
    public void LoadScene(int buildIndex)
    {
        Require(buildIndex);
        if (_engine.InFrame) _pending = (buildIndex, null);
        else DoLoad(buildIndex);
    }

    public void LoadScene(string name) => LoadScene(RequireName(name));

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        Require(buildIndex);
        var op = new SceneLoadOperation(buildIndex, NameOf(buildIndex));
        _async.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(RequireName(name));

    void Require(int index)
    {
        if (Find(index) == null) throw new ArgumentException($"no scene with build index {index}");
    }

    int RequireName(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}'");
        return i;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Advances asynchronous loads and runs a pending load; called at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.FramesLeft > 1) { op.FramesLeft--; op.Progress = 0.5f; continue; }
            op.Progress = 0.9f;
            if (!op.AllowActivation) continue;
            _async.RemoveAt(i);
            DoLoad(op.BuildIndex);
            op.RaiseCompleted();
            return; // one load a frame
        }
        if (_pending is { } p)
        {
            _pending = null;
            DoLoad(p.Index);
        }
    }

    internal bool HasWork => _pending != null || _async.Count > 0;

    void DoLoad(int index)
    {
        var entry = Find(index)!;
        string name = entry.Name;
        var build = entry.Build;
        var previous = _active;

        if (!_firstLoadDone) RaiseSafe(BeforeFirstSceneLoad, "before first scene");

        // Unload: destroy every root of the old scene now.
        foreach (var root in previous.Roots.ToArray()) _engine.Lifecycle.DestroyNow(root);
        _engine.Lifecycle.FlushDestroys();
        previous.IsLoaded = false;
        if (previous.BuildIndex >= 0)
            try { SceneUnloaded?.Invoke(previous); } catch (Exception ex) { Log.Exception(ex, "scene unloaded"); }

        var scene = new Scene(_engine, name, index);
        _active = scene;
        _engine.Time.OnSceneLoaded();
        scene.LoadedAt = _engine.Time.Time;
        _engine.Journal.Record("scene", ("name", name), ("index", index));
        try { build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"building scene {name}"); }
        scene.IsLoaded = true;

        if (!_firstLoadDone)
        {
            _firstLoadDone = true;
            RaiseSafe(AfterFirstSceneLoad, "after first scene");
        }
        try { SceneLoaded?.Invoke(scene); } catch (Exception ex) { Log.Exception(ex, "scene loaded"); }
        try { ActiveSceneChanged?.Invoke(previous, scene); } catch (Exception ex) { Log.Exception(ex, "active scene changed"); }
    }

    static void RaiseSafe(Action? hooks, string what)
    {
        if (hooks == null) return;
        foreach (var d in hooks.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, what); }
        }
    }
}
