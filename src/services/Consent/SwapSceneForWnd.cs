using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>Runs actions once the first real scene (not the loader) has loaded, and on every such load.</summary>
public static class SwapSceneForWnd
{
    sealed class State
    {
        public Action? OnSceneLoadAlways, OnSceneLoadOneShot;
        public bool _waitScene = true;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static event Action? OnSceneLoadAlways { add => S.OnSceneLoadAlways += value; remove => S.OnSceneLoadAlways -= value; }

    /// <summary>True until a scene other than the loader has loaded.</summary>
    public static bool WaitScene => S._waitScene;

    /// <summary>Start-up hook once the first scene has loaded.</summary>
    public static void Ini() => Engine.Current.Scenes.SceneLoaded += SceneManager_sceneLoaded;

    public static void SubscrOnSceneLoadOneShot(Action proc)
    {
        Log.Info("UMP! SubscrOnSceneLoadOneShot");
        var s = S;
        if (s._waitScene) { s.OnSceneLoadOneShot += proc; return; }
        Log.Info("UMP! SubscrOnSceneLoadOneShot invoke");
        proc();
    }

    static void SceneManager_sceneLoaded(Scene scene)
    {
        Log.Info("UMP! SceneManager_sceneLoaded");
        if (scene.BuildIndex == 0) return;
        var s = S;
        s._waitScene = false;
        s.OnSceneLoadAlways?.Invoke();
        var once = s.OnSceneLoadOneShot;
        s.OnSceneLoadOneShot = null;
        once?.Invoke();
        Log.Info("UMP! SceneManager_sceneLoaded invoke");
    }
}
