using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

// Stand-in for the piece tray, reduced to what the board asks of it: is the tray in use, and did a
// release happen over it (the tray's own piece record answers that in the full tray).
public sealed class PiecePaneController : Component
{
    public static bool IsInPane(DragAndDrop obj) => false;
    public static bool InUse => false;
}
