using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>Draws a frame; the desktop host's draws with the GPU, the headless one records.</summary>
public interface IFrameRenderer : IDisposable
{
    void Render(Engine engine);
}

/// <summary>Screen size in pixels and density.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 600;
    public int Height { get; internal set; } = 1000;
    public float Dpi { get; internal set; } = 96;
    public Vector2 Size => new(Width, Height);
    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;
    internal void Set(int w, int h)
    {
        if (w == Width && h == Height) return;
        Width = Math.Max(1, w); Height = Math.Max(1, h);
        Resized?.Invoke();
    }
}

/// <summary>
/// One running game: objects, scenes, clocks, routines, the main-thread queue, input, preferences
/// and the journal. A host owns it and calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine : IDisposable
{
    static readonly AsyncLocal<Engine?> Local = new();
    static Engine? _global;

    /// <summary>The engine of this flow of work (a test's own, else the app's).</summary>
    public static Engine Current => Local.Value ?? _global ?? throw new InvalidOperationException("no engine is running");
    public static Engine? CurrentOrNull => Local.Value ?? _global;

    readonly FrameTickSubject _frameTicks = new();
    readonly RawInput _raw = new();
    bool _orderChanged = true;
    readonly List<GameObject> _tagScratch = new();

    /// <exception cref="DataFolderInUseException">another copy of the game holds the data folder</exception>
    public Engine(AppPaths paths, LaunchOptions? options = null, bool global = false)
    {
        Options = options ?? new LaunchOptions();
        Paths = paths;
        Folder = DataFolder.Open(paths.DataDir);
        LogSettings = new LogSettings();
        if (Folder.Problem != null) LogSettings.Write(LogLevel.Error, Folder.Problem);
        if (global) _global = this;
        Local.Value = this;
        if (Folder.Writable) LogSettings.Open(paths.Data("log.txt"));
        Time = new EngineTime();
        Journal = new Journal(Folder.Writable ? paths.Data("journal.jsonl") : null, () => Time.RealTime);
        MainThread = new MainThreadQueue();
        Notices = new Notices(this);
        if (!Folder.Writable) Notices.Post(DataFolder.NotSavedNotice, "Notices/progressNotSaved", NoticeKind.Lasting);
        SyncContext = new EngineSynchronizationContext(MainThread);
        Random = new RandomSource(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        GameScheduler = new FrameScheduler(this, real: false);
        RealScheduler = new FrameScheduler(this, real: true);
        Resources = new ResourceStore(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        Scenes = new SceneManager(this);
        Prefs = new Preferences(paths.DataDir, Folder.Writable, Journal, Notices);
        Services = new ServiceRegistry();
    }

    /// <summary>The data folder as this run found it (locked, writable or not).</summary>
    public DataFolder Folder { get; }
    public LaunchOptions Options { get; }
    public LogSettings LogSettings { get; }
    public AppPaths Paths { get; }
    public EngineTime Time { get; }
    public Journal Journal { get; }
    public MainThreadQueue MainThread { get; }
    /// <summary>Messages for the player; the shell shows them.</summary>
    public Notices Notices { get; }
    internal EngineSynchronizationContext SyncContext { get; }
    public RandomSource Random { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    public FrameScheduler GameScheduler { get; }
    public FrameScheduler RealScheduler { get; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public Preferences Prefs { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    /// <summary>Engine-wide services that hosts provide (audio, graphics device, gallery...).</summary>
    public ServiceRegistry Services { get; }
    public IFrameRenderer? Renderer { get; set; }

    public bool InFrame { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool HasQuit { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the game asks to quit; the host closes as if the window were closed.</summary>
    public event Action? QuitRequested;
    /// <summary>Raised after each frame has been drawn.</summary>
    public event Action? FrameDrawn;

    internal IObservable<int> FrameTicks => _frameTicks;

    /// <summary>Makes this engine the current one of the calling flow (tests switching engines).</summary>
    public void MakeCurrent() => Local.Value = this;

    /// <summary>Call once on the loop thread before the first frame.</summary>
    public void BindToCurrentThread()
    {
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        Local.Value = this;
    }

    /// <summary>Loads the first scene (build index 0), running the start-up hooks around it.</summary>
    public void Boot(int firstScene = 0) => Scenes.LoadScene(firstScene);

    /// <summary>
    /// Starts the components that exist now, as the first frame would, so that a host can do it
    /// while its window opens; a scene they load outside a frame is built and started too.
    /// </summary>
    public void StartBeforeFirstFrame() => Lifecycle.RunStarts();

    public RawInput RawInput => _raw;

    /// <summary>One frame: posted work, starts, physics steps, per-frame callbacks, routines, drawing, end-of-frame work.</summary>
    public void Frame(float realDelta)
    {
        if (HasQuit) return;
        InFrame = true;
        try
        {
            Time.Advance(realDelta);
            Input.Update(_raw);
            _raw.ClearEdges();

            MainThread.Drain();
            RealScheduler.RunDue();
            GameScheduler.RunDue();

            Lifecycle.RunStarts();
            int steps = Time.TakeFixedSteps();
            for (int i = 0; i < steps; i++) Lifecycle.RunFixed();

            Lifecycle.RunStarts();
            Lifecycle.RunUpdate();
            Routines.RunFrame();
            _frameTicks.Tick(Time.FrameCount);
            Lifecycle.RunLateUpdate();

            try { Renderer?.Render(this); }
            catch (Exception ex) { Log.Exception(ex, "drawing"); }
            FrameDrawn?.Invoke();

            Routines.RunEndOfFrame();
            Lifecycle.FlushDestroys();
            Scenes.EndOfFrame();
            Lifecycle.FlushDestroys();
            // What this frame stored reaches the disk now, on a worker.
            Prefs.SaveSoon();
        }
        finally { InFrame = false; }
    }

    // ---- app lifecycle, as the host sees it ----

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Journal.Record("pause", ("paused", paused));
        Lifecycle.BroadcastPause(paused);
        if (paused) Prefs.Save();
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Lifecycle.BroadcastFocus(focused);
        if (!focused) Prefs.Save();
    }

    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Closing the app: pause and focus loss first, then every object destroyed, then preferences saved.</summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        IsQuitting = true;
        SetPaused(true);
        SetFocus(false);
        foreach (var root in Scenes.ActiveScene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        foreach (var root in Scenes.Persistent.Roots.ToArray()) Lifecycle.DestroyNow(root);
        Lifecycle.FlushDestroys();
        Prefs.Save();
        Journal.Record("quit");
        HasQuit = true;
    }

    // ---- object registry ----

    internal void NotifyObjectCreated(GameObject go) => _orderChanged = true;
    internal void NotifyObjectDestroyed(GameObject go) => _orderChanged = true;
    internal void NotifyOrderChanged() => _orderChanged = true;

    /// <summary>True once after the object tree's order changed; renderers use it to re-sort.</summary>
    public bool TakeOrderChanged()
    {
        bool c = _orderChanged;
        _orderChanged = false;
        return c;
    }

    /// <summary>Roots of the active scene followed by the persistent roots.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Scenes.ActiveScene.Roots) yield return r;
        foreach (var r in Scenes.Persistent.Roots) yield return r;
    }

    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        foreach (var r in AllRoots().Reverse()) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.IsDestroyed) continue;
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(includeInactive: false)) if (go.Tag == tag) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        _tagScratch.Clear();
        foreach (var go in AllObjects(includeInactive: false)) if (go.Tag == tag) _tagScratch.Add(go);
        return _tagScratch.ToArray();
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects(includeInactive: false)) if (go.Name == name) return go;
        return null;
    }

    /// <summary>The first live component of type T in the scene (active objects only unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindComponents<T>(bool includeInactive = false) where T : class =>
        AllObjects(includeInactive).SelectMany(go => go.GetComponents<T>()).ToArray();

    public int UpdateComponentCount => Lifecycle.UpdateCount;
    public int RoutineCount => Routines.Count;

    public void Dispose()
    {
        if (!HasQuit) Shutdown();
        Renderer?.Dispose();
        Services.Dispose();
        Prefs.Dispose();
        Journal.Dispose();
        LogSettings.Dispose();
        Folder.Dispose();
        if (_global == this) _global = null;
        if (Local.Value == this) Local.Value = null;
    }
}

/// <summary>
/// Everything held for one run (engine), by type: services a host plugs in (audio device, graphics
/// device...), the platform's facilities and the game's own state. Tests side by side, an engine
/// each, never see each other's.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    readonly Dictionary<Type, object> _services = new();
    public void Set<T>(T service) where T : class { lock (_services) _services[typeof(T)] = service; }
    public T? Get<T>() where T : class { lock (_services) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null; }
    /// <summary>The same, making it from an argument: with a static lambda a lookup allocates nothing.</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = make(arg);
            _services[typeof(T)] = made;
            return made;
        }
    }
    public T GetOrAdd<T>(Func<T> make) where T : class => GetOrAdd(make, static m => m());
    /// <summary>The run's one object of a type, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new() => GetOrAdd(static () => new T());
    public void Dispose()
    {
        lock (_services)
        {
            foreach (var s in _services.Values) if (s is IDisposable d) try { d.Dispose(); } catch (Exception ex) { Log.Exception(ex, "service dispose"); }
            _services.Clear();
        }
    }
}
