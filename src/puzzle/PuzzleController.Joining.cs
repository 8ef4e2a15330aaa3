using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

// The join step after a drop or a turn, the restore of saved groups and the finish test.
public sealed partial class PuzzleController
{
    // The dropped group, walked once per drop, and that group with every group it has joined so far.
    readonly List<ConnectItem> _dropped = new(), _merged = new();

    /// <summary>Joins the piece's group where it fits, gives a merged group its lowest order and tests the finish.</summary>
    public void ChangePartState(GameObject pieceObj)
    {
        var ci = pieceObj.GetComponent<ConnectItem>();
        if (ci == null) return;
        ConnectItem.GetConnectedParts(ci, _dropped);
        JoinDropped(ci);
    }

    /// <summary>The join step for the piece whose group has just been walked into the dropped list.</summary>
    void JoinDropped(ConnectItem ci)
    {
        var last = JoinMembers(_dropped, _merged, out int mark);
        bool joined = last != null;
        var group = joined ? _merged : _dropped;
        var first = Rows == 0 || Columns == 0 ? null : _parts[0, 0].GetComponent<ConnectItem>();
        bool holdsFirst = first != null && first.InJoin(mark);
        // A walk of a group renames it after the piece it starts from: the old step walked the merged
        // group from the dropped piece and then the finish test walked it from piece 0.
        string name = holdsFirst ? first!.GameObject.Name : ci.GameObject.Name;
        if (joined)
        {
            int low = int.MaxValue;
            foreach (var m in group) if (m.PieceOrder is { } o && o._sortingOrder < low) low = o._sortingOrder;
            foreach (var m in group)
            {
                m._groupName = name;
                m.PieceOrder?.SetNewIndex(low);
            }
        }
        else if (holdsFirst) foreach (var m in group) m._groupName = name;

        int firstGroup = 0;
        if (holdsFirst) firstGroup = group.Count;
        else if (first != null)
        {
            var members = ConnectItem.Members(first);
            firstGroup = members.Count;
            members.Clear();
        }
        bool finished = first != null && Finish(firstGroup);
        _dropped.Clear();
        _merged.Clear();
        if (finished) FinishCleanup?.Invoke();
    }

    /// <summary>Run on a finish: deleting the saved board and the picture's colours belongs to the saved-game stores.</summary>
    public static Action? FinishCleanup;

    public static bool CheckCollisionThisAndConnected(ConnectItem piece)
    {
        var merged = new List<ConnectItem>();
        var last = JoinMembers(ConnectItem.GetConnectedParts(piece), merged, out _);
        // The count after each joining member walked the merged group from it.
        if (last != null) foreach (var m in merged) m._groupName = last.GameObject.Name;
        return last != null;
    }

    public static bool CheckCollisionOnce(ConnectItem m)
    {
        var group = new List<ConnectItem>();
        ConnectItem.Walk(m, group, ConnectItem.NewMark(), null);
        int mark = ConnectItem.NewMark();
        foreach (var g in group) g.SetJoin(mark);
        if (!JoinSides(m, group, mark)) return false;
        foreach (var g in group) { g.count = group.Count; g._groupName = m.GameObject.Name; }
        return true;
    }

    /// <summary>
    /// Runs the sides of every member, in the members' order, against their neighbours. The merged list
    /// starts as the members and gathers each stationary group as it joins, so every snap moves the
    /// dropped group as it is at that moment, and the counts are set once at the end. The last member
    /// that joined, or null.
    /// </summary>
    static ConnectItem? JoinMembers(List<ConnectItem> members, List<ConnectItem> merged, out int mark)
    {
        mark = ConnectItem.NewMark();
        merged.Clear();
        foreach (var m in members) { m.SetJoin(mark); merged.Add(m); }
        ConnectItem? last = null;
        for (int i = 0; i < members.Count; i++)
            if (JoinSides(members[i], merged, mark)) last = members[i];
        if (last != null) foreach (var m in merged) m.count = merged.Count;
        return last;
    }

    static bool JoinSides(ConnectItem m, List<ConnectItem> merged, int mark)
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
            stationary.MoveToNormalPos(m, merged);
            stationary.AddToConnect(m);
            // Its old group joins the merged one, found on its first join of the drop.
            if (!stationary.InJoin(mark)) ConnectItem.Walk(stationary, merged, mark, null, join: true);
            SidePart.RemoveSide(s);
            SidePart.RemoveSide(o);
            joined = true;
        }
        return joined;
    }

    /// <summary>Finds the joins of a restored board (markers within 0.1) and counts them.</summary>
    public static void CheckAllCollisions(PuzzlePieceInfo[,] grid, out int joins)
    {
        joins = 0;
        var list = new List<ConnectItem>();
        var stack = new Stack<ConnectItem>();
        foreach (var piece in grid)
        {
            var ci = piece.GetComponent<ConnectItem>()!;
            if (ci.count != 1 || !piece.ActiveSidePart.Any()) continue;
            // One mark per start: the join mark says listed, the walk mark says walked.
            int mark = ConnectItem.NewMark();
            list.Clear();
            list.Add(ci);
            ci.SetJoin(mark);
            stack.Clear();
            stack.Push(ci);
            while (stack.Count > 0)
            {
                var cur = stack.Pop();
                if (!cur.MarkWalked(mark)) continue;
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
                    if (otherGroup && !other.InJoin(mark)) { other.SetJoin(mark); list.Add(other); stack.Push(other); }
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
        var members = ConnectItem.Members(_parts[0, 0].GetComponent<ConnectItem>()!);
        int size = members.Count;
        members.Clear();
        return Finish(size);
    }

    bool Finish(int firstGroup)
    {
        if (firstGroup != Rows * Columns || OnFinishGame == null) return false;
        OnFinishGame.Invoke();
        _isFinishGame = true;
        return true;
    }
}
