/*
 * Fills the loader scene with three root objects: the app object with its controller, step
 * sequencer and analytics, the window store, and the object that moves on to the next scene.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Orvessa.OrderAction;

namespace Jigsaw.Shell;

/// <summary>The loader scene (build index 0): the app controller, the step sequencer and the first-scene choice.</summary>
public static class LoaderScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var app = new GameObject("GameController", engine);
        var controller = new GameController { _veduriVtore = VedurivStore.LoadAsset() };
        var keep = new GameObject("DontDestroy", engine, app.Transform);
        keep.SetActive(false);
        controller.dontDestroy = keep;
        app.AddComponent(controller);
        app.AddComponent<OrderActionController>();
        app.AddComponent<Jigsaw.Services.GameAnalytics>();

        var windows = new GameObject("WindowsStore", engine);
        windows.AddComponent<WindowsStore>();

        var next = new GameObject("GoToNextScene", engine);
        var go = new GoToNextScene();
        // Filled before the component is attached, so the app object is already listed when
        // GoToNextScene is created.
        go._dontDestroy.Add(app);
        next.AddComponent(go);
    }
}
