using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace PuzzlePart;

/// <summary>
/// The group graph on the pieces: direct joins recorded on both pieces, the group size and name,
/// and the snap of a joining group onto the stationary piece. The board's join step drives it;
/// the group drag follows from its drag handlers.
/// </summary>
public sealed class ConnectItem : Component
{
    public PuzzlePieceInfo? _puzzlePiceInfo;
    public List<ConnectItem> _connectedItem = new();
    /// <summary>The piece body: its world position and its size (in piece units) drive the snap.</summary>
    public Transform? _sizePart;
    public Vector2 _sizePartSize = new(2.56f, 2.56f);
    public int count = 1;
    public string _groupName = "";

    public static event Action<ConnectItem>? OnBeforeAddConnect
    { add => PuzzleStatics.Current.OnBeforeAddConnect += value; remove => PuzzleStatics.Current.OnBeforeAddConnect -= value; }
    public static event Action<ConnectItem>? OnAddConnect
    { add => PuzzleStatics.Current.OnAddConnect += value; remove => PuzzleStatics.Current.OnAddConnect -= value; }

    protected override void OnCloned(Component original)
    {
        _connectedItem = new List<ConnectItem>();
        _orderIndex = null; _colliders = null;
    }

    public PuzzlePieceInfo PuzzlePieceInfo => _puzzlePiceInfo!;
    public int CountConnect { get => count; set => count = value; }
    public string GroupName => string.IsNullOrEmpty(_groupName) ? (_groupName = GameObject.Name) : _groupName;

    public bool IsNormalRotates => SidePart.Wrap360(PuzzlePieceInfo.setRotateon + Transform.Rotation) <= 0.001
                                   || SidePart.Wrap360(PuzzlePieceInfo.setRotateon + Transform.Rotation) >= 360 - 0.001;

    /// <summary>The members of the piece's group, the piece first, depth-first; each gets the piece's name as group name.</summary>
    public static List<ConnectItem> GetConnectedParts(ConnectItem x)
    {
        var result = new List<ConnectItem>();
        GetConnectedParts(x, result);
        return result;
    }

    /// <summary>The same walk into a list the caller keeps, so a walk allocates nothing once the lists have grown.</summary>
    public static void GetConnectedParts(ConnectItem x, List<ConnectItem> into)
    {
        into.Clear();
        Walk(x, into, NewMark(), x.GameObject.Name);
    }

    static int _lastMark;
    [ThreadStatic] static Stack<ConnectItem>? _walkStack;
    [ThreadStatic] static List<ConnectItem>? _scratch;
    // Walks mark what they visit instead of keeping a set; the join step keeps its own mark for the
    // pieces its drop has gathered, so a listener that walks a group meanwhile cannot spoil it.
    int _walkMark, _joinMark;
    OrderIndex? _orderIndex;
    Colliders? _colliders;

    /// <summary>A mark no piece carries yet, unique across the engines of every thread.</summary>
    internal static int NewMark() => Interlocked.Increment(ref _lastMark);
    internal bool InJoin(int mark) => _joinMark == mark;
    internal void SetJoin(int mark) => _joinMark = mark;
    /// <summary>False when the piece already carries the walk mark, else marks it.</summary>
    internal bool MarkWalked(int mark)
    {
        if (_walkMark == mark) return false;
        _walkMark = mark;
        return true;
    }

    ref int Mark(bool join) => ref join ? ref _joinMark : ref _walkMark;

    internal OrderIndex? PieceOrder => _orderIndex is { IsDestroyed: false } ? _orderIndex : _orderIndex = GetComponent<OrderIndex>();
    internal Colliders? PieceColliders => _colliders is { IsDestroyed: false } ? _colliders : _colliders = GetComponent<Colliders>();

