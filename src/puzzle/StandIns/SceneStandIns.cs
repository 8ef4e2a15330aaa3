using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Puzzle;

// Smallest forms of what the puzzle scene calls before their own parts exist: each keeps the name
// and the call, and journals what the full one would do.

/// <summary>Background sizing of the in-game settings: the board's background is the camera's own colour for now.</summary>
public sealed class BgSizeController : Component
{
    public void Ini() => Journal.Write("puzzle-bg", ("call", "Ini"));
}

