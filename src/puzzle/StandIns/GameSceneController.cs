using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

// Stand-in for the puzzle scene controller, reduced to the one event the board's helpers listen to.
public sealed class GameSceneController : Component
{
    /// <summary>Raised whenever the board has been rebuilt for a fresh game.</summary>
    public event Action? OnRecreateLvl;
    public void RaiseRecreateLvl() => OnRecreateLvl?.Invoke();
}
