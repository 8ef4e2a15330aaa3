using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The picture list scene until the browser fills it: it "builds" for a frame, hides the curtain,
/// and writes the first four keys of the closed-position record when the app loses focus.
/// </summary>
public sealed class PictureListPlaceholder : PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("MainMenuScene", scene.Engine);
        root.AddComponent<WindowsStore>();
        root.AddComponent<PictureListPlaceholder>();
        PlaceholderView.Build(root, "MainMenuScene", "Others/titlePictures", null);
    }

    protected override void OnFocus(bool focused)
    {
        if (focused) return;
        var s = GameController.Instance?.GameState;
        if (s == null) return;
        new ClosedPosition().AddNoAlloc(PlaceKeys(Engine.Scenes.ActiveScene.Name, s));
    }
}
