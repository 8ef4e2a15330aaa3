using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// "Run this when the new scene has settled": actions subscribed during a curtain switch wait for
/// the new active scene with no curtain and no window; otherwise they run at once.
/// </summary>
public static class SceneReady
{
    sealed class State
    {
        public List<Action> OnReady = new();
        public bool WaitScene;
        public bool Wired;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static bool IsWaiting => S.WaitScene;

    /// <summary>Start-up hook once the first scene has loaded.</summary>
    public static void Ini()
    {
        var s = S;
        if (s.Wired) return;
        s.Wired = true;
        var engine = Engine.Current;
        AppSettings.OnBeginLoadScene += () => s.WaitScene = true;
        engine.Scenes.ActiveSceneChanged += (_, _) => OnActiveSceneChanged(engine);
        // A window that closes because the old scene is unloading must not run actions meant for the new one.
        WindowController.OnClose += (_, _) =>
        {
            if (WindowController.CountOpenWindow() == 0 && CanShow(engine) && LoadPane.AnyUp() == null) RunReady();
        };
    }

    static void OnActiveSceneChanged(Engine engine)
    {
        var s = S;
        s.WaitScene = false;
        if (!CanShow(engine)) return;
        var pane = LoadPane.AnyUp();
        if (pane == null) RunReady();
        else Streams.OnDestroyed(pane.GameObject).Subscribe(_ => RunReady());
    }

    static bool CanShow(Engine engine) =>
        !S.WaitScene && engine.Scenes.ActiveScene.IsLoaded && WindowController.CanOpenWindow();

    static void RunReady()
    {
        var s = S;
        var actions = s.OnReady;
        s.OnReady = new List<Action>();
        foreach (var a in actions)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "scene ready action"); }
        }
    }

    public static void SubscrOnce(Action action)
    {
        if (S.WaitScene) S.OnReady.Add(action);
        else action();
    }
}
