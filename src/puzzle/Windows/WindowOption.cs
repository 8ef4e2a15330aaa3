using System.Collections;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// Debug option `--open-window NAME`: once the first scene after the loader has settled, opens one of
/// the game's windows so it can be looked at and shot: "settingsGame" (over the picture list of the
/// built-in pack, for its first picture) or "settings" (over the first scene).
/// </summary>
public sealed class WindowOption : Component
{
    public const string Option = "--open-window";
    public static readonly string[] Names = { "settingsGame", "settings" };
    public string Window = "";

    public static void RegisterIfAsked(Engine engine)
    {
        var value = engine.Options.Get(Option);
        if (value == null) return;
        if (!Names.Contains(value))
        {
            Log.Error($"{Option} takes one of {string.Join(", ", Names)}, got '{value}'");
            return;
        }
        engine.Scenes.AfterFirstSceneLoad += () =>
        {
            var go = new GameObject("WindowOption", engine);
            GameObject.KeepAcrossLoads(go);
            go.AddComponent(new WindowOption { Window = value });
        };
    }

    protected override void OnStart() => StartRoutine(Open());

    IEnumerator Open()
    {
        while (GameController.Instance == null || Engine.Scenes.ActiveScene.Name == "LoadScene" || LoadPane.AnyUp() != null) yield return null;
        if (Window == "settingsGame")
        {
            var state = GameController.Instance.GameState;
            state.SetCurrImage(1, 1);
            AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, true);
            yield return null;
            while (Engine.Scenes.ActiveScene.Name != "MainMenuScene" || LoadPane.AnyUp() != null) yield return null;
            WindowsStore.Instance?.CreateSettingsGame().ini(1, 1);
        }
        else if (Window == "settings") SettingsWindow.Create();
        GameObject.Destroy(GameObject);
    }
}
