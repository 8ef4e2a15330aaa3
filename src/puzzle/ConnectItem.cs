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

    protected override void OnCloned(Component original) => _connectedItem = new List<ConnectItem>();

    public PuzzlePieceInfo PuzzlePieceInfo => _puzzlePiceInfo!;
    public int CountConnect { get => count; set => count = value; }
    public string GroupName => string.IsNullOrEmpty(_groupName) ? (_groupName = GameObject.Name) : _groupName;

    public bool IsNormalRotates => SidePart.Wrap360(PuzzlePieceInfo.setRotateon + Transform.Rotation) <= 0.001
                                   || SidePart.Wrap360(PuzzlePieceInfo.setRotateon + Transform.Rotation) >= 360 - 0.001;

    /// <summary>The members of the piece's group, the piece first, depth-first; each gets the piece's name as group name.</summary>
    public static List<ConnectItem> GetConnectedParts(ConnectItem x)
    {
        var result = new List<ConnectItem>();
        var seen = new HashSet<ConnectItem>();
        var stack = new Stack<ConnectItem>();
        stack.Push(x);
        string name = x.GameObject.Name;
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            if (!seen.Add(c)) continue;
            result.Add(c);
            c._groupName = name;
            for (int i = c._connectedItem.Count - 1; i >= 0; i--)
                if (!seen.Contains(c._connectedItem[i])) stack.Push(c._connectedItem[i]);
        }
        return result;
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
        var members = GetConnectedParts(piece);
        foreach (var m in members) m.count = members.Count;
    }

    public void ClearConnects() { _connectedItem.Clear(); count = 1; }

    /// <summary>Called on the stationary piece: moves the moving piece's group so the two bodies touch.</summary>
    public void MoveToNormalPos(ConnectItem a)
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
        var members = GetConnectedParts(a);
        var old = a.Transform.Position;
        var delta = new Vector3(target.X - old.X, target.Y - old.Y, 0);
        foreach (var m in members) m.Transform.Position += delta;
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
        foreach (var m in GetConnectedParts(ci)) m.Transform.Position += delta;
    }

    /// <summary>Group drag begins: the other members follow the leader and no member turns.</summary>
    public static void OnBeginDragObj(DragAndDrop leader)
    {
        var ci = leader.GetComponent<ConnectItem>();
        if (ci == null) return;
        var members = GetConnectedParts(ci);
        var followers = new List<DragAndDrop>();
        foreach (var m in members)
            if (m != ci && m.GetComponent<DragAndDrop>() is { } d) followers.Add(d);
        leader.Follow(followers);
        if (leader.GetComponent<Rotate>() is { } lr) lr.BlockRotate = true;
        foreach (var m in members) if (m.GetComponent<Rotate>() is { } r) r.BlockRotate = true;
    }

    public static void OnEndDragObj(DragAndDrop leader)
    {
        if (leader.GameObject.Tag != PuzzleController.PieceTag) return;
        leader.BreakFollow();
        var ci = leader.GetComponent<ConnectItem>();
        if (ci != null) foreach (var m in GetConnectedParts(ci)) if (m.GetComponent<Rotate>() is { } r) r.BlockRotate = false;
        if (leader.GetComponent<Rotate>() is { } lr) lr.BlockRotate = false;
    }
}
