using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace PuzzlePart;

/// <summary>
/// Drag of one object (a piece, the reference window): offsets, followers of a group drag and the
/// static drag flags and events. The drag controller and the tray call it; the board, the group
/// drag and the drawing order listen to its events.
/// </summary>
public sealed class DragAndDrop : Component, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public const string DragZoneTag = "DragZone";

    public bool blockThisDrag;
    public List<DragAndDrop> _dragFollowers = new();
    public Vector2 _currOffset, _startOffset, _startScale;
    public bool _inDrag;
    public Vector2 _mousePos;
    public bool _IgnoreEventSystemHandler = true;
    bool _following;

    static PuzzleStatics S => PuzzleStatics.Current;

    /// <summary>While set no drag begins and a running drag ends at its next move.</summary>
    public static bool blockDrag { get => S.BlockDrag; set => S.BlockDrag = value; }
    /// <summary>A drag is running somewhere: one at a time.</summary>
    public static bool _dragNow { get => S.DragNow; set => S.DragNow = value; }

    public static event Action<DragAndDrop>? OnPointerDownObj { add => S.OnPointerDownObj += value; remove => S.OnPointerDownObj -= value; }
    public static event Action<DragAndDrop>? OnBeginDragObj { add => S.OnBeginDragObj += value; remove => S.OnBeginDragObj -= value; }
    public static event Action<DragAndDrop>? OnDragObj { add => S.OnDragObj += value; remove => S.OnDragObj -= value; }
    public static event Action<DragAndDrop>? OnEndDragObj { add => S.OnEndDragObj += value; remove => S.OnEndDragObj -= value; }
    public static event Action<DragAndDrop>? OnPointerUpObj { add => S.OnPointerUpObj += value; remove => S.OnPointerUpObj -= value; }

    protected override void OnCloned(Component original) => _dragFollowers = new List<DragAndDrop>();

    public bool IsDrag => _inDrag;
    public Vector2 Offset => _currOffset;

    internal static Vector2 PointerScreen()
    {
        var input = Engine.Current.Input;
        if (input.TouchSupported && input.TouchCount > 0) return input.GetTouch(0).Position;
        return input.PointerPosition;
    }

    static Vector2 ToWorld(Vector2 screen) => Camera.Main?.ScreenToWorldPoint(screen) ?? screen;

    // An object on a canvas (the reference window) lives in screen pixels, a piece in camera units.
    Vector2 ToOwnSpace(Vector2 screen) => GetComponentInParent<Canvas>() != null ? screen : ToWorld(screen);

    public void OnPointerDown()
    {
        _mousePos = PointerScreen();
        S.OnPointerDownObj?.Invoke(this);
    }

    public bool IsTryDragging => Vector2.DistanceSquared(_mousePos, Engine.Current.Input.PointerPosition) >= 1e-5f * 1e-5f;

    public void OnBeginDrag()
    {
        if (blockDrag || blockThisDrag || _inDrag || _dragNow) return;
        _dragNow = true; _inDrag = true;
        var p = Transform.Position;
        _currOffset = new Vector2(p.X, p.Y) - ToOwnSpace(_mousePos);
        _startOffset = _currOffset;
        _startScale = new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
        S.OnBeginDragObj?.Invoke(this);
    }

    public void OnDrag()
    {
        if (!_inDrag) return;
        if (blockDrag || blockThisDrag) { OnEndDrag(); return; }
        var w = ToOwnSpace(PointerScreen()) + _currOffset;
        Transform.Position = new Vector3(w, Transform.Position.Z);
        S.OnDragObj?.Invoke(this);
    }

    public void OnEndDrag()
    {
        if (blockThisDrag) return;
        _dragNow = false; _inDrag = false;
        S.OnEndDragObj?.Invoke(this);
    }

    public void OnPointerUp() => S.OnPointerUpObj?.Invoke(this);

    public void ScaleOffset()
    {
        var s = Transform.LossyScale;
        _currOffset = new Vector2(_startOffset.X * Div(s.X, _startScale.X), _startOffset.Y * Div(s.Y, _startScale.Y));
    }

    static float Div(float a, float b) => b == 0 ? 1 : a / b;

    public void OverrideMouseClickPos(Vector2 screen) => _mousePos = screen;

    /// <summary>The followers keep their offset to this leader while it is dragged.</summary>
    public void Follow(List<DragAndDrop> followers)
    {
        _dragFollowers = followers;
        var p = Transform.Position;
        foreach (var f in followers)
        {
            var fp = f.Transform.Position;
            f._currOffset = new Vector2(p.X - fp.X, p.Y - fp.Y);
            f.blockThisDrag = true;
        }
        if (followers.Count > 0 && !_following) { S.OnDragObj += MoveFolowers; _following = true; }
    }

    void MoveFolowers(DragAndDrop leader)
    {
        if (leader != this) return;
        var p = Transform.Position;
        foreach (var f in _dragFollowers)
            f.Transform.Position = new Vector3(p.X - f._currOffset.X, p.Y - f._currOffset.Y, p.Z);
    }

    public void BreakFollow()
    {
        if (_following) { S.OnDragObj -= MoveFolowers; _following = false; }
        foreach (var f in _dragFollowers) f.blockThisDrag = false;
        _dragFollowers.Clear();
    }

    // The engine's own pointer drag events reach these unless the object ignores them.
    public void OnEventBeginDrag(GameObject? pressed)
    {
        if (_IgnoreEventSystemHandler) return;
        if (pressed != null && pressed.Tag == DragZoneTag) OnBeginDrag();
    }
    public void OnEventDrag() { if (!_IgnoreEventSystemHandler) OnDrag(); }
    public void OnEventEndDrag() { if (!_IgnoreEventSystemHandler) OnEndDrag(); }

    void IBeginDragReceiver.OnBeginDrag(PointerEvent e)
    {
        // The drag keeps the offset from where the press was, not from where the threshold was passed.
        if (!_IgnoreEventSystemHandler) _mousePos = e.PressPosition;
        OnEventBeginDrag(e.PressHit?.GameObject);
    }
    void IDragReceiver.OnDrag(PointerEvent e) => OnEventDrag();
    void IEndDragReceiver.OnEndDrag(PointerEvent e) => OnEventEndDrag();

    protected override void OnDestroyed()
    {
        if (_following) { S.OnDragObj -= MoveFolowers; _following = false; }
        // A piece destroyed mid-drag must not leave the one-drag-at-a-time flag held.
        if (_inDrag) { _inDrag = false; _dragNow = false; }
    }
}
