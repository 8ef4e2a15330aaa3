/*
 * Hands the engine's resources a builder for each window path, so that creating a window by its
 * path, as SettingsWindow.Create does, runs the matching view code; Register therefore has to come
 * before the first such window is created.
 */
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>The templates of the game's own windows, registered with the app's resources.</summary>
public static class PuzzleWindows
{
    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(SettingsGameController._pathPref, (e, parent) => SettingsGameView.Build(e, parent));
        engine.Resources.RegisterTemplate(SettingsWindow._path, (e, parent) => SettingsWindowView.Build(e, parent));
        engine.Resources.RegisterTemplate(TutorialWindow._path, (e, parent) => TutorialView.BuildTips(e, parent));
        engine.Resources.RegisterTemplate(TutorialInfoWindow._path, (e, parent) => TutorialView.BuildNotes(e, parent));
        ColorPickerView.Register(engine);
        HintViews.Register(engine);
    }
}
