using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

// The join step after a drop or a turn, the restore of saved groups and the finish test.
public sealed partial class PuzzleController
{
    /// <summary>Joins the piece's group where it fits, gives a merged group its lowest order and tests the finish.</summary>
    public void ChangePartState(GameObject pieceObj)
    {
        var ci = pieceObj.GetComponent<ConnectItem>();
        if (ci == null) return;
        if (CheckCollisionThisAndConnected(ci))
        {
            var members = ConnectItem.GetConnectedParts(ci);
            OrderIndexController.MoveToLowerIndex(members.Select(m => m.GetComponent<OrderIndex>()!).Where(o => o != null));
        }
        if (CheckFinishGame()) FinishCleanup?.Invoke();
    }

    /// <summary>Run on a finish: deleting the saved board and the picture's colours belongs to the saved-game stores.</summary>
    public static Action? FinishCleanup;

    public static bool CheckCollisionThisAndConnected(ConnectItem piece)
    {
        bool any = false;
        foreach (var m in ConnectItem.GetConnectedParts(piece)) any |= CheckCollisionOnce(m);
        return any;
    }

    public static bool CheckCollisionOnce(ConnectItem m)
    {
        bool joined = false;
        var info = m.PuzzlePieceInfo;
        foreach (var d in _directions)
        {
            var s = info._sidePart[(int)d];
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
        if (joined) ConnectItem.UpdateCountConnect(m);
        return joined;
    }

    /// <summary>Finds the joins of a restored board (markers within 0.1) and counts them.</summary>
    public static void CheckAllCollisions(PuzzlePieceInfo[,] grid, out int joins)
    {
        joins = 0;
        foreach (var piece in grid)
        {
            var ci = piece.GetComponent<ConnectItem>()!;
            if (ci.count != 1 || !piece.ActiveSidePart.Any()) continue;
            var list = new List<ConnectItem> { ci };
            var visited = new HashSet<ConnectItem>();
            var stack = new Stack<ConnectItem>();
            stack.Push(ci);
            while (stack.Count > 0)
            {
                var cur = stack.Pop();
                if (!visited.Add(cur)) continue;
                foreach (var s in cur.PuzzlePieceInfo._sidePart)
                {
                    if (s == null || s.Ignore) continue;
                    var o = s.Cast(0.1f);
                    if (o == null || !s.CheckConnect(o)) continue;
                    var other = o.GetPuzzlePiceInfo!.GetComponent<ConnectItem>()!;
                    bool otherGroup = other.GroupName != cur.GroupName;
                    cur.AddToConnect(other);
                    SidePart.RemoveSide(s);
                    SidePart.RemoveSide(o);
                    if (otherGroup && !list.Contains(other)) { list.Add(other); stack.Push(other); }
                }
            }
            joins += list.Count - 1;
            foreach (var c in list) c.count = list.Count;
        }
    }

    /// <summary>The game is finished when the group of piece 0 holds every piece and someone listens.</summary>
    public bool CheckFinishGame()
    {
        if (Rows == 0 || Columns == 0) return false;
        var first = _parts[0, 0].GetComponent<ConnectItem>()!;
        if (ConnectItem.GetConnectedParts(first).Count == Rows * Columns && OnFinishGame != null)
        {
            OnFinishGame.Invoke();
            _isFinishGame = true;
            return true;
        }
        return false;
    }
}
