using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Scene switching after start-up: announces the switch, closes the loading curtain, loads the
/// scene once the curtain is closed. The curtain opens by itself after the load, or stays until
/// the scene hides it (the picture list and the puzzle, which build over several frames).
/// </summary>
public static class AppSettings
{
    /// <summary>Build indices; the names are the scenes' names.</summary>
    public enum Scenes { LoadScene = 0, MainMenuScene = 1, GameScene = 2, PackScene = 3, MiniGame = 4 }

    sealed class State { public Action? BeginLoadScene; }

    public static event Action? OnBeginLoadScene
    {
        add => Engine.Current.Services.GetOrAdd<State>().BeginLoadScene += value;
        remove => Engine.Current.Services.GetOrAdd<State>().BeginLoadScene -= value;
    }

    public static void LoadScene(Scenes nameScene, bool async, bool autoHide)
    {
        Engine.Current.Services.GetOrAdd<State>().BeginLoadScene?.Invoke();
        var engine = Engine.Current;
        Action load = () =>
        {
            engine.Journal.Record("scene-switch", ("scene", nameScene.ToString()), ("async", async));
            if (async) engine.Scenes.LoadSceneAsync((int)nameScene);
            else engine.Scenes.LoadScene((int)nameScene);
        };

        // A switch asked while another is still under way reuses its curtain, and the newest
        // request wins, so no second curtain can be left behind over the screen.
        var running = LoadPane.Instance;
        if (running != null)
        {
            running.Ini(autoHide);
            running.Redirect(load);
            return;
        }

        var pane = WindowsStore.CreateLoadPaneAnywhere();
        pane.Ini(autoHide);
        pane.BeginSwitch(load);
    }
}
