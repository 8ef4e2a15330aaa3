namespace Jigsaw.Platform;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine; Name = name; BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Game time when the scene finished loading.</summary>
    public double LoadedAt { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        go.SetScene(this);
        Engine.NotifyOrderChanged();
    }

    internal void RemoveRoot(GameObject go) { if (_roots.Remove(go)) Engine.NotifyOrderChanged(); }
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        Engine.NotifyOrderChanged();
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>An asynchronous scene load in progress.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index, string name) { BuildIndex = index; SceneName = name; }
    public int BuildIndex { get; }
    public string SceneName { get; }
    /// <summary>0..1; 0.9 while waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>When false the load stops at 0.9 until set back to true.</summary>
    public bool AllowActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal int FramesLeft = 2;
    internal void RaiseCompleted()
    {
        IsDone = true;
        Progress = 1;
        try { Completed?.Invoke(this); } catch (Exception ex) { Log.Exception(ex, "scene load completed"); }
    }
}
