using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace PuzzlePart;

/// <summary>A piece's drawing order (higher on top); the drawing-order controller sets it, the image shows it.</summary>
public sealed class OrderIndex : Component
{
    public SpriteView? _ico;
    public bool _ignoreChanges;
    public int _countParts;
    public int _sortingOrder;

    public int MaxIndex => _countParts - 1;
    public int CurrIndexOrder => _sortingOrder;
    public int IndexOreder => _sortingOrder;
    public bool IgnoreChanges { get => _ignoreChanges; set => _ignoreChanges = value; }

    void SetView(int order) { if (_ico != null) _ico.SortingOrder = order; }

    public void ini(int order, int n) { _countParts = n; _sortingOrder = order; SetView(order); }
    public void SetMaxIndex() { _sortingOrder = _countParts; SetView(_countParts + 1); }
    public void SetNewIndex(int k) { _sortingOrder = k; SetView(k); }
    public void UpdateOrderPos() => SetView(_sortingOrder);
    public void OnPointerDown() { }
    public void OnPointerUp() { }
}

/// <summary>
/// The drawing order of all pieces of one board: top on press, consecutive orders after a drop,
/// and, late in the game, groups sorted by size. The board owns it; the order events call it.
/// </summary>
public sealed class OrderIndexController
{
    public sealed class Group
    {
        public OrderIndex orderIndex = null!;
        public ConnectItem connectItem = null!;
    }

    public Group[] _groupObjs;

    /// <summary>From all pieces in row-major order, ordered by their current order (stable).</summary>
    public OrderIndexController(IEnumerable<OrderIndex> pieces)
    {
        _groupObjs = pieces
            .Select(o => new Group { orderIndex = o, connectItem = o.GetComponent<ConnectItem>()! })
            .OrderBy(g => g.orderIndex._sortingOrder).ToArray();
    }

    public void MoveTopPart(OrderIndex piece)
    {
        var ci = piece.GetComponent<ConnectItem>();
        if (ci == null) { piece.SetMaxIndex(); return; }
        foreach (var m in ConnectItem.GetConnectedParts(ci)) m.GetComponent<OrderIndex>()?.SetMaxIndex();
    }

    public static void MoveToLowerIndex(IEnumerable<OrderIndex> orders)
    {
        var list = orders.ToList();
        if (list.Count == 0) return;
        int low = list.Min(o => o._sortingOrder);
        foreach (var o in list) o.SetNewIndex(low);
    }

    /// <summary>Distinct orders become consecutive, equal ones stay equal, the relative order stays.</summary>
    public void MoveDownOther()
    {
        int k = 0, previous = 0;
        foreach (var g in _groupObjs.OrderBy(g => g.orderIndex._sortingOrder).ToArray())
        {
            var o = g.orderIndex;
            if (o._ignoreChanges) continue;
            int old = o._sortingOrder;
            if (old != previous) k++;
            o.SetNewIndex(k);
            previous = old;
        }
    }

    /// <summary>Groups by size: single pieces on top, larger groups below smaller ones.</summary>
    public void Sort(OrderIndex? prior)
    {
        SortByCount(prior);
        if (_groupObjs.Length == 0) return;
        int k = _groupObjs.Length - 1;
        string current = _groupObjs[0].connectItem.GroupName;
        foreach (var g in _groupObjs)
        {
            string name = g.connectItem.GroupName;
            if (name != current) { current = name; k--; }
            if (!g.orderIndex._ignoreChanges) g.orderIndex.SetNewIndex(k);
        }
    }

    public void SortByCount(OrderIndex? prior)
    {
        var a = _groupObjs;
        int p = 0;
        while (p < a.Length)
        {
            int best = p;
            for (int q = p + 1; q < a.Length; q++)
            {
                int cq = a[q].connectItem.count, cb = a[best].connectItem.count;
                if (cq < cb || (cq == cb && prior != null && a[q].orderIndex == prior)) best = q;
            }
            SetToPos(a, p, best);
            int cnt = a[p].connectItem.count, gathered = 0;
            if (cnt >= 2)
            {
                string name = a[p].connectItem.GroupName;
                for (int q = p + 1; q < a.Length && gathered < cnt - 1; q++)
                {
                    if (a[q].connectItem.GroupName != name) continue;
                    SetToPos(a, p + 1 + gathered, q);
                    gathered++;
                }
            }
            p += gathered + 1;
        }
    }

    /// <summary>Moves the element at from to to, shifting the ones between one place toward the end.</summary>
    public static void SetToPos<T>(T[] array, int to, int from)
    {
        if (to == from) return;
        var item = array[from];
        if (from > to) Array.Copy(array, to, array, to + 1, from - to);
        else Array.Copy(array, from + 1, array, from, to - from);
        array[to] = item;
    }
}
