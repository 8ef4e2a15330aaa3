using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// One side marker of a piece, at the side's contact point. Set up by the board; the join test
/// (the board's join step) asks it for the facing marker of the neighbour.
/// </summary>
public sealed class SidePart : Component
{
    public bool _ignore = true;
    public int _number = -1;
    public float _angle;
    public PuzzlePieceInfo? _thisObj;
    public Transform? _rect;
    public SidePart? _otherSidePart;
    public PuzzleController.Side _sideType = PuzzleController.Side.flat;
    /// <summary>Join radius in units of the marker's horizontal world scale.</summary>
    public float _rConnect = 0.5f;

    protected override void OnCreate() => _rect = Transform;

    public int NumberPart => _number;
    public bool Ignore => _ignore;
    public PuzzleController.Side SideType => _sideType;
    public PuzzlePieceInfo? GetPuzzlePiceInfo => _thisObj;

    public void ini(PuzzlePieceInfo own, int number, float angle, PuzzleController.Side side, SidePart other)
    {
        _thisObj = own; _sideType = side; _number = number; _angle = angle; _otherSidePart = other;
        _ignore = false;
        GameObject.SetActive(true);
    }

    public void Reset()
    {
        if (_number == -1) return;
        _ignore = false;
        GameObject.SetActive(true);
    }

    public static void RemoveSide(SidePart marker)
    {
        marker._ignore = true;
        marker.GameObject.SetActive(false);
    }

    /// <summary>The facing marker when it lies within d (−1: the join radius) of this one, else null.</summary>
    public SidePart? Cast(float d)
    {
        var o = _otherSidePart;
        if (o == null || o.IsDestroyed || !o.GameObject.ActiveInHierarchy) return null;
        if (d < 0) d = _rConnect;
        float reach = d * MathF.Abs(Transform.LossyScale.X);
        var a = Transform.Position; var b = o.Transform.Position;
        return MathF.Abs(a.X - b.X) < reach && MathF.Abs(a.Y - b.Y) < reach ? o : null;
    }

    /// <summary>The facing marker belongs to the right neighbour and both pieces stand at the same turn.</summary>
    public bool CheckConnect(SidePart o)
    {
        var me = _thisObj; var other = o._thisObj;
        if (me == null || other == null) return false;
        if (_number != other.NumberPart || me.NumberPart != o._number) return false;
        return SameTurn(me, other);
    }

    internal static bool SameTurn(PuzzlePieceInfo a, PuzzlePieceInfo b)
    {
        double ta = Wrap360(a.Transform.Rotation) + a.setRotateon;
        double tb = Wrap360(b.Transform.Rotation) + b.setRotateon;
        double diff = Math.Abs((ta - tb) % 360);
        double angle = Math.Min(diff, 360 - diff);
        // Mirrors a rotation dot product above 0.999999 counting as equal.
        return angle < 0.1 || Math.Cos(angle * Math.PI / 360) > 0.999999;
    }

    internal static double Wrap360(double a) => ((a % 360) + 360) % 360;
}
