using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The pre-game settings window in its smallest form until puzzle play builds it: an empty
/// registered window of kind settingsGame that closes when destroyed.
/// </summary>
public sealed class SettingsGameController : CloseWindow
{
    public static SettingsGameController Create()
    {
        var go = new GameObject("SettingsGameWindow");
        return go.AddComponent<SettingsGameController>();
    }

    protected override void OnCreate() => WindowController.Registrate(this, WindowController.typeWindow.settingsGame);
}
