/*
 * Stores the choice of either button in the game state and opens the pack scene.
 */
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Chooses plain or two-picture play, then goes to the pack list.</summary>
public sealed class ModeSceneController : Component
{
    public Button? _mode1Btn;
    public Button? _mode2Btn;

    protected override void OnCreate()
    {
        _mode1Btn?.Click.AddListener(() => Choose(false));
        _mode2Btn?.Click.AddListener(() => Choose(true));
    }

    static void Choose(bool twoImages)
    {
        // Without a controller or game state the choice is not stored, yet the pack scene still
        // opens.
        if (GameController.Instance?.GameState is { } state) state.TwoImages = twoImages;
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, false, true);
    }
}
