using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// One-finger pan of the board camera inside the play-area bounds, following the finger exactly.
/// The board background's drag events start and end it; the drag controller and the pinch block it.
/// </summary>
public sealed class MoveCamera : Component, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public enum State { startDrag = 0, dragging = 1, endDrag = 2 }

    public float _leftX, _rightX, _topY, _bottomY;
    /// <summary>Visible half-extent divided by the camera size at <see cref="ini"/>.</summary>
    public Vector2 _sizeScreen;
    public Camera? mainCam;
    public float zPos;
    public Vector2 dragOrigin;
    public bool bDragging;

    static PuzzleStatics S => PuzzleStatics.Current;
    public static bool _isBlockMove { get => S.BlockMove; private set => S.BlockMove = value; }
    public static void SetBlockMove(bool value) => S.BlockMove = value;
    public static event Action<MoveCamera, State>? OnChangeState { add => S.OnCameraState += value; remove => S.OnCameraState -= value; }

    public Vector2 sizeScreen => _sizeScreen * (mainCam?.OrthographicSize ?? 1);

    protected override void OnCreate()
    {
        mainCam = Camera.Main;
        zPos = mainCam?.Transform.Position.Z ?? 0;
        ZoomScene.OnChangeSize += ZoomChanged;
        // The board background's drags come through the pointer events.
        EventSystem.Of(Engine);
    }

    protected override void OnDestroyed()
    {
        ZoomScene.OnChangeSize -= ZoomChanged;
        _isBlockMove = false;
    }

    public void ini(float left, float right, float top, float bottom)
    {
        _leftX = left; _rightX = right; _topY = top; _bottomY = bottom;
        mainCam ??= Camera.Main;
        if (mainCam != null)
        {
            // The canvas is the screen: its half-size in world units at the current camera size.
            float halfH = mainCam.OrthographicSize, halfW = halfH * mainCam.Aspect;
            _sizeScreen = new Vector2(halfW, halfH) / mainCam.OrthographicSize;
            var p = mainCam.Transform.Position;
            mainCam.Transform.Position = new Vector3((left + right) / 2, (top + bottom) / 2, p.Z);
        }
    }

    public Vector2 CalculateNormalPosition(float x, float y)
    {
        var h = sizeScreen;
        if (_rightX < x + h.X) x = _rightX - h.X;
        if (_leftX > x - h.X) x = _leftX + h.X;
        if (_topY < y + h.Y) y = _topY - h.Y;
        if (_bottomY > y - h.Y) y = _bottomY + h.Y;
        return new Vector2(x, y);
    }

    public void SetPos(float x, float y)
    {
        if (mainCam == null) return;
        var p = CalculateNormalPosition(x, y);
        mainCam.Transform.Position = new Vector3(p, mainCam.Transform.Position.Z);
    }

    public Vector2 GetPos() { var p = mainCam!.Transform.Position; return new Vector2(p.X, p.Y); }

    Vector2 FingerWorld(Vector2 screen) => mainCam!.ScreenToWorldPoint(screen);

    public void OnBeginDrag()
    {
        if (_isBlockMove || mainCam == null) return;
        dragOrigin = FingerWorld(DragAndDropPointer());
        bDragging = true;
        S.OnCameraState?.Invoke(this, State.startDrag);
    }

    public void OnEndDrag()
    {
        bDragging = false;
        S.OnCameraState?.Invoke(this, State.endDrag);
    }

    void IBeginDragReceiver.OnBeginDrag(PointerEvent e) => OnBeginDrag();
    // The pan follows the finger in the frame update; the drag event only keeps the drag ours.
    void IDragReceiver.OnDrag(PointerEvent e) { }
    void IEndDragReceiver.OnEndDrag(PointerEvent e) => OnEndDrag();

    static Vector2 DragAndDropPointer() => PuzzlePart.DragAndDrop.PointerScreen();

    protected override void OnUpdate()
    {
        if (!bDragging || _isBlockMove || mainCam == null || Engine.Input.TouchCount < 1) return;
        var w = FingerWorld(Engine.Input.GetTouch(0).Position);
        var cam = GetPos();
        SetPos(cam.X - (w.X - dragOrigin.X), cam.Y - (w.Y - dragOrigin.Y));
        dragOrigin = FingerWorld(Engine.Input.GetTouch(0).Position);
    }

    void ZoomChanged(ZoomScene z, ZoomScene.state s)
    {
        if (mainCam == null) return;
        var p = GetPos();
        var q = CalculateNormalPosition(p.X, p.Y);
        mainCam.Transform.Position = new Vector3(q, zPos);
    }
}