    /// <summary>
    /// Appends the pieces reachable from x that do not carry the mark, depth-first along the lists,
    /// marking them; renames them when a name is given. With the join mark it stops at the pieces a
    /// drop has gathered, so a walk from a stationary piece that just joined them yields its old group.
    /// </summary>
    internal static void Walk(ConnectItem x, List<ConnectItem> into, int mark, string? name, bool join = false)
    {
        var stack = _walkStack ??= new Stack<ConnectItem>();
        stack.Clear();
        stack.Push(x);
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            ref int seen = ref c.Mark(join);
            if (seen == mark) continue;
            seen = mark;
            into.Add(c);
            if (name != null) c._groupName = name;
            var links = c._connectedItem;
            for (int i = links.Count - 1; i >= 0; i--)
                if (links[i].Mark(join) != mark) stack.Push(links[i]);
        }
    }

    /// <summary>A list for one walk at a time of this thread's board code.</summary>
    internal static List<ConnectItem> Scratch => _scratch ??= new List<ConnectItem>();

    /// <summary>The group walked into the shared list; clear it when done, so it holds no board alive.</summary>
    internal static List<ConnectItem> Members(ConnectItem x)
    {
        var members = Scratch;
        GetConnectedParts(x, members);
        return members;
    }

    public bool IsConnected(ConnectItem other) => _connectedItem.Contains(other);

    public void BeforeAddConnect() => PuzzleStatics.Current.OnBeforeAddConnect?.Invoke(this);

    /// <summary>Called on the stationary piece: records the join both ways and merges the counts and names.</summary>
    public void AddToConnect(ConnectItem moving)
    {
        _connectedItem.Add(moving);
        moving._connectedItem.Add(this);
        int total = count + moving.count;
        count = total; moving.count = total;
        moving._groupName = GroupName;
        PuzzleStatics.Current.OnAddConnect?.Invoke(this);
    }

    public static void UpdateCountConnect(ConnectItem piece)
    {
        var members = Members(piece);
        foreach (var m in members) m.count = members.Count;
        members.Clear();
    }

    public void ClearConnects() { _connectedItem.Clear(); count = 1; }

    /// <summary>Called on the stationary piece: moves the moving piece's group so the two bodies touch.</summary>
    public void MoveToNormalPos(ConnectItem a)
    {
        var members = Members(a);
        MoveToNormalPos(a, members);
        members.Clear();
    }

    /// <summary>The snap, with the moving piece's group at this moment already known.</summary>
    internal void MoveToNormalPos(ConnectItem a, List<ConnectItem> group)
    {
        var ps = BodyPos(this); var pa = BodyPos(a);
        float dx = ps.X - pa.X, dy = ps.Y - pa.Y;
        var hs = PuzzlePieceInfo.ScaleHole; var ha = a.PuzzlePieceInfo.ScaleHole;
        float ws = _sizePartSize.X * hs.X, hS = _sizePartSize.Y * hs.Y;
        float wa = a._sizePartSize.X * ha.X, hA = a._sizePartSize.Y * ha.Y;
        var image = a.PuzzlePieceInfo._image?.Transform ?? a.Transform;
        bool turned = SidePart.Wrap360(image.Rotation) % 180 > 1;
        Vector2 target;
        if (MathF.Abs(dx) > MathF.Abs(dy))
        {
            float gap = turned ? (hS + hA) / 2 : (ws + wa) / 2;
            target = new Vector2(ps.X - Sign(dx) * gap, ps.Y);
        }
        else
        {
            float gap = turned ? (ws + wa) / 2 : (hS + hA) / 2;
            target = new Vector2(ps.X, ps.Y - Sign(dy) * gap);
        }
        var old = a.Transform.Position;
        var delta = new Vector3(target.X - old.X, target.Y - old.Y, 0);
        // Later seams of a drop that joins along a whole edge are already in place.
        if (delta == Vector3.Zero) return;
        MoveAll(group, delta);
    }

    /// <summary>
    /// Moves every piece by a world displacement, turned into each parent's frame once rather than
    /// through a world position per piece: the members of a group share the board's piece parent.
    /// </summary>
    static void MoveAll(List<ConnectItem> pieces, Vector3 delta)
    {
        Transform? parent = null;
        var local = delta;
        for (int i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i].Transform;
            if (i == 0 || t.Parent != parent)
            {
                parent = t.Parent;
                local = parent == null ? delta : new Vector3(parent.InverseTransformVector(new Vector2(delta.X, delta.Y)), 0);
            }
            t.LocalPosition += local;
        }
    }

    static float Sign(float v) => v >= 0 ? 1 : -1;
    static Vector2 BodyPos(ConnectItem c) { var p = (c._sizePart ?? c.Transform).Position; return new Vector2(p.X, p.Y); }

    /// <summary>Moves the object's group (or the object alone) so the object lands on the position.</summary>
    public static void MoveToPos(DragAndDrop? obj, Vector2 position)
    {
        if (obj == null) return;
        var p = obj.Transform.Position;
        var delta = new Vector3(position.X - p.X, position.Y - p.Y, 0);
        var ci = obj.GetComponent<ConnectItem>();
        if (ci == null) { obj.Transform.Position += delta; return; }
        var members = Members(ci);
        MoveAll(members, delta);
        members.Clear();
    }

    /// <summary>Group drag begins: the other members follow the leader and no member turns.</summary>
    public static void OnBeginDragObj(DragAndDrop leader)
    {
        var ci = leader.GetComponent<ConnectItem>();
        if (ci == null) return;
        var members = Members(ci);
        // The leader's own list, emptied when the drag ends, so a drag allocates nothing.
        var followers = leader._dragFollowers;
        followers.Clear();
        foreach (var m in members)
            if (m != ci && m.GetComponent<DragAndDrop>() is { } d) followers.Add(d);
        leader.Follow(followers);
        if (leader.GetComponent<Rotate>() is { } lr) lr.BlockRotate = true;
        foreach (var m in members) if (m.GetComponent<Rotate>() is { } r) r.BlockRotate = true;
        members.Clear();
    }

    public static void OnEndDragObj(DragAndDrop leader)
    {
        if (leader.GameObject.Tag != PuzzleController.PieceTag) return;
        leader.BreakFollow();
        var ci = leader.GetComponent<ConnectItem>();
        if (ci != null)
        {
            var members = Members(ci);
            foreach (var m in members) if (m.GetComponent<Rotate>() is { } r) r.BlockRotate = false;
            members.Clear();
        }
        if (leader.GetComponent<Rotate>() is { } lr) lr.BlockRotate = false;
    }
}
