using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

// Stand-in for the piece tray, reduced to what the board asks of it: is the tray in use, and did a
// release happen over it (the tray's own piece record answers that in the full tray), does it hold
// pieces, and where is its viewport.
public sealed class PiecePaneController : Component
{
    public static bool IsInPane(DragAndDrop obj) => false;
    public static bool InUse => false;
    public static bool HoldsPieces => false;
    /// <summary>The tray is collapsed.</summary>
    public static bool Hidden => false;
    /// <summary>The tray's viewport in world units.</summary>
    public static Rect Viewport => default;
}
