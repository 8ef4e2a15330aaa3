/*
 * Blocks dragging and zooming from its start until its destruction, and removes itself when the
 * controller given to Ini recreates the level; its button loads the main menu.
 */
using Jigsaw.Platform;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>A plain win window: the board is held still while it shows; its button goes back to the pictures.</summary>
public sealed class WinWindow : Component
{
    public GameSceneController? _gameController;
    public Button? _okBtn;

    protected override void OnStart()
    {
        DragAndDrop.blockDrag = true;
        ZoomingTouch.BlockAll = true;
        _okBtn?.Click.AddListener(OkBtn);
    }

    public void OkBtn() => AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);

    public void Ini(GameSceneController controller)
    {
        _gameController = controller;
        controller.OnRecreateLvl += Recreated;
        controller.ShowBigImage(false);
    }

    void Recreated()
    {
        // Unsubscribes before destroying, so the controller's event lets go of this window at
        // once; OnDestroyed removes the handler again, which does nothing the second time.
        if (_gameController != null) _gameController.OnRecreateLvl -= Recreated;
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (_gameController != null) _gameController.OnRecreateLvl -= Recreated;
        DragAndDrop.blockDrag = false;
        ZoomingTouch.BlockAll = false;
    }
}
