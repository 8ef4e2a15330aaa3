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

    // While ignoring changes (in the tray) the order is kept but not shown.
    void SetView(int order) { if (_ico != null && !_ignoreChanges) _ico.SortingOrder = order; }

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
/// Both passes of a release sort in O(n) (O(n log n) for unusual orders) into buffers kept between calls.
/// </summary>
public sealed class OrderIndexController
{
    public sealed class Group
    {
        public OrderIndex orderIndex = null!;
        public ConnectItem connectItem = null!;
        // The group name last seen and its number, so equal names are found without hashing every time.
        internal string? nameSeen;
        internal int nameId;
    }

    public Group[] _groupObjs;

    // Per position a value to sort by, the positions in stable order of their values, the new array,
    // a stamp per position for records already placed, and per name number the positions in order.
    int[] _values, _sorted, _names, _placed, _byName, _nameStart, _nameCursor, _counts;
    long[] _keys = Array.Empty<long>();
    Group[] _next;
    int _placedStamp;
    readonly Dictionary<string, int> _nameIds;
    string? _lastName;
    int _lastNameId;

    /// <summary>From all pieces in row-major order, ordered by their current order (stable).</summary>
    public OrderIndexController(IEnumerable<OrderIndex> pieces)
    {
        _groupObjs = pieces
            .Select(o => new Group { orderIndex = o, connectItem = o.GetComponent<ConnectItem>()! })
            .OrderBy(g => g.orderIndex._sortingOrder).ToArray();
        int n = _groupObjs.Length;
        _next = new Group[n];
        _values = new int[n]; _sorted = new int[n]; _counts = new int[4 * n + 66];
        _names = new int[n]; _placed = new int[n]; _byName = new int[n];
        _nameStart = new int[n + 1]; _nameCursor = new int[n + 1];
        // Group names are piece names, so n of them is room for a whole game.
        _nameIds = new Dictionary<string, int>(n);
    }

    public void MoveTopPart(OrderIndex piece)
    {
        var ci = piece.GetComponent<ConnectItem>();
        if (ci == null) { piece.SetMaxIndex(); return; }
        var members = ConnectItem.Members(ci);
        foreach (var m in members) m.PieceOrder?.SetMaxIndex();
        members.Clear();
    }

    public static void MoveToLowerIndex(IEnumerable<OrderIndex> orders)
    {
        var list = orders.ToList();
        if (list.Count == 0) return;
        int low = list.Min(o => o._sortingOrder);
        foreach (var o in list) o.SetNewIndex(low);
    }

