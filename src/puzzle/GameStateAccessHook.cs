namespace Jigsaw.Puzzle;

/// <summary>Lets the debug scene and tests choose tap turns without a game controller.</summary>
public static class GameStateAccessHook
{
    public static void SetRotate(bool on) => GameStateAccess.CanRotateOverride = on;
}
