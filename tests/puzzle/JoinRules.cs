using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

/// <summary>
/// The join step of a release written the plain way: a fresh walk of the group wherever the rules
/// take one (each renames the group after the piece it starts from), a snap that walks the moving
/// group at its moment, a count after every joining member, and the finish test's own walk.
/// </summary>
internal static class JoinRules
{
    public static List<ConnectItem> Walk(ConnectItem x)
    {
        var result = new List<ConnectItem>();
        var seen = new HashSet<ConnectItem>();
        var stack = new Stack<ConnectItem>();
        stack.Push(x);
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            if (!seen.Add(c)) continue;
            result.Add(c);
            c._groupName = x.GameObject.Name;
            for (int i = c._connectedItem.Count - 1; i >= 0; i--) stack.Push(c._connectedItem[i]);
        }
        return result;
    }

    /// <summary>A release over the board outside the tray: colliders back on, the join step, the finish test.</summary>
    public static void Release(PuzzleController board, ConnectItem piece)
    {
        Walk(piece);
        bool any = false;
        foreach (var m in Walk(piece)) any |= JoinSides(m);
        if (any)
        {
            var orders = Walk(piece).Select(m => m.GetComponent<OrderIndex>()!).ToList();
            int low = orders.Min(o => o._sortingOrder);
            foreach (var o in orders) o.SetNewIndex(low);
        }
        if (Walk(board.Parts[0, 0].GetComponent<ConnectItem>()!).Count == board.Rows * board.Columns) board._isFinishGame = true;
    }

    static bool JoinSides(ConnectItem m)
    {
        bool joined = false;
        for (int d = 0; d < 4; d++)
        {
            var s = m.PuzzlePieceInfo._sidePart[d];
            if (s == null || !s.GameObject.ActiveSelf) continue;
            var o = s.Cast(-1);
            if (o == null || !s.CheckConnect(o)) continue;
            var stationary = o.GetPuzzlePiceInfo!.GetComponent<ConnectItem>()!;
            stationary.BeforeAddConnect();
            stationary.MoveToNormalPos(m);
            stationary.AddToConnect(m);
            SidePart.RemoveSide(s);
            SidePart.RemoveSide(o);
            joined = true;
        }
        if (joined)
        {
            var group = Walk(m);
            foreach (var g in group) g.count = group.Count;
        }
        return joined;
    }
}