    /// <summary>
    /// The positions 0 … n − 1 ordered by their values, equal values in position order: a counting sort
    /// when the values span little more than n (orders and counts always do), else a sort by key.
    /// </summary>
    void StableOrder(int n)
    {
        if (n == 0) return;
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < n; i++) { min = Math.Min(min, _values[i]); max = Math.Max(max, _values[i]); }
        long span = (long)max - min + 1;
        if (span <= 4L * n + 64)
        {
            if (_counts.Length < span + 1) _counts = new int[span + 1];
            Array.Clear(_counts, 0, (int)span + 1);
            for (int i = 0; i < n; i++) _counts[_values[i] - min + 1]++;
            for (int v = 1; v <= span; v++) _counts[v] += _counts[v - 1];
            for (int i = 0; i < n; i++) _sorted[_counts[_values[i] - min]++] = i;
            return;
        }
        if (_keys.Length < n) _keys = new long[n];
        for (int i = 0; i < n; i++) _keys[i] = ((long)_values[i] << 32) | (uint)i;
        Array.Sort(_keys, 0, n);
        for (int t = 0; t < n; t++) _sorted[t] = (int)_keys[t];
    }

    /// <summary>Distinct orders become consecutive, equal ones stay equal, the relative order stays.</summary>
    public void MoveDownOther()
    {
        var a = _groupObjs;
        for (int i = 0; i < a.Length; i++) _values[i] = a[i].orderIndex._sortingOrder;
        StableOrder(a.Length);
        int k = 0, previous = 0;
        for (int t = 0; t < a.Length; t++)
        {
            var o = a[_sorted[t]].orderIndex;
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
        // SortByCount left every record's name number beside it.
        int current = _names[0];
        for (int i = 0; i < _groupObjs.Length; i++)
        {
            if (_names[i] != current) { current = _names[i]; k--; }
            var o = _groupObjs[i].orderIndex;
            if (!o._ignoreChanges) o.SetNewIndex(k);
        }
    }

    /// <summary>
    /// Repeatedly takes, from the records not yet placed, the one of smallest count (the first on ties, the
    /// prior's record winning a tie) and right behind it the first count − 1 others of its group name.
    /// The records left keep their array order throughout, so the first of smallest count comes from
    /// one sort by (count, position) and the members of a name from one list per name in position order.
    /// </summary>
    public void SortByCount(OrderIndex? prior)
    {
        var a = _groupObjs;
        int n = a.Length;
        int priorAt = -1;
        for (int i = 0; i < n; i++)
        {
            var g = a[i];
            _values[i] = g.connectItem.count;
            _names[i] = NameId(g);
            if (prior != null && priorAt < 0 && g.orderIndex == prior) priorAt = i;
        }
        StableOrder(n);
        IndexNames(n);
        int stamp = ++_placedStamp;
        int[] names = _names, placed = _placed;
        int ahead = 0, p = 0;
        while (p < n)
        {
            while (placed[_sorted[ahead]] == stamp) ahead++;
            int best = _sorted[ahead];
            if (priorAt >= 0 && placed[priorAt] != stamp && a[priorAt].connectItem.count == a[best].connectItem.count) best = priorAt;
            placed[best] = stamp;
            _next[p++] = a[best];
            int cnt = a[best].connectItem.count;
            if (cnt < 2) continue;
            int name = names[best], cur = _nameCursor[name], end = _nameStart[name + 1];
            for (int gathered = 0; gathered < cnt - 1 && cur < end; cur++)
            {
                int q = _byName[cur];
                if (placed[q] == stamp) continue;
                placed[q] = stamp;
                _next[p++] = a[q];
                gathered++;
            }
            _nameCursor[name] = cur;
        }
        Array.Copy(_next, a, n);
        // Sort walks the names in the new order.
        for (int i = 0; i < n; i++) names[i] = a[i].nameId;
    }

    /// <summary>The positions of every name, each name's in array order, by a counting sort on the name numbers.</summary>
    void IndexNames(int n)
    {
        int ids = _nameIds.Count;
        if (_nameStart.Length < ids + 1) { _nameStart = new int[ids * 2 + 1]; _nameCursor = new int[ids * 2 + 1]; }
        Array.Clear(_nameStart, 0, ids + 1);
        for (int i = 0; i < n; i++) _nameStart[_names[i] + 1]++;
        for (int id = 0; id < ids; id++) _nameStart[id + 1] += _nameStart[id];
        Array.Copy(_nameStart, _nameCursor, ids + 1);
        for (int i = 0; i < n; i++) _byName[_nameCursor[_names[i]]++] = i;
        Array.Copy(_nameStart, _nameCursor, ids + 1);
    }

    int NameId(Group g)
    {
        string name = g.connectItem.GroupName;
        if (ReferenceEquals(name, g.nameSeen)) return g.nameId;
        // A renamed group hands all its members one name object.
        if (!ReferenceEquals(name, _lastName))
        {
            if (!_nameIds.TryGetValue(name, out _lastNameId)) { _lastNameId = _nameIds.Count; _nameIds.Add(name, _lastNameId); }
            _lastName = name;
        }
        g.nameSeen = name; g.nameId = _lastNameId;
        return _lastNameId;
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
