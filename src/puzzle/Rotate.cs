using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Tap to turn on a piece: a short, quick tap turns its group a quarter turn clockwise about the
/// middle of its members. The tap controller calls it on press and release; the board answers
/// its turn event with the join step.
/// </summary>
public class Rotate : Component
{
    public const float CLICK_TIME = 0.5f;
    public float POS_DELTA = 0.15f;
    public const int LOCK_ROTATE_COUNT = 10;
    public double pressTime;
    public Vector3 lastPos;
    public bool BlockRotate;

    static PuzzleStatics S => PuzzleStatics.Current;
    public static bool BlockRotateAll { get => S.BlockRotateAll; set => S.BlockRotateAll = value; }
    public static event Action<Rotate, float, Vector2>? OnRotate { add => S.OnRotate += value; remove => S.OnRotate -= value; }

    protected override void OnCreate() => BlockRotate = false;

    public void OnPointerDown()
    {
        if (!GameStateAccess.CanRotate) return;
        pressTime = Engine.Time.TimeSinceSceneLoad;
        lastPos = Transform.Position;
    }

    public void OnPointerUp(Vector2 position)
    {
        if (BlockRotateAll || BlockRotate || !GameStateAccess.CanRotate) return;
        bool quick = Engine.Time.TimeSinceSceneLoad - pressTime < CLICK_TIME;
        bool still = Vector3.Distance(Transform.Position, lastPos) < POS_DELTA;
        if (quick && still) RotatePart(90, position);
    }

    public virtual void RotatePart(float angle, Vector2 position)
    {
        RotateAroundCenter(GameObject, angle);
        S.OnRotate?.Invoke(this, angle, position);
    }

    /// <summary>Turns the piece's group clockwise about the middle of its members' positions.</summary>
    public static void RotateAroundCenter(GameObject piece, float angle)
    {
        var ci = piece.GetComponent<ConnectItem>();
        if (ci == null) return;
        var members = ConnectItem.Members(ci);
        if (!NeedRotate(ci, members.Count)) { members.Clear(); return; }
        var p0 = piece.Transform.Position;
        float minX = p0.X, maxX = p0.X, minY = p0.Y, maxY = p0.Y;
        foreach (var m in members)
        {
            var p = m.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        var turn = Matrix3x2.CreateRotation(-angle * MathF.PI / 180f, centre);
        foreach (var m in members)
        {
            var p = m.Transform.Position;
            var q = Vector2.Transform(new Vector2(p.X, p.Y), turn);
            m.Transform.Position = new Vector3(q, p.Z);
            m.Transform.Rotation -= angle;
        }
        members.Clear();
    }

    /// <summary>An upright group of ten or more stays put: turning it would only undo the player's work.</summary>
    public static bool NeedRotate(ConnectItem piece, int groupSize) => !(groupSize > LOCK_ROTATE_COUNT - 1 && piece.IsNormalRotates);
}

/// <summary>Relays the drag controller's press and release to the pressed piece's tap turn, when rotation is on.</summary>
public sealed class SingleRotateController : Component
{
    bool _subscribed;

    protected override void OnCreate()
    {
        if (!GameStateAccess.CanRotate) return;
        SingleDradAndDropController.OnPointDown += Down;
        SingleDradAndDropController.OnPointUp += Up;
        _subscribed = true;
    }

    static void Down(DragAndDrop? obj, Vector2 _) => obj?.GetComponent<Rotate>()?.OnPointerDown();
    static void Up(DragAndDrop? obj, Vector2 w) => obj?.GetComponent<Rotate>()?.OnPointerUp(w);

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        SingleDradAndDropController.OnPointDown -= Down;
        SingleDradAndDropController.OnPointUp -= Up;
    }
}
