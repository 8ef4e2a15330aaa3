using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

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
