/*
 * Gathers border pieces from the board and the tray into one new tray order. FindItems picks them
 * out with IsBorder, then either hands FillPaneAnim a list that starts with them or, when they
 * already lead the tray and none is left on the board, calls MixBorder to scatter them. Without
 * its controller or tray reference a press does nothing.
 */
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Services;
using static Jigsaw.Puzzle.PuzzleController;

namespace Jigsaw.Puzzle;

/// <summary>The border-piece button: brings the loose border pieces to the front of the tray, and mixes them back on a second press.</summary>
public sealed class FindBorderPieces : Component
{
    public PuzzleController? _puzzleController;
    public PiecePaneController? _picePane;

    /// <summary>A piece with a flat side none of whose shaped sides has been joined.</summary>
    public static bool IsBorder(PuzzlePieceInfo p)
    {
        var sides = p._state.GetChangedSide;
        bool flat = false;
        for (int d = 0; d < 4; d++)
        {
            // Side parts are numbered one behind the sides: _sidePart[0] goes with sides[1], and
            // _sidePart[3] wraps round to sides[0].
            if (sides[(d + 1) % 4] == Side.flat) flat = true;
            else if (p._sidePart[d] is { Ignore: true }) return false;
        }
        return flat;
    }

    public void FindItems()
    {
        if (_puzzleController == null || _picePane == null) return;
        var tray = _picePane.PieceAtPane;
        var onBoard = new List<PuzzlePieceInfo>();
        // Keyed by tray index, so the border pieces keep their tray order when they are appended
        // to the new list.
        var inTray = new SortedDictionary<int, PuzzlePieceInfo>();
        foreach (var p in _puzzleController.AllPieces())
        {
            if (!IsBorder(p) || p.GetComponent<PieceAtPaneInfo>() is not { } rec) continue;
            int at = Array.IndexOf(tray, rec);
            if (at >= 0) inTray[at] = p;
            else onBoard.Insert(Engine.Random.Range(0, onBoard.Count), p);
        }
        if (tray.Length > 0 && onBoard.Count == 0 && inTray.Count == tray.Length)
        {
            if (_picePane.IsPaneActive) _picePane.ClearPaneAnim();
            return;
        }
        if (tray.Length == 0 && onBoard.Count == 0 && inTray.Count == 0)
        {
            if (_picePane.IsPaneActive) _picePane.ClearPaneAnim();
            return;
        }
        // Sibling indexes all below the count mean the border pieces already lead the tray. With
        // no border piece at all the test also holds, and MixBorder(0) returns without a change.
        if (onBoard.Count == 0 && inTray.Values.All(p => p.Transform.GetSiblingIndex() < inTray.Count))
        {
            MixBorder(inTray.Count);
            return;
        }
        var order = new List<PuzzlePieceInfo>(onBoard);
        order.AddRange(inTray.Values);
        foreach (var rec in tray)
            if (rec.Piece is { } p && !inTray.ContainsValue(p)) order.Add(p);
        _picePane.FillPaneAnim(order, _picePane.ScrollToStart);
        LogEvent.Create("SortCorner").Send();
        GameAnalytics.NewDesignEvent("SortCorner");
    }

    /// <summary>The first k tray pieces are border pieces: they go back to k distinct places among the others, never the last.</summary>
    public void MixBorder(int k)
    {
        if (_picePane == null) return;
        var tray = _picePane.PieceAtPane;
        int n = tray.Length;
        if (n < 2 || k <= 0) return;
        // Only n - 1 places are on offer; with a larger k the probing below would run out of free
        // places and never end.
        k = Math.Min(k, n - 1);
        var places = new List<int>(k);
        while (places.Count < k)
        {
            int place = Engine.Random.Range(0, n - 1);
            while (places.Contains(place)) place = (place + 1) % (n - 1);
            places.Add(place);
        }
        places.Sort();
        var order = new List<PuzzlePieceInfo>(n);
        int border = 0, other = k, next = 0;
        for (int j = 0; j < n; j++)
        {
            // Places ascend, so one cursor is enough: with n = 5, k = 2 and places 1 and 3, the
            // new order is old 2, 0, 3, 1, 4.
            var rec = next < places.Count && places[next] == j ? tray[border++] : tray[other++];
            if (next < places.Count && places[next] == j) next++;
            if (rec.Piece is { } p) order.Add(p);
        }
        _picePane.FillPaneAnim(order, null);
    }
}
