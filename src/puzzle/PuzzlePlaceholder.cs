using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The puzzle scene until puzzle play fills it: it "builds the board" for a frame, hides the
/// curtain, and writes the whole closed-position record when the app is paused.
/// </summary>
public sealed class PuzzlePlaceholder : PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("GameScene", scene.Engine);
        root.AddComponent<WindowsStore>();
        root.AddComponent<PuzzlePlaceholder>();
        PlaceholderView.Build(root, "GameScene", "Others/titlePuzzle", null);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) return;
        var s = GameController.Instance?.GameState;
        if (s == null) return;
        var c = CultureInfo.InvariantCulture;
        new ClosedPosition().AddNoAlloc(PlaceKeys(Engine.Scenes.ActiveScene.Name, s,
            "CountItem", s.CountItem.ToString(c),
            "CanRotate", s.CanRotate.ToString(c),
            "TwoImages", s.TwoImages.ToString(c)));
    }
}

/// <summary>The mini game until puzzle play fills it: a title only.</summary>
public sealed class MiniGamePlaceholder : Component
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("MiniGame", scene.Engine);
        root.AddComponent<MiniGamePlaceholder>();
        PlaceholderView.Build(root, "MiniGame", "Others/titleMiniGame", null);
    }
}
