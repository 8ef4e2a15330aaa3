using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// Debug option `--solve-key NAME` (a key such as F9): in the puzzle scene that key sends every piece
/// home and lets the board join them, as the last drop would, so a script reaches the finish.
/// </summary>
public sealed class SolveKey : Component
{
    public const string Option = "--solve-key";
    public Key Key;
    public GameSceneController? Scene;

    public static void AttachIfAsked(GameObject root, GameSceneController scene)
    {
        var value = root.Engine.Options.Get(Option);
        if (value == null) return;
        if (!Enum.TryParse<Key>(value, ignoreCase: true, out var key) || key == Key.None)
        {
            Log.Error($"{Option} needs a key name (such as F9), got '{value}'");
            return;
        }
        root.AddComponent(new SolveKey { Key = key, Scene = scene });
    }

    protected override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(Key) || Scene is not { BoardReady: true, Board: { } b } || b.Board.IsFinishGame) return;
        Scene.MoveToCenter(() =>
        {
            PuzzleController.CheckAllCollisions(b.Board.Parts, out _);
            b.Board.CheckFinishGame();
        });
    }
}
