using System.Collections;
using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Keeps dropped objects inside the play area and out from under the two top-corner buttons.
/// Follows the camera's zoom and pan; the mixing and the tray ask it for the button zones.
/// </summary>
public sealed class BlockZonesController : Component
{
    public const string BigImageTag = "BigImage";

    /// <summary>The play area: the camera's view, in world units.</summary>
    public Rect _gameZone;
    public ZoomScene? _zoomScene;
    /// <summary>The two corner buttons, in screen pixels (origin bottom left).</summary>
    public Rect UILeftBtn, UIRigntBtn;
    public Vector2 TopLeft, BottomRight;
    public Vector2 leftBtnAngle, rightBtnAngle;
    public bool _needUpdate;
    Routine? _updateCorout;

    protected override void OnCreate()
    {
        ZoomScene.OnChangeSize += ZoomChanged;
        MoveCamera.OnChangeState += CameraState;
        ResizeZone();
        _updateCorout = StartRoutine(UpdateLoop());
    }

    protected override void OnStart()
    {
        DragAndDrop.OnEndDragObj += EndDrag;
        _needUpdate = true;
    }

    void ResizeZone()
    {
        if (Camera.Main is { } cam) _gameZone = cam.WorldView;
    }

    void ZoomChanged(ZoomScene z, ZoomScene.state s) { ResizeZone(); _needUpdate = true; }
    void CameraState(MoveCamera m, MoveCamera.State s) => _needUpdate = true;

    IEnumerator UpdateLoop()
    {
        while (true)
        {
            if (_needUpdate)
            {
                yield return Wait.EndOfFrame;
                _needUpdate = false;
                UpdateCorners();
            }
            else yield return null;
        }
    }

    public void UpdateCorners()
    {
        ResizeZone();
        TopLeft = new Vector2(_gameZone.XMin, _gameZone.YMax);
        BottomRight = new Vector2(_gameZone.XMax, _gameZone.YMin);
        (leftBtnAngle, rightBtnAngle) = GetIgnoreZone();
    }

    public (Vector2 Left, Vector2 Right) GetIgnoreZone()
    {
        var cam = Camera.Main;
        if (cam == null) return (new Vector2(UILeftBtn.XMax, UILeftBtn.YMin), new Vector2(UIRigntBtn.XMin, UIRigntBtn.YMin));
        return (cam.ScreenToWorldPoint(new Vector2(UILeftBtn.XMax, UILeftBtn.YMin)),
                cam.ScreenToWorldPoint(new Vector2(UIRigntBtn.XMin, UIRigntBtn.YMin)));
    }

    /// <summary>The zone rule: a point under a corner button moves out by the smaller overlap (a tie moves y).</summary>
    public static Vector2 OutOfButtons(Vector2 p, Vector2 left, Vector2 right)
    {
        if (p.X < left.X && p.Y > left.Y)
        {
            if (left.X - p.X < p.Y - left.Y) p.X = left.X; else p.Y = left.Y;
        }
        else if (p.X > right.X && p.Y > right.Y)
        {
            if (p.X - right.X < p.Y - right.Y) p.X = right.X; else p.Y = right.Y;
        }
        return p;
    }

    public void CorrectPos(Vector2[] positions)
    {
        for (int i = 0; i < positions.Length; i++) positions[i] = OutOfButtons(positions[i], leftBtnAngle, rightBtnAngle);
    }

    /// <summary>Where a dropped object must go, in the object's own space (screen pixels for one on a canvas).</summary>
    public Vector2 DropTarget(DragAndDrop obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        var cam = Camera.Main;
        bool onCanvas = rt != null && cam != null && obj.GetComponentInParent<Canvas>() != null;
        var own = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        var pos = onCanvas ? cam!.ScreenToWorldPoint(own) : own;
        var t = new Vector2(Math.Clamp(pos.X, TopLeft.X, MathF.Max(TopLeft.X, BottomRight.X)),
                            Math.Clamp(pos.Y, BottomRight.Y, MathF.Max(BottomRight.Y, TopLeft.Y)));
        t = OutOfButtons(t, leftBtnAngle, rightBtnAngle);
        if (obj.GameObject.Tag == BigImageTag)
        {
            var size = WorldSize(onCanvas ? rt : null, cam);
            float qw = size.X / 4, qh = size.Y / 4;
            t = new Vector2(Math.Clamp(pos.X, t.X - qw, t.X + qw), Math.Clamp(pos.Y, t.Y - qh, t.Y + qh));
        }
        return onCanvas ? cam!.WorldToScreenPoint(t) : t;
    }

    // The window's size in camera units, measured on its UI rectangle as drawn.
    static Vector2 WorldSize(RectTransform? rt, Camera? cam)
    {
        if (rt == null || cam == null) return Vector2.Zero;
        var r = rt.WorldRect;
        return Vector2.Abs(cam.ScreenToWorldPoint(r.Max) - cam.ScreenToWorldPoint(r.Min));
    }

    void EndDrag(DragAndDrop obj)
    {
        var t = DropTarget(obj);
        var p = obj.Transform.Position;
        if (t.X != p.X || t.Y != p.Y) ConnectItem.MoveToPos(obj, t);
    }

    protected override void OnDestroyed()
    {
        ZoomScene.OnChangeSize -= ZoomChanged;
        MoveCamera.OnChangeState -= CameraState;
        DragAndDrop.OnEndDragObj -= EndDrag;
        StopRoutine(_updateCorout);
    }
}
