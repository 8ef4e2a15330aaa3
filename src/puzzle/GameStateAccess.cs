using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>The state of play as the puzzle reads it; defaults (no rotation, one picture) without a game controller.</summary>
internal static class GameStateAccess
{
    /// <summary>Set by the debug scene and tests to stand in for the game controller's state (per engine).</summary>
    public static bool? CanRotateOverride { get => PuzzleStatics.Current.CanRotateOverride; set => PuzzleStatics.Current.CanRotateOverride = value; }

    public static bool CanRotate => CanRotateOverride ?? GameController.Instance?.GameState.CanRotate ?? false;
    public static bool TwoImages => GameController.Instance?.GameState.TwoImages ?? false;
    public static int PackId => GameController.Instance?.GameState.CurrTitle ?? 0;
    public static int ImageIndex => GameController.Instance?.GameState.CurrIndexImage ?? 0;
}
