using System.Numerics;
using Jigsaw.Platform;

namespace CustomImg;

/// <summary>Positions of the framing window's gestures, in the frame's own canvas units (origin at its centre).</summary>
internal static class FrameSpace
{
    /// <summary>The pointer that drags: the first touch on a touch screen, else the mouse.</summary>
    public static Vector2 InputPosition()
    {
        if (Input.TouchSupported && Input.TouchCount > 0) return Input.GetTouch(0).Position;
        return Input.PointerPosition;
    }

    public static bool Turned(Transform t) => MathF.Abs(t.LocalRotation % 180f) > 1f;
}

/// <summary>Drags the photo with the pointer and keeps it over the frame.</summary>
public sealed class DragCustomImg : Component, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    float _minX, _maxX, _minY, _maxY;
    float _widthHaf, _heightHaf;
    Vector3 _offset;
    bool _lockDrag, _dragging;

    /// <summary>The frame the photo moves in; touches are read in its local space.</summary>
    public RectTransform? _space;

    RectTransform Rt => GetComponent<RectTransform>()!;

    public bool Dragging => _dragging;

    public void Ini(float minX, float minY, float maxX, float maxY, float widthHalf, float heightHalf)
    {
        _minX = minX; _minY = minY; _maxX = maxX; _maxY = maxY;
        _widthHaf = widthHalf; _heightHaf = heightHalf;
    }

    public void LockDrag(bool locked) => _lockDrag = locked;

    Vector2 Local(Vector2 screen) => _space != null ? _space.WorldToLocal(screen) : screen;

    public void OnBeginDrag(PointerEvent e)
    {
        if (_lockDrag) return;
        _dragging = true;
        var p = Local(FrameSpace.InputPosition()) - Rt.AnchoredPosition;
        _offset = new Vector3(p, 0);
    }

    public void OnDrag(PointerEvent e) { }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    protected override void OnUpdate()
    {
        if (!_dragging || _lockDrag) return;
        var p = Local(FrameSpace.InputPosition()) - new Vector2(_offset.X, _offset.Y);
        Rt.AnchoredPosition = Held(p);
    }

    /// <summary>Moves the photo back so that it covers the frame again.</summary>
    public void CorrectPos() => Rt.AnchoredPosition = Held(Rt.AnchoredPosition);

    Vector2 Held(Vector2 p)
    {
        float s = Transform.LocalScale.X;
        float a = _widthHaf, b = _heightHaf;
        if (FrameSpace.Turned(Transform)) (a, b) = (b, a);
        float x = p.X, y = p.Y;
        if (x <= _maxX - s * a) x = _maxX - s * a;
        else if (x > _minX + s * a) x = _minX + s * a;
        if (y <= _maxY - s * b) y = _maxY - s * b;
        else if (y > _minY + s * b) y = _minY + s * b;
        return new Vector2(x, y);
    }
}

/// <summary>Two fingers spread or pinch the photo, never below <see cref="MinZoom"/>.</summary>
public sealed class ZoomCustomImg : Component
{
    public Transform? _zoomObj;
    public event Action? OnStartZoom, OnEndZoom;
    bool _zooming;
    float startDist, _startScale;
    float _minZoom = 1;
    /// <summary>Asked each step for a floor above <see cref="MinZoom"/> (the scale that still covers the frame).</summary>
    public Func<float>? CoverScale;

    public bool Zooming => _zooming;

    public float MinZoom
    {
        get => _minZoom;
        set
        {
            _minZoom = value;
            if (_zoomObj != null) _zoomObj.LocalScale = new Vector3(value, value, 1);
        }
    }

    // The touches are read every frame: on the desktop the two fingers are the pinch stand-in's,
    // which no pointer event carries.
    protected override void OnUpdate()
    {
        if (_zoomObj == null) return;
        int n = Input.TouchCount;
        if (!_zooming)
        {
            if (n < 2) return;
            startDist = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
            if (startDist <= 0) return;
            _startScale = _zoomObj.LocalScale.X;
            _zooming = true;
            OnStartZoom?.Invoke();
            return;
        }
        if (n == 2)
        {
            float d = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
            float floor = MathF.Max(_minZoom, CoverScale?.Invoke() ?? 0);
            float scale = MathF.Max(floor, d / startDist * _startScale);
            _zoomObj.LocalScale = new Vector3(scale, scale, 1);
        }
        if (n < 2 || Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _zooming = false;
            OnEndZoom?.Invoke();
        }
    }
}

/// <summary>Two fingers turn the photo; on release it settles on the nearest quarter turn.</summary>
public sealed class RotateCustomImg : Component
{
    public Transform? _image;
    public event Action? OnStartRotate, OnEndRotate;
    float startAngle, _startRotate;
    bool _rotateNow;

    public bool RotateNow => _rotateNow;

    /// <summary>Degrees from straight up to the line from the second touch to the first, counter-clockwise.</summary>
    public static float TouchAngle(Vector2 first, Vector2 second)
    {
        var v = first - second;
        if (v == Vector2.Zero) return 0;
        return MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
    }

    /// <summary>The angle a release leaves: the nearest quarter turn, halves going up; within 0–360.</summary>
    public static float Settle(float z)
    {
        z = Wrap(z);
        float x = z % 90f;
        z += MathF.Abs(x) < 45f ? -x : 90f - x;
        return Wrap(z);
    }

    static float Wrap(float z)
    {
        z %= 360f;
        return z < 0 ? z + 360f : z;
    }

    protected override void OnUpdate()
    {
        if (_image == null) return;
        int n = Input.TouchCount;
        if (!_rotateNow)
        {
            if (n < 2) return;
            startAngle = TouchAngle(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
            _startRotate = Wrap(_image.LocalRotation);
            _rotateNow = true;
            OnStartRotate?.Invoke();
            return;
        }
        if (n > 1)
            _image.LocalRotation = Wrap(TouchAngle(Input.GetTouch(0).Position, Input.GetTouch(1).Position) - startAngle + _startRotate);
        if (n < 2 || Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _rotateNow = false;
            _image.LocalRotation = Settle(_image.LocalRotation);
            OnEndRotate?.Invoke();
        }
    }
}

/// <summary>Grows the photo just enough to cover the frame; it never shrinks it.</summary>
public sealed class SetFoolSizeCustomImg : Component
{
    public void CalculateScale(RawImage image, float targetWidth, float targetHeight, Vector2 centre = default)
    {
        var t = image.Transform;
        var size = image.RectTransform.Rect.Size;
        float w = size.X * t.LocalScale.X, h = size.Y * t.LocalScale.Y;
        if (FrameSpace.Turned(t)) (w, h) = (h, w);
        if (w <= 0 || h <= 0) return;
        float f = w < targetWidth ? targetWidth / w : 1;
        if (h < targetHeight && targetHeight / h > f) f = targetHeight / h;
        t.LocalScale *= f;
    }
}
